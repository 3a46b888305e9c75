/*
 * Proves that switching data collection off silences the analytics and crash services, through the
 * controller and on the services directly. The rig tests take a baseline of the record counts,
 * make calls that carry a marker text, and then look for newly accepted records and for the marker
 * in the vendors' files. One test toggles the switch within a run, one starts with the opt-out
 * already stored, one reads the log-only service, and the last runs the system's whole start-up.
 * Frames must pass between the calls and the checks, so that late records are on disk or in the
 * lists by then.
 */
using System.Text.Json.Nodes;
using Lounge.Engine;
using Lounge.Platform.Embrace;
using Lounge.Platform.Firebase;
using Lounge.Platform.LocalCloud;
using Lounge.Platform.Attribution;
using Lounge.Services.Analytics;
using Lounge.Services.Embrace;
using Priority = Lounge.Services.Analytics.BugReportUtils.BugReportMetadataPriority;

namespace Lounge.Tests.Services;

/// <summary>The consent switch of the analytics controller reaches each vendor's own switch.</summary>
public sealed class DataCollectionConsentTests
{
    /// <summary>
    /// Distinct text put into the calls so that a search of the vendors' files can show whether any
    /// of their content was kept.
    /// </summary>
    private const string Marker = "consent-marker";

    /// <summary>
    /// The switch calls themselves and the attribution SDK's start (which records only whether a key was given) are
    /// recorded; nothing else may be taken while collection is off.
    /// </summary>
    private static readonly string[] SwitchCalls =
        ["SetAnalyticsCollectionEnabled", "SetCrashlyticsCollectionEnabled", "StopAllTracking", "ResumeAllTracking", "Disable", "Start"];

    /// <summary>
    /// Drops the first `from` records, then the refused ones (those with a "dropped" reason) and
    /// the switch calls. With from = 5 and new records Disable, a dropped TrackEvent and an
    /// accepted one, only the last is returned.
    /// </summary>
    private static JsonObject[] TakenSince(IReadOnlyList<JsonObject> records, int from) =>
        records.Skip(from).Where(r => r["dropped"] is null && !SwitchCalls.Contains((string?)r["call"])).ToArray();

    /// <summary>
    /// A snapshot of list lengths, used as the `from` positions of a later check. The lists only
    /// serve as positions if records are appended, so take it before the calls under test.
    /// </summary>
    private static (int Firebase, int Crash, int Singular, int Embrace, int PlayFab) Counts(AllServicesRig rig) =>
        (rig.Rig.FirebaseAnalytics.Count, rig.Rig.Crashlytics.Count, rig.Rig.Singular.Count, rig.Rig.Embrace.Count, rig.PlayFabEvents.Count);

    /// <summary>Every kind of call the services carry, each naming the marker.</summary>
    private static void EveryKindOfCall(AllServicesRig rig) => rig.Run(() =>
    {
        // Screen views, timers and steps are not guarded per service: the rig's failing service stays quiet here.
        rig.Broken.Throw = false;
        // These go through the controller, which passes them on to its services; the loop at the
        // end addresses services directly.
        var analytics = rig.Analytics;
        analytics.AddAnalyticsParameter("p", Marker);
        analytics.TrackDesignEvent(Marker);
        analytics.TrackDesignEvent("login", "method", Marker, appendParamToEventNameIfNeeded: true);
        analytics.TrackScreenOpened(Marker, isScreenSubsection: false, closedModalScreen: false);
        analytics.TrackTimerEvent("timer_" + Marker, 1500, AnalyticsController.TimeUnit.Milliseconds, showTotalTime: false);
        analytics.TrackTutorialStep(3);
        analytics.SetUserProperty("favourite", Marker);
        analytics.SetUserAsDev(true);
        analytics.TrackUserAcquisitionEvent(new UserAcquisitionAnalyticsEvent { CampaignName = Marker, Source = Marker });
        BugReportUtils.SetUserBugReportMetadata("scene", Marker, Priority.High);
        // User id and e-mail are set on each service itself, so each one's own switch has to
        // refuse them without help from the controller.
        foreach (var service in new AbstractAnalyticsService[] { rig.Firebase, rig.PlayFab, rig.Singular, rig.Embrace })
        {
            service.SetUserId(Marker);
            service.SetEmail(Marker + "@example.com");
        }
    });

