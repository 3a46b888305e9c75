/*
 * Checks when the party app may ask for a store rating and what follows each answer. RatingRig
 * builds a device whose stored statistics, store, platform and screen answer are fixed in advance,
 * then logs in so the controllers are ready. The tests read the rule through CanShowAppReview,
 * trigger the request through TryShowAppReviewDialog, and look at the recorded links, the RatedApp
 * statistic and the start and finish events. Time-based rules are tested by moving the fixture's
 * clock offset rather than by waiting.
 */
using System.Text.Json;
using Lounge.Engine;
using Lounge.Framework.Preferences;
using Lounge.Party.LiveOps;
using Lounge.Platform.Launcher;
using Lounge.Platform.StoreReview;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;
using Lounge.Tests.Framework;
using Lounge.Tests.Services;
using Lounge.Tests.UI;
using Lounge.UI.Screens;

namespace Lounge.Tests.Party.LiveOps;

/// <summary>A link launcher that only writes down what it was asked to open.</summary>
internal sealed class RecordingUrlLauncher : IUrlLauncher
{
    public List<string> Opened { get; } = [];

    /// <summary>
    /// Reports success for each URL, so callers take their path for an opened page.
    /// </summary>
    public bool TryOpen(string url, out string? error)
    {
        Opened.Add(url);
        error = null;
        return true;
    }
}

/// <summary>An ask-rating screen that answers at once with the given result (none: it stays open).</summary>
internal sealed class AnsweringRatingScreen(AskRatingResult? answer) : IAskRatingScreen
{
    public int Shown { get; private set; }

    /// <summary>
    /// The callback runs inside Show, so with an answer set its effects are complete when the
    /// request call returns. With a null answer it is not called, as if the player had left the
    /// screen open.
    /// </summary>
    public void Show(Action<AskRatingResult> callback)
    {
        Shown++;
        if (answer is { } result) callback(result);
    }
}

/// <summary>
/// One device with preferences, a stub back end, statistics loaded with a stored table (so the session count is
/// the stored one plus this run's) and the party's rating controller; links go to a recording launcher.
/// </summary>
internal sealed class RatingRig : IDisposable
{
    /// <summary>
    /// Sets the device up in a fixed order: platform, launcher, the caller's extra step, stored
    /// statistics, then the controllers, and last the login. Later steps read what earlier ones
    /// stored, so a test that needs older stored state must write it in the before callback.
    /// </summary>
    public RatingRig(Store store, int sessions, IReadOnlyDictionary<string, string>? statistics = null, bool externalLinks = true,
        RuntimePlatform platform = RuntimePlatform.Linux, AskRatingResult? answer = null, bool withScreen = true, Action? before = null)
    {
        Fixture = new PrefsFixture();
        Screen = new AnsweringRatingScreen(answer);
        Fixture.Device.Runtime.Facts.Platform = platform;
        Rating = Run(() =>
        {
            UrlLauncher.Install(Launcher);
            before?.Invoke();
            GameConfigController.SetCurrentStore(store);
            // Stores one session less than asked for, as this run adds one: sessions 3 is stored
            // as "2". The table is a copy, so the dictionary passed in, often the shared one, is
            // not changed.
            var table = new Dictionary<string, string>(statistics ?? new Dictionary<string, string>()) { [StatisticsController.TotalSessionsKey] = (sessions - 1).ToString(System.Globalization.CultureInfo.InvariantCulture) };
            // The table must be in the preferences before the statistics controller becomes active
            // below.
            Fixture.Prefs.SetPrefValue(StatisticsController.StatisticsKey, JsonSerializer.Serialize(table), null, PrefsOptions.RawPrefValue);
            var go = new GameObject("controllers");
            // Keeps the controllers inactive until the build settings, the rating settings and the
            // screen are in place.
            go.SetActive(false);
            var build = DataAsset.Create<Lounge.Framework.Build.ZelkBuildSettings>();
            build._externalLinksEnabled = externalLinks;
            go.AddComponent<GameConfigController>()._buildSettings = build;
            go.AddComponent<SessionDataController>();
            go.AddComponent<StatisticsController>();
            var rating = go.AddComponent<KumbaraStoreRatingController>();
            // Three required sessions is the threshold the rule cases probe, with 3 allowed and 2
            // refused.
            rating.Configure(new StoreRatingSettings { ItunesAppId = "1", ApplicationIdentifier = "app.lounge.party", RequiredSessionCount = 3 });
            if (withScreen) rating.RegisterAskRatingScreen(Screen);
            go.SetActive(true);
            return rating;
        });
        Fixture.Harness.RunFrames(1);
        // The login is completed by hand, between two frames: the first lets the new controllers
        // run, the second lets them react to the login.
        Run(() => Fixture.Backend.FinishLoginProcess(BackendRequestResult.Success, AuthenticationMethod.DeviceId, 0));
        Fixture.Harness.RunFrames(1);
    }

