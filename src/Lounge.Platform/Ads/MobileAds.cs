using Lounge.Engine;
using Lounge.Platform.LocalCloud;

namespace Lounge.Platform.Ads;

/// <summary>
/// The advertisement network of the current device: initialisation, the main-thread option and the full-screen
/// advertisement now on screen. Every answer comes in a later frame on the device's main thread.
/// </summary>
public static class MobileAds
{
    private static readonly DeviceLocal<AdsSettings?> s_settings = new();
    private static readonly DeviceLocal<bool> s_initialized = new();
    private static readonly DeviceLocal<bool> s_raiseOnMainThread = new();
    private static readonly DeviceLocal<FullScreenAd?> s_shown = new();
    private static readonly DeviceLocal<int> s_requests = new();

    /// <summary>The current device's settings; a device that nobody configured gets the defaults.</summary>
    public static AdsSettings Settings
    {
        get
        {
            ref var settings = ref s_settings.Ref;
            return settings ??= new AdsSettings();
        }
    }

    /// <summary>A fresh start of the network on the current device, as in a new process.</summary>
    public static void Configure(AdsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        s_settings.Value = settings;
        s_initialized.Value = false;
        s_shown.Value = null;
    }

    /// <summary>The vendor's option to raise advertisement events on the main thread; the stand-in always does.</summary>
    public static bool RaiseAdEventsOnUnityMainThread
    {
        get => s_raiseOnMainThread.Value;
        set => s_raiseOnMainThread.Value = value;
    }

    public static bool IsInitialized => s_initialized.Value;

    /// <summary>The full-screen advertisement on screen, if any.</summary>
    public static FullScreenAd? ShownAd => s_shown.Value;

    /// <summary>Load requests made on this device (all formats).</summary>
    public static int LoadRequests => s_requests.Value;

    public static void Initialize(Action<InitializationStatus>? callback)
    {
        AppStateEventNotifier.EnsureListening();
        Answer(() =>
        {
            s_initialized.Value = true;
            callback?.Invoke(new InitializationStatus());
        });
    }

    internal static void Answer(Action answer) => DeferredAnswer.Post(Settings.LatencySeconds, answer);

    internal static void CountRequest() => s_requests.Value++;

    /// <summary>Why a load of the format fails now, or null when it succeeds.</summary>
    internal static LoadAdError? LoadFailure(AdFormat format, string? unit)
    {
        var settings = Settings;
        if (string.IsNullOrWhiteSpace(unit)) return new LoadAdError(LoadAdError.InvalidRequest, "Invalid request: the ad unit is empty.");
        if (!settings.IsOnline()) return new LoadAdError(LoadAdError.NetworkError, "Network error: the device is offline.");
        return settings.LoadErrorOf(format) is { } error ? new LoadAdError(LoadAdError.NoFill, error) : null;
    }

    internal static bool TryTakeScreen(FullScreenAd ad)
    {
        if (s_shown.Value is not null) return false;
        s_shown.Value = ad;
        return true;
    }

    internal static void ReleaseScreen(FullScreenAd ad)
    {
        if (ReferenceEquals(s_shown.Value, ad)) s_shown.Value = null;
    }
}
