/*
 * Checks remote config end to end against files on disk. A test builds a RemoteConfigRig, writes a
 * server document through FirebaseFiles, then fetches, activates and reads values back. Fetching
 * only sets values aside; activation makes them current. A key is answered from the active set,
 * then from the defaults, then as a static value. Calling Start again plays a process restart on
 * the same files, which shows what is persisted. Time belongs to the rig, so latency and quota
 * windows are crossed by advancing it, not by waiting.
 */
using Lounge.Engine.Logging;
using Lounge.Platform.Firebase;
using Lounge.Platform.Tests.LocalCloud;

namespace Lounge.Platform.Tests.Firebase;

public sealed class RemoteConfigTests
{
    [Fact]
    public void Before_any_fetch_values_come_from_the_defaults_or_are_static()
    {
        using var rc = new RemoteConfigRig();
        // The defaults are given as int, bool, double and string, and each is read back below
        // through the getter of its kind; the int 4 comes back as the long 4.
        rc.SetDefaults(new() { ["lobby_code_length"] = 4, ["enable_appopen_ads"] = true, ["ratio"] = 0.5, ["lobby_valid_characters"] = "ABC" });

        Assert.Equal((4L, ValueSource.DefaultValue), (rc.Value("lobby_code_length").LongValue, rc.Value("lobby_code_length").Source));
        Assert.True(rc.Value("enable_appopen_ads").BooleanValue);
        Assert.Equal(0.5, rc.Value("ratio").DoubleValue);
        Assert.Equal("ABC", rc.Value("lobby_valid_characters").StringValue);

        var missing = rc.Value("never_set");
        Assert.Equal(("", ValueSource.StaticValue, false, 0L, 0.0), (missing.StringValue, missing.Source, missing.BooleanValue, missing.LongValue, missing.DoubleValue));
        // The comparison is order-sensitive, so the keys must come sorted. Having read "never_set"
        // just before must not have added it.
        Assert.Equal(["enable_appopen_ads", "lobby_code_length", "lobby_valid_characters", "ratio"], rc.Config.Keys);
    }

    [Fact]
    public void Fetch_then_activate_changes_the_value_and_a_new_start_keeps_the_active_set()
    {
        using var rc = new RemoteConfigRig();
        rc.SetDefaults(new() { ["lobby_code_length"] = 4 });
        FirebaseFiles.WriteServer(rc.Rig, """{ "lobby_code_length": 6, "force_test_ads": true }""");

        Assert.True(rc.Fetch().IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Success, rc.Config.Info.LastFetchStatus);
        // The rig's clock has not moved since the fetch completed, so the recorded time can be
        // compared exactly.
        Assert.Equal(rc.Rig.Time.GetUtcNow().UtcDateTime, rc.Config.Info.FetchTime);
        // The fetched 6 is only set aside at this point, so the default 4 still answers.
        Assert.Equal(4, rc.Value("lobby_code_length").LongValue);

        // Activate answers true when it puts a newly fetched set in force. The second call below
        // finds nothing new and answers false, which is not an error.
        Assert.True(rc.Activate().Result);
        Assert.Equal((6L, ValueSource.RemoteValue), (rc.Value("lobby_code_length").LongValue, rc.Value("lobby_code_length").Source));
        Assert.False(rc.Activate().Result);

        // The server now says 8, but Start does not fetch. Reading 6 afterwards therefore proves
        // that the value came from the stored active set.
        FirebaseFiles.WriteServer(rc.Rig, """{ "lobby_code_length": 8 }""");
        rc.Start();

        Assert.Equal((6L, ValueSource.RemoteValue), (rc.Value("lobby_code_length").LongValue, rc.Value("lobby_code_length").Source));
        Assert.True(rc.Value("force_test_ads").BooleanValue);
        Assert.Equal(LastFetchStatus.Success, rc.Config.Info.LastFetchStatus);
        Assert.False(rc.Activate().Result);
    }