    public PrefsFixture Fixture { get; }
    public KumbaraStoreRatingController Rating { get; }
    public AnsweringRatingScreen Screen { get; }
    public RecordingUrlLauncher Launcher { get; } = new();

    public T Run<T>(Func<T> func) => Fixture.Run(func);

    public void Run(Action action) => Fixture.Run(action);

    /// <summary>
    /// Gives null when no answer has been stored, which is different from a stored text.
    /// </summary>
    public string? RatedApp => Run(() => StatisticsController.Instance!.TryGetStatistic(StoreRatingController.RatedAppStatisticKey, out var v) ? v : null);

    public void Dispose() => Fixture.Dispose();
}

public sealed class StoreRatingTests
{
    /// <summary>
    /// Baseline with one game started and one finished, enough for the rule to pass; tests that
    /// need other values copy it first.
    /// </summary>
    private static readonly Dictionary<string, string> Played = new() { ["games_started"] = "1", ["games_finished"] = "1" };

    /// <summary>
    /// Each refused row breaks the rule from an otherwise passing setup. Stored answers are read by
    /// name or by number, so "0" blocks like "Rated" and "1" like "Skipped", while an unknown text
    /// such as "Maybe" does not block.
    /// </summary>
    public static TheoryData<string, Store, int, string?, string?, bool> RuleCases => new()
    {
        // what, store, sessions, RatedApp, extra block, allowed
        { "all conditions hold", Store.GooglePlay, 3, null, null, true },
        { "fake store", Store.fake, 3, null, null, true },
        { "Apple store", Store.AppleAppStore, 5, null, null, true },
        { "Steam is not a store with reviews", Store.Steam, 9, null, null, false },
        { "the DRM-free build", Store.DrmFree, 9, null, null, false },
        { "too few sessions", Store.GooglePlay, 2, null, null, false },
        { "already rated", Store.GooglePlay, 3, "Rated", null, false },
        { "rated, by number", Store.GooglePlay, 3, "0", null, false },
        { "skipped", Store.GooglePlay, 3, "Skipped", null, false },
        { "skipped, by number", Store.GooglePlay, 3, "1", null, false },
        { "snoozed, snooze over", Store.GooglePlay, 3, "Snoozed", null, true },
        { "unknown answer text", Store.GooglePlay, 3, "Maybe", null, true },
        { "snooze not over", Store.GooglePlay, 3, "Snoozed", "snooze", false },
        { "a modal window is open", Store.GooglePlay, 3, null, "modal", false },
        { "games started 1, finished 0", Store.GooglePlay, 3, null, "unfinished", false },
        { "outside links off in the build", Store.GooglePlay, 3, null, "no-links", false },
        { "asked already in this run", Store.GooglePlay, 3, null, "asked", false },
    };

