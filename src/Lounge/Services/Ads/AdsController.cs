using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Services.Backend;

namespace Lounge.Services.Ads;

/// <summary>
/// Advertisements on the device. Only the interstitial request of a phone is served so far: with no
/// advertisement network on this platform no interstitial is ever loaded, so none is shown.
/// </summary>
public sealed class AdsController : SingletonBehaviour<AdsController>
{
    public const string InterstitialNotReadyError = "[AdsController.ShowInterstitialAd] Interstitial ad is not ready yet.";
    public const string ShowingInterstitialLog = "[AdsController.ShowInterstitialAd] Showing interstitial ad.";

    /// <summary>Whether advertisements may be shown on stores other than Steam, DrmFree and SteamDemo.</summary>
    public bool AdsEnabled;

    /// <summary>False on Steam, DrmFree and SteamDemo; otherwise <see cref="AdsEnabled"/>.</summary>
    public bool CanShowAds() => CanShowAds(GameConfigController.CurrentStore, AdsEnabled);

    internal static bool CanShowAds(Store store, bool adsEnabled) =>
        store is not (Store.Steam or Store.DrmFree or Store.SteamDemo) && adsEnabled;

    public bool CanShowInterstitialAd() => CanShowAds() && IsInterstitialLoaded;

    /// <summary>No advertisement network loads interstitials here.</summary>
    private static bool IsInterstitialLoaded => false;

    /// <summary>The callback gets true when the advertisement closed after showing, false when it failed to show.</summary>
    public void ShowInterstitialAd(Action<bool>? callback)
    {
        if (!IsInterstitialLoaded)
        {
            Log.Error(InterstitialNotReadyError);
            return;
        }
        Log.Info(ShowingInterstitialLog);
        callback?.Invoke(true);
    }
}
