/*
 * Decides whether the player may be asked for a store rating and opens the request. Start asks for
 * the review information ahead of time, and its callback keeps the result in _reviewInfo.
 * CanShowAppReview compares two stored statistics with thresholds that Configure can replace.
 * OpenReviewNativeRequest_GooglePlay spends the kept information on one launch, and turns to the
 * base method when there is none or when the launch fails while the controller is alive.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.StoreReview;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;

namespace Lounge.Party.LiveOps;

/// <summary>
/// The party's rating rule: the base rule, outside links allowed by the build, and enough games started and
/// finished. On Google Play builds on Android the rating opens the in-app review first and falls back to the store page.
/// </summary>
public sealed class KumbaraStoreRatingController : StoreRatingController
{
    public const string GamesStartedKey = "games_started";
    public const string GamesFinishedKey = "games_finished";

    public const string SupportsInAppReviewLog = "[KumbaraStoreRatingController] Supports Google Play In-App Review: {0}";
    public const string GamesLog = "[KumbaraStoreRatingController.CanShowAppReview] Games Started: {0}, Games Finished: {1}";
    public const string ReviewInfoError = "[KumbaraStoreRatingController.RequestReviewInfo] Error requesting the In-App review information: {0}";
    public const string ReviewInfoLog = "[KumbaraStoreRatingController.RequestReviewInfo] Got In-App review information: {0}";
    public const string UnsupportedWarning = "[KumbaraStoreRatingController.OpenInAppReview_GooglePlay] In-AppReview is unsupported. Falling back to regular Store URL.";
    public const string OpenedLog = "[KumbaraStoreRatingController.OpenInAppReview_GooglePlay] Opened In-App review flow.";
    public const string LaunchErrorWarning = "[KumbaraStoreRatingController.OpenInAppReview_GooglePlay] Error opening Google Play In-App Review, falling back to regular Store URL. Error: {0}";

    /// <summary>
    /// Inclusive minimums: with 1 and 1, one started and one finished game are enough. They hold
    /// until Configure receives settings.
    /// </summary>
    internal int gameStartedToAskReview = 1;
    internal int gamesFinishedToAskReview = 1;

    private ReviewManager? _reviewManager;
    /// <summary>
    /// Null until the request succeeds, and null again once a launch has reported back.
    /// </summary>
    private ReviewInfo? _reviewInfo;

    public static bool IsInAppReviewSupported =>
        !Application.IsEditor && Application.Platform == RuntimePlatform.Android && GameConfigController.CurrentStore == Store.GooglePlay;

    public override void Configure(StoreRatingSettings? settings)
    {
        base.Configure(settings);
        // Null settings still reach the base class, but the thresholds here keep their present
        // values.
        if (settings is null) return;
        gameStartedToAskReview = settings.GameStartedToAskReview;
        gamesFinishedToAskReview = settings.GamesFinishedToAskReview;
    }

    protected override void Start()
    {
        base.Start();
        var supported = IsInAppReviewSupported;
        Log.Info(SupportsInAppReviewLog, supported);
        if (!supported) return;
        _reviewManager = new ReviewManager();
        _reviewManager.RequestReviewFlow((info, error) =>
        {
            // After an error _reviewInfo stays null, so a later open takes the store page path
            // instead of the in-app flow.
            if (error != ReviewErrorCode.NoError)
            {
                Log.Error(ReviewInfoError, error);
                return;
            }
            _reviewInfo = info;
            Log.Info(ReviewInfoLog, info is not null);
        });
    }

    public override bool CanShowAppReview()
    {
        // The pattern fails both for a missing config controller and for disabled links, and the
        // base rule is asked only after it passes.
        if (GameConfigController.DoesInstanceExist() is not { ExternalLinksEnabled: true } || !base.CanShowAppReview()) return false;
        var statistics = StatisticsController.DoesInstanceExist();
        // A missing statistics controller counts as 0 games, which refuses the rating unless both
        // thresholds are 0 or less.
        var started = statistics?.GetIntStatistic(GamesStartedKey) ?? 0;
        var finished = statistics?.GetIntStatistic(GamesFinishedKey) ?? 0;
        Log.Info(GamesLog, started, finished);
        return started >= gameStartedToAskReview && finished >= gamesFinishedToAskReview;
    }

    public override void OpenReviewNativeRequest_GooglePlay()
    {
        if (IsInAppReviewSupported && _reviewManager is not null) OpenInAppReview_GooglePlay(_reviewManager);
        else base.OpenReviewNativeRequest_GooglePlay();
    }

    private void OpenInAppReview_GooglePlay(ReviewManager manager)
    {
        // Reached with null when the request has not answered yet, has failed, or its information
        // was already spent by an earlier launch.
        if (_reviewInfo is not { } info)
        {
            Log.Warning(UnsupportedWarning);
            base.OpenReviewNativeRequest_GooglePlay();
            return;
        }
        // The callback clears the information before it looks at the error, so a failed launch
        // spends it too. Start is the only place that requests it, so the next open goes to the
        // store page.
        manager.LaunchReviewFlow(info, error =>
        {
            // One flow per review information.
            _reviewInfo = null;
            if (error == ReviewErrorCode.NoError)
            {
                Log.Info(OpenedLog);
                return;
            }
            Log.Warning(LaunchErrorWarning, error);
            // The answer can arrive after this controller was destroyed; the store page is then
            // not opened.
            if (EngineObject.IsAlive(this)) base.OpenReviewNativeRequest_GooglePlay();
        });
    }
}
