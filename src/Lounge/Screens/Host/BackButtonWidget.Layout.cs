using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
namespace Lounge.Screens.Host;

public sealed partial class BackButtonWidget
{
    public const string BackTerm = "BACK_BUTTON/BACK";
    public const string PauseTerm = "BACK_BUTTON/PAUSE";
    public const string ExitTerm = "BACK_BUTTON/EXIT";

    private const float LandscapeWidth = 240, LandscapeHeight = 88, PortraitWidth = 320, PortraitHeight = 120;

    /// <summary>
    /// The widget under a canvas: the six themed buttons in the top-left corner, all hidden until a kind is set
    /// (portrait ones larger, for a phone-shaped screen).
    /// </summary>
    public static BackButtonWidget Build(Transform parent, BackButtonType startType = BackButtonType.None)
    {
        var rt = UiNodes.Node("BackButtonWidget", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        rt.GameObject.SetActive(false);
        var widget = rt.GameObject.AddComponent<BackButtonWidget>();
        widget._buttonType = startType;
        widget._backButton = Make("Back", rt, BackTerm, landscape: true);
        widget._pauseButton = Make("Pause", rt, PauseTerm, landscape: true);
        widget._exitButton = Make("Exit", rt, ExitTerm, landscape: true);
        widget._backButtonPortrait = Make("BackPortrait", rt, BackTerm, landscape: false);
        widget._pauseButtonPortrait = Make("PausePortrait", rt, PauseTerm, landscape: false);
        widget._exitButtonPortrait = Make("ExitPortrait", rt, ExitTerm, landscape: false);
        rt.GameObject.SetActive(true);
        return widget;
    }

    private static Button Make(string name, RectTransform parent, string term, bool landscape)
    {
        var size = landscape ? new Vector2(LandscapeWidth, LandscapeHeight) : new Vector2(PortraitWidth, PortraitHeight);
        var button = ThemeWidgets.Button(name, parent, term, size, labelSize: landscape ? TypeScale.Body : TypeScale.PhoneBody).Button;
        // A pointer target only: keyboard, pad and the leader's phone have their own Back, and menu moves must not land here.
        button.Navigation = Navigation.DefaultNavigation with { Mode = NavigationMode.None };
        var rt = button.RectTransform;
        rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(Spacing.Of(4) + size.X / 2, -Spacing.Of(4) - size.Y / 2), size);
        button.GameObject.SetActive(false);
        return button;
    }
}
