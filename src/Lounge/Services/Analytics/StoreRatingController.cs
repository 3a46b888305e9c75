using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Framework.Preferences;
using Lounge.Platform.Launcher;
using Lounge.Services.Backend;
using Lounge.UI.Screens;

namespace Lounge.Services.Analytics;

/// <summary>
/// Decides when the player may be asked for a store rating and carries the request out: the game's ask-rating
/// screen, then the store's review page; the answer goes to the statistic "RatedApp" and a snooze time to the device
/// preference "AskRatingSnoozeTimeout". The product derives its own rule from <see cref="CanShowAppReview"/>.
/// </summary>
public class StoreRatingController : SingletonBehaviour<StoreRatingController>
{
    public const string RatedAppStatisticKey = "RatedApp";
    public const string AskRatingSnoozeTimeoutKey = "AskRatingSnoozeTimeout";
    public const string GooglePlayPage = "market://details?id=";
    public const string SamsungPage = "samsungapps://ProductDetail/";
    public const string AmazonPage = "amzn://apps/android?p=";

    public const string NoItunesIdError = "[{0}] Please set the iTunes App ID in the StoreRatingController";
    public const string CanShowLog = "[StoreRatingController.CanShowAppReview] IsCurrentStoreSupported: {0}; RequestedThisSession: {1}; Total Sessions: {2}; AskRatingSnoozeTimeout exists: {3}";
    public const string TryShowLog = "[StoreRatingController.TryShowAppReviewDialogIfNeeded] Can show App Review: {0}; ForceAskRating: {1};";
    public const string NoScreenWarning = "[{0}.TryShowAppReviewDialogIfNeeded] AskRatingScreen is not set, showing Rate request.";
    public const string NativeRequestLog = "[StoreRatingController.ShowRateAppNativeRequest]";
    public const string OpenUrlLog = "[StoreRatingController.OpenUrl] Opening URL: {0}";
    public const string SkippedLog = "[StoreRatingController.SkippedRateAppRequest]";
    public const string SnoozedLog = "[StoreRatingController.SnoozeRateAppRequest]";
    public const string NativeFinishedLog = "[StoreRatingController.OnApplicationPause] The native rate request finished.";

    private static readonly DeviceEvent<Action> s_onRatingRequestStart = new();
    private static readonly DeviceEvent<Action<bool>> s_onRatingRequestFinish = new();

    internal IAskRatingScreen? _askRatingScreen;

    /// <summary>Content of the scene: the Apple store id, the sessions before the first request, the application identifier.</summary>
    internal string _itunesAppId = "";
    internal int _requiredSessionCount;
    internal string _applicationIdentifier = "";

    private bool _isShowingNativeRateRequest;

    /// <summary>No new request before this UTC time.</summary>
    public DateTime? AskRatingSnoozeTimeout { get; private set; }

    public int StoreReviewRequestSnoozeDurationDays { get; set; } = 3;

    /// <summary>A native rating request was opened in this run.</summary>
    public bool RequestedThisSession { get; private set; }

    public bool IsShowingNativeRateRequest => _isShowingNativeRateRequest;

    public static event Action OnRatingRequestStart
    {
        add => s_onRatingRequestStart.Add(value);
        remove => s_onRatingRequestStart.Remove(value);
    }

    /// <summary>True when the native request ended (the application came back), false when the player skipped or snoozed.</summary>
    public static event Action<bool> OnRatingRequestFinish
    {
        add => s_onRatingRequestFinish.Add(value);
        remove => s_onRatingRequestFinish.Remove(value);
    }

    /// <summary>Takes the content (absent values keep the defaults).</summary>
    public virtual void Configure(StoreRatingSettings? settings)
    {
        if (settings is null) return;
        _itunesAppId = settings.ItunesAppId ?? "";
        _requiredSessionCount = settings.RequiredSessionCount;
        _applicationIdentifier = settings.ApplicationIdentifier ?? "";
    }

    /// <summary>A later registration replaces the earlier screen.</summary>
    public void RegisterAskRatingScreen(IAskRatingScreen? screen) => _askRatingScreen = screen;

    /// <summary>The start step: checks the Apple store id and loads the snooze time.</summary>
    protected override void Start()
    {
        if (string.IsNullOrEmpty(_itunesAppId)) Log.Error(NoItunesIdError, GetType().Name);
        AskRatingSnoozeTimeout = ReadSnooze(PlayerPrefs.GetString(AskRatingSnoozeTimeoutKey, ""));
    }

    public virtual bool IsCurrentStoreSupported() => GameConfigController.CurrentStore
        is Store.GooglePlay or Store.AmazonApps or Store.SamsungApps or Store.MacAppStore or Store.AppleAppStore or Store.fake;

