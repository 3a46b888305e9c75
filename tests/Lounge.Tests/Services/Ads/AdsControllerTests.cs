using Lounge.Platform.Ads;
using Lounge.Platform.Reachability;
using Lounge.Services.Ads;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;

namespace Lounge.Tests.Services.Ads;

public sealed class AdsControllerTests
{
    /// <summary>
    /// From the third session on, a store with advertisements shows one at start. The age limit
    /// matters only on return: a minute short of 4 h (4 - 1/60) still shows, and that minute also
    /// covers the harness time that passes after the load. A rating request is raised only after
    /// the start, so it can hold back only the second showing.
    /// </summary>
    public static TheoryData<string, Store, bool, int, double, string, bool, bool> AppOpenCases => new()
    {
        // what, store, AdsEnabled, session, hours since the ad loaded, rating request, shown at start, shown on return
        { "third session", Store.GooglePlay, true, 3, 0, "none", true, true },
        { "first session", Store.GooglePlay, true, 1, 0, "none", false, false },
        { "second session", Store.GooglePlay, true, 2, 0, "none", false, false },
        { "fifth session", Store.AppleAppStore, true, 5, 0, "none", true, true },
        { "loaded a minute short of 4 h ago", Store.GooglePlay, true, 3, 4 - 1 / 60.0, "none", true, true },
        { "loaded 4 h ago: expired", Store.GooglePlay, true, 3, 4, "none", true, false },
        { "a rating request on screen", Store.GooglePlay, true, 3, 0, "open", true, false },
        { "the rating request answered", Store.GooglePlay, true, 3, 0, "answered", true, true },
        { "Steam", Store.Steam, true, 3, 0, "none", false, false },
        { "SteamDemo", Store.SteamDemo, true, 3, 0, "none", false, false },
        { "DrmFree", Store.DrmFree, true, 3, 0, "none", false, false },
        { "AdsEnabled off", Store.GooglePlay, false, 3, 0, "none", false, false },
    };

    [Theory]
    [MemberData(nameof(AppOpenCases))]
    public void The_app_open_rule(string what, Store store, bool adsEnabled, int session, double hoursSinceLoad, string rating, bool atStart, bool onReturn)
    {
        using var rig = new AdsRig(store, session, adsEnabled);
        rig.Initialise();
        // Loading and showing are separate decisions: even on Steam or with advertisements off,
        // one is loaded and merely not shown.
        Assert.True(rig.Run(() => rig.Ads.IsAppOpenLoaded), what + ": loads whatever the store");
        // The is test binds tighter than ==, so this compares the expected flag with "an app-open
        // advertisement is on screen".
        Assert.True(atStart == rig.Shown is AppOpenAd, what + ": at start");
        // The start-up showing has to be closed first, or it would still be on screen later and
        // pass for the one shown on return.
        if (rig.Shown is not null) rig.CloseShown();
        Assert.Null(rig.Shown);

        // A closed one is replaced at once, so the age counts from the latest load.
        rig.LocalOffset = TimeSpan.FromHours(hoursSinceLoad);
        // The "answered" case runs this line and the next: the rating screen stays open until
        // Answer is called, so the request is first raised and then closed.
        if (rating != "none") rig.Run(() => rig.Rating.Rating.TryShowAppReviewDialog(forceAskRating: true));
        if (rating == "answered") rig.Run(() => rig.Screen.Answer(AskRatingResult.Snoozed));
        // Taken just before the app goes to the background, so a load caused by the return shows
        // up as a difference.
        var loads = rig.LoadRequests;
        rig.BackgroundAndForeground();

        Assert.True(onReturn == rig.Shown is AppOpenAd, what + ": on return");
        // An expired or held-back one stays loaded and is not replaced.
        if (!onReturn) Assert.Equal(loads, rig.LoadRequests);
        rig.Rating.Fixture.Device.AssertNoErrors();
    }

