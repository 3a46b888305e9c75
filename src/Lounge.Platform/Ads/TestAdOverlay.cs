/*
 * Builds the window that a full-screen advertisement shows and decides when it may be closed.
 * FullScreenAd calls Create once it holds the screen; Create assembles canvas, panel, labels and
 * hidden close button on an inactive object, then activates it. From then on Update runs Refresh,
 * which rewrites the countdown until the closing time and then swaps it for the button. A press
 * goes to the advertisement's Close, which destroys this object and reports the closing, so the
 * overlay never removes itself.
 */
using System.Globalization;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Platform.Ads;

/// <summary>
/// The drawn test advertisement: a full-window panel above every other canvas that takes all pointer input, with a
/// countdown and then a close button once <see cref="AdsSettings.MinimumShowSeconds"/> of unscaled time have passed.
/// </summary>
public sealed class TestAdOverlay : Behaviour
{
    public const int SortingOrder = 32000;

    public static readonly Color Backdrop = new(16, 18, 28);
    public static readonly Color Foreground = new(240, 240, 245);
    public static readonly Color Accent = new(255, 196, 64);

    private FullScreenAd? _ad;
    /// <summary>
    /// A moment on the unscaled clock, not a duration, so a changed time scale neither shortens nor
    /// prolongs the wait.
    /// </summary>
    private double _closableAt;
    private string _waitText = "";
    private Text? _countdown;
    private GameObject? _closeObject;

    public Button? CloseButton { get; private set; }

    /// <summary>
    /// Goes from false to true once and stays there; FullScreenAd hands out the close button only
    /// while this is true.
    /// </summary>
    public bool CanClose { get; private set; }

    internal static TestAdOverlay Create(FullScreenAd ad, AdsSettings settings)
    {
        var go = new GameObject("TestAdvertisement");
        // Inactive while it is put together, so a half-built advertisement is not on screen.
        go.SetActive(false);
        EngineObject.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.FollowOrientation = true;
        scaler.MatchWidthOrHeight = 0.5f;

        var panel = Node("Panel", go.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        panel.GameObject.AddComponent<Image>().Color = Backdrop;

        Label(Node("Title", panel, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 160), new Vector2(-80, 200)), settings.TitleText, 84, Accent);

        var overlay = go.AddComponent<TestAdOverlay>();
        overlay._ad = ad;
        overlay._waitText = settings.WaitText;
        // A negative minimum counts as zero, which lets the Refresh call below offer the close
        // button at once.
        overlay._closableAt = Time.UnscaledTime + Math.Max(0, settings.MinimumShowSeconds);
        overlay._countdown = Label(Node("Countdown", panel, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -160), new Vector2(-80, 100)), "", 48, Foreground);

        var close = Node("Close", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -360), new Vector2(520, 150));
        close.GameObject.AddComponent<Image>().Color = Accent;
        var button = close.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(ad.Close);
        Label(Node("Label", close, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), settings.CloseText, 60, Backdrop);
        close.GameObject.SetActive(false);
        overlay._closeObject = close.GameObject;
        overlay.CloseButton = button;
        // Run before activation so the first visible frame has its countdown text or close button
        // instead of an empty label.
        overlay.Refresh();
        go.SetActive(true);
        return overlay;
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (CanClose || _ad is null) return;
        var left = _closableAt - Time.UnscaledTime;
        if (left > 0)
        {
            // The wait text is a format string whose {0} receives the whole seconds left, rounded
            // up: 4.2 shows 5. The tiny subtraction absorbs floating-point error, so 3.0000000001
            // shows 3 and not 4.
            if (_countdown is not null)
                _countdown.Content = string.Format(CultureInfo.InvariantCulture, _waitText, Math.Ceiling(left - 1e-9).ToString(CultureInfo.InvariantCulture));
            return;
        }
        CanClose = true;
        _countdown?.GameObject.SetActive(false);
        _closeObject?.SetActive(true);
    }

    private static RectTransform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent);
        rt.Set(anchorMin, anchorMax, position, size);
        return rt;
    }

    private static Text Label(RectTransform rt, string content, float size, Color color)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        // Labels let the pointer through, so a press on the button's caption reaches the button.
        text.RaycastTarget = false;
        text.RichText = false;
        return text;
    }
}
