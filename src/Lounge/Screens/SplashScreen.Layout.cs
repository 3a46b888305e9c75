using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Overlays;
using Lounge.UI.Screens;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens;

public sealed partial class SplashScreen
{
    public const string TitleTerm = "SPLASH/TITLE";
    public const string TaglineTerm = "SPLASH/TAGLINE";

    private const float TextWidth = 1400, TitleRise = 120, TitleHeight = 200, TitleSize = 160, TaglineDrop = 10, TaglineHeight = 70;

    /// <summary>Below the connection-error panel (half of 560 high), so its spinner never peeks out under it.</summary>
    private const float LoadingDrop = 340;

    /// <summary>The gate on the root, kept across scene loads, with the title, the tagline and its loading overlay on the canvas.</summary>
    internal static SplashScreen Build(GameObject root, Transform canvas)
    {
        var title = UiNodes.Node("Title", canvas, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, TitleRise), new Vector2(TextWidth, TitleHeight));
        ThemeWidgets.Term(title, TitleTerm, TitleSize, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        var tagline = UiNodes.Node("Tagline", canvas, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -TaglineDrop), new Vector2(TextWidth, TaglineHeight));
        ThemeWidgets.Term(tagline, TaglineTerm, TypeScale.Heading, Palette.Accent, TextAnchor.MiddleCenter);

        var widget = ScreenControllerScene.BuildLoadingOverlay(canvas, LoadingFeedbackWidget.LoadingFeedbackKind.Transparent);
        widget._registerToScreenControllerOnStart = false;
        ((RectTransform)widget.Transform).AnchoredPosition = new Vector2(0, -LoadingDrop);

        var splash = root.AddComponent<SplashScreen>();
        splash.dontDestroyOnLoad = true;
        splash._loadingWidget = widget;
        return splash;
    }
}