    private static void AssertNothingTakenSince(AllServicesRig rig, (int Firebase, int Crash, int Singular, int Embrace, int PlayFab) from)
    {
        Assert.Empty(TakenSince(rig.Rig.FirebaseAnalytics, from.Firebase));
        Assert.Empty(TakenSince(rig.Rig.Crashlytics, from.Crash));
        Assert.Empty(TakenSince(rig.Rig.Singular, from.Singular));
        Assert.Empty(TakenSince(rig.Rig.Embrace, from.Embrace));
        // PlayFab is compared by plain count, with no filter for dropped or switch records: a
        // single new event of any sort fails here.
        Assert.Equal(from.PlayFab, rig.PlayFabEvents.Count);
        // A refused call keeps nothing of what it carried.
        foreach (var file in new[] { "firebase", "attribution", "embrace" })
            foreach (var path in Directory.GetFiles(Path.Combine(rig.Rig.Root, file), "*", SearchOption.AllDirectories))
                Assert.DoesNotContain(Marker, File.ReadAllText(path));
    }

    [Fact]
    public void With_collection_switched_off_no_vendor_takes_a_call_and_switched_on_again_the_others_resume()
    {
        using var rig = new AllServicesRig();
        // Taken after the rig has started with collection on, so records of the start-up are not
        // mistaken for calls made after the switch.
        var before = Counts(rig);

        rig.Run(rig.Analytics.DisableDataCollection);
        EveryKindOfCall(rig);
        rig.Settle();

        AssertNothingTakenSince(rig, before);
        // One call on the controller must have flipped each vendor's own flag; the checks read the
        // vendors' state instead of inferring it from missing records.
        rig.Run(() =>
        {
            Assert.False(rig.PlayFab.Enabled);
            Assert.True(SingularSdk.IsAllTrackingStopped());
            Assert.True(EmbraceSdk.Instance.IsDisabled);
            Assert.False(Crashlytics.IsCrashlyticsCollectionEnabled);
            Assert.True(rig.Analytics.IsDataCollectionAnonymized());
        });

        // A second baseline, taken while still off. What is found beyond it can only come from the
        // calls made after collection is enabled again.
        var off = Counts(rig);
        rig.Run(() =>
        {
            rig.Analytics.EnableDataCollection();
            rig.Analytics.TrackDesignEvent("back_on");
            BugReportUtils.SetUserBugReportMetadata("scene", "Menu", Priority.High);
        });
        rig.Settle();

        Assert.Contains("back_on", TakenSince(rig.Rig.FirebaseAnalytics, off.Firebase).Select(r => (string?)r["name"]));
        Assert.Contains("Menu", TakenSince(rig.Rig.Crashlytics, off.Crash).Select(r => (string?)r["value"]));
        Assert.Contains("back_on", TakenSince(rig.Rig.Singular, off.Singular).Select(r => (string?)r["name"]));
        // PlayFab's events carry their name under "EventName", where the records of the other
        // vendors use "name".
        Assert.Contains("back_on", rig.PlayFabEvents.Skip(off.PlayFab).Select(r => (string?)r["EventName"]));
        // The session SDK cannot be enabled again within a session: it collects from the next start.
        Assert.Empty(TakenSince(rig.Rig.Embrace, off.Embrace));
        Assert.True(rig.Rig.Device.Log.Contains(EmbraceAnalyticsService.EnabledNextStartLog));
    }

    [Fact]
    public void A_device_that_switched_collection_off_in_an_earlier_run_records_nothing_from_the_first_call_of_the_next()
    {
        // The opt-out is stored before the rig starts its services, as an earlier run would have
        // left it. Setting it afterwards would miss the calls made during start-up, which are the
        // point of this test.
        using var rig = new AllServicesRig(before: () => PlayerPrefs.SetInt(AnalyticsController.AnonymizeKey, 1));
        // All zeros: the whole history counts, from the very first record, unlike the test above
        // that starts from a snapshot.
        var start = (0, 0, 0, 0, 0);

        // The controller's own start (device properties, boot timer, build crash keys) and everything after it.
        EveryKindOfCall(rig);
        rig.Settle();

        AssertNothingTakenSince(rig, start);
        // Pairs each call with its drop reason to check order as well as content: Disable has to
        // come first, so that the StartSDK after it is already refused.
        var embrace = rig.Rig.Embrace.Select(r => ((string?)r["call"], (string?)r["dropped"])).ToArray();
        Assert.Equal(("Disable", null), embrace[0]);
        Assert.Equal(("StartSDK", EmbraceSdk.DisabledReason), embrace[1]);
        // Firebase must have been told explicitly that collection is off; an empty result alone
        // would also fit a service that was never reached.
        Assert.Contains(rig.Rig.FirebaseAnalytics, r => (string?)r["call"] == "SetAnalyticsCollectionEnabled" && r["enabled"]!.GetValue<bool>() == false);
        Assert.Empty(rig.PlayFabEvents);
    }

