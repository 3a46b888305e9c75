/*
 * Checks the controller that keeps named statistics as a table of texts in one JSON preference and
 * passes changes on to statistic services. Most tests use a fixture with a stub back end, where
 * ending a login attempt makes the controller load the table. They follow one order: log in, run a
 * frame, then read Saved, since single changes are written in a later frame. Two tests instead run
 * the full system on two rigs that share a cloud folder, to see what travels with the account.
 */
using System.Globalization;
using System.Text.Json;
using Lounge.Framework.Preferences;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;
using S = Lounge.Services.Analytics.StatisticsController;

namespace Lounge.Tests.Services.Analytics;

public sealed class StatisticsControllerTests
{
    [Fact]
    public void The_first_load_of_a_run_counts_the_session_once_and_every_login_attempt_reloads()
    {
        using var f = new StatisticsFixture();
        var loaded = 0;
        f.Run(() => f.Statistics.EvtStatisticsLoaded += _ => loaded++);
        Assert.False(f.Statistics.Initialized);
        Assert.Equal(0, f.Statistics.TotalSessions);

        f.Login();
        Assert.True(f.Statistics.Initialized);
        Assert.Equal(1, f.Statistics.TotalSessions);
        Assert.Equal(1, loaded);
        f.Harness.RunFrames(1);
        // The comparison covers the whole table: a first run stores the session id and the count
        // and nothing else.
        Assert.Equal(new Dictionary<string, string> { [S.LastSessionIdKey] = f.SessionId, [S.TotalSessionsKey] = "1" }, f.Saved());

        // A failed attempt loads the table too, so the three attempts raise the event three times.
        // The count stays at 1 because the stored last session id already equals this run's, and
        // the single write shows that a reload without changes stores nothing.
        f.Login(BackendRequestResult.Error);
        f.Login();
        f.Harness.RunFrames(1);
        Assert.Equal(3, loaded);
        Assert.Equal(1, f.Statistics.TotalSessions);
        Assert.Equal("1", f.Saved()[S.TotalSessionsKey]);
        Assert.Equal(1, f.Prefs.StatisticsWrites);
        f.Device.AssertNoErrors();
    }

    /// <summary>
    /// A stored count of 7 from another session becomes 8. The count "abc" is no number and is
    /// taken as 0, giving 1, yet its table still counts as readable. JSON numbers are accepted and
    /// come back as text, 3 as "3". Broken JSON and an array are unreadable, so counting starts
    /// again at 1.
    /// </summary>
    [Theory]
    [InlineData("""{"TotalSessions":"7","LastSessionId":"an-earlier-run","games_won":"3"}""", 8, "3", false)]
    [InlineData("""{"TotalSessions":"abc"}""", 1, null, false)]
    [InlineData("", 1, null, false)]
    [InlineData("""{"TotalSessions":7,"games_won":3}""", 8, "3", false)]
    [InlineData("{ not json", 1, null, true)]
    [InlineData("[1,2]", 1, null, true)]
    public void A_stored_table_is_read_and_counted_and_an_unreadable_one_is_logged_kept_aside_and_replaced(string stored, int sessions, string? gamesWon, bool unreadable)
    {
        using var f = new StatisticsFixture(stored);
        var loaded = 0;
        f.Run(() => f.Statistics.EvtStatisticsLoaded += _ => loaded++);

        f.Login();
        f.Harness.RunFrames(1);

        Assert.Equal(1, loaded);
        Assert.Equal(sessions, f.Statistics.TotalSessions);
        var saved = f.Saved();
        Assert.Equal(sessions.ToString(CultureInfo.InvariantCulture), saved[S.TotalSessionsKey]);
        Assert.Equal(f.SessionId, saved[S.LastSessionIdKey]);
        Assert.Equal(gamesWon, saved.GetValueOrDefault("games_won"));
        // SingleOrDefault throws on a second match, so this also checks that the warning is logged
        // no more than once.
        var warning = f.Device.Log.Entries.SingleOrDefault(e => e.Message.StartsWith("[StatisticsController.OnStatisticsLoaded] The stored statistics cannot be read", StringComparison.Ordinal));
        Assert.Equal(unreadable, warning is not null);
        if (unreadable) Assert.EndsWith("Stored text: " + stored, warning!.Message);
        Assert.Equal(unreadable ? [stored] : [], f.KeptUnreadable());
        // An unreadable table is reported as a warning, so the error check must pass in those
        // cases too.
        f.Device.AssertNoErrors();
    }