    [Fact]
    public void The_fetch_waits_for_the_networks_latency_and_activation_being_local_answers_in_the_next_frame()
    {
        using var rig = new StandInRig();
        // Disposing rc disposes the rig it was given, and the rig's own using then does so again,
        // so StandInRig.Dispose has to bear a second call.
        using var rc = new RemoteConfigRig(rig, s => s.LatencySeconds = 0.25);
        FirebaseFiles.WriteServer(rig, """{ "lobby_code_length": 6 }""");

        var fetch = rig.Device.Run(() => rc.Config.FetchAsync(TimeSpan.Zero));
        // 0.2 s is short of the 0.25 s latency, so the task must still be open; Await then runs
        // the harness until it completes.
        rig.Harness.AdvanceSeconds(0.2);
        Assert.False(fetch.IsCompleted);
        rc.Await(fetch);

        var activation = rig.Device.Run(() => rc.Config.ActivateAsync());
        // The task may not be complete when the call returns, even though no network is involved.
        // Two frames, with no latency waited out, are enough to finish it.
        Assert.False(activation.IsCompleted);
        rig.Harness.Frame();
        rig.Harness.Frame();
        Assert.True(activation.IsCompletedSuccessfully);
        Assert.Equal(6, rc.Value("lobby_code_length").LongValue);
    }

    [Fact]
    public void Values_fetched_but_not_activated_in_one_run_are_activated_by_the_next()
    {
        using var rc = new RemoteConfigRig();
        // This value is a JSON string that holds escaped JSON, so reading it must give the inner
        // text without the backslashes.
        FirebaseFiles.WriteServer(rc.Rig, """{ "game_status_zariz": "[{\"Language\":\"Any\",\"Status\":3}]" }""");
        rc.Fetch();

        rc.Start();
        // The restart brings the fetched set back, still waiting. With no defaults set the key is
        // static until Activate, which succeeds here without another fetch.
        Assert.Equal(ValueSource.StaticValue, rc.Value("game_status_zariz").Source);
        Assert.True(rc.Activate().Result);

        Assert.Equal("""[{"Language":"Any","Status":3}]""", rc.Value("game_status_zariz").StringValue);
    }

    [Fact]
    public void The_server_file_takes_texts_numbers_booleans_and_json_and_leaves_nulls_out()
    {
        using var rc = new RemoteConfigRig();
        // The document also holds a comment and a trailing comma, both of which the reader must
        // accept. The number 9007199254740993 is 2^53 + 1, which a double cannot hold: passing
        // through one would give 9007199254740992.
        FirebaseFiles.WriteServer(rc.Rig, """
            {
              // a person's note
              "text": "hello",
              "big": 9007199254740993,
              "ratio": 1.25e2,
              "flag": false,
              "flags": [ { "Language": "Any", "Status": 3 } ],
              "gone": null,
            }
            """);

        rc.Fetch();
        rc.Activate();

        Assert.Equal("hello", rc.Value("text").StringValue);
        Assert.Equal(9007199254740993L, rc.Value("big").LongValue);
        Assert.Equal(125.0, rc.Value("ratio").DoubleValue);
        Assert.Equal("false", rc.Value("flag").StringValue);
        // A raw JSON array is kept as compact text: the spaces written in the document are gone.
        Assert.Equal("""[{"Language":"Any","Status":3}]""", rc.Value("flags").StringValue);
        // A null counts as the key being absent, so the lookup falls through to the static value.
        Assert.Equal(ValueSource.StaticValue, rc.Value("gone").Source);
    }