    [Fact]
    public void The_start_up_showing_waits_for_the_statistics_and_is_tried_once_per_run()
    {
        // With app-state changes off, the start-up showing is the only way an app-open
        // advertisement can appear. The fourth session is past the session limit.
        using var rig = new AdsRig(sessions: 4, appStateChanges: false);
        rig.Initialise();
        Assert.IsType<AppOpenAd>(rig.Shown);
        rig.CloseShown();
        rig.Frames(3);
        // Reloaded after the close, but the start-up showing is over and app-state changes are not followed.
        Assert.True(rig.Run(() => rig.Ads.IsAppOpenLoaded));
        rig.BackgroundAndForeground();
        Assert.Null(rig.Shown);
        // Counts over the whole run, so a showing that opened and closed between two checks would
        // be found as well.
        Assert.Single(rig.Rating.Fixture.Device.Log.Entries, e => e.Message == AdsController.ShowingAppOpenLog);
    }

    [Fact]
    public void An_interstitial_shows_the_drawn_test_advertisement_and_closes_only_after_its_minimum_time()
    {
        // The minimum of 5 s is set here so that the waits below can be placed on either side of
        // it.
        using var rig = new AdsRig(sessions: 1, network: s => s.MinimumShowSeconds = 5);
        rig.Initialise();
        Assert.True(rig.Run(() => rig.Ads.CanShowInterstitialAd()));
        var results = new List<bool>();
        rig.Run(() => rig.Ads.ShowInterstitialAd(results.Add));
        rig.Frames();
        var ad = Assert.IsType<InterstitialAd>(rig.Shown);
        // The one on screen is used up and its replacement is not loaded yet, so a second request
        // must be refused.
        Assert.False(rig.Run(() => rig.Ads.CanShowInterstitialAd()));
        // Single also checks that exactly one overlay is drawn. The reference is kept to test
        // below that closing destroys it.
        var overlay = rig.Run(() => Lounge.Engine.EngineObject.FindObjectsByType<Lounge.Engine.UI.Canvas>().Single(c => c.GameObject.Name == "TestAdvertisement"));
        Assert.Contains(rig.Run(() => overlay.GameObject.GetComponentsInChildren<Lounge.Engine.UI.Typography.Text>().Select(t => t.Content).ToArray()), t => t == "Test advertisement");
        // Two frames and 4.8 s stay under the 5 s minimum: there is no close button yet, and the
        // caller has not been told anything.
        rig.Seconds(4.8);
        Assert.Null(ad.CloseButton);
        Assert.Empty(results);

        rig.CloseShown();
        // The callback comes once, with true, and only on closing, so a caller can safely continue
        // the game from it.
        Assert.Equal([true], results);
        Assert.False(rig.Run(() => Lounge.Engine.EngineObject.IsAlive(overlay)));
        // Closed: loaded again at the next loading step.
        rig.Frames(3);
        Assert.True(rig.Run(() => rig.Ads.CanShowInterstitialAd()));
    }

    /// <summary>
    /// The flag tells whether the callback runs at all, not whether the advertisement was seen. A
    /// failed load leaves nothing to show and stays silent; a failed show reports false.
    /// </summary>
    public static TheoryData<string, Action<AdsSettings>, bool> InterstitialFailureCases => new()
    {
        // what, network, callback result (none: no callback)
        { "failed to load: never again this run", s => s.InterstitialLoadError = "No fill.", false },
        { "failed to show", s => s.ShowError = "Presentation failed.", true },
    };

