/*
 * Runs the analytics controller against a simulated backend and checks what passes between them
 * around login and logout. A test builds a BackendRig, starts a device on it and steps frames
 * until the login is answered. Where the services matter, a RecordingAnalyticsService is passed
 * out through the ReportTo callback and its lists are compared afterwards. Anything that reads or
 * changes device state goes through the device's Run, because singletons such as PlayerPrefs and
 * AnalyticsController.Instance are looked up there.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Reachability;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;

namespace Lounge.Tests.Services;

/// <summary>What the analytics controller takes from the backend: the user id, the e-mail, login and logout.</summary>
public sealed class AnalyticsBackendTests
{
    [Fact]
    public void Each_login_hands_the_services_the_backend_user_id_and_a_logout_clears_it()
    {
        using var rig = new BackendRig(seed: 140);
        RecordingAnalyticsService service = null!;
        // The callback assigns service while the system starts, so the variable is null until this
        // call and must not be read earlier.
        var d = rig.StartSystem(configure: BackendRig.ReportTo(s => service = s));
        var analytics = BackendRig.Analytics(d);
        var changes = new List<string?>();
        // Subscribed before the login is answered, otherwise the first id would be missing from
        // changes.
        analytics.EvtUserIdChanged += changes.Add;
        rig.RunUntilConnected(d);
        var backend = BackendRig.Backend(d);
        // Read before the logout, which clears the id.
        var first = d.Run(() => backend.UserId);

        d.Run(() => backend.RegisterWithEmailAndPassword("ana@example.com", "secret-pass-1"));
        rig.Harness.RunUntilOrFail(() => service.Emails.Count > 0, "the e-mail handed over");
        d.Run(backend.Logout);
        rig.RunUntilConnected(d);
        var second = d.Run(() => backend.UserId);

        // Exactly three changes are expected, in order: the first login's id, null from the
        // logout, then the second login's id. A repeated notification for the same id would fail
        // here too.
        Assert.Equal([first, null, second], service.UserIds);
        Assert.Equal([first, null, second], changes);
        Assert.Equal("ana@example.com", Assert.Single(service.Emails));
        Assert.Equal(second, d.Run(() => PlayerPrefs.GetString(AnalyticsController.ActiveUserIdKey)));
        Assert.Equal(second, analytics.UserId);
        Assert.False(d.Log.Contains("ana@example.com"));
    }

    [Fact]
    public void A_failed_login_without_any_account_sets_no_user_id_and_warns()
    {
        using var rig = new BackendRig(seed: 141);
        RecordingAnalyticsService service = null!;
        var d = rig.AddDevice();
        // Set before the composition starts, so that no login can succeed in the frames that
        // follow.
        d.Run(() => InternetReachabilityVerifier.Instance.SetStatus(InternetReachabilityStatus.Offline));
        Lounge.Composition.LoungeComposition.Start(d.Runtime, BackendRig.ReportTo(s => service = s));

        rig.Harness.RunFrames(5);

        Assert.Empty(service.UserIds);
        Assert.True(d.Log.Contains(AnalyticsController.EmptyUserIdWarning, LogLevel.Warning));
    }

    [Fact]
    public void The_player_events_that_waited_for_the_login_go_out_in_the_next_frame_ahead_of_the_ones_reported_meanwhile()
    {
        using var rig = new BackendRig(seed: 145);
        var d = rig.StartSystem(uniqueId: "device-1");
        var written = new List<(string Name, int Frame)>();
        // Attached before the login so that an event sent too early is caught as well. Other
        // requests are ignored, and each write is stored with the frame it was sent in.
        d.Run(() => BackendRig.Client(d).RequestSent += (_, request) =>
        {
            if (request is Lounge.Platform.PlayFab.ClientModels.WriteClientPlayerEventRequest write) written.Add((write.EventName ?? "", Time.FrameCount));
        });
        d.Run(() => AnalyticsController.Instance!.TrackDesignEvent("before_login"));
        rig.RunUntilConnected(d);
        // The login was answered in this frame. The second event is tracked in the same frame, so
        // both are waiting when the next one begins.
        var answerFrame = d.Run(() => Time.FrameCount);
        d.Run(() => AnalyticsController.Instance!.TrackDesignEvent("after_login"));

        Assert.Empty(written);
        rig.Harness.Frame();

        Assert.All(written, w => Assert.Equal(answerFrame + 1, w.Frame));
        var names = written.ConvertAll(w => w.Name);
        // IndexOf gives -1 for a missing name, so the first check is needed: without it a lost
        // before_login would count as being ahead. A lost after_login fails the comparison by
        // itself.
        Assert.True(names.IndexOf("before_login") >= 0 && names.IndexOf("before_login") < names.IndexOf("after_login"), string.Join(", ", names));
        d.AssertNoErrors();
    }

    [Fact]
    public void A_stored_account_gives_the_services_its_user_id_when_analytics_starts_before_any_answer()
    {
        using var rig = new BackendRig(seed: 142);
        var first = rig.StartSystem(uniqueId: "device-1");
        rig.RunUntilConnected(first);
        var id = first.Run(() => BackendRig.Backend(first).UserId);
        // The account info reaches the device store in the frame after the answer.
        rig.Harness.Frame();
        var stored = first.Run(() => PlayerPrefs.GetString(PlayfabBackendController.AccountInfoPlayerPrefsKey));

        // The second rig shares the cloud folder and the device id with the first, so the stored
        // account belongs to a user this backend knows.
        using var next = new BackendRig(seed: 143, rig.CloudFolder);
        RecordingAnalyticsService service = null!;
        var d = next.AddDevice(uniqueId: "device-1");
        d.Run(() =>
        {
            // Being offline rules out a login answer, which leaves the stored account info as the
            // source of the id. Both values must be in place before the composition starts.
            InternetReachabilityVerifier.Instance.SetStatus(InternetReachabilityStatus.Offline);
            PlayerPrefs.SetString(PlayfabBackendController.AccountInfoPlayerPrefsKey, stored);
        });
        Lounge.Composition.LoungeComposition.Start(d.Runtime, BackendRig.ReportTo(s => service = s));
        next.Harness.Frame();

        Assert.Equal(id, Assert.Single(service.UserIds));
    }

    [Fact]
    public void User_properties_reach_the_account_as_raw_tag_preferences_once_signed_in()
    {
        using var rig = new BackendRig(seed: 144);
        var d = rig.StartSystem();
        rig.RunUntilConnected(d);
        var account = d.Run(() => BackendRig.Backend(d).UserId)!;

        // The property name gets the prefix Tag_ in the account's data, so favourite_game is
        // looked up as Tag_favourite_game. The upload takes some frames, hence the wait.
        d.Run(() => BackendRig.Analytics(d).SetUserProperty("favourite_game", "zariz"));
        rig.Harness.RunUntilOrFail(() => rig.UserData(account, "Tag_favourite_game") is not null, "the property uploaded");

        Assert.Equal("zariz", rig.UserData(account, "Tag_favourite_game"));
        // The device properties of the start-up waited for the login.
        Assert.Equal("Desktop", rig.UserData(account, "Tag_" + PlayerTags.DeviceModel));
    }
}
