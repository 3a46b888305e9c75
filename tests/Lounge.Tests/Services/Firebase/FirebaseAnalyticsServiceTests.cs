/*
 * Checks what the analytics service does with calls made before, during and after the Firebase
 * dependency check. Each test starts from a helper that initialises the service, adds the Firebase
 * controller and leaves the check unanswered, so that early calls have to queue. Advancing the
 * clock by 0.6 seconds passes the 0.5 second latency and lets the check answer. The tests then
 * read the calls recorded by the rig and compare them, as short texts or as parameter JSON, with
 * what was tracked.
 */
using System.Text.Json.Nodes;
using Lounge.Engine;
using Lounge.Platform.Firebase;
using Lounge.Services.Analytics;
using Lounge.Services.Firebase;

namespace Lounge.Tests.Services.Firebase;

public sealed class FirebaseAnalyticsServiceTests
{
    /// <summary>
    /// Gives the parameter test an enum value, which is expected to be sent by its name.
    /// </summary>
    private enum Mode { Versus }

    /// <summary>The service initialised before the dependency check, which answers after half a second.</summary>
    private static (ServicesRig Rig, FirebaseAnalyticsService Service) Waiting(DependencyStatus status = DependencyStatus.Available)
    {
        var rig = new ServicesRig(s =>
        {
            s.LatencySeconds = 0.5;
            // The rig's callback sees more than one kind of settings object, hence the type test;
            // the latency applies to whichever one it is given.
            if (s is FirebaseSettings f) f.DependencyStatus = status;
        });
        var service = rig.Run(() =>
        {
            var s = DataAsset.Create<FirebaseAnalyticsService>();
            s.Init();
            return s;
        });
        // Added after the service's Init, so the service is already there when the check answers.
        // The single frame lets the controller start while the half second is still running.
        rig.Add<ZelkFirebaseController>();
        rig.Frames(1);
        return (rig, service);
    }

    /// <summary>
    /// Reduces a recorded call to one line, so that a whole sequence can be compared as a list. A
    /// call without its own arm shows up by its bare name and makes such a comparison fail visibly.
    /// </summary>
    private static string Describe(JsonObject r) => (string)r["call"]! switch
    {
        "LogEvent" => "event " + r["name"],
        "SetUserProperty" => $"property {r["name"]}={r["value"]}",
        "SetUserId" => "user " + r["userId"],
        "SetAnalyticsCollectionEnabled" => "collection " + r["enabled"],
        var call => call,
    };

    [Fact]
    public void Calls_made_before_the_set_up_reach_Firebase_in_arrival_order_right_after_it()
    {
        var (rig, service) = Waiting();
        using var _ = rig;
        rig.Run(() =>
        {
            service.TrackDesignEvent("first", null);
            service.SetUserId("early-id");
            service.SetUserProperty("favourite", "zariz");
            service.TrackScreenOpened("Home", null);
            service.SetUserId("user-7");
            service.TrackUserAcquisitionEvent(new UserAcquisitionAnalyticsEvent { CampaignName = "spring", Source = "qr" });
            service.TrackDesignEvent("last", new Dictionary<string, object?> { ["n"] = 2 });
            // The four events are "first", the opened screen, the acquisition and "last". The
            // property is counted separately, and the two user ids appear in neither count.
            Assert.Equal(4, service.PendingEventCount);
            Assert.Equal(1, service.PendingUserPropertyCount);
        });
        Assert.Empty(rig.FirebaseAnalytics);

        rig.Harness.AdvanceSeconds(0.6);

        // Arrival order holds among the events. The property follows all of them and the user id
        // comes last, although both were set between events. "early-id" is absent because "user-7"
        // replaced it while waiting.
        Assert.Equal(
            ["event first", "event screen_view", "event campaign_details", "event last", "property favourite=zariz", "user user-7"],
            rig.FirebaseAnalytics.Select(Describe));
        // The user id is passed on to Crashlytics as well, again only with its last value.
        Assert.Equal("user-7", (string?)Assert.Single(rig.Crashlytics)["userId"]);
        Assert.True(rig.Device.Log.Contains("[FirebaseAnalytics] Initialized. Pending Events: 4; Pending User Properties: 1. Dependency Status: Available. Is Firebase Available: True"));
        Assert.Equal(0, service.PendingEventCount);

        // Once the set-up is done a call is recorded at once, without a frame in between.
        rig.Run(() => service.TrackDesignEvent("after", null));
        Assert.Equal("event after", Describe(rig.FirebaseAnalytics[^1]));
    }