    [Theory]
    [MemberData(nameof(InterstitialFailureCases))]
    public void Interstitial_failures(string what, Action<AdsSettings> network, bool shown)
    {
        using var rig = new AdsRig(sessions: 1, network: network);
        rig.Initialise();
        var results = new List<bool>();
        // Asked for without checking CanShowInterstitialAd first, so the not-ready path is
        // exercised in the load-failure case.
        rig.Run(() => rig.Ads.ShowInterstitialAd(results.Add));
        rig.Seconds(2);
        if (shown)
        {
            // The caller gets its answer even when nothing could be presented, so a game waiting
            // on it does not stall.
            Assert.Equal([false], results);
            // A failed show reloads it.
            rig.Run(() => MobileAds.Settings.ShowError = null);
            rig.Frames(3);
            Assert.True(rig.Run(() => rig.Ads.CanShowInterstitialAd()), what);
        }
        else
        {
            // Two errors tell the story: the load that failed during initialisation, and the
            // request that then found nothing ready.
            Assert.Empty(results);
            Assert.Contains(rig.Rating.Fixture.Device.Errors, e => e.Message == AdsController.InterstitialNotReadyError);
            Assert.Contains(rig.Rating.Fixture.Device.Errors, e => e.Message.StartsWith("[AdsController.LoadInterstitialAd] Interstitial ad failed to load", StringComparison.Ordinal));
            // Removes the cause and waits: an interstitial appearing now would mean that the
            // failed load had been tried again.
            rig.Run(() => MobileAds.Settings.InterstitialLoadError = null);
            rig.Seconds(2);
            Assert.False(rig.Run(() => rig.Ads.CanShowInterstitialAd()), what);
        }
    }

    [Fact]
    public void Nothing_loads_until_the_network_is_verified_and_only_app_open_and_native_failures_are_retried()
    {
        using var rig = new AdsRig(sessions: 1, network: s => s.NativeLoadError = "No fill.");
        // Set after the rig is built but before Initialise, so the first loads, which come after
        // the remote-configuration wait, meet an offline device.
        rig.Run(() => InternetReachabilityVerifier.Instance.SetStatus(InternetReachabilityStatus.Offline));
        rig.Initialise();
        // The initial load goes out whatever the network; the stand-in answers offline devices with an error.
        var afterInitial = rig.LoadRequests;
        rig.Seconds(1);
        // A whole second offline adds no request, so the retry waits for the network instead of
        // running every frame.
        Assert.Equal(afterInitial, rig.LoadRequests);
        rig.Run(() => InternetReachabilityVerifier.Instance.SetStatus(InternetReachabilityStatus.NetVerified));
        rig.Frames(3);
        // The app-open load is retried; the interstitial and the banner that failed offline are not.
        Assert.True(rig.Run(() => rig.Ads.IsAppOpenLoaded));
        // The native load is retried too, but its own error is still set, so it fails again. The
        // other two are missing because nobody asks for them a second time.
        Assert.False(rig.Run(() => rig.Ads.IsNativeLoaded || rig.Ads.IsInterstitialLoaded || rig.Ads.IsBannerLoaded));
        // With the error gone, the next retry succeeds within three frames and needs no further
        // trigger.
        rig.Run(() => MobileAds.Settings.NativeLoadError = null);
        rig.Frames(3);
        Assert.True(rig.Run(() => rig.Ads.TryGetNativeAd(out var ad) && ad is not null));
    }

    [Fact]
    public void No_unit_identifier_reaches_the_log()
    {
        using var rig = new AdsRig(sessions: 1);
        rig.Initialise();
        var units = AdUnits.NetworkTestUnits();
        string[] all = [units.AppOpenAndroid, units.BannerAndroid, units.InterstitialAndroid, units.NativeAndroid];
        // Checked first, so that the absence below is not met merely because nothing was logged.
        // The line names the kind of unit, never its identifier.
        Assert.Contains(rig.Rating.Fixture.Device.Log.Entries, e => e.Message == "[AdsController.LoadInterstitialAd] Interstitial Ad: network test unit");
        Assert.DoesNotContain(rig.Rating.Fixture.Device.Log.Entries, e => all.Any(u => e.Message.Contains(u, StringComparison.Ordinal)));
    }
}

