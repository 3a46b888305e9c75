using Lounge.Platform.LocalCloud;

namespace Lounge.Platform.Ads;

/// <summary>
/// How the advertisement network stand-in of one device behaves; read when each call is answered, so a test may
/// change it between calls. Of the shared settings it reads the latency and whether the device is online (loads
/// fail while it is not); it keeps no files.
/// </summary>
public sealed class AdsSettings : LocalCloudSettings
{
    /// <summary>When set, loads of that format fail with this message.</summary>
    public string? InterstitialLoadError { get; set; }
    public string? AppOpenLoadError { get; set; }
    public string? BannerLoadError { get; set; }
    public string? NativeLoadError { get; set; }

    /// <summary>When set, showing a full-screen advertisement fails with this message.</summary>
    public string? ShowError { get; set; }

    /// <summary>Unscaled seconds a shown advertisement stays before its close button appears.</summary>
    public double MinimumShowSeconds { get; set; } = 5;

    /// <summary>Texts of the drawn test advertisement; the app puts its translations here.</summary>
    public string TitleText { get; set; } = "Test advertisement";
    public string WaitText { get; set; } = "You can close it in {0} s";
    public string CloseText { get; set; } = "Close";

    internal string? LoadErrorOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => InterstitialLoadError,
        AdFormat.AppOpen => AppOpenLoadError,
        AdFormat.Banner => BannerLoadError,
        _ => NativeLoadError,
    };
}

/// <summary>The four formats the network serves.</summary>
public enum AdFormat
{
    AppOpen,
    Interstitial,
    Banner,
    Native,
}
