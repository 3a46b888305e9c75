using System.Numerics;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host;

public sealed partial class CreditsMainMenuScreen
{
    public const string CreditsTitleTerm = "HOST_CREDITS/TITLE";
    public const string CreditsTextTerm = "HOST_CREDITS/TEXT";

    /// <summary>The text's box: from 100 units below the content's top to just above Back.</summary>
    private const float TextHeight = 240, TextDrop = 220;

    /// <summary>Where Back stands below the credits' text.</summary>
    private const float BackTop = Spacing.Unit * 70 + 300;

    /// <summary>The credits: their wrapped text under the title, and Back below it.</summary>
    internal static CreditsMainMenuScreen Build(RectTransform parent)
    {
        var screen = BuildSubMenu<CreditsMainMenuScreen>("CreditsScreen", parent, CreditsTitleTerm);
        var credits = UiNodes.Node("CreditsText", (RectTransform)screen.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -ContentTop - TextDrop), new Vector2(-SideMargin, TextHeight));
        ThemeWidgets.Term(credits, CreditsTextTerm, TypeScale.Body, Palette.TextSecondary, TextAnchor.UpperLeft).WrappingEnabled = true;
        var back = (RectTransform)screen.objectToSelectOnScreenShow!.Transform.Parent!;
        back.AnchoredPosition = new Vector2(back.AnchoredPosition.X, -BackTop);
        return screen;
    }
}
