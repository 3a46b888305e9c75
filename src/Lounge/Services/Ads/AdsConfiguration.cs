using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Services.Backend;

namespace Lounge.Services.Ads;

/// <summary>
/// The deployment's advertisement settings, loaded from <see cref="AssetKey"/>: whether advertisements may show,
/// the stores on which none ever shows, and the unit identifiers per format and platform.
/// </summary>
public sealed class AdsConfiguration : DataAsset
{
    public const string AssetKey = "live-ops/ads";

    /// <summary>Advertisements may be shown on the stores not listed in <see cref="NoAdsStores"/>.</summary>
    [JsonPropertyName("adsEnabled")]
    public bool AdsEnabled { get; set; }

    /// <summary>Stores on which no advertisement is ever shown (a DrmFree host still follows its remote key).</summary>
    [JsonPropertyName("noAdsStores")]
    public List<Store> NoAdsStores { get; set; } = [Store.Steam, Store.DrmFree, Store.SteamDemo];

    /// <summary>The units a release build uses.</summary>
    [JsonPropertyName("units")]
    public AdUnits Units { get; set; } = AdUnits.NetworkTestUnits();

    /// <summary>The ad network's published test units, used in development builds and when "force_test_ads" is on.</summary>
    [JsonPropertyName("testUnits")]
    public AdUnits TestUnits { get; set; } = AdUnits.NetworkTestUnits();

    public bool IsNoAdsStore(Store store) => NoAdsStores.Contains(store);
}

/// <summary>One unit identifier per format and platform.</summary>
public sealed class AdUnits
{
    [JsonPropertyName("appOpenAndroid")] public string AppOpenAndroid { get; set; } = "";
    [JsonPropertyName("appOpenIOS")] public string AppOpenIOS { get; set; } = "";
    [JsonPropertyName("bannerAndroid")] public string BannerAndroid { get; set; } = "";
    [JsonPropertyName("bannerIOS")] public string BannerIOS { get; set; } = "";
    [JsonPropertyName("interstitialAndroid")] public string InterstitialAndroid { get; set; } = "";
    [JsonPropertyName("interstitialIOS")] public string InterstitialIOS { get; set; } = "";
    [JsonPropertyName("nativeAndroid")] public string NativeAndroid { get; set; } = "";
    [JsonPropertyName("nativeIOS")] public string NativeIOS { get; set; } = "";

    /// <summary>The ad network's published test units of each format and platform.</summary>
    public static AdUnits NetworkTestUnits() => new()
    {
        AppOpenAndroid = "ca-app-pub-3940256099942544/9257395921",
        AppOpenIOS = "ca-app-pub-3940256099942544/5575463023",
        BannerAndroid = "ca-app-pub-3940256099942544/6300978111",
        BannerIOS = "ca-app-pub-3940256099942544/2934735716",
        InterstitialAndroid = "ca-app-pub-3940256099942544/1033173712",
        InterstitialIOS = "ca-app-pub-3940256099942544/4411468910",
        NativeAndroid = "ca-app-pub-3940256099942544/2247696110",
        NativeIOS = "ca-app-pub-3940256099942544/3986624511",
    };

    /// <summary>Whether the identifier is one of this set's.</summary>
    public bool Contains(string? unit) => !string.IsNullOrEmpty(unit) && unit is var u
        && (u == AppOpenAndroid || u == AppOpenIOS || u == BannerAndroid || u == BannerIOS
            || u == InterstitialAndroid || u == InterstitialIOS || u == NativeAndroid || u == NativeIOS);
}
