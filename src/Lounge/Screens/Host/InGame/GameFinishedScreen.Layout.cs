/*
 * Assembles the game-finished bar and wires it to the screen's behaviour. Build creates the
 * screen, lays out title and buttons, links the buttons for left and right navigation, connects
 * their clicks to the screen's handlers and names the object to select. The screen is returned
 * hidden, as its Awake leaves it, until a GameFinish message shows it.
 */
using System.Numerics;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.InGame;

public partial class GameFinishedScreen
{
    public const string RestartTerm = "INGAME/RESTART";
    public const string GameOverTerm = "INGAME/GAME_OVER";

    private const float BarWidth = 1400, BarHeight = 180, BarRise = 40;
    private const float TitleWidth = 440, ButtonWidth = 360;

    /// <summary>
    /// The game-finished overlay as the given kind of it: a raised bar along the bottom with the title on the left, and
    /// Restart (selected when it shows) and Leave on the right.
    /// </summary>
    internal static T Build<T>(RectTransform root)
        where T : GameFinishedScreen, new()
    {
        var screen = InGameOverlayScene.Screen<T>(root, "GameFinishedScreen");
        var rt = (RectTransform)screen.Transform;
        // Positions refer to centres: 40 + 180 / 2 = 130 above the bottom edge leaves 40 free
        // under the bar.
        var bar = UiNodes.Node("Bar", rt, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, BarRise + BarHeight / 2), new Vector2(BarWidth, BarHeight));
        ThemeWidgets.Panel(bar, raised: true);
        var title = UiNodes.Node("Title", bar, new Vector2(0, 0), new Vector2(0, 1), new Vector2(Spacing.Of(4) + TitleWidth / 2, 0), new Vector2(TitleWidth, 0));
        ThemeWidgets.Term(title, GameOverTerm, TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        // Both buttons are measured from the bar's right edge: Leave's centre lies one gap plus
        // 180 in, Restart's two gaps plus 540, which leaves exactly one gap between them.
        var size = new Vector2(ButtonWidth, HostSizes.ButtonHeight);
        var leave = ThemeWidgets.Button("Leave", bar, LeaveTerm, size, labelSize: TypeScale.Heading);
        var restart = ThemeWidgets.Button("Restart", bar, RestartTerm, size, primary: true, labelSize: TypeScale.Heading);
        ((RectTransform)leave.Button.Transform).Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-Spacing.Of(4) - ButtonWidth / 2, 0), size);
        ((RectTransform)restart.Button.Transform).Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-2 * Spacing.Of(4) - 3 * ButtonWidth / 2, 0), size);
        NavigateBetween(restart.Button, leave.Button);
        restart.Button.OnClick.AddListener(screen.OnButton_RestartGame);
        leave.Button.OnClick.AddListener(screen.OnButton_LeaveGame);
        // ShowScreen reads this flag and the object below after making the screen visible; without
        // both, Restart would not receive the selection.
        screen._selectObjectOnScreenShow = true;
        screen._objectToSelectOnScreenShow = restart.Button.GameObject;
        return screen;
    }
}