    [Fact]
    public void A_missing_server_file_is_created_empty_and_a_broken_one_fails_the_fetch()
    {
        using var rc = new RemoteConfigRig();

        Assert.True(rc.Fetch().IsCompletedSuccessfully);
        Assert.Equal("{}", File.ReadAllText(FirebaseFiles.ServerFile(rc.Rig)).Replace("\n", ""));

        FirebaseFiles.WriteServer(rc.Rig, """{ "a": 1 """);
        var failed = rc.Fetch();

        Assert.Contains("is not valid JSON", Assert.IsType<FirebaseException>(failed.Exception).Message);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (rc.Config.Info.LastFetchStatus, rc.Config.Info.LastFetchFailureReason));
        // A failed fetch must leave the broken file as it was, so that whoever edited it can still
        // correct it.
        Assert.Equal("""{ "a": 1 """, File.ReadAllText(FirebaseFiles.ServerFile(rc.Rig)));
    }

    /// <summary>A document of <paramref name="keys"/> keys (the first is "lobby_code_length": 7) padded with spaces to exactly <paramref name="bytes"/> bytes.</summary>
    private static string Document(int keys, int bytes)
    {
        // The opening text is 22 characters and each further key adds its own. Document(2, 40)
        // appends 9 characters for k1, reaching 31, then 8 spaces and the brace, which makes 40.
        // All of it is ASCII, so characters equal bytes.
        var text = new System.Text.StringBuilder("{\"lobby_code_length\":7");
        for (var i = 1; i < keys; i++) text.Append(",\"k").Append(i).Append("\":\"v\"");
        // The 1 taken off keeps room for the closing brace.
        var pad = bytes - text.Length - 1;
        Assert.True(pad >= 0, "the keys fit in the size");
        return text.Append(' ', pad).Append('}').ToString();
    }

    /// <summary>
    /// The first row sits exactly on both limits, which are therefore inclusive. The next two go
    /// one key and one byte past them, and the last is far too large.
    /// </summary>
    [Theory]
    [InlineData(FirebaseRemoteConfig.MaxDocumentKeys, FirebaseRemoteConfig.MaxDocumentBytes, true)]
    [InlineData(FirebaseRemoteConfig.MaxDocumentKeys + 1, 64 * 1024, false)]
    [InlineData(2, FirebaseRemoteConfig.MaxDocumentBytes + 1, false)]
    [InlineData(2, 23 * 1024 * 1024, false)]
    public void A_document_over_the_size_or_key_limit_is_refused_and_the_last_good_values_stay(int keys, int bytes, bool accepted)
    {
        using var rc = new RemoteConfigRig();
        // A small good document is activated first, so that a refusal has earlier values to
        // preserve.
        FirebaseFiles.WriteServer(rc.Rig, """{ "lobby_code_length": 6 }""");
        rc.Fetch();
        Assert.True(rc.Activate().Result);

        FirebaseFiles.WriteServer(rc.Rig, Document(keys, bytes));
        // Guards the test itself: a byte order mark or a wrong pad would shift the size and the
        // boundary rows would prove nothing.
        Assert.Equal(bytes, new FileInfo(FirebaseFiles.ServerFile(rc.Rig)).Length);
        var fetch = rc.Fetch();

        var state = rc.Rig.Device.Run(() => FirebaseDevice.Current.RemoteConfigStatePath);
        if (accepted)
        {
            Assert.True(fetch.IsCompletedSuccessfully);
            Assert.True(rc.Activate().Result);
            Assert.Equal(7, rc.Value("lobby_code_length").LongValue);
            // The count equals the new document's keys alone because activation replaces the whole
            // set and no defaults were set.
            Assert.Equal(keys, rc.Config.Keys.Count());
            return;
        }
        Assert.Contains("is refused", Assert.IsType<FirebaseException>(fetch.Exception).Message);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (rc.Config.Info.LastFetchStatus, rc.Config.Info.LastFetchFailureReason));
        // False shows that the refused document left nothing waiting to be activated.
        Assert.False(rc.Activate().Result);
        Assert.Equal(6, rc.Value("lobby_code_length").LongValue);
        Assert.True(new FileInfo(state).Length < 4096, "nothing of the refused document is stored");
        // The restart proves that the good value 6 is still in the state file, not merely in
        // memory.
        rc.Start();
        Assert.Equal((6L, ValueSource.RemoteValue), (rc.Value("lobby_code_length").LongValue, rc.Value("lobby_code_length").Source));
    }

    [Fact]
    public void An_oversized_state_file_from_an_earlier_run_is_set_aside_unread()
    {
        using var rc = new RemoteConfigRig();
        FirebaseFiles.WriteServer(rc.Rig, """{ "lobby_code_length": 6 }""");
        rc.Fetch();
        rc.Activate();
        var state = rc.Rig.Device.Run(() => FirebaseDevice.Current.RemoteConfigStatePath);
        // Spaces take one byte each, so the file is exactly one byte over the limit.
        File.WriteAllText(state, new string(' ', (int)FirebaseRemoteConfig.MaxStateFileBytes + 1));

        rc.Start();

        // The active set was in the file that was set aside, and no defaults exist, so only the
        // static value is left.
        Assert.Equal(ValueSource.StaticValue, rc.Value("lobby_code_length").Source);
        Assert.False(File.Exists(state));
        // The file is renamed with an added suffix rather than deleted, and exactly one such copy
        // may appear.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(state)!, Path.GetFileName(state) + ".oversized-*"));
        Assert.Contains(rc.Rig.Device.Log.Entries, e => e.Message.StartsWith("[FirebaseRemoteConfig] The state file", StringComparison.Ordinal));
        // Setting the file aside must not block later work: the same server document can be
        // fetched and activated again.
        Assert.True(rc.Fetch().IsCompletedSuccessfully);
        Assert.True(rc.Activate().Result);
        Assert.Equal(6, rc.Value("lobby_code_length").LongValue);
    }

    /// <summary>
    /// The expected text is either the printed value or the name of the exception type. Words for
    /// booleans ignore case and spaces around a whole number are allowed, but a decimal comma is
    /// not. The 20-digit number exceeds the range of long, hence overflow rather than a format
    /// error. The last two rows carry line breaks and control characters that must not reach a log
    /// raw.
    /// </summary>
    [Theory]
    [InlineData("yes", "bool", "True")]
    [InlineData("OFF", "bool", "False")]
    [InlineData("maybe", "bool", "FormatException")]
    [InlineData(" 12 ", "long", "12")]
    [InlineData("1.5", "long", "FormatException")]
    [InlineData("99999999999999999999", "long", "OverflowException")]
    [InlineData("1e3", "double", "1000")]
    [InlineData("1,5", "double", "FormatException")]
    [InlineData("maybe\n[  1.000] ERROR [App] forged", "bool", "FormatException")]
    [InlineData("1\u202E2\r\u001b[2J", "long", "FormatException")]
    public void A_value_that_is_not_of_the_asked_type_throws_a_conversion_error_naming_key_and_text(string text, string type, string expected)
    {
        using var rc = new RemoteConfigRig();
        rc.SetDefaults(new() { ["k"] = text });
        var value = rc.Value("k");

        // The getters convert, and may throw, when they are read. Wrapping them in delegates moves
        // that read into the try block below.
        Func<object> read = type switch
        {
            "bool" => () => value.BooleanValue,
            "long" => () => value.LongValue,
            _ => () => value.DoubleValue,
        };
        string outcome;
        try
        {
            outcome = Convert.ToString(read(), System.Globalization.CultureInfo.InvariantCulture)!;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            // The message is logged as it stands: the server's text in it is quoted and escaped.
            Assert.Contains("\"k\"", e.Message);
            Assert.Contains(LogText.Quote(text), e.Message);
            Assert.True(e.Message.IndexOfAny(['\n', '\r', '\u001b', '\u202E']) < 0, e.Message);
            outcome = e.GetType().Name;
        }

        Assert.Equal(expected, outcome);
    }

    [Fact]
    public void Fetches_beyond_the_quota_are_throttled_until_the_window_ends_even_after_a_restart()
    {
        // Two fetches are allowed in any 60 minutes. They are made at about minute 0 and minute
        // 10, so the third, also at minute 10, is refused.
        using var rc = new RemoteConfigRig(configure: s => { s.FetchQuota = 2; s.FetchQuotaWindow = TimeSpan.FromMinutes(60); });
        rc.Fetch();
        var first = rc.Config.Info.FetchTime;
        rc.Rig.Jump(TimeSpan.FromMinutes(10));
        rc.Fetch();

        var throttled = rc.Fetch();

        Assert.True(throttled.IsFaulted);
        var info = rc.Config.Info;
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Throttled), (info.LastFetchStatus, info.LastFetchFailureReason));
        // The refusal lasts until the oldest counted fetch leaves the window, so the end is 60
        // minutes after the first fetch, not after the latest.
        Assert.Equal(first.AddMinutes(60), info.ThrottledEndTime);

        // The fetch history must survive the restart, or restarting would lift the limit.
        rc.Start();
        Assert.True(rc.Fetch().IsFaulted);
        Assert.Equal(FetchFailureReason.Throttled, rc.Config.Info.LastFetchFailureReason);

        // 10 + 51 minutes is 61, just past the first fetch's 60, which frees one place in the
        // quota.
        rc.Rig.Jump(TimeSpan.FromMinutes(51));
        Assert.True(rc.Fetch().IsCompletedSuccessfully);
    }

    [Fact]
    public void A_fetch_with_a_cache_expiration_answers_from_fresh_fetched_values_without_the_server()
    {
        // With a quota of one, a second fetch that went to the server would be throttled. Its
        // success below shows that the cache answered.
        using var rc = new RemoteConfigRig(configure: s => s.FetchQuota = 1);
        FirebaseFiles.WriteServer(rc.Rig, """{ "a": "1" }""");
        rc.Fetch();
        rc.Activate();
        FirebaseFiles.WriteServer(rc.Rig, """{ "a": "2" }""");

        // Calls FetchAsync without an argument to get its own default expiration; rc.Fetch() would
        // pass zero and always ask the server.
        var cached = rc.Await(rc.Rig.Device.Run(() => rc.Config.FetchAsync()));

        Assert.True(cached.IsCompletedSuccessfully);
        Assert.False(rc.Activate().Result);
        Assert.Equal("1", rc.Value("a").StringValue);
    }

    [Fact]
    public void Offline_a_fetch_fails_with_an_error_and_online_again_it_succeeds()
    {
        // The delegate captures this variable, so setting it to true later changes the answer for
        // the next fetch without a restart.
        var online = false;
        using var rc = new RemoteConfigRig(configure: s => s.IsOnline = () => online);
        FirebaseFiles.WriteServer(rc.Rig, """{ "a": "x" }""");

        var offline = rc.Fetch();

        Assert.Equal("Remote config fetch failed: the device is offline.", offline.Exception!.Message);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (rc.Config.Info.LastFetchStatus, rc.Config.Info.LastFetchFailureReason));
        online = true;
        Assert.True(rc.Fetch().IsCompletedSuccessfully);
        Assert.True(rc.Activate().Result);
    }

    [Fact]
    public void Injected_fetch_and_activation_errors_fail_their_tasks_and_change_no_values()
    {
        using var rc = new RemoteConfigRig(configure: s => s.FetchError = "Internal server error");
        FirebaseFiles.WriteServer(rc.Rig, """{ "a": "x" }""");

        Assert.Equal("Internal server error", rc.Fetch().Exception!.Message);
        Assert.Equal(FetchFailureReason.Error, rc.Config.Info.LastFetchFailureReason);

        // Settings is the same object that was passed to Configure and is read at each call, so
        // these changes take effect without calling Start.
        rc.Settings.FetchError = null;
        rc.Settings.ActivateError = "Activation failed";
        rc.Fetch();
        var activation = rc.Activate();

        // Reading Result on a failed task throws the FirebaseException itself; Assert.Throws
        // accepts neither a wrapper nor a derived type.
        Assert.Equal("Activation failed", Assert.Throws<FirebaseException>(() => activation.Result).Message);
        Assert.Equal(ValueSource.StaticValue, rc.Value("a").Source);
    }

    [Fact]
    public void While_a_fetch_is_in_flight_the_status_reads_pending_and_the_answer_waits_for_the_latency()
    {
        using var rc = new RemoteConfigRig(configure: s => s.LatencySeconds = 1.0);
        var task = rc.Rig.Device.Run(() => rc.Config.FetchAsync(TimeSpan.Zero));

        // 0.9 s is short of the 1 s latency and the 0.2 s added below brings it to 1.1 s, so the
        // two checks stand on either side of the answer.
        rc.Rig.Harness.AdvanceSeconds(0.9);
        Assert.False(task.IsCompleted);
        Assert.Equal(LastFetchStatus.Pending, rc.Config.Info.LastFetchStatus);

        rc.Rig.Harness.AdvanceSeconds(0.2);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Success, rc.Config.Info.LastFetchStatus);
    }

    [Fact]
    public void With_Firebase_unavailable_fetch_and_activation_fail()
    {
        // The rig still starts with this status, since it only waits for the dependency check to
        // complete; the failure appears on the calls themselves.
        using var rc = new RemoteConfigRig(configure: s => s.DependencyStatus = DependencyStatus.UnavailableDisabled);

        Assert.Contains("dependency status UnavailableDisabled", rc.Fetch().Exception!.Message);
        Assert.True(rc.Activate().IsFaulted);
    }
}
