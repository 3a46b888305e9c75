/*
 * Covers the preference store, which keeps each value in PlayerPrefs as a JSON record of owner,
 * text and date, and holds the parsed records in a cache by key. The tests work through
 * PrefsFixture: Run executes on its device, Pref looks a record up, and Stored gives the raw text
 * for comparison. They follow a value from write to the once-per-frame save, through login and
 * logout, and into merging with backend records. The last test follows values into crash metadata
 * and the log. The user id and e-mail set on the fixture's backend decide who owns a record, so
 * tests set them before the login or lookup that depends on them.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Ciphers;
using Lounge.Framework.Preferences;
using Lounge.Platform.CrashReports;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;

namespace Lounge.Tests.Framework;

public sealed class ZelkPrefsTests
{
    /// <summary>
    /// Builds a date from raw ticks, so a record can carry a single 100-nanosecond tick.
    /// </summary>
    private static DateTime Utc(long ticks) => new(ticks, DateTimeKind.Utc);

    /// <summary>
    /// Rows fix the exact text. Null and "" stay distinct, and quotes and newlines are escaped
    /// while é is written as it is. Trailing zeros of the fraction are dropped: 1234567 ticks give
    /// .1234567, 120 milliseconds give .12, a whole second gives no fraction and one tick gives
    /// .0000001.
    /// </summary>
    public static TheoryData<string?, string?, DateTime?, string> Records => new()
    {
        { null, null, null, """{"OwnerId":null,"StringValue":null,"LastUpdated":null}""" },
        { "4F2A9C1E7B3D5A60", "Bob", new DateTime(2024, 5, 1, 12, 34, 56, DateTimeKind.Utc).AddTicks(1234567),
            """{"OwnerId":"4F2A9C1E7B3D5A60","StringValue":"Bob","LastUpdated":"2024-05-01T12:34:56.1234567Z"}""" },
        { null, "", new DateTime(2024, 5, 1, 12, 34, 56, 120, DateTimeKind.Utc), """{"OwnerId":null,"StringValue":"","LastUpdated":"2024-05-01T12:34:56.12Z"}""" },
        { null, "x", new DateTime(2024, 5, 1, 12, 34, 56, DateTimeKind.Utc), """{"OwnerId":null,"StringValue":"x","LastUpdated":"2024-05-01T12:34:56Z"}""" },
        { "", "Zé \"o\" Rei\n{1}", Utc(new DateTime(2024, 12, 31, 23, 59, 59, DateTimeKind.Utc).Ticks + 1),
            """{"OwnerId":"","StringValue":"Zé \"o\" Rei\n{1}","LastUpdated":"2024-12-31T23:59:59.0000001Z"}""" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_is_stored_as_its_exact_json_and_read_back_through_the_cache(string? owner, string? value, DateTime? lastUpdated, string json)
    {
        Assert.Equal(json, ZelkPref.FormatRecord(owner, value, lastUpdated));

        using var f = new PrefsFixture();
        // The text is put in the device store before the first lookup, so the record has to be
        // parsed from it and can't come from the cache.
        f.Run(() => PlayerPrefs.SetString("k", json));
        var read = f.Pref("k");
        Assert.Equal(owner, read.OwnerId);
        Assert.Equal(value, read.StringValue);
        Assert.Equal(lastUpdated, read.LastUpdated);
        // DateTime equality ignores Kind, so the check above would pass for a local date too. A
        // null date falls back to Utc and passes.
        Assert.Equal(DateTimeKind.Utc, read.LastUpdated?.Kind ?? DateTimeKind.Utc);
        Assert.Same(read, f.Pref("k"));
        // Saving the record just read must reproduce the same text, so reading and writing lose
        // nothing.
        f.Run(read.SavePrefLocally);
        Assert.Equal(json, f.Stored("k"));
    }

    [Fact]
    public void A_write_stamps_the_device_utc_time_and_stores_the_record_under_its_key()
    {
        using var f = new PrefsFixture();
        // Moves the device clock 1234567 ticks past 12:00:00, which shows in the record as
        // .1234567 and proves that full tick precision is stored.
        f.Utc.Offset = TimeSpan.FromTicks(1234567);

        f.Run(() => f.Prefs.SetPrefValue("settings.nickname", "Ana"));

        Assert.Equal("""{"OwnerId":null,"StringValue":"Ana","LastUpdated":"2024-05-01T12:00:00.1234567Z"}""", f.Stored("settings.nickname"));
        // A write also puts the same record text in the crash metadata, under "Prefs_" plus the
        // key.
        Assert.Equal(f.Stored("settings.nickname"), f.Run(() => BugReportUtils.MetaDataDictionary["Prefs_settings.nickname"]));
    }

    [Theory]
    [InlineData("""{"StringValue":"x","Extra":[1,2],"OwnerId":"A"}""", "A", "x", null)]
    [InlineData("""{"LastUpdated":"2024-05-01T12:34:56Z"}""", null, null, "2024-05-01T12:34:56Z")]
    [InlineData("""{}""", null, null, null)]
    public void Reading_ignores_unknown_members_and_keeps_defaults_for_missing_ones(string json, string? owner, string? value, string? date)
    {
        Assert.True(ZelkPref.TryParse("k", json, out var pref, out _));
        // The JSON holds no key, so the record takes it from the argument.
        Assert.Equal("k", pref!.Key);
        Assert.Equal(owner, pref.OwnerId);
        Assert.Equal(value, pref.StringValue);
        Assert.Equal(date, pref.LastUpdated is { } d ? ZelkPref.FormatDate(d) : null);
    }

    /// <summary>
    /// The rows fail in different ways: broken JSON, plain text, an array instead of an object, a
    /// number where text is expected, and a text that is no date.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("plain text")]
    [InlineData("[1,2]")]
    [InlineData("""{"StringValue":5}""")]
    [InlineData("""{"LastUpdated":"yesterday"}""")]
    public void A_stored_text_that_is_no_record_is_logged_and_the_lookup_gives_the_default(string stored)
    {
        using var f = new PrefsFixture();
        f.Run(() => PlayerPrefs.SetString("k", stored));

        var pref = f.Run(() => f.Prefs.GetPrefInstanceByKey("k", null, "fallback", PrefsOptions.None, null));

        Assert.Equal("fallback", pref.StringValue);
        Assert.True(f.Device.Log.Contains("[ZelkPref.TryGetZelkPrefFromLocalPrefs] The stored text of pref \"k\"", LogLevel.Warning));
        // The unreadable text is neither logged (it may be a secret) nor thrown away by the lookup.
        Assert.False(f.Device.Log.Contains(stored));
        Assert.Equal(stored, f.Stored("k"));
    }

    [Fact]
    public void The_device_store_is_written_at_most_once_per_frame()
    {
        using var f = new PrefsFixture();
        f.Run(() =>
        {
            // Thirty changes within one Run only mark the store as needing a save. The count stays
            // at zero until the frame runs, then rises by one for all of them.
            for (var i = 0; i < 30; i++) f.Prefs.SetPrefValue("k" + i, "v" + i);
            f.Prefs.GetPrefValue("k0", null);
        });
        Assert.Equal(0, f.Prefs.LocalSaveCount);

        f.Harness.Frame();
        Assert.Equal(1, f.Prefs.LocalSaveCount);
        // A frame without changes must not save again.
        f.Harness.Frame();
        Assert.Equal(1, f.Prefs.LocalSaveCount);

        f.Run(() => f.Prefs.SetPrefValue("k0", "changed"));
        // One change followed by three frames adds one save, so the total is two.
        f.Harness.RunFrames(3);
        Assert.Equal(2, f.Prefs.LocalSaveCount);
    }

    [Fact]
    public void An_unchanged_value_is_not_written_again_and_none_equals_empty()
    {
        using var f = new PrefsFixture();
        f.Run(() => f.Prefs.SetPrefValue("k", "a"));
        var first = f.Pref("k").LastUpdated;
        // The clock moves five minutes on, so a needless rewrite of "a" would show up as a newer
        // LastUpdated.
        f.Utc.Offset = TimeSpan.FromMinutes(5);

        f.Run(() => f.Prefs.SetPrefValue("k", "a"));
        // Nothing is stored under this key, and "" counts as equal to no value. The write is
        // therefore no change and the key must not appear in the device store.
        f.Run(() => f.Prefs.SetPrefValue("empty", ""));

        Assert.Equal(first, f.Pref("k").LastUpdated);
        Assert.False(f.Run(() => f.Pref("empty").TrySetValueLocally(null, false)));
        Assert.False(f.Run(() => PlayerPrefs.HasKey("empty")));
    }

    [Fact]
    public void A_read_answers_once_at_once_with_the_default_for_an_empty_value_and_writes_nothing()
    {
        using var f = new PrefsFixture();
        var stored = ZelkPref.FormatRecord(null, "", null);
        f.Run(() => PlayerPrefs.SetString("k", stored));
        var answers = new List<string?>();

        f.Run(() => f.Prefs.GetPrefValue("k", (pref, error) => answers.Add(pref.StringValue + "|" + error), "def"));
        // Triggers the loaded event again after the read has been answered. The callback must not
        // run a second time, so the list keeps one entry.
        f.Run(() => f.Pref("k").TriggerValueLoadedEvent(null, false));

        // The stored "" is answered with the default. The part after the bar is empty because the
        // error is null.
        Assert.Equal(["def|"], answers);
        Assert.Equal(stored, f.Stored("k"));
    }

    [Fact]
    public void A_no_cache_key_reads_the_default_over_a_stored_value_and_refuses_writes()
    {
        using var f = new PrefsFixture();
        var stored = ZelkPref.FormatRecord(null, "stored", null);
        f.Run(() => PlayerPrefs.SetString("k", stored));
        string? read = null;

        f.Run(() => f.Prefs.GetPrefValue("k", (pref, _) => read = pref.StringValue, "def", PrefsOptions.NoCache));
        // The write is dropped without an exception, so the stored record below still equals the
        // one planted at the start.
        f.Run(() => f.Prefs.SetPrefValue("k", "new", null, PrefsOptions.NoCache));

        Assert.Equal("def", read);
        Assert.Equal(stored, f.Stored("k"));
    }

    [Fact]
    public void The_options_of_the_latest_lookup_win_but_a_local_key_stays_out_of_the_mirrored_set()
    {
        using var f = new PrefsFixture();
        // The first lookup creates the record as local. That keeps it out of BackendPrefsByKey
        // even after the next lookup has reset its options to None.
        f.Pref("k", PrefsOptions.LocalPref);

        var pref = f.Pref("k");

        Assert.Equal(PrefsOptions.None, pref.Options);
        Assert.False(f.Prefs.BackendPrefsByKey.ContainsKey("k"));
        Assert.True(f.Prefs.PrefsByKey.ContainsKey("k"));
    }

    [Fact]
    public void A_login_as_another_user_first_deletes_the_mirrored_values_except_those_kept_then_reports_the_change()
    {
        using var f = new PrefsFixture();
        f.Backend.userId = "A";
        f.Run(() =>
        {
            // Makes A the known user before anything is written, so the later login as B counts as
            // a change of user.
            f.Prefs.OnLogin(BackendRequestResult.Success);
            f.Prefs.SetPrefValue("nick", "Ana");
            f.Prefs.SetPrefValue("local", "x", null, PrefsOptions.LocalPref);
            f.Prefs.SetPrefValue("kept", "k");
            f.Pref("kept").MarkPrefAsKeepValueOnLogout(null);
        });
        f.Backend.userId = "B";

        f.Run(() => f.Prefs.OnLogin(BackendRequestResult.Success));

        // The hook receives whether the user changed: false for the first login as A, true for B.
        Assert.Equal([false, true], f.Prefs.Logins);
        Assert.Equal("B", f.Prefs.CurrentUserId);
        Assert.Equal("", f.Stored("nick"));
        Assert.False(f.Prefs.PrefsByKey.ContainsKey("nick"));
        // A local record and one marked to be kept both survive the change of user, while "nick"
        // is deleted from the store and the cache.
        Assert.NotEqual("", f.Stored("local"));
        Assert.NotEqual("", f.Stored("kept"));
    }

    [Fact]
    public void A_failed_login_as_another_user_still_logs_out_but_runs_no_login_hook()
    {
        using var f = new PrefsFixture();
        f.Backend.userId = "A";
        f.Run(() =>
        {
            f.Prefs.OnLogin(BackendRequestResult.Success);
            f.Prefs.SetPrefValue("nick", "Ana");
        });
        f.Backend.userId = "B";

        f.Run(() => f.Prefs.OnLogin(BackendRequestResult.Error));

        // Only A's login reached the hook. The changed user id is enough to delete A's values,
        // even though the login as B failed.
        Assert.Equal([false], f.Prefs.Logins);
        Assert.Equal("", f.Stored("nick"));
    }

    [Fact]
    public void Only_a_successful_registration_reaches_the_registration_hook()
    {
        using var f = new PrefsFixture();
        f.Run(() =>
        {
            f.Prefs.OnRegister(BackendRequestResult.Error);
            f.Prefs.OnRegister(BackendRequestResult.Success);
        });
        Assert.Equal(1, f.Prefs.Registrations);
    }

    [Fact]
    public void Logout_deletes_and_forgets_stored_mirrored_records_and_keeps_local_and_unstored_ones()
    {
        using var f = new PrefsFixture();
        f.Run(() =>
        {
            f.Prefs.SetPrefValue("nick", "Ana");
            f.Prefs.SetPrefValue("local", "x", null, PrefsOptions.LocalPref);
            // Only reads the key. The record enters the cache with no value of its own, since the
            // default is handed to the caller and not kept in it.
            f.Prefs.GetPrefValue("never", null, "def");
        });
        // Lets the pending writes be saved first, so that any later rise in the count comes from
        // the logout alone.
        f.Harness.Frame();
        var saves = f.Prefs.LocalSaveCount;

        f.Run(f.Prefs.OnLogout);
        f.Harness.Frame();

        Assert.Equal("", f.Stored("nick"));
        Assert.False(f.Prefs.PrefsByKey.ContainsKey("nick"));
        Assert.Equal("x", f.Pref("local").StringValue);
        // Nothing was stored under this key, so logout has nothing to delete and leaves the record
        // in the cache.
        Assert.True(f.Prefs.PrefsByKey.ContainsKey("never"));
        Assert.Null(f.Prefs.PrefsByKey["never"].StringValue);
        Assert.Equal(saves + 1, f.Prefs.LocalSaveCount);
    }

    [Fact]
    public void Under_an_email_login_an_unowned_record_becomes_the_users_and_another_users_record_keeps_its_owner()
    {
        using var f = new PrefsFixture();
        f.Run(() =>
        {
            PlayerPrefs.SetString("mine", ZelkPref.FormatRecord(null, "1", null));
            PlayerPrefs.SetString("theirs", ZelkPref.FormatRecord("B", "2", null));
        });
        // Looked up before any user is set, so the record is cached without an owner. The lookup
        // after the login has to claim that cached record for A.
        Assert.Null(f.Pref("mine").OwnerId);
        f.Backend.userId = "A";
        f.Backend.email = "a@example.com";

        var mine = f.Pref("mine");
        var theirs = f.Pref("theirs");
        // Looks the foreign record up a second time. The expected count of two log lines shows
        // that the mismatch is reported on each lookup, not just the first.
        f.Pref("theirs");

        Assert.Equal("A", mine.OwnerId);
        Assert.Equal("B", theirs.OwnerId);
        var line = string.Format("[ZelkPref] [{0}] Loaded pref has different Owner Id! Current Owner Id: {1}; Pref Owner Id: {2}", "theirs", "A", "B");
        Assert.Equal(2, f.Device.Log.Entries.Count(e => e.Message == line));
    }

    [Fact]
    public void A_backend_record_replaces_the_cached_one_unless_the_cached_one_is_newer()
    {
        using var f = new PrefsFixture();
        var cached = f.Pref("k");
        f.Run(() => f.Prefs.SetPrefValue("k", "local"));

        // One second older than the cached record, so it's refused and the out parameter gives the
        // cached one.
        var replacedByOlder = f.Prefs.TryReplacePref("k", Parsed("k", "old", cached.LastUpdated!.Value.AddSeconds(-1)), out var result);
        Assert.False(replacedByOlder);
        Assert.Equal("local", result.StringValue);

        Assert.True(f.Prefs.TryReplacePref("k", Parsed("k", "newer", cached.LastUpdated.Value.AddSeconds(1)), out result));
        // The newer values are copied into the cached instance, so code that already holds a
        // reference sees them.
        Assert.Same(cached, result);
        Assert.Equal("newer", cached.StringValue);

        var fresh = Parsed("other", "v", null);
        Assert.True(f.Prefs.TryReplacePref("other", fresh, out result));
        // With nothing cached under the key, the incoming instance itself is the result. It isn't
        // entered in BackendPrefsByKey.
        Assert.Same(fresh, result);
        Assert.False(f.Prefs.BackendPrefsByKey.ContainsKey("other"));
    }

    [Fact]
    public void Secrets_stay_out_of_crash_metadata_and_the_log_while_other_records_go_there_in_full()
    {
        using var f = new PrefsFixture();
        f.Run(() =>
        {
            // Only "AInfo" is registered by this test. "auth.token" isn't, yet its value must stay
            // out of the log and the metadata as well.
            ZelkPrefsController.RegisterSensitiveKey("AInfo");
            f.Prefs.SetPrefValue("AInfo", "packed-account", null, PrefsOptions.LocalPref);
            f.Prefs.SetPrefValue("auth.token", "t0k3n");
            f.Prefs.SetPrefValue("nick", "Ana");
            f.Prefs.LogAllPrefs();
            f.Prefs.SavePrefsToCrashReportingMetadata();
        });
        var metadata = f.Run(() => BugReportUtils.MetaDataDictionary.ToDictionary());

        Assert.Equal(f.Stored("nick"), metadata["Prefs_nick"]);
        Assert.Contains(CrashReporter.Redacted, metadata["Prefs_AInfo"]);
        // The full snapshot is compressed, so it has to be unpacked first. Searching the packed
        // text for a secret would prove nothing.
        Assert.True(StringHelper.TryDecompressString(metadata["Prefs"], out var snapshot));
        Assert.Contains("\"StringValue\":\"Ana\"", snapshot);
        Assert.Contains("\"$type\":\"ZelkPref\"", snapshot);
        foreach (var secret in new[] { "packed-account", "t0k3n" })
        {
            Assert.DoesNotContain(metadata.Values, v => v.Contains(secret, StringComparison.Ordinal));
            Assert.DoesNotContain(secret, snapshot);
            Assert.False(f.Device.Log.Contains(secret));
        }
        Assert.True(f.Device.Log.Contains("[PrefsController.LogAllPrefs] Key: nick; Value: Ana"));
        // The device store itself keeps the real value.
        Assert.Contains("packed-account", f.Stored("AInfo"));
    }

    /// <summary>
    /// Makes a record the way stored text becomes one, by formatting and parsing it, to play the
    /// part of a record from the backend. The owner is null.
    /// </summary>
    private static ZelkPref Parsed(string key, string value, DateTime? lastUpdated)
    {
        Assert.True(ZelkPref.TryParse(key, ZelkPref.FormatRecord(null, value, lastUpdated), out var pref, out _));
        return pref!;
    }
}