    [Theory]
    [MemberData(nameof(RuleCases))]
    public void The_rating_rule(string what, Store store, int sessions, string? ratedApp, string? block, bool allowed)
    {
        var statistics = new Dictionary<string, string>(Played);
        if (ratedApp is not null) statistics[StoreRatingController.RatedAppStatisticKey] = ratedApp;
        if (block == "unfinished") statistics["games_finished"] = "0";
        // A snooze of an earlier run: over for "Snoozed" unless the block says otherwise.
        var snoozeHours = block == "snooze" ? 1 : -1;
        using var rig = new RatingRig(store, sessions, statistics, externalLinks: block != "no-links",
            answer: block == "asked" ? AskRatingResult.Rated : null, before: () =>
        {
            // Written before the controllers exist, as an earlier run would have left it. An hour
            // ahead of the clock blocks the request; an hour behind it does not. "O" is the
            // round-trip date format, which keeps the full precision and the UTC mark.
            if (ratedApp == "Snoozed") PlayerPrefs.SetString(StoreRatingController.AskRatingSnoozeTimeoutKey, ZelkPrefsController.UtcNow.AddHours(snoozeHours).ToString("O"));
        });
        if (block == "modal") rig.Run(() =>
        {
            // An open modal window has to be registered with a screen controller to count, so this
            // case creates both.
            var screens = new GameObject("Screens").AddComponent<ZelkScreenController>();
            screens.RegisterActiveModalWindow(new GameObject("Modal").AddComponent<TestModal>());
        });
        // Forcing the dialog places a request in this run before the rule is read below.
        if (block == "asked") rig.Run(() => rig.Rating.TryShowAppReviewDialog(forceAskRating: true));

        // The rule is read before the real request, because a granted request shows the screen and
        // changes what the rule returns next. The case's name serves as the failure message.
        Assert.True(allowed == rig.Run(() => rig.Rating.CanShowAppReview()), what);
        Assert.Equal(allowed, rig.Run(() => rig.Rating.TryShowAppReviewDialog(forceAskRating: false)));
    }

    [Theory]
    [InlineData(Store.GooglePlay, "market://details?id=app.lounge.party")]
    [InlineData(Store.AppleAppStore, "market://details?id=app.lounge.party")]
    [InlineData(Store.AmazonApps, "amzn://apps/android?p=app.lounge.party")]
    [InlineData(Store.SamsungApps, "samsungapps://ProductDetail/app.lounge.party")]
    public void Rating_opens_the_stores_page_through_the_launcher_and_blocks_the_rest_of_the_run(Store store, string page)
    {
        using var rig = new RatingRig(store, 3, Played, answer: AskRatingResult.Rated);
        var events = new List<string>();
        rig.Run(() =>
        {
            // The handlers are attached before the request because the start event is raised
            // during it.
            StoreRatingController.OnRatingRequestStart += () => events.Add("start");
            StoreRatingController.OnRatingRequestFinish += native => events.Add("finish " + native);
        });

        Assert.True(rig.Run(() => rig.Rating.TryShowAppReviewDialog(false)));

        Assert.Equal([page], rig.Launcher.Opened);
        Assert.Equal("Rated", rig.RatedApp);
        // Opening the page sets both flags; the request counts as showing until the player comes
        // back to the app.
        Assert.True(rig.Run(() => rig.Rating.IsShowingNativeRateRequest && rig.Rating.RequestedThisSession));
        Assert.False(rig.Run(() => rig.Rating.CanShowAppReview()));
        // A pause followed by a resume stands for the player visiting the store and returning; the
        // finish event is raised and the showing flag cleared by then, while nothing was finished
        // before.
        rig.Run(() => rig.Fixture.Device.Runtime.NotifyApplicationPause(true));
        rig.Run(() => rig.Fixture.Device.Runtime.NotifyApplicationPause(false));
        Assert.Equal(["start", "finish True"], events);
        Assert.False(rig.Run(() => rig.Rating.IsShowingNativeRateRequest));
    }

    [Fact]
    public void A_forced_request_opens_even_after_rated_and_without_a_screen_goes_straight_to_the_store()
    {
        using var rig = new RatingRig(Store.GooglePlay, 3, new Dictionary<string, string>(Played) { ["RatedApp"] = "Rated" }, withScreen: false);
        var starts = 0;
        rig.Run(() => StoreRatingController.OnRatingRequestStart += () => starts++);

        // The stored "Rated" refuses the ordinary request, which must not raise the start event
        // either; the single start counted below comes from the forced one.
        Assert.False(rig.Run(() => rig.Rating.TryShowAppReviewDialog(false)));
        Assert.True(rig.Run(() => rig.Rating.TryShowAppReviewDialog(true)));

        Assert.Equal(1, starts);
        Assert.Equal(["market://details?id=app.lounge.party"], rig.Launcher.Opened);
        Assert.Contains(rig.Fixture.Device.Log.Entries, e => e.Message == "[KumbaraStoreRatingController.TryShowAppReviewDialogIfNeeded] AskRatingScreen is not set, showing Rate request.");
    }