    public virtual bool CanShowAppReview()
    {
        var supported = IsCurrentStoreSupported();
        var sessions = StatisticsController.DoesInstanceExist()?.TotalSessions ?? 0;
        Log.Info(CanShowLog, supported, RequestedThisSession, sessions, AskRatingSnoozeTimeout.HasValue);
        if (!supported || RequestedThisSession) return false;
        if (ReadRatedApp() is AskRatingResult.Rated or AskRatingResult.Skipped) return false;
        if (sessions < _requiredSessionCount) return false;
        if ((ZelkScreenController.DoesInstanceExist()?.ActiveModalWindowsCount ?? 0) > 0) return false;
        return AskRatingSnoozeTimeout is not { } until || ZelkPrefsController.UtcNow > until;
    }

    /// <summary>Starts a request when the rule allows it or when forced; true when one started.</summary>
    public bool TryShowAppReviewDialog(bool forceAskRating)
    {
        var canShow = CanShowAppReview();
        Log.Info(TryShowLog, canShow, forceAskRating);
        if (!forceAskRating && !canShow) return false;
        GuardedEvent.RaiseEach(s_onRatingRequestStart.Handler, handler => handler(), "[StoreRatingController] A listener of OnRatingRequestStart failed: {0}");
        if (_askRatingScreen is { } screen) screen.Show(OnAskRatingAnswer);
        else
        {
            Log.Warning(NoScreenWarning, GetType().Name);
            ShowRateAppNativeRequest();
        }
        return true;
    }

    public virtual void OpenReviewNativeRequest_GooglePlay() => OpenUrl(GooglePlayPage + _applicationIdentifier);

    public virtual void OpenReviewNativeRequest_SamsungApps() => OpenUrl(SamsungPage + _applicationIdentifier);

    public virtual void OpenReviewNativeRequest_Amazon() => OpenUrl(AmazonPage + _applicationIdentifier);

    /// <summary>Never selected: Apple builds take the Google Play path.</summary>
    public virtual void OpenReviewNativeRequest_iOS() { }

    protected void OpenUrl(string url)
    {
        Log.Info(OpenUrlLog, LogText.Quote(url, Links.ADeepLinkController.MaxLoggedLinkLength));
        UrlLauncher.Open(url);
    }

    private void OnAskRatingAnswer(AskRatingResult result)
    {
        switch (result)
        {
            case AskRatingResult.Rated:
                ShowRateAppNativeRequest();
                break;
            case AskRatingResult.Skipped:
                Log.Info(SkippedLog);
                SetRatedApp(AskRatingResult.Skipped);
                RaiseFinish(false);
                break;
            default:
                Log.Info(SnoozedLog);
                var now = ZelkPrefsController.UtcNow;
                AskRatingSnoozeTimeout = Application.IsEditor ? now.AddMinutes(StoreReviewRequestSnoozeDurationDays) : now.AddDays(StoreReviewRequestSnoozeDurationDays);
                PlayerPrefs.SetString(AskRatingSnoozeTimeoutKey, AskRatingSnoozeTimeout.Value.ToString("O", CultureInfo.InvariantCulture));
                SetRatedApp(AskRatingResult.Snoozed);
                if (ZelkPrefsController.DoesInstanceExist() is { } prefs) prefs.ScheduleLocalPrefsSave();
                else PlayerPrefs.Save();
                RaiseFinish(false);
                break;
        }
    }

    private void ShowRateAppNativeRequest()
    {
        Log.Info(NativeRequestLog);
        RequestedThisSession = true;
        _isShowingNativeRateRequest = true;
        switch (GameConfigController.CurrentStore)
        {
            case Store.AmazonApps:
                OpenReviewNativeRequest_Amazon();
                break;
            case Store.SamsungApps:
                OpenReviewNativeRequest_SamsungApps();
                break;
            default:
                OpenReviewNativeRequest_GooglePlay();
                break;
        }
        SetRatedApp(AskRatingResult.Rated);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !_isShowingNativeRateRequest) return;
        Log.Info(NativeFinishedLog);
        _isShowingNativeRateRequest = false;
        RaiseFinish(true);
    }

    private static void SetRatedApp(AskRatingResult result) => StatisticsController.DoesInstanceExist()?.SetStatistic(RatedAppStatisticKey, result.ToString());

    private static AskRatingResult? ReadRatedApp() =>
        StatisticsController.DoesInstanceExist() is { } statistics
        && statistics.TryGetStatistic(RatedAppStatisticKey, out var text)
        && Enum.TryParse<AskRatingResult>(text, out var result) && Enum.IsDefined(result)
            ? result
            : null;

    /// <summary>
    /// The stored snooze time: written as ISO 8601 UTC, so a change of the device's culture between runs keeps it;
    /// a text in the device's culture (an older form) is still read. Anything else is no snooze.
    /// </summary>
    private static DateTime? ReadSnooze(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var exact)) return exact.ToUniversalTime();
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var local)) return local;
        return null;
    }

    private static void RaiseFinish(bool nativeRequestEnded) =>
        GuardedEvent.RaiseEach(s_onRatingRequestFinish.Handler, handler => handler(nativeRequestEnded), "[StoreRatingController] A listener of OnRatingRequestFinish failed: {0}");
}
