using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Screens.Theme;
using Lounge.UI.Layout;
using Lounge.UI.Overlays;
using Lounge.UI.Screens;

namespace Lounge.Screens;

/// <summary>
/// Builds the splash scene of every device: the gate, its loading overlay, the title and the connection-error screen
/// in a portrait and a landscape form. The root is kept across the first state's scene load; the gate removes it.
/// </summary>
public static class SplashScene
{
    public const string RootName = "Splash";
    /// <summary>Above the start-up fade (30), which stays opaque until the game has initialised.</summary>
    public const int SortingOrder = 40;
    public const string TitleTerm = "SPLASH/TITLE";
    public const string TaglineTerm = "SPLASH/TAGLINE";
    public const string ErrorTitleTerm = "CONNECTION_ERROR/TITLE";
    public const string ErrorTextTerm = "CONNECTION_ERROR/TEXT";
    public const string RetryTerm = "CONNECTION_ERROR/RETRY";

    public static SplashScreen Build()
    {
        var root = new GameObject(RootName);
        root.SetActive(false);
        var canvas = UiNodes.Canvas("SplashCanvas", root.Transform, SortingOrder);
        ThemeWidgets.Background(canvas.Transform);
        var title = ThemeWidgets.Rect("Title", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 120), new Vector2(1400, 200));
        ThemeWidgets.Term(title, TitleTerm, 160, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        var tagline = ThemeWidgets.Rect("Tagline", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -10), new Vector2(1400, 70));
        ThemeWidgets.Term(tagline, TaglineTerm, TypeScale.Heading, Palette.Accent, TextAnchor.MiddleCenter);

        var widget = ScreenControllerScene.BuildLoadingOverlay(canvas.Transform, LoadingFeedbackWidget.LoadingFeedbackKind.Transparent);
        widget._registerToScreenControllerOnStart = false;
        // Below the connection-error panel (half of 560 high), so its spinner never peeks out under it.
        ((RectTransform)widget.Transform).AnchoredPosition = new Vector2(0, -340);

        var splash = root.AddComponent<SplashScreen>();
        splash.dontDestroyOnLoad = true;
        splash._loadingWidget = widget;

        var errorRoot = UiNodes.Stretched("ConnectionErrorScreen", canvas.Transform);
        var error = errorRoot.GameObject.AddComponent<ConnectionErrorScreen>();
        error._landscapeLayout = BuildErrorLayout("Landscape", errorRoot, new Vector2(1200, 560), error);
        error._portraitLayout = BuildErrorLayout("Portrait", errorRoot, new Vector2(940, 1000), error);
        root.SetActive(true);
        return splash;
    }

    private static GameObject BuildErrorLayout(string name, RectTransform parent, Vector2 size, ConnectionErrorScreen screen)
    {
        var rt = UiNodes.Stretched(name, parent);
        rt.GameObject.SetActive(false);
        UiNodes.Image(rt, Palette.Scrim);
        var panel = UiNodes.Centered("Panel", rt, size);
        ThemeWidgets.Panel(panel);
        var portrait = size.Y > size.X;
        var titleRt = UiNodes.Node("Title", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -90), new Vector2(-96, 110));
        ThemeWidgets.Term(titleRt, ErrorTitleTerm, portrait ? TypeScale.PhoneTitle : TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        var textRt = UiNodes.Stretched("Text", panel);
        textRt.OffsetMin = new Vector2(64, portrait ? 260 : 190);
        textRt.OffsetMax = new Vector2(-64, -170);
        var text = ThemeWidgets.Term(textRt, ErrorTextTerm, portrait ? TypeScale.PhoneBody : TypeScale.Heading, Palette.TextSecondary, TextAnchor.MiddleCenter,
            minSize: portrait ? TypeScale.PhoneMinimum : TypeScale.Body);
        text.WrappingEnabled = true;
        var retry = ThemeWidgets.Button("RetryButton", panel, RetryTerm, portrait ? new Vector2(700, 150) : new Vector2(480, 110), primary: true,
            labelSize: portrait ? TypeScale.PhoneButton : TypeScale.Heading);
        var retryRt = (RectTransform)retry.Button.Transform;
        retryRt.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, portrait ? 140 : 100), retryRt.SizeDelta);
        retry.Button.OnClick.AddListener(screen.OnButtonClick_TryToConnect);
        return rt.GameObject;
    }
}
