using Lounge.Engine;

namespace Lounge.Platform.Ads;

/// <summary>
/// A loaded full-screen advertisement (interstitial or app-open): shown at most once, drawn by the stand-in over
/// the whole window as a test advertisement whose close button appears after the minimum time.
/// </summary>
public abstract class FullScreenAd
{
    private readonly ResponseInfo _response;
    private bool _used;
    private bool _destroyed;
    private TestAdOverlay? _overlay;

    private protected FullScreenAd(AdFormat format, string responseId)
    {
        Format = format;
        _response = new ResponseInfo(format, responseId);
    }

    public AdFormat Format { get; }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>Whether <see cref="Show"/> would put it on screen: loaded, not shown yet, not destroyed.</summary>
    public bool CanShowAd() => !_used && !_destroyed;

    public ResponseInfo GetResponseInfo() => _response;

    /// <summary>True while this advertisement is on screen.</summary>
    public bool IsShowing => _overlay is not null;

    /// <summary>The drawn close button once the minimum time has passed; none before, or when not on screen.</summary>
    public Engine.UI.Controls.Button? CloseButton => _overlay is { } overlay && overlay.CanClose ? overlay.CloseButton : null;

    /// <summary>Shows it in a later frame; a second show, a destroyed one or an injected failure fails to open.</summary>
    public void Show()
    {
        if (!CanShowAd())
        {
            Fail(AdError.AlreadyUsed, "The ad has already been shown or destroyed.");
            return;
        }
        _used = true;
        if (MobileAds.Settings.ShowError is { } error)
        {
            Fail(AdError.ShowFailed, error);
            return;
        }
        MobileAds.Answer(() =>
        {
            if (_destroyed) return;
            if (!MobileAds.TryTakeScreen(this))
            {
                OnAdFullScreenContentFailed?.Invoke(new AdError(AdError.NotReady, "Another ad is on screen."));
                return;
            }
            _overlay = TestAdOverlay.Create(this, MobileAds.Settings);
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(new AdValue(0, "USD"));
        });
    }

    public void Destroy()
    {
        _destroyed = true;
        RemoveOverlay();
    }

    internal void Clicked() => OnAdClicked?.Invoke();

    /// <summary>The close button's action: takes the advertisement off the screen, then reports it closed.</summary>
    internal void Close()
    {
        if (_overlay is null) return;
        RemoveOverlay();
        OnAdFullScreenContentClosed?.Invoke();
    }

    private void RemoveOverlay()
    {
        if (_overlay is null) return;
        var overlay = _overlay;
        _overlay = null;
        MobileAds.ReleaseScreen(this);
        if (EngineObject.IsAlive(overlay)) EngineObject.Destroy(overlay.GameObject);
    }

    private void Fail(int code, string message) =>
        MobileAds.Answer(() => OnAdFullScreenContentFailed?.Invoke(new AdError(code, message)));

    private protected static void Load<T>(AdFormat format, string unit, AdRequest request, Func<string, T> make, Action<T?, LoadAdError?> callback)
        where T : FullScreenAd
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(callback);
        MobileAds.CountRequest();
        MobileAds.Answer(() =>
        {
            if (MobileAds.LoadFailure(format, unit) is { } error) callback(null, error);
            else callback(make(Guid.NewGuid().ToString("N")), null);
        });
    }
}

/// <summary>A full-screen advertisement shown at natural breaks.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(string responseId) : base(AdFormat.Interstitial, responseId) { }

    /// <summary>Loads one; the callback gets the advertisement, or none and the error, in a later frame.</summary>
    public static void Load(string unit, AdRequest request, Action<InterstitialAd?, LoadAdError?> callback) =>
        Load(AdFormat.Interstitial, unit, request, id => new InterstitialAd(id), callback);
}

/// <summary>A full-screen advertisement shown when the application opens or returns to the foreground.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(string responseId) : base(AdFormat.AppOpen, responseId) { }

    public static void Load(string unit, AdRequest request, Action<AppOpenAd?, LoadAdError?> callback) =>
        Load(AdFormat.AppOpen, unit, request, id => new AppOpenAd(id), callback);
}
