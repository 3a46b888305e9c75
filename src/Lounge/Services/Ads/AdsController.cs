/*
 * Decides when ads may load and show, and which ad units they use. Start waits a short time for
 * the remote settings and then initializes Google Mobile Ads; the completion callback applies
 * those settings, picks the units and starts the first loads. From then on Update calls LoadAds
 * each frame, which starts whatever the _mustLoad flags mark as due. Remote settings that arrive
 * later can switch app-open ads on or off or change to test units. The state has no locks and
 * relies on ad events arriving on the main thread. Subscriptions made in Start and afterwards are
 * undone in OnDestroy.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Build;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
using Lounge.Framework.Preferences;
using Lounge.Platform.Ads;
using Lounge.Platform.Reachability;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;

namespace Lounge.Services.Ads;

/// <summary>
/// Advertisements on the device: keeps one advertisement of each enabled format loaded, shows the app-open one at
/// start and on return to the foreground from the third session on, and the interstitial when the host asks.
/// Nothing shows on the configuration's no-advertisement stores.
/// </summary>
public sealed partial class AdsController : SingletonBehaviour<AdsController>
{
    public const string EnableAppOpenAdKey = "enable_appopen_ads";
    public const string ForceTestAdsKey = "force_test_ads";
    public const int MinimumSessionsForAppOpenAd = 3;
    public static readonly TimeSpan AppOpenAdValidity = TimeSpan.FromHours(4);
    public const double RemoteConfigWaitSeconds = 3.0;
    /// <summary>
    /// Marks the units on platforms other than Android and iOS. It is not empty, so DescribeUnit
    /// can tell it from a missing unit.
    /// </summary>
    public const string UnusedUnit = "unused";

    public const string InitializedLog = "[AdsController] Google Mobile Ads (AdMob) initialization complete.";
    public const string InterstitialNotReadyError = "[AdsController.ShowInterstitialAd] Interstitial ad is not ready yet.";
    public const string ShowingInterstitialLog = "[AdsController.ShowInterstitialAd] Showing interstitial ad.";
    public const string ShowingAppOpenLog = "[AdsController.ShowAppOpenAd] Showing app open ad.";
    public const string AppOpenNotReadyWarning = "[AdsController.ShowAppOpenAd] App open ad is not ready yet.";
    public const string AppStateLog = "[AdsController.OnAppStateChanged] App State changed to : {0}; Are App Open Ads disabled: {1}";
    public const string EnableAppOpenLog = "[AdsController.ApplyRemoteSettings] Enable App Open Ads: {0}";
    public const string ForceTestAdsLog = "[AdsController.ApplyRemoteSettings] Force Test Ads: {0}";
    public const string ShowInterstitialButtonLog = "[AdsController.ShowInterstitialAdButton] Ad closed: {0}";

    // Scene settings.
    internal bool _showAppOpenAdOnAppStateChanges;
    internal bool _enableAppOpenAd = true;
    internal bool _enableInterstitialAd = true;
    internal bool _enableBannerAd = true;
    internal bool _enableNativeAd = true;
    internal string _appOpenAdUnitIdAndroid = "", _appOpenAdUnitIdIOS = "";
    internal string _bannerAdUnitIdAndroid = "", _bannerAdUnitIdIOS = "";
    internal string _interstitialAdUnitIdAndroid = "", _interstitialAdUnitIdIOS = "";
    internal string _nativeAdUnitIdAndroid = "", _nativeAdUnitIdIOS = "";
    public AdPosition BannerAdPosition = AdPosition.Bottom;

    /// <summary>Set by the builder before the controller wakes; else loaded from <see cref="AdsConfiguration.AssetKey"/>.</summary>
    internal AdsConfiguration? _configuration;

    // State.
    private bool _forceTestAds;
    /// <summary>
    /// A set flag means the format is due for loading. All start set, so the first LoadAds call
    /// requests each enabled format; a loader clears its flag when it begins.
    /// </summary>
    private bool _mustLoadAppOpenAd = true, _mustLoadInterstitialAd = true, _mustLoadBannerAd = true, _mustLoadNativeAd = true;
    private bool _googleMobileAdsInitialized;
    private string? _appOpenAdUnitId, _bannerAdUnitId, _interstitialAdUnitId, _nativeAdUnitId;
    private InterstitialAd? _interstitialAd;
    private AppOpenAd? _appOpenAd;
    private NativeAd? _nativeAd;
    private BannerView? _bannerView;
    private DateTime? _appOpenExpireTime;
    private bool _triedShowingAppOpenAdOnStart;
    /// <summary>
    /// Read only by OnAppStateChanged, so it holds back the ad on return to the foreground, not a
    /// direct ShowAppOpenAd call.
    /// </summary>
    private bool _disableAppOpenAdsTemporarily;
    private bool _subscribedToAppState;
    private ZelkRemoteSettingsController? _front;
    /// <summary>
    /// The statistics whose load event is still subscribed; null when nothing is awaited. It
    /// prevents a second subscription and lets OnDestroy remove the first.
    /// </summary>
    private StatisticsController? _statisticsWaitedFor;
    private LocalizationController? _localization;

    /// <summary>The deployment's <c>AdsEnabled</c> setting (from the configuration when the controller wakes).</summary>
    public bool AdsEnabled { get; set; }

    public event Action<NativeAd>? OnNativeAdLoaded;

    public bool GoogleMobileAdsInitialized => _googleMobileAdsInitialized;

    /// <summary>
    /// Loaded on first use and kept; a missing asset gives a default AdsConfiguration, so callers
    /// never get null.
    /// </summary>
    public AdsConfiguration Configuration => _configuration ??= AssetLoader.Load<AdsConfiguration>(AdsConfiguration.AssetKey) ?? new AdsConfiguration();

    /// <summary>The local clock the app-open validity is measured on; tests derive it from the manual clock.</summary>
    public Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;

    protected override void Awake()
    {
        base.Awake();
        var config = Configuration;
        AdsEnabled = config.AdsEnabled;
        var units = config.Units;
        Fill(ref _appOpenAdUnitIdAndroid, units.AppOpenAndroid);
        Fill(ref _appOpenAdUnitIdIOS, units.AppOpenIOS);
        Fill(ref _bannerAdUnitIdAndroid, units.BannerAndroid);
        Fill(ref _bannerAdUnitIdIOS, units.BannerIOS);
        Fill(ref _interstitialAdUnitIdAndroid, units.InterstitialAndroid);
        Fill(ref _interstitialAdUnitIdIOS, units.InterstitialIOS);
        Fill(ref _nativeAdUnitIdAndroid, units.NativeAndroid);
        Fill(ref _nativeAdUnitIdIOS, units.NativeIOS);
    }

    /// <summary>
    /// A value from the scene wins: only a null or empty field takes the configuration's unit.
    /// </summary>
    private static void Fill(ref string field, string value)
    {
        if (string.IsNullOrEmpty(field)) field = value;
    }

    protected override void Start()
    {
        base.Start();
        // Ad callbacks write the same fields that Update reads, without locks, so they have to run
        // on the main thread.
        MobileAds.RaiseAdEventsOnUnityMainThread = true;
        // Kept in a field so that OnDestroy unsubscribes from the same instance. If none exists at
        // this point, the fetch event is not subscribed.
        _front = ZelkRemoteSettingsController.DoesInstanceExist();
        if (_front is not null) _front.EvtRemoteSettingsFetch += OnRemoteSettingsFetch;
        StoreRatingController.OnRatingRequestStart += OnRatingRequestStart;
        StoreRatingController.OnRatingRequestFinish += OnRatingRequestFinish;
        _localization = LocalizationController.DoesInstanceExist();
        if (_localization is not null) _localization.EvtLanguageChanged += OnLanguageChanged;
        ApplyTestAdTexts();
        StartRoutine(WaitForRemoteConfigThenInitialize());
    }

    public const string TestAdTitleTerm = "ADS/TEST_AD_TITLE";
    public const string TestAdWaitTerm = "ADS/TEST_AD_WAIT";
    public const string TestAdCloseTerm = "ADS/TEST_AD_CLOSE";

    private void OnLanguageChanged(LocalizationController controller) => ApplyTestAdTexts();

    /// <summary>The drawn test advertisement speaks the interface language.</summary>
    private void ApplyTestAdTexts()
    {
        if (_localization is null || !IsAlive(_localization)) return;
        var settings = MobileAds.Settings;
        settings.TitleText = Translated(TestAdTitleTerm, settings.TitleText);
        settings.WaitText = Translated(TestAdWaitTerm, settings.WaitText);
        settings.CloseText = Translated(TestAdCloseTerm, settings.CloseText);
    }

    /// <summary>
    /// An empty text or one starting with '#' counts as no translation; the fallback, which is the
    /// text already set, then stays. The caller has to check _localization for null first.
    /// </summary>
    private string Translated(string term, string fallback)
    {
        var text = _localization!.GetTranslation(term);
        return string.IsNullOrEmpty(text) || text.StartsWith('#') ? fallback : text;
    }

    /// <summary>
    /// The rating and app-state events are static and outlive the controller, so a handler left on
    /// them would keep it reachable and run after destruction. Instance sources are skipped when
    /// they are already destroyed.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_front is not null && IsAlive(_front)) _front.EvtRemoteSettingsFetch -= OnRemoteSettingsFetch;
        StoreRatingController.OnRatingRequestStart -= OnRatingRequestStart;
        StoreRatingController.OnRatingRequestFinish -= OnRatingRequestFinish;
        if (_localization is not null && IsAlive(_localization)) _localization.EvtLanguageChanged -= OnLanguageChanged;
        if (_subscribedToAppState) AppStateEventNotifier.AppStateChanged -= OnAppStateChanged;
        if (_statisticsWaitedFor is not null && IsAlive(_statisticsWaitedFor)) _statisticsWaitedFor.EvtStatisticsLoaded -= OnStatisticsLoaded;
        base.OnDestroy();
    }

    private static bool FrontInitialized => ZelkRemoteSettingsController.DoesInstanceExist() is { } front && front.IsInitialized();

    /// <summary>
    /// Polls once a frame and gives up after 3 seconds: begun at 10.0, the loop still yields at
    /// 13.0 and ends on the first frame after that. Initialization follows in either case; settings
    /// that come later arrive through the fetch event.
    /// </summary>
    private IEnumerator WaitForRemoteConfigThenInitialize()
    {
        var deadline = Time.RealtimeSinceStartup + RemoteConfigWaitSeconds;
        while (!FrontInitialized && Time.RealtimeSinceStartup <= deadline) yield return null;
        MobileAds.Initialize(OnMobileAdsInitialized);
    }

    private void OnMobileAdsInitialized(InitializationStatus status)
    {
        if (!IsAlive(this)) return;
        Log.Info(InitializedLog);
        if (_showAppOpenAdOnAppStateChanges && !_subscribedToAppState)
        {
            AppStateEventNotifier.AppStateChanged += OnAppStateChanged;
            _subscribedToAppState = true;
        }
        // The order matters: the settings decide _forceTestAds and _enableAppOpenAd,
        // SetupAdUnitIds reads the first, and LoadAds needs both the units and the second. Setting
        // _googleMobileAdsInitialized last keeps ApplyRemoteSettings from starting a forced load
        // of its own here.
        if (FrontInitialized) ApplyRemoteSettings();
        SetupAdUnitIds();
        LoadAds(initialLoad: true, forceLoad: false);
        _googleMobileAdsInitialized = true;
    }

    /// <summary>Configured units in a release build without "force_test_ads", else the network's test units.</summary>
    private void SetupAdUnitIds()
    {
        // On Android and iOS an Editor or Dev build gets test units whatever the remote setting
        // says; any other build gets them only while _forceTestAds is true.
        var useConfigured = BuildInfoHelper.GetBuildKind() is not (BuildInfoHelper.BuildKind.Editor or BuildInfoHelper.BuildKind.Dev) && !_forceTestAds;
        var test = Configuration.TestUnits;
        switch (Application.Platform)
        {
            case RuntimePlatform.Android:
                _interstitialAdUnitId = useConfigured ? _interstitialAdUnitIdAndroid : test.InterstitialAndroid;
                _appOpenAdUnitId = useConfigured ? _appOpenAdUnitIdAndroid : test.AppOpenAndroid;
                _nativeAdUnitId = useConfigured ? _nativeAdUnitIdAndroid : test.NativeAndroid;
                _bannerAdUnitId = useConfigured ? _bannerAdUnitIdAndroid : test.BannerAndroid;
                break;
            case RuntimePlatform.IPhone:
                _interstitialAdUnitId = useConfigured ? _interstitialAdUnitIdIOS : test.InterstitialIOS;
                _appOpenAdUnitId = useConfigured ? _appOpenAdUnitIdIOS : test.AppOpenIOS;
                _nativeAdUnitId = useConfigured ? _nativeAdUnitIdIOS : test.NativeIOS;
                _bannerAdUnitId = useConfigured ? _bannerAdUnitIdIOS : test.BannerIOS;
                break;
            default:
                _interstitialAdUnitId = UnusedUnit;
                _appOpenAdUnitId = UnusedUnit;
                _nativeAdUnitId = UnusedUnit;
                break;
        }
    }

    /// <summary>The unit for the logs: which kind of unit it is, never the identifier itself.</summary>
    internal string DescribeUnit(string? unit) =>
        string.IsNullOrEmpty(unit) ? "none"
        : unit == UnusedUnit ? UnusedUnit
        : Configuration.TestUnits.Contains(unit) ? "network test unit"
        : "configured unit";

    protected override void Update()
    {
        base.Update();
        LoadAds(initialLoad: false, forceLoad: false);
    }

    /// <summary>Loads every enabled format that is due (or all of them when forced), once the network is reachable.</summary>
    private void LoadAds(bool initialLoad, bool forceLoad)
    {
        // The first load skips both checks, because it runs before _googleMobileAdsInitialized is
        // set. A forced load does not skip them: forceLoad overrides only the _mustLoad flags, not
        // the enable switches.
        if (!initialLoad && (!_googleMobileAdsInitialized || InternetReachabilityVerifier.Instance.Status != InternetReachabilityStatus.NetVerified)) return;
        if (_enableInterstitialAd && (forceLoad || _mustLoadInterstitialAd)) LoadInterstitialAd();
        if (_enableAppOpenAd && (forceLoad || _mustLoadAppOpenAd)) LoadAppOpenAd();
        if (_enableBannerAd && (forceLoad || _mustLoadBannerAd)) LoadBannerAd();
        if (_enableNativeAd && (forceLoad || _mustLoadNativeAd)) LoadNativeAd();
    }

    /// <summary>False on the configuration's no-advertisement stores; otherwise <see cref="AdsEnabled"/>.</summary>
    public bool CanShowAds() => CanShowAds(GameConfigController.CurrentStore);

    internal bool CanShowAds(Store store) => !Configuration.IsNoAdsStore(store) && AdsEnabled;

    public bool CanShowInterstitialAd() => CanShowAds() && _interstitialAd is { } ad && ad.CanShowAd();

    /// <summary>
    /// Needs enough sessions, a store with ads, a loaded ad that can be shown and an expiry still
    /// ahead. The limit is exclusive: with an expiry of 14:00 the ad may show at 13:59 but not at
    /// 14:00.
    /// </summary>
    public bool CanShowAppOpenAd() =>
        TotalSessions >= MinimumSessionsForAppOpenAd && CanShowAds() && _appOpenAd is { } ad && ad.CanShowAd()
        && _appOpenExpireTime is { } expiry && LocalNow() < expiry;

    /// <summary>
    /// Without a statistics instance the count is 0, which is below the minimum, so no app-open ad
    /// shows.
    /// </summary>
    private static int TotalSessions => StatisticsController.DoesInstanceExist()?.TotalSessions ?? 0;

    /// <summary>
    /// A plain switch, not a counter: one call with false ends the pause however many calls with
    /// true came before.
    /// </summary>
    public void DisableAppOpenAdsTemporarily(bool disable) => _disableAppOpenAdsTemporarily = disable;

    public bool TryGetNativeAd(out NativeAd? nativeAd)
    {
        nativeAd = _nativeAd;
        return nativeAd is not null;
    }

    /// <summary>The callback gets true when the advertisement closed after showing, false when it failed to show.</summary>
    public void ShowInterstitialAd(Action<bool>? callback)
    {
        // With no ad to show the method only logs, and the callback is not invoked.
        if (_interstitialAd is not { } ad || !ad.CanShowAd())
        {
            Log.Error(InterstitialNotReadyError);
            return;
        }
        if (callback is not null)
        {
            ad.OnAdFullScreenContentClosed += () => callback(true);
            ad.OnAdFullScreenContentFailed += _ => callback(false);
        }
        Log.Info(ShowingInterstitialLog);
        ad.Show();
    }

    public void ShowAppOpenAd()
    {
        if (CanShowAppOpenAd())
        {
            Log.Info(ShowingAppOpenLog);
            _appOpenAd!.Show();
        }
        else
        {
            Log.Warning(AppOpenNotReadyWarning);
        }
    }

    /// <summary>Developer button.</summary>
    public void ShowInterstitialAdButton() => ShowInterstitialAd(closed => Log.Info(ShowInterstitialButtonLog, closed));

    /// <summary>
    /// Subscribed only when _showAppOpenAdOnAppStateChanges is set. States other than Foreground
    /// are just logged, and ShowAppOpenAd still applies its own conditions.
    /// </summary>
    private void OnAppStateChanged(AppState state)
    {
        var disabled = _disableAppOpenAdsTemporarily || !_enableAppOpenAd;
        Log.Info(AppStateLog, state, disabled);
        if (state == AppState.Foreground && !_disableAppOpenAdsTemporarily) ShowAppOpenAd();
    }

    /// <summary>
    /// From here to the finish of the rating request, whatever its result, returning to the
    /// foreground shows no app-open ad.
    /// </summary>
    private void OnRatingRequestStart() => DisableAppOpenAdsTemporarily(true);

    private void OnRatingRequestFinish(bool _) => DisableAppOpenAdsTemporarily(false);

    private void OnRemoteSettingsFetch(ZelkRemoteSettingsController front) => ApplyRemoteSettings();

    private void ApplyRemoteSettings()
    {
        if (ZelkRemoteSettingsController.DoesInstanceExist() is not { } front) return;
        front.TryGetRemoteSetting(EnableAppOpenAdKey, false, out bool enableAppOpen);
        if (enableAppOpen != _enableAppOpenAd)
        {
            Log.Info(EnableAppOpenLog, enableAppOpen);
            _enableAppOpenAd = enableAppOpen;
            // While the format was off LoadAds passed over it; setting the flag makes the next
            // permitted LoadAds call request an ad.
            if (enableAppOpen) _mustLoadAppOpenAd = true;
        }
        front.TryGetRemoteSetting(ForceTestAdsKey, false, out bool forceTest);
        if (forceTest == _forceTestAds) return;
        _forceTestAds = forceTest;
        Log.Info(ForceTestAdsLog, forceTest);
        // Editor and Dev builds use test units either way, so nothing changes for them. Before
        // initialization OnMobileAdsInitialized does the setup and the first load itself.
        if (BuildInfoHelper.GetBuildKind() is BuildInfoHelper.BuildKind.Editor or BuildInfoHelper.BuildKind.Dev || !_googleMobileAdsInitialized) return;
        SetupAdUnitIds();
        // Forced because formats already loaded have their flags cleared but hold ads of the
        // former units; the checks at the top of LoadAds still apply.
        LoadAds(initialLoad: false, forceLoad: true);
    }

    /// <summary>After every app-open load; acts once per run, when the statistics know the session count.</summary>
    private void TryShowAppOpenAdOnStart()
    {
        if (_triedShowingAppOpenAdOnStart) return;
        if (StatisticsController.DoesInstanceExist() is { Initialized: true })
        {
            // Set before showing, so the attempt counts even if ShowAppOpenAd refuses, for example
            // after only 2 sessions.
            _triedShowingAppOpenAdOnStart = true;
            ShowAppOpenAd();
            return;
        }
        // Leaves when a wait is already running or no statistics exist yet; in the second case the
        // next app-open load comes through here again.
        if (_statisticsWaitedFor is not null || StatisticsController.DoesInstanceExist() is not { } statistics) return;
        _statisticsWaitedFor = statistics;
        statistics.EvtStatisticsLoaded += OnStatisticsLoaded;
    }

    private void OnStatisticsLoaded(StatisticsController statistics)
    {
        // Unsubscribes and clears the field first, so that TryShowAppOpenAdOnStart can subscribe
        // anew if the statistics still report that they are not initialized.
        statistics.EvtStatisticsLoaded -= OnStatisticsLoaded;
        _statisticsWaitedFor = null;
        TryShowAppOpenAdOnStart();
    }
}
