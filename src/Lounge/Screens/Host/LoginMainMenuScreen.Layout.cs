/*
 * Builds the login screen's objects on top of the shared sub-screen frame; the scene builder
 * stores the result as the menu's login sub-screen.
 */
using System.Numerics;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host;

public sealed partial class LoginMainMenuScreen
{
    public const string LoginTitleTerm = "HOST_LOGIN/TITLE";
    public const string LoginTextTerm = "HOST_LOGIN/TEXT";

    private const float TextHeight = 120;

    /// <summary>The login screen: its title and a wrapped line of text below it, without the hint bar.</summary>
    internal static LoginMainMenuScreen Build(RectTransform parent)
    {
        var screen = SubScreen<LoginMainMenuScreen>("LoginScreen", parent, LoginTitleTerm);
        // The anchors span the parent's width, so the negative x size narrows the text by
        // SideMargin.
        var text = UiNodes.Node("Text", (RectTransform)screen.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -ContentTop), new Vector2(-SideMargin, TextHeight));
        ThemeWidgets.Term(text, LoginTextTerm, TypeScale.Heading, Palette.TextSecondary, TextAnchor.MiddleLeft).WrappingEnabled = true;
        // The menu reads this when it enters the state and then leaves the hint strip hidden.
        screen.HasSubtitleBar = false;
        return screen;
    }
}