    [Fact]
    public void Each_unreadable_text_keeps_a_preference_of_its_own_and_the_same_text_is_kept_once()
    {
        using var f = new StatisticsFixture("{ first");

        // Each pass first lets a login set aside the text now stored, then plants the next one.
        // The logins therefore meet "{ first", "{ second" and "{ first" again, and the third adds
        // no new entry because the key is derived from the text.
        foreach (var text in new[] { "{ second", "{ first" })
        {
            f.Login();
            f.Harness.RunFrames(1);
            f.Run(() => f.Prefs.SetPrefValue(S.StatisticsKey, text, null, PrefsOptions.RawPrefValue));
        }
        f.Login();
        f.Harness.RunFrames(1);

        Assert.Equal(["{ first", "{ second"], f.KeptUnreadable());
        // The replaced table held no readable session id, so the same run is counted afresh and
        // the total is 1, not 3.
        Assert.Equal("1", f.Saved()[S.TotalSessionsKey]);
        Assert.True(f.Device.Log.Contains(string.Format(S.UnreadableKeptLog, S.UnreadableStatisticsKeyOf("{ second"))));
    }

    [Fact]
    public void An_unreadable_table_in_the_account_stays_in_the_account_beside_the_new_table()
    {
        // Both rigs use one cloud folder and the same device id, so the second signs in to the
        // account that the first one damaged.
        using var first = new BackendRig(seed: 313);
        var d = first.StartSystem(uniqueId: "same-desktop");
        first.RunUntilConnected(d);
        first.Harness.RunFrames(5);
        var account = d.Run(() => BackendController.Instance!.UserId!);
        d.Run(() => BackendRig.Prefs(d).SetPrefValue(S.StatisticsKey, """{"TotalSessions":"41", broken""", null, PrefsOptions.RawPrefValue));
        // The broken text must reach the account before the first device is shut down, or the
        // second would load the intact table.
        first.Harness.RunUntilOrFail(() => first.UserData(account, S.StatisticsKey)!.Contains("broken", StringComparison.Ordinal), "the broken table uploaded");
        d.Runtime.Dispose();

        using var second = new BackendRig(seed: 314, first.CloudFolder);
        var again = second.StartSystem(uniqueId: "same-desktop");
        second.RunUntilConnected(again);
        const string Broken = """{"TotalSessions":"41", broken""";
        second.Harness.RunUntilOrFail(() => second.UserData(account, S.UnreadableStatisticsKeyOf(Broken)) is not null, "the kept text uploaded");
        // The kept text and the new table are separate preferences, so a few more frames let the
        // new table arrive as well.
        second.Harness.RunFrames(5);

        Assert.Equal(Broken, second.UserData(account, S.UnreadableStatisticsKeyOf(Broken)));
        // The 41 inside the broken text is not salvaged: the new table starts at 1 rather than 42.
        Assert.Equal("1", JsonSerializer.Deserialize<Dictionary<string, string>>(second.UserData(account, S.StatisticsKey)!)![S.TotalSessionsKey]);
    }

