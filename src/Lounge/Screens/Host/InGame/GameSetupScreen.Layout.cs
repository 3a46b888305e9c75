using System.Numerics;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.InGame;

public partial class GameSetupScreen
{
    public const string SetupTitleTerm = "INGAME/SETUP_TITLE";
    public const string StartTerm = "INGAME/START";

    private const float PanelWidth = 1280, PanelHeight = 1000;
    private const float TitleTop = 70, TitleHeight = 90;
    private const float LimitRise = 190, LimitHeight = 56;
    private const float ButtonWidth = 420, ButtonX = 240, ButtonRise = 90;

    /// <summary>
    /// The setup overlay as the given kind of it: a scrim, and on a raised panel the title, the tutorial, the players'
    /// limit, and Leave and Start (Start selected when it shows).
    /// </summary>
    internal static (T Screen, GameSetupTutorial Tutorial) Build<T>(RectTransform root)
        where T : GameSetupScreen, new()
    {
        var screen = InGameOverlayScene.Screen<T>(root, "GameSetupScreen");
        var rt = (RectTransform)screen.Transform;
        UiNodes.Image(UiNodes.Stretched("Scrim", rt), Palette.Scrim);
        var panel = UiNodes.Centered("Panel", rt, new Vector2(PanelWidth, PanelHeight));
        ThemeWidgets.Panel(panel, raised: true);
        ThemeWidgets.Term(PanelTop(panel, "Title", TitleTop, TitleHeight), SetupTitleTerm, TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        var tutorial = GameSetupTutorial.Build(panel);

        var limit = UiNodes.Node("PlayersLimit", panel, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, LimitRise), new Vector2(-2 * Spacing.Of(8), LimitHeight));
        screen._playersLimitText = ThemeWidgets.Label(limit, "", TypeScale.Body, Palette.TextSecondary, TextAnchor.MiddleCenter);
        var size = new Vector2(ButtonWidth, HostSizes.ButtonHeight);
        var leave = ThemeWidgets.Button("Leave", panel, LeaveTerm, size, labelSize: TypeScale.Heading);
        var start = ThemeWidgets.Button("Start", panel, StartTerm, size, primary: true, labelSize: TypeScale.Heading);
        PlaceAtBottom(leave, -ButtonX, ButtonRise);
        PlaceAtBottom(start, ButtonX, ButtonRise);
        NavigateBetween(leave.Button, start.Button);
        screen._startGameButton = start.Button;
        screen._returnToMenuButton = leave.Button;
        screen._selectObjectOnScreenShow = true;
        screen._objectToSelectOnScreenShow = start.Button.GameObject;
        return (screen, tutorial);
    }

    /// <summary>
    /// Puts a setup row's control below the rows added so far, above Leave and Start: Up and Down move through the
    /// rows in order and between the last one and the buttons.
    /// </summary>
    internal void AddSetupRow(Selectable row)
    {
        var start = _startGameButton!;
        var leave = _returnToMenuButton!;
        var above = start.Navigation.SelectOnUp;
        row.Navigation = row.Navigation with { Mode = NavigationMode.Explicit, SelectOnUp = above, SelectOnDown = start };
        if (above is not null) above.Navigation = above.Navigation with { SelectOnDown = row };
        start.Navigation = start.Navigation with { SelectOnUp = row };
        leave.Navigation = leave.Navigation with { SelectOnUp = row };
    }
}