    [Fact]
    public void Skipping_never_asks_again_and_snoozing_blocks_until_three_days_have_passed()
    {
        using var skipped = new RatingRig(Store.GooglePlay, 3, Played, answer: AskRatingResult.Skipped);
        Assert.True(skipped.Run(() => skipped.Rating.TryShowAppReviewDialog(false)));
        Assert.Equal("Skipped", skipped.RatedApp);
        // Over a year later the answer still blocks, so skipping is not a long snooze.
        skipped.Fixture.Utc.Offset = TimeSpan.FromDays(400);
        Assert.False(skipped.Run(() => skipped.Rating.CanShowAppReview()));

        using var snoozed = new RatingRig(Store.GooglePlay, 3, Played, answer: AskRatingResult.Snoozed);
        // Read before the request with no frame run in between, so the stored timeout can be
        // compared exactly, without a tolerance.
        var taken = snoozed.Run(() => ZelkPrefsController.UtcNow);
        Assert.True(snoozed.Run(() => snoozed.Rating.TryShowAppReviewDialog(false)));
        Assert.Equal(("Snoozed", taken.AddDays(3)), (snoozed.RatedApp, snoozed.Run(() => snoozed.Rating.AskRatingSnoozeTimeout)));
        Assert.Empty(snoozed.Launcher.Opened);
        // At exactly three days the snooze still holds; it ends only once the clock is past the
        // timeout, one second later here.
        snoozed.Fixture.Utc.Offset = TimeSpan.FromDays(3);
        Assert.False(snoozed.Run(() => snoozed.Rating.CanShowAppReview()));
        snoozed.Fixture.Utc.Offset = TimeSpan.FromDays(3) + TimeSpan.FromSeconds(1);
        Assert.True(snoozed.Run(() => snoozed.Rating.CanShowAppReview()));
    }

    /// <summary>
    /// A failure in either step, requesting the flow or launching it, gives no completed flow and
    /// one opened store page; only when both succeed is the page left out.
    /// </summary>
    [Theory]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.NoError, 1, 0)]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow, ReviewErrorCode.NoError, 0, 1)]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.ErrorLaunchingFlow, 0, 1)]
    public void On_google_play_for_android_the_in_app_review_comes_first_and_falls_back_to_the_store_page(ReviewErrorCode requestError, ReviewErrorCode launchError, int flows, int pages)
    {
        // The Android platform together with the Google Play store selects the in-app review. The
        // error codes are set in the before callback, so they apply before the rating controller
        // exists.
        using var rig = new RatingRig(Store.GooglePlay, 3, Played, platform: RuntimePlatform.Android, answer: AskRatingResult.Rated,
            before: () => (ReviewManager.RequestError, ReviewManager.LaunchError) = (requestError, launchError));

        rig.Run(() => rig.Rating.TryShowAppReviewDialog(true));
        // The review steps finish over later frames, so the counts are read only after two have
        // run.
        rig.Fixture.Harness.RunFrames(2);
        Assert.Equal((flows, pages), (rig.Run(() => ReviewManager.LaunchedFlows), rig.Launcher.Opened.Count));

        // A second request in the run finds no review information: the store page.
        rig.Run(() => rig.Rating.TryShowAppReviewDialog(true));
        rig.Fixture.Harness.RunFrames(2);
        // The flow count stays put and one more page opens: (1, 0) becomes (1, 1) and (0, 1)
        // becomes (0, 2).
        Assert.Equal((flows, pages + 1), (rig.Run(() => ReviewManager.LaunchedFlows), rig.Launcher.Opened.Count));
    }
}