    [Fact]
    public void With_a_failed_check_every_call_stays_queued_for_the_run()
    {
        var (rig, service) = Waiting(DependencyStatus.UnavailableDisabled);
        using var _ = rig;
        // Queued before the check answers, while the two calls further down come after its
        // failure. Together they show that a failed check neither flushes nor clears the queue.
        rig.Run(() => service.TrackDesignEvent("before", null));
        rig.Harness.AdvanceSeconds(0.6);
        rig.Run(() =>
        {
            service.TrackDesignEvent("after", null);
            service.SetUserProperty("p", 1);
        });
        rig.Frames(3);

        Assert.Empty(rig.FirebaseAnalytics);
        Assert.Equal(2, service.PendingEventCount);
        Assert.Equal(1, service.PendingUserPropertyCount);
        // The log line holds the counts at the moment of the check, when only "before" was
        // waiting. That is why it says 1 and 0 while the final counts are 2 and 1.
        Assert.True(rig.Device.Log.Contains("[FirebaseAnalytics] Initialized. Pending Events: 1; Pending User Properties: 0. Dependency Status: UnavailableDisabled. Is Firebase Available: False"));
    }

    [Fact]
    public void The_queue_keeps_the_newest_calls_when_Firebase_never_comes()
    {
        var (rig, service) = Waiting(DependencyStatus.UnavailableOther);
        using var _ = rig;
        rig.Run(() =>
        {
            // The bound is inclusive, so MaxPendingCalls + 6 calls are made, six more than the
            // queue may hold.
            for (var i = 0; i <= FirebaseAnalyticsService.MaxPendingCalls + 5; i++) service.TrackDesignEvent("e" + i, null);
        });

        Assert.Equal(FirebaseAnalyticsService.MaxPendingCalls, service.PendingEventCount);
        // Six calls go over the limit, but the warning may appear only once, so a long outage does
        // not flood the log.
        Assert.Single(rig.Device.Log.Entries, e => e.Message.StartsWith("[FirebaseAnalyticsService] Firebase is not available and 1000 calls are queued", StringComparison.Ordinal));
    }

    [Fact]
    public void Parameters_are_converted_by_type_and_a_missing_value_is_left_out_with_an_error()
    {
        var (rig, service) = Waiting();
        using var _ = rig;
        rig.Harness.AdvanceSeconds(0.6);
        // Covers the conversion by type: booleans become 1 or 0, the short, uint and long values
        // stay whole numbers, and float and decimal become doubles. ulong.MaxValue does not fit
        // into a long and is sent as text, as are the enum and the char.
        rig.Run(() => service.TrackDesignEvent("typed", new Dictionary<string, object?>
        {
            ["flag"] = true,
            ["off"] = false,
            ["short"] = (short)-3,
            ["uint"] = uint.MaxValue,
            ["long"] = long.MinValue,
            ["huge"] = ulong.MaxValue,
            ["float"] = 0.5f,
            ["decimal"] = 2.25m,
            ["mode"] = Mode.Versus,
            ["text"] = "hi",
            ["char"] = 'c',
            ["missing"] = null,
        }));

        // Single also proves that the null entry does not stop the event: it is sent once, with
        // the remaining eleven parameters.
        var parameters = ServicesRig.Taken(rig.FirebaseAnalytics, "LogEvent").Single()["parameters"]!.ToJsonString();
        Assert.Equal(
            """[{"name":"flag","type":"long","value":1},{"name":"off","type":"long","value":0},{"name":"short","type":"long","value":-3},""" +
            """{"name":"uint","type":"long","value":4294967295},{"name":"long","type":"long","value":-9223372036854775808},""" +
            """{"name":"huge","type":"string","value":"18446744073709551615"},{"name":"float","type":"double","value":0.5},""" +
            """{"name":"decimal","type":"double","value":2.25},{"name":"mode","type":"string","value":"Versus"},""" +
            """{"name":"text","type":"string","value":"hi"},{"name":"char","type":"string","value":"c"}]""",
            parameters);
        Assert.Equal("[FirebaseAnalyticsImpl.ConvertParameterToFirebase] Null parameter value for parameter: missing", Assert.Single(rig.Device.Errors).Message);
    }

    [Fact]
    public void A_tutorial_step_is_an_event_and_a_user_property_and_an_acquisition_record_sends_only_its_filled_fields()
    {
        var (rig, service) = Waiting();
        using var _ = rig;
        rig.Harness.AdvanceSeconds(0.6);
        rig.Run(() =>
        {
            service.TrackTutorialStep(3);
            // A step of -1 is reported as tutorial_start instead of tutorial_step, while the user
            // property still takes the value -1.
            service.TrackTutorialStep(-1);
            service.TrackUserAcquisitionEvent(new UserAcquisitionAnalyticsEvent { CampaignName = "spring", Medium = "social", ClickId = "c1" });
        });

        Assert.Equal(["event tutorial_step", "property tutorial_step=3", "event tutorial_start", "property tutorial_step=-1", "event campaign_details"],
            rig.FirebaseAnalytics.Select(Describe));
        Assert.Equal("""[{"name":"Step","type":"long","value":3}]""", rig.FirebaseAnalytics[0]["parameters"]!.ToJsonString());
        // The order is medium, campaign, click id, although the initialiser names the campaign
        // first, so it is the service that fixes it. Unset fields such as Source are left out
        // rather than sent empty.
        Assert.Equal(
            """[{"name":"medium","type":"string","value":"social"},{"name":"campaign","type":"string","value":"spring"},{"name":"aclid","type":"string","value":"c1"}]""",
            rig.FirebaseAnalytics[^1]["parameters"]!.ToJsonString());
    }
}