/// <summary>
/// Uses the remote-configuration rig for the settings test, because the values must travel from the
/// server's file through a fetch to the controller. The language test needs only AdsRig.
/// </summary>
public sealed class AdsRemoteSettingsTests
{
    [Fact]
    public void Enable_app_open_ads_loads_one_when_it_turns_true_and_keeps_it_when_it_turns_false_and_force_test_ads_is_only_logged_in_a_development_build()
    {
        using var remote = new Lounge.Tests.Services.LiveOps.RemoteConfigRig();
        // Written before the provider starts, so the key is already false at its first fetch and
        // no app-open load slips out beforehand.
        remote.WriteServer("""{ "enable_appopen_ads": false }""");
        var provider = remote.Start();
        var ads = remote.Rig.Add<AdsController>();
        remote.RunUntilFetches(2);
        remote.Rig.Frames(3);
        // The loaded interstitial shows that initialisation is complete, so the missing app-open
        // advertisement comes from the key and not from looking too early.
        Assert.True(remote.Rig.Run(() => ads.GoogleMobileAdsInitialized && ads.IsInterstitialLoaded));
        Assert.False(remote.Rig.Run(() => ads.IsAppOpenLoaded));

        // The fetch count is a running total, so each call passes one more than the last,
        // following the two fetches above. The extra frames let a load that the new value triggers
        // be answered.
        void Serve(string json, int fetches)
        {
            remote.WriteServer(json);
            remote.Rig.Run(() => provider.ScheduleRemoteConfigFetch(false));
            remote.RunUntilFetches(fetches);
            remote.Rig.Frames(3);
        }
        Serve("""{ "enable_appopen_ads": true }""", 3);
        Assert.True(remote.Rig.Run(() => ads.IsAppOpenLoaded));
        Serve("""{ "enable_appopen_ads": false }""", 4);
        Assert.True(remote.Rig.Run(() => ads.IsAppOpenLoaded));
        // Forcing test advertisements must not replace what is already loaded, so the load counter
        // has to stand still across the next fetch.
        var loads = remote.Rig.Run(() => MobileAds.LoadRequests);
        Serve("""{ "enable_appopen_ads": false, "force_test_ads": true }""", 5);
        Assert.Equal(loads, remote.Rig.Run(() => MobileAds.LoadRequests));

        string[] logged = [.. remote.Rig.Device.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("[AdsController.ApplyRemoteSettings]", StringComparison.Ordinal))];
        // Four lines for five fetches: a value is logged only when it changes. The last fetch
        // repeats false for the first key and therefore adds only the Force Test Ads line.
        Assert.Equal(["[AdsController.ApplyRemoteSettings] Enable App Open Ads: False", "[AdsController.ApplyRemoteSettings] Enable App Open Ads: True",
            "[AdsController.ApplyRemoteSettings] Enable App Open Ads: False", "[AdsController.ApplyRemoteSettings] Force Test Ads: True"], logged);
    }

    [Fact]
    public void The_drawn_advertisement_speaks_the_interface_language()
    {
        using var rig = new AdsRig(sessions: 1, before: () =>
        {
            // The rig runs this callback before it creates the controller, so the terms and the
            // localization controller are there when the controller looks for its texts.
            Lounge.Platform.Localization.TermsPackage.Install(new Lounge.Platform.Localization.TermsPackage(
                [new Lounge.Platform.Localization.TermsLanguage("Portuguese", "pt", new Dictionary<string, string>
                {
                    [AdsController.TestAdTitleTerm] = "Anúncio de teste",
                    [AdsController.TestAdWaitTerm] = "Pode fechá-lo em {0} s",
                    [AdsController.TestAdCloseTerm] = "Fechar",
                })], "Portuguese"));
            new Lounge.Engine.GameObject("localization").AddComponent<TermsLocalizationController>();
        });
        rig.Initialise();
        // The wait text arrives with its {0} unfilled, because the seconds left are known only
        // while the advertisement is drawn.
        Assert.Equal(("Anúncio de teste", "Pode fechá-lo em {0} s", "Fechar"), rig.Run(() => (MobileAds.Settings.TitleText, MobileAds.Settings.WaitText, MobileAds.Settings.CloseText)));
    }
}