    [Fact]
    public void Counters_increment_get_and_set_as_decimal_text_and_one_frame_of_changes_is_one_write()
    {
        using var f = new StatisticsFixture("""{"games_started":"41","odd":"x"}""");
        f.Login();
        f.Harness.RunFrames(1);
        // Loading has already written the counted session, so later writes are measured from here.
        var writes = f.Prefs.StatisticsWrites;
        f.Broken.Throw = true;

        f.Run(() =>
        {
            var s = f.Statistics;
            // A missing key and a text that is no number both read as 0, without an error.
            Assert.Equal(0, s.GetIntStatistic("missing"));
            Assert.Equal(0, s.GetIntStatistic("odd"));
            Assert.Equal(41, s.GetIntStatistic("games_started"));
            s.IncrementIntStatistic("games_started", 2);
            s.IncrementIntStatistic("sumo_games_finished", 1);
            // Although "odd" reads as 0, incrementing it does not turn it into "1": the text "x"
            // stays and no service is told.
            s.IncrementIntStatistic("odd", 1);
            s.SetIntStatistic("sumo_time_played", -12);
            s.SetStatistic("RatedApp", "Snoozed");
            Assert.Equal(43, s.GetIntStatistic("games_started"));
            Assert.True(s.TryGetStatistic("odd", out var odd));
            Assert.Equal("x", odd);
            Assert.False(s.TryGetStatistic("nothing", out _));
        });
        // No frame has passed since the changes, so nothing is written yet. The next frames store
        // them together in one write, with 41 + 2 as "43".
        Assert.Equal(writes, f.Prefs.StatisticsWrites);
        f.Harness.RunFrames(2);

        Assert.Equal(writes + 1, f.Prefs.StatisticsWrites);
        var saved = f.Saved();
        Assert.Equal("43", saved["games_started"]);
        Assert.Equal("1", saved["sumo_games_finished"]);
        Assert.Equal("x", saved["odd"]);
        Assert.Equal("-12", saved["sumo_time_played"]);
        Assert.Equal("Snoozed", saved["RatedApp"]);
        // The failing service is logged at each change; the one after it still hears every change.
        Assert.Contains(("games_started", "43"), f.Recording.Set);
        Assert.DoesNotContain(f.Recording.Set, c => c.Key == "odd");
        Assert.Contains(f.Device.Errors, e => e.Message.StartsWith("[RecordingStatisticService.SetStatistic][games_started] Exception setting statistic: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bulk_set_forwards_and_writes_at_once_and_a_resend_sends_the_whole_table()
    {
        using var f = new StatisticsFixture();
        f.Login();
        f.Harness.RunFrames(1);
        var writes = f.Prefs.StatisticsWrites;
        f.Broken.Throw = true;

        f.Run(() => f.Statistics.SetStatistics(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, updateCurrentValues: true));
        // Checked without running a frame: unlike the single setters, a bulk set does not wait for
        // the next one.
        Assert.Equal(writes + 1, f.Prefs.StatisticsWrites);
        Assert.Equal("2", f.Saved()["b"]);
        f.Run(() => f.Statistics.ResendAllStatistics());

        // The bulk set forwards its 2 entries. The resend forwards 4: those two plus the session
        // count and the last session id. The failing service ahead in the list logs one error for
        // each of the two calls.
        Assert.Equal([2, 4], f.Recording.Bulk);
        Assert.Equal(2, f.Device.Errors.Count(e => e.Message.StartsWith("[RecordingStatisticService.SetStatistics][Count:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Changes_before_the_first_load_do_not_overwrite_the_stored_table()
    {
        using var f = new StatisticsFixture("""{"TotalSessions":"4","games_won":"9"}""");
        // The stored table has not been read at this point. Writing now would replace it with one
        // holding just this counter, and the 9 wins and 4 sessions would be lost.
        f.Run(() => f.Statistics.IncrementIntStatistic("games_started", 1));
        f.Harness.RunFrames(3);
        Assert.Equal(0, f.Prefs.StatisticsWrites);

        f.Login();
        f.Harness.RunFrames(1);
        var saved = f.Saved();
        Assert.Equal("9", saved["games_won"]);
        // The stored 4 plus this run's session.
        Assert.Equal("5", saved[S.TotalSessionsKey]);
    }

    [Fact]
    public void Each_run_has_its_own_session_id_in_the_default_guid_form()
    {
        // Both fixtures build their harness with the same seed, so the ids cannot differ on
        // account of the seed.
        using var first = new StatisticsFixture();
        using var second = new StatisticsFixture();

        Assert.True(Guid.TryParseExact(first.SessionId, "D", out _));
        // Parsing accepts upper-case digits as well, so lower case needs a check of its own.
        Assert.Equal(first.SessionId.ToLowerInvariant(), first.SessionId);
        Assert.NotEqual(first.SessionId, second.SessionId);
        first.Harness.AdvanceSeconds(2.5);
        // Whole seconds are expected: the clock stands at least 2.5 seconds after its start, and
        // the fraction is cut off, giving 2 and not 3.
        Assert.Equal((ClockUtcTime.Start.ToUnixTimeSeconds() + 2).ToString(CultureInfo.InvariantCulture),
            first.Run(() => first.Statistics.GetUtcNowToUnixTimeSeconds()));
    }

    [Fact]
    public void Runs_of_the_system_count_their_sessions_into_the_account_once_each_on_any_device()
    {
        using var first = new BackendRig(seed: 311);
        using var second = new BackendRig(seed: 312, first.CloudFolder);
        static (int Sessions, string PlayFabId) RunOnce(BackendRig rig)
        {
            var device = rig.StartSystem(uniqueId: "same-desktop");
            rig.RunUntilConnected(device);
            // Gives the counted session time to reach the account, from which the second rig reads
            // it.
            rig.Harness.RunFrames(30);
            device.AssertNoErrors();
            return device.Run(() => (StatisticsController.Instance!.TotalSessions, BackendController.Instance!.UserId!));
        }

        Assert.Equal(1, RunOnce(first).Sessions);
        // Another device of the same account: its table comes with the login's user data.
        var (sessions, playFabId) = RunOnce(second);
        // The second run has a session id of its own, so the 1 that came with the account becomes
        // 2.
        Assert.Equal(2, sessions);
        var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(second.UserData(playFabId, S.StatisticsKey)!)!;
        Assert.Equal("2", stored[S.TotalSessionsKey]);
    }
}
