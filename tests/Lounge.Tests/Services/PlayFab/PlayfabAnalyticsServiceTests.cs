/*
 * Checks how analytics events are queued, stamped and written to PlayFab, and what holds them
 * back: a missing login, a connection that is down or data collection switched off. AllServicesRig
 * starts the services, signed in or not. A test reports through rig.Analytics or the PlayFab
 * service itself, sends or settles, and then compares the pending queue with the events written on
 * the service's side.
 */
using Lounge.Platform.Reachability;
using Lounge.Services.Analytics;
using Lounge.Services.PlayFab;

namespace Lounge.Tests.Services.PlayFab;

public sealed class PlayfabAnalyticsServiceTests
{
    /// <summary>
    /// Gives the same instant on each call, so that a timestamp can be compared exactly. Only the
    /// UTC time is replaced; timers and elapsed-time readings still follow the system.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    private static readonly DateTimeOffset Reported = new(2031, 5, 6, 7, 8, 9, TimeSpan.Zero);

    [Fact]
    public void An_event_reported_before_the_login_is_written_after_it_with_the_time_it_was_reported()
    {
        using var rig = new AllServicesRig(login: false);
        rig.PlayFab.Time = new FixedTime(Reported);
        rig.Run(() =>
        {
            rig.Analytics.AddAnalyticsParameter("minigame_id", "zariz");
            rig.Analytics.TrackDesignEvent("host_mg_open");
        });
        var pending = Assert.Single(rig.PlayFab.PendingEvents, e => e.EventName == "host_mg_open");
        Assert.Equal(Reported.UtcDateTime, pending.Timestamp);

        // Sending while signed out has to leave the event in the queue, not drop it.
        rig.Run(rig.PlayFab.SendPendingEvents);
        Assert.Contains(pending, rig.PlayFab.PendingEvents);

        rig.LogIn();
        rig.Run(rig.PlayFab.SendPendingEvents);
        rig.Settle();

        Assert.Empty(rig.PlayFab.PendingEvents);
        var written = rig.PlayFabEvents.Single(e => (string?)e["EventName"] == "host_mg_open");
        // RoundtripKind keeps a UTC text in UTC. By default Parse converts it to local time, and
        // the comparison would then fail on a machine in another time zone.
        Assert.Equal(Reported.UtcDateTime, DateTime.Parse((string)written["Timestamp"]!, null, System.Globalization.DateTimeStyles.RoundtripKind));
        Assert.Equal("zariz", (string?)written["Body"]!["minigame_id"]);
    }

    [Theory]
    [InlineData(InternetReachabilityStatus.Offline, false)]
    [InlineData(InternetReachabilityStatus.Error, false)]
    [InlineData(InternetReachabilityStatus.PendingVerification, true)]
    [InlineData(InternetReachabilityStatus.NetVerified, true)]
    public void Pending_events_go_out_only_while_the_connection_is_verified_or_being_verified(InternetReachabilityStatus status, bool sent)
    {
        using var rig = new AllServicesRig(login: false);
        rig.Run(() => rig.Analytics.TrackDesignEvent("waiting"));
        rig.LogIn();

        // The status is set once the login is done and the send follows in the same Run, so the
        // connection is the only thing that differs between the cases.
        rig.Run(() =>
        {
            InternetReachabilityVerifier.Instance.SetStatus(status);
            rig.PlayFab.SendPendingEvents();
        });

        // Counted by name, because the queue may also hold events that the test did not report.
        Assert.Equal(sent ? 0 : 1, rig.PlayFab.PendingEvents.Count(e => e.EventName == "waiting"));
    }

    [Fact]
    public void Switching_data_collection_off_stops_player_events_and_switching_it_on_resumes_them()
    {
        using var rig = new AllServicesRig();
        rig.Run(() =>
        {
            rig.PlayFab.SetDataCollectionStatus(false);
            rig.Analytics.TrackDesignEvent("ignored");
        });
        rig.Settle();
        Assert.False(rig.PlayFab.Enabled);
        Assert.Empty(rig.Since().PlayFab);

        rig.Run(() =>
        {
            rig.PlayFab.SetDataCollectionStatus(true);
            rig.Analytics.TrackDesignEvent("counted");
        });
        rig.Settle();
        Assert.True(rig.PlayFab.Enabled);
        // Other events are filtered out. That "ignored" is missing shows that an event reported
        // while collection was off is dropped, not kept until collection resumes.
        Assert.Equal(["counted"], rig.PlayFabEvents.Select(e => (string?)e["EventName"]).Where(n => n is "counted" or "ignored"));
    }

    [Fact]
    public void An_acquisition_record_is_a_campaign_app_open_event_with_its_filled_fields_and_the_campaign_always()
    {
        using var rig = new AllServicesRig();
        rig.Run(() => rig.PlayFab.TrackUserAcquisitionEvent(new UserAcquisitionAnalyticsEvent { Source = "qr", ReferrerUserId = "u1" }));
        rig.Settle();

        var written = rig.PlayFabEvents.Single(e => (string?)e["EventName"] == "CampaignAppOpen");
        // Unset fields are left out, but an unset campaign is written as an empty text. Comparing
        // the JSON as text fixes the order of the fields too.
        Assert.Equal("""{"ua_source":"qr","ua_referrer_user_id":"u1","ua_campaign":""}""", written["Body"]!.ToJsonString());
    }

    [Fact]
    public void User_properties_wait_for_the_login_with_the_last_value_of_each_name()
    {
        using var rig = new AllServicesRig(login: false);
        rig.Run(() =>
        {
            rig.PlayFab.SetUserProperty("platform", "Linux");
            rig.PlayFab.SetUserProperty("platform", "Windows");
        });

        // Properties are kept by name, so the second call replaces "Linux" instead of queueing
        // beside it.
        Assert.Equal("Windows", rig.PlayFab.PendingUserProperties["platform"]);
    }
}
