/*
 * Requests interstitial, app-open, banner and native ads from Google Mobile Ads and keeps the
 * current one of each format in a field. LoadAds calls a load method when its format is due; the
 * method clears the format's _mustLoad flag and sends the request, and the outcome arrives later
 * in a callback. When a shown interstitial or app-open ad closes or cannot open, its callback sets
 * the flag again, so a later Update loads the replacement. SetupAdUnitIds has to choose the units
 * before the first load.
 */
using Lounge.Engine.Logging;
using Lounge.Platform.Ads;

namespace Lounge.Services.Ads;

public sealed partial class AdsController
{
    public const string LoadInterstitialLog = "[AdsController.LoadInterstitialAd] Interstitial Ad: {0}";
    public const string InterstitialLoadFailedError = "[AdsController.LoadInterstitialAd] Interstitial ad failed to load an ad with error : {0}";
    public const string InterstitialLoadedLog = "[AdsController.LoadInterstitialAd] Interstitial ad loaded with response : {0}";
    public const string InterstitialClosedLog = "Interstitial ad full screen content closed.";
    /// <summary>
    /// Has no {0}: the error is appended to the text, so the trailing space has to stay. The same
    /// goes for the other messages that end in a space.
    /// </summary>
    public const string InterstitialFailedToOpenError = "Interstitial ad failed to open full screen content with error : ";
    public const string LoadAppOpenLog = "[AdsController.LoadAppOpenAd] App Open ad: {0}";
    public const string AppOpenLoadedLog = "[AdsController.LoadAppOpenAd] App open ad loaded with response : {0}";
    public const string AppOpenLoadFailedError = "[AdsController.LoadAppOpenAd] app open ad failed to load an ad with error : ";
    public const string AppOpenClosedLog = "App open ad full screen content closed.";
    public const string AppOpenFailedToOpenError = "App open ad failed to open full screen content with error : ";
    public const string CreatingBannerLog = "Creating banner view";
    public const string DestroyingBannerLog = "[AdsController.DestroyBannerView] Destroying banner view.";
    public const string BannerLoadedLog = "Banner view loaded an ad with response : {0}";
    public const string BannerLoadFailedError = "Banner view failed to load an ad with error : {0}";
    public const string LoadNativeLog = "[AdsController.LoadNativeAd] Native Ad: {0}";
    public const string NativeLoadedLog = "[AdsController.HandleNativeAdLoaded] Native ad loaded.";
    public const string NativeLoadFailedError = "[AdsController.HandleNativeAdFailedToLoad] Native ad failed to load: ";
    /// <summary>
    /// Filled with the format, the amount in micros (millionths of the currency unit) and the
    /// currency code: "Banner ad paid 2500 USD." means 0.0025 dollars.
    /// </summary>
    public const string AdPaidLog = "{0} ad paid {1} {2}.";
    public const string AdImpressionLog = "{0} ad recorded an impression.";
    public const string AdClickedLog = "{0} ad was clicked.";
    public const string AdOpenedLog = "{0} ad full screen content opened.";

    /// <summary>
    /// Says that an ad object is held, not that it can be shown: a shown ad stays in the field
    /// until the next load, which is why CanShowInterstitialAd also asks the ad itself.
    /// </summary>
    public bool IsInterstitialLoaded => _interstitialAd is not null;
    public bool IsAppOpenLoaded => _appOpenAd is not null;
    /// <summary>
    /// The view is stored before its ad arrives, so a non-null view is not enough and its own
    /// IsLoaded decides.
    /// </summary>
    public bool IsBannerLoaded => _bannerView is { IsLoaded: true };
    public bool IsNativeLoaded => _nativeAd is not null;
    public DateTime? AppOpenExpireTime => _appOpenExpireTime;

    private void LoadInterstitialAd()
    {
        // Cleared before the request goes out: Update calls LoadAds each frame, and a flag still
        // set would start another request while this one is pending.
        _mustLoadInterstitialAd = false;
        _interstitialAd?.Destroy();
        _interstitialAd = null;
        Log.Info(LoadInterstitialLog, DescribeUnit(_interstitialAdUnitId));
        InterstitialAd.Load(_interstitialAdUnitId ?? "", new AdRequest(), (ad, error) =>
        {
            // The answer can come after the controller was destroyed; storing the ad or
            // subscribing to it then would serve a dead object.
            if (!IsAlive(this)) return;
            if (ad is null || error is not null)
            {
                Log.Error(InterstitialLoadFailedError, error?.ToString() ?? "no ad");
                return;
            }
            Log.Info(InterstitialLoadedLog, ad.GetResponseInfo());
            _interstitialAd = ad;
            RegisterEvents(ad, "Interstitial");
            ad.OnAdFullScreenContentClosed += () =>
            {
                Log.Info(InterstitialClosedLog);
                _mustLoadInterstitialAd = true;
            };
            ad.OnAdFullScreenContentFailed += e =>
            {
                Log.Error(InterstitialFailedToOpenError + e);
                _mustLoadInterstitialAd = true;
            };
        });
    }

