using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.Timelines;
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

    /// <summary>The splash timeline's file ("timelines/splash.json") and the objects its tracks drive.</summary>
    public const string TimelineName = "splash";
    public const string LogoName = "SplashLogo";
    public const string TaglineName = "SplashTagline";
    public const string GateName = "SplashGate";

    private const float TextWidth = 1400, TitleRise = 120, TitleHeight = 200, TitleSize = 160, TaglineDrop = 10, TaglineHeight = 70;

    /// <summary>The accent line under the tagline that opens from its middle.</summary>
    private const float GateDrop = 70, GateWidth = 480, GateHeight = 6;

    /// <summary>Below the connection-error panel (half of 560 high), so its spinner never peeks out under it.</summary>
    private const float LoadingDrop = 340;

    /// <summary>
    /// The gate on the root, kept across scene loads, with the title, the tagline and its loading overlay on the
    /// canvas, and the director of the splash timeline (its timeline is content, set by whoever loads it).
    /// </summary>
    internal static SplashScreen Build(GameObject root, Transform canvas)
    {
        var logo = UiNodes.Centered(LogoName, canvas, new Vector2(TextWidth, TitleHeight), new Vector2(0, TitleRise));
        logo.GameObject.AddComponent<CanvasGroup>();
        ThemeWidgets.Term(UiNodes.Stretched("Title", logo), TitleTerm, TitleSize, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        var tagline = UiNodes.Centered(TaglineName, canvas, new Vector2(TextWidth, TaglineHeight), new Vector2(0, -TaglineDrop));
        tagline.GameObject.AddComponent<CanvasGroup>();
        ThemeWidgets.Term(UiNodes.Stretched("Tagline", tagline), TaglineTerm, TypeScale.Heading, Palette.Accent, TextAnchor.MiddleCenter);
        var gate = UiNodes.Centered(GateName, canvas, new Vector2(GateWidth, GateHeight), new Vector2(0, -GateDrop));
        UiNodes.Outlined(gate, Palette.Accent, CornerRadii.Uniform(GateHeight / 2), 0, Palette.Accent, raycastTarget: false);

        var widget = ScreenControllerScene.BuildLoadingOverlay(canvas, LoadingFeedbackWidget.LoadingFeedbackKind.Transparent);
        widget._registerToScreenControllerOnStart = false;
        ((RectTransform)widget.Transform).AnchoredPosition = new Vector2(0, -LoadingDrop);

        var splash = root.AddComponent<SplashScreen>();
        splash.dontDestroyOnLoad = true;
        splash._loadingWidget = widget;
        splash._canvas = canvas.GameObject.GetComponent<Canvas>();
        var director = root.AddComponent<PlayableDirector>();
        // Start-up runs on real time; so does its timeline.
        director.TimeUpdateMode = DirectorUpdateMode.UnscaledGameTime;
        splash._splashTimeline = director;
        return splash;
    }
}
