/*
 * Builds the error screen's node tree in code: a stretched root carrying the component, and under
 * it two forms that differ in panel size, type sizes and margins. Both forms are wired to that one
 * component, so whichever of them Show activates, its Retry runs OnButtonClick_TryToConnect. Build
 * leaves the sound fields unset, and Play skips a null clip.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens;

public sealed partial class ConnectionErrorScreen
{
    public const string ErrorTitleTerm = "CONNECTION_ERROR/TITLE";
    public const string ErrorTextTerm = "CONNECTION_ERROR/TEXT";
    public const string RetryTerm = "CONNECTION_ERROR/RETRY";

    private const float LandscapeWidth = 1200, LandscapeHeight = 560, PortraitWidth = 940, PortraitHeight = 1000;
    private const float TitleTop = 90, TitleInset = 96, TitleHeight = 110;
    /// <summary>
    /// The bottom margins keep the text clear of Retry. In landscape the button is centred 100
    /// above the panel's bottom and is 110 high, so it reaches 155, under the text's 190; in
    /// portrait it reaches 140 + 75 = 215, under 260. Change a button's height or rise together
    /// with its margin.
    /// </summary>
    private const float TextSide = 64, TextTop = 170, LandscapeTextBottom = 190, PortraitTextBottom = 260;
    private const float LandscapeRetryWidth = 480, LandscapeRetryHeight = 110, LandscapeRetryRise = 100;
    private const float PortraitRetryWidth = 700, PortraitRetryHeight = 150, PortraitRetryRise = 140;

    /// <summary>The screen over the parent with its two forms, both hidden until it shows.</summary>
    internal static ConnectionErrorScreen Build(Transform parent)
    {
        var errorRoot = UiNodes.Stretched("ConnectionErrorScreen", parent);
        // Added before the forms, because each BuildForm call hooks its Retry button to this
        // instance.
        var error = errorRoot.GameObject.AddComponent<ConnectionErrorScreen>();
        error._landscapeLayout = BuildForm("Landscape", errorRoot, new Vector2(LandscapeWidth, LandscapeHeight), error);
        error._portraitLayout = BuildForm("Portrait", errorRoot, new Vector2(PortraitWidth, PortraitHeight), error);
        return error;
    }

    /// <summary>One form: a scrim and a panel of the given size (portrait when taller than wide) with the title, the text and Retry.</summary>
    private static GameObject BuildForm(string name, RectTransform parent, Vector2 size, ConnectionErrorScreen screen)
    {
        var rt = UiNodes.Stretched(name, parent);
        rt.GameObject.SetActive(false);
        // The scrim sits on the form itself, so it appears and disappears with it.
        UiNodes.Image(rt, Palette.Scrim);
        var panel = UiNodes.Centered("Panel", rt, size);
        ThemeWidgets.Panel(panel);
        var portrait = size.Y > size.X;
        var titleRt = UiNodes.Node("Title", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -TitleTop), new Vector2(-TitleInset, TitleHeight));
        ThemeWidgets.Term(titleRt, ErrorTitleTerm, portrait ? TypeScale.PhoneTitle : TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        var textRt = UiNodes.Stretched("Text", panel);
        // Insets from the panel's edges: landscape leaves the text 1200 - 2 × 64 = 1072 wide and
        // 560 - 170 - 190 = 200 high.
        textRt.OffsetMin = new Vector2(TextSide, portrait ? PortraitTextBottom : LandscapeTextBottom);
        textRt.OffsetMax = new Vector2(-TextSide, -TextTop);
        var text = ThemeWidgets.Term(textRt, ErrorTextTerm, portrait ? TypeScale.PhoneBody : TypeScale.Heading, Palette.TextSecondary, TextAnchor.MiddleCenter,
            minSize: portrait ? TypeScale.PhoneMinimum : TypeScale.Body);
        text.WrappingEnabled = true;
        var retry = ThemeWidgets.Button("RetryButton", panel, RetryTerm, portrait ? new Vector2(PortraitRetryWidth, PortraitRetryHeight) : new Vector2(LandscapeRetryWidth, LandscapeRetryHeight), primary: true,
            labelSize: portrait ? TypeScale.PhoneButton : TypeScale.Heading);
        var retryRt = (RectTransform)retry.Button.Transform;
        // Anchors the button to the panel's bottom centre; passing its own SizeDelta back keeps
        // the size chosen above.
        retryRt.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, portrait ? PortraitRetryRise : LandscapeRetryRise), retryRt.SizeDelta);
        retry.Button.OnClick.AddListener(screen.OnButtonClick_TryToConnect);
        return rt.GameObject;
    }
}
