/*
 * Checks how the Embrace service and its initializer turn app activity into session records.
 * Started puts an initializer on a fresh rig and then creates and initialises the service, which
 * from then on hears crash keys and scene loads until DeInit. The tests cause such activity inside
 * the rig's Run and read the recorded SDK calls back by name.
 */
using Lounge.Engine;
using Lounge.Screens;
using Lounge.Services.Analytics;
using Lounge.Services.Embrace;
using Priority = Lounge.Services.Analytics.BugReportUtils.BugReportMetadataPriority;

namespace Lounge.Tests.Services.Embrace;

public sealed class EmbraceServicesTests
{
    /// <summary>
    /// Hands the rig over undisposed: every caller has to take ownership, which the tests do with a
    /// using declaration straight after the call.
    /// </summary>
    private static (ServicesRig Rig, EmbraceAnalyticsService Service) Started()
    {
        var rig = new ServicesRig();
        rig.Add<EmbraceInitializer>();
        var service = rig.Run(() =>
        {
            var s = DataAsset.Create<EmbraceAnalyticsService>();
            s.Init();
            return s;
        });
        return (rig, service);
    }

    [Fact]
    public void Only_high_priority_crash_keys_become_session_properties_of_this_session()
    {
        var (rig, _) = Started();
        using var __ = rig;
        rig.Run(() =>
        {
            BugReportUtils.SetUserBugReportMetadata("PreviousActiveScene", "Splash", Priority.Medium);
            BugReportUtils.SetUserBugReportMetadata("RepositoryChangeset", "abc123", Priority.High);
            BugReportUtils.SetUserBugReportMetadata("LastLoadedScene", "Menu", Priority.Low);
        });

        // Three keys were set, one per priority; a single property proves that Medium and Low were
        // filtered out.
        var property = Assert.Single(ServicesRig.Taken(rig.Embrace, "AddSessionProperty"));
        Assert.Equal("RepositoryChangeset", (string?)property["key"]);
        Assert.Equal("abc123", (string?)property["value"]);
        Assert.False((bool)property["permanent"]!);
    }

    [Fact]
    public void Scenes_events_and_acquisition_records_become_breadcrumbs_until_the_service_is_de_initialised()
    {
        var (rig, service) = Started();
        using var __ = rig;
        rig.Run(() =>
        {
            rig.Device.Runtime.Scenes.Register("Menu", _ => new GameObject("menu"));
            rig.Device.Runtime.Scenes.LoadScene("Menu");
            service.TrackDesignEvent("host_mg_open", new Dictionary<string, object?> { ["ignored"] = 1 });
            service.TrackUserAcquisitionEvent(new UserAcquisitionAnalyticsEvent { CampaignName = "spring", Source = "qr", ReferrerUserId = "u1" });
            service.TrackUserAcquisitionEvent(new UserAcquisitionAnalyticsEvent { CampaignName = "fall" });
            // The key and the scene load that follow must leave no trace, which holds only if
            // DeInit gave up both subscriptions.
            service.DeInit();
            BugReportUtils.SetUserBugReportMetadata("ActiveScene", "Menu", Priority.High);
            rig.Device.Runtime.Scenes.LoadScene("Menu");
        });

        // The acquisition text joins campaign, source and referrer without separators: "spring" +
        // "qr" + "referrerUserId:u1". Fields left unset add nothing, hence plain "fall".
        // "Scene_Menu" appears once although the scene is loaded twice, and the event's parameters
        // are not in its breadcrumb.
        Assert.Equal(["Scene_Menu", "host_mg_open", "UserAcquisitionEvent_springqrreferrerUserId:u1", "UserAcquisitionEvent_fall"],
            ServicesRig.Taken(rig.Embrace, "AddBreadcrumb").Select(r => (string)r["message"]!));
        Assert.Empty(ServicesRig.Taken(rig.Embrace, "AddSessionProperty"));
    }

    [Fact]
    public void The_start_up_span_ends_in_the_first_frame_with_a_splash_screen_and_only_once()
    {
        var (rig, _) = Started();
        using var __ = rig;
        var initializer = rig.Run(() => EngineObject.FindFirstObjectByType<EmbraceInitializer>()!);
        // Without a splash screen the span must stay open however many frames pass, while the SDK
        // itself has started already.
        rig.Frames(3);
        Assert.Empty(ServicesRig.Taken(rig.Embrace, "EndAppStartup"));
        Assert.Single(ServicesRig.Taken(rig.Embrace, "StartSDK"));

        rig.Add<SplashScreen>();
        rig.Frames(1);
        // Gives the initializer another chance to run, so that a second end of the span would show
        // up in the count below.
        rig.Run(() => initializer.Enabled = true);
        rig.Frames(3);

        Assert.True(initializer.TriggeredAppStartupEvent);
        Assert.Single(rig.Embrace, r => (string?)r["call"] == "EndAppStartup");
        // The initializer has moved to the keep-alive scene, so loading another scene does not
        // take it away.
        Assert.Same(rig.Device.Runtime.Scenes.KeepAliveScene, initializer.GameObject.Scene);
    }
}