    private void LoadAppOpenAd()
    {
        _mustLoadAppOpenAd = false;
        _appOpenAd?.Destroy();
        _appOpenAd = null;
        Log.Info(LoadAppOpenLog, DescribeUnit(_appOpenAdUnitId));
        AppOpenAd.Load(_appOpenAdUnitId ?? "", new AdRequest(), (ad, error) =>
        {
            if (!IsAlive(this)) return;
            if (ad is null || error is not null)
            {
                Log.Error(AppOpenLoadFailedError + (error?.ToString() ?? "no ad"));
                // Makes the next Update with a verified network request again; until an ad arrives
                // _appOpenAd stays null and CanShowAppOpenAd is false.
                _mustLoadAppOpenAd = true;
                return;
            }
            Log.Info(AppOpenLoadedLog, ad.GetResponseInfo());
            // Expiry and ad are both set before TryShowAppOpenAdOnStart, because the show goes
            // through CanShowAppOpenAd, which reads both. With the four-hour validity an ad loaded
            // at 10:00 expires at 14:00.
            _appOpenExpireTime = LocalNow() + AppOpenAdValidity;
            _appOpenAd = ad;
            TryShowAppOpenAdOnStart();
            RegisterEvents(ad, "App open");
            ad.OnAdFullScreenContentClosed += () =>
            {
                Log.Info(AppOpenClosedLog);
                _mustLoadAppOpenAd = true;
            };
            ad.OnAdFullScreenContentFailed += e =>
            {
                Log.Error(AppOpenFailedToOpenError + e);
                _mustLoadAppOpenAd = true;
            };
        });
    }

    private static void RegisterEvents(FullScreenAd ad, string kind)
    {
        ad.OnAdPaid += value => Log.Info(AdPaidLog, kind, value.ValueMicros, value.CurrencyCode);
        ad.OnAdImpressionRecorded += () => Log.Info(AdImpressionLog, kind);
        ad.OnAdClicked += () => Log.Info(AdClickedLog, kind);
        ad.OnAdFullScreenContentOpened += () => Log.Info(AdOpenedLog, kind);
    }

    public const string NoBannerUnitLog = "[AdsController.LoadBannerAd] No banner unit on this platform; no banner is loaded.";

    private void LoadBannerAd()
    {
        // Cleared even when there is no unit, so the method does not run and log again on every
        // frame.
        _mustLoadBannerAd = false;
        // Off Android and iOS the banner keeps the unit it had, none at first: a request without a unit can only fail.
        if (string.IsNullOrEmpty(_bannerAdUnitId))
        {
            Log.Info(NoBannerUnitLog);
            return;
        }
        Log.Info(CreatingBannerLog);
        DestroyBannerView();
        var size = AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
        var banner = new BannerView(_bannerAdUnitId ?? "", size, BannerAdPosition);
        // The handlers capture the local view, not the field, so each reports on its own view even
        // after _bannerView was replaced.
        banner.OnBannerAdLoaded += () => Log.Info(BannerLoadedLog, banner.GetResponseInfo());
        banner.OnBannerAdLoadFailed += error => Log.Error(BannerLoadFailedError, error);
        banner.OnAdPaid += value => Log.Info(AdPaidLog, "Banner", value.ValueMicros, value.CurrencyCode);
        banner.OnAdImpressionRecorded += () => Log.Info(AdImpressionLog, "Banner");
        _bannerView = banner;
        banner.LoadAd(new AdRequest());
    }

    private void DestroyBannerView()
    {
        if (_bannerView is null) return;
        Log.Info(DestroyingBannerLog);
        _bannerView.Destroy();
        _bannerView = null;
    }

    private void LoadNativeAd()
    {
        _mustLoadNativeAd = false;
        Log.Info(LoadNativeLog, DescribeUnit(_nativeAdUnitId));
        var loader = new AdLoader(_nativeAdUnitId ?? "");
        loader.OnNativeAdLoaded += ad =>
        {
            if (!IsAlive(this)) return;
            Log.Info(NativeLoadedLog);
            // Stored before the event is raised, so that a subscriber calling TryGetNativeAd
            // already gets this ad.
            _nativeAd = ad;
            OnNativeAdLoaded?.Invoke(ad);
        };
        loader.OnAdFailedToLoad += error =>
        {
            if (!IsAlive(this)) return;
            Log.Error(NativeLoadFailedError + error);
            _mustLoadNativeAd = true;
        };
        loader.LoadAd(new AdRequest());
    }
}