    [Fact]
    public void The_log_only_service_writes_no_call_while_collection_is_off()
    {
        using var harness = new TestSupport.DeviceHarness(seed: 150);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var mock = DataAsset.Create<MockAnalyticsService>();
            mock.AnonymizeUser(true);
            mock.TrackDesignEvent(Marker, null);
            mock.TrackScreenOpened(Marker, null);
            mock.TrackTutorialStep(2);
            mock.SetUserProperty("favourite", Marker);
            mock.SetUserId(Marker);
            mock.AnonymizeUser(false);
            mock.TrackDesignEvent("back_on", null);
        });

        // The whole log is compared, in order. The five calls made between the two AnonymizeUser
        // calls leave no line, each switch writes two, and only "back_on" is written as an event.
        Assert.Equal(
            ["[MOCK_ANALYTICS] AnonymizeUser: True", "[MOCK_ANALYTICS] SetDataCollectionStatus: False",
             "[MOCK_ANALYTICS] AnonymizeUser: False", "[MOCK_ANALYTICS] SetDataCollectionStatus: True",
             "[MOCK_ANALYTICS] TrackDesignEvent(eventName:back_on)"],
            d.Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_whole_system_run_on_a_device_that_opted_out_leaves_no_event_property_or_crash_key_at_any_vendor()
    {
        using var rig = new BackendRig(seed: 151);
        var d = rig.StartSystem(uniqueId: "device-1", before: () => PlayerPrefs.SetInt(AnalyticsController.AnonymizeKey, 1));
        // The account id exists only after a login, and it is needed below to find the account's
        // events file and user data.
        rig.RunUntilConnected(d);
        var account = d.Run(() => BackendRig.Backend(d).UserId)!;
        d.Run(() =>
        {
            BackendRig.Analytics(d).SetUserProperty("favourite_game", Marker);
            BackendRig.Analytics(d).TrackDesignEvent(Marker);
        });
        // Gives queued work of the services 60 frames to come out, so that an absent record means
        // it was refused, not that it was still waiting.
        rig.Harness.RunFrames(60);

        // The same folder that BackendRig.AddDevice hands to ServicePlatform; below it, records
        // are filed by product and then by device id, here "device-1".
        var services = Path.Combine(rig.Harness.RootFolder, "services");
        IReadOnlyList<JsonObject> Records(string product, string file) => JsonLines.ReadAll(Path.Combine(services, product, "installs", "device-1", file));
        foreach (var (product, file) in new[] { ("firebase", "analytics.jsonl"), ("firebase", "crashlytics.jsonl"), ("attribution", "events.jsonl"), ("embrace", "embrace.jsonl") })
            Assert.Empty(TakenSince(Records(product, file), 0));
        // The vendors were there and heard the opt-out.
        Assert.Contains(Records("firebase", "analytics.jsonl"), r => (string?)r["call"] == "SetAnalyticsCollectionEnabled" && r["dropped"] is null);
        // A crash call was made and refused with the reason for disabled collection, which shows
        // that the empty result above did not come from an unused service.
        Assert.Contains(Records("firebase", "crashlytics.jsonl"), r => (string?)r["dropped"] == Crashlytics.CollectionDisabled);
        Assert.Equal("Disable", (string?)Records("embrace", "embrace.jsonl")[0]["call"]);
        Assert.Contains(Records("attribution", "events.jsonl"), r => (string?)r["call"] == "StopAllTracking");
        // Not even an empty events file may exist for the account.
        Assert.False(File.Exists(Path.Combine(rig.Cloud.EventsFolder, account + ".jsonl")));
        // An account without user data counts as having no keys; otherwise no key may begin with
        // "Tag_".
        Assert.DoesNotContain(rig.Account(account)["UserData"]?.AsObject().Select(p => p.Key) ?? [], key => key.StartsWith("Tag_", StringComparison.Ordinal));
        Assert.DoesNotContain(d.Log.Entries, e => e.Message.StartsWith("[MOCK_ANALYTICS] Track", StringComparison.Ordinal));
        d.AssertNoErrors();
    }
}
