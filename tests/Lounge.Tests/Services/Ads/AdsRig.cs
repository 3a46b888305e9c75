using Lounge.Engine;
using Lounge.Platform.Ads;
using Lounge.Platform.Reachability;
using Lounge.Services.Ads;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;
using Lounge.Tests.Party.LiveOps;

namespace Lounge.Tests.Services.Ads;

/// <summary>An ask-rating screen that stays open until the test answers it.</summary>
internal sealed class HoldingRatingScreen : IAskRatingScreen
{
    private Action<AskRatingResult>? _callback;

    public void Show(Action<AskRatingResult> callback) => _callback = callback;

    public void Answer(AskRatingResult result)
    {
        var callback = _callback;
        _callback = null;
        callback?.Invoke(result);
    }
}

/// <summary>
/// An Android device in its given session with statistics, the rating controller and the advertisement controller
/// on a network that answers in the next frame; the local clock of the app-open validity follows the harness clock.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    private static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    public AdsRig(Store store = Store.GooglePlay, int sessions = 3, bool adsEnabled = true, bool appStateChanges = true, Action<AdsSettings>? network = null, Action? before = null)
    {
        Rating = new RatingRig(store, sessions, platform: RuntimePlatform.Android, withScreen: false, before: () =>
        {
            var settings = new AdsSettings { LatencySeconds = 0, IsOnline = static () => InternetReachabilityVerifier.Instance.Status == InternetReachabilityStatus.NetVerified };
            network?.Invoke(settings);
            MobileAds.Configure(settings);
            before?.Invoke();
            var go = new GameObject("ads");
            go.SetActive(false);
            Ads = go.AddComponent<AdsController>();
            Ads._showAppOpenAdOnAppStateChanges = appStateChanges;
            go.SetActive(true);
            Ads.AdsEnabled = adsEnabled;
        });
        Run(() =>
        {
            var clock = Rating.Fixture.Harness.Clock;
            var origin = clock.Now;
            Ads.LocalNow = () => Start + TimeSpan.FromSeconds(clock.Now - origin) + LocalOffset;
            Rating.Rating.RegisterAskRatingScreen(Screen);
        });
    }

    public RatingRig Rating { get; }

    public AdsController Ads { get; private set; } = null!;

    public HoldingRatingScreen Screen { get; } = new();

    /// <summary>Moves the device's local clock ahead of the harness clock.</summary>
    public TimeSpan LocalOffset { get; set; }

    public void Run(Action action) => Rating.Run(action);

    public T Run<T>(Func<T> func) => Rating.Run(func);

    public void Seconds(double seconds) => Rating.Fixture.Harness.AdvanceSeconds(seconds);

    public void Frames(int n = 2) => Rating.Fixture.Harness.RunFrames(n);

    /// <summary>Past the remote-configuration wait and the first loads.</summary>
    public void Initialise() => Seconds(AdsController.RemoteConfigWaitSeconds + 0.5);

    public FullScreenAd? Shown => Run(() => MobileAds.ShownAd);

    public int LoadRequests => Run(() => MobileAds.LoadRequests);

    /// <summary>Waits out the minimum time and presses the drawn close button.</summary>
    public void CloseShown()
    {
        var ad = Shown ?? throw new InvalidOperationException("No advertisement is on screen.");
        Seconds(Run(() => MobileAds.Settings.MinimumShowSeconds) + 0.1);
        Run(() => (ad.CloseButton ?? throw new InvalidOperationException("The close button is not shown.")).OnClick.Invoke());
        Frames();
    }

    public void BackgroundAndForeground()
    {
        Run(() => Rating.Fixture.Device.Runtime.NotifyApplicationPause(true));
        Run(() => Rating.Fixture.Device.Runtime.NotifyApplicationPause(false));
        Frames();
    }

    public void Dispose() => Rating.Dispose();
}
