/*
 * Calls FirebaseAnalytics and Crashlytics inside a simulated device's Run, then checks the JSON
 * records they leave, mostly read back through FirebaseFiles. A device has to be configured before
 * its first call. Ready does so and runs frames until the dependency check has answered, while
 * tests that need no check or a second device configure for themselves. A refused call still
 * leaves a record, whose dropped field holds the reason and is null when the call was accepted.
 */
using Lounge.Platform.Firebase;
using Lounge.Platform.Tests.LocalCloud;

namespace Lounge.Platform.Tests.Firebase;

public sealed class FirebaseAnalyticsTests
{
    /// <summary>
    /// The check starts inside the device's Run but completes through harness frames, so the wait
    /// stands outside it. An unavailable status is an answer like any other, so the wait ends for
    /// it too. The caller owns the returned rig and disposes it.
    /// </summary>
    private static StandInRig Ready(DependencyStatus status = DependencyStatus.Available)
    {
        var rig = new StandInRig();
        var check = rig.Device.Run(() =>
        {
            FirebaseApp.Configure(rig.Settings(new FirebaseSettings { DependencyStatus = status }));
            return FirebaseApp.CheckAndFixDependenciesAsync();
        });
        rig.Harness.RunUntilOrFail(() => check.IsCompleted, "dependency check");
        return rig;
    }

    [Fact]
    public void Events_user_properties_and_ids_are_recorded_in_order_exactly_as_they_arrive()
    {
        using var rig = Ready();
        rig.Device.Run(() =>
        {
            FirebaseAnalytics.LogEvent("app_open");
            // The second "count" shows that duplicate names are both kept in order, and
            // -9,000,000,000 does not fit in 32 bits, so a narrowed value would show. The plain 3
            // is expected to be recorded as a long as well.
            FirebaseAnalytics.LogEvent(FirebaseAnalytics.EventScreenView,
                new Parameter(FirebaseAnalytics.ParameterScreenName, "Home"),
                new Parameter("count", 3),
                new Parameter("ratio", 0.25),
                new Parameter("count", -9_000_000_000L));
            FirebaseAnalytics.SetUserProperty("dev_user", "True");
            FirebaseAnalytics.SetUserProperty("tutorial_step", null);
            FirebaseAnalytics.SetUserId("user-7");
            // This call belongs to the crash file, so the analytics list below has five records,
            // not six.
            Crashlytics.SetUserId("user-7");
        });

        var records = FirebaseFiles.Analytics(rig);

        Assert.Equal(["LogEvent", "LogEvent", "SetUserProperty", "SetUserProperty", "SetUserId"], records.Select(r => (string)r["call"]!));
        Assert.Equal("app_open", (string?)records[0]["name"]);
        Assert.Empty(records[0]["parameters"]!.AsArray());
        // Comparing the compact JSON text pins the order of the parameters and of the fields
        // within each, along with their types.
        Assert.Equal(
            """[{"name":"screen_name","type":"string","value":"Home"},{"name":"count","type":"long","value":3},{"name":"ratio","type":"double","value":0.25},{"name":"count","type":"long","value":-9000000000}]""",
            records[1]["parameters"]!.ToJsonString());
        Assert.Equal("True", (string?)records[2]["value"]);
        Assert.Null(records[3]["value"]);
        Assert.Equal("user-7", (string?)records[4]["userId"]);
        Assert.All(records, r => Assert.Null(r["dropped"]));
        // The rig's clock has not been advanced since the calls, so the stamp must equal it
        // exactly. RoundtripKind keeps a UTC stamp from being converted to local time while
        // parsing.
        Assert.Equal(rig.Time.GetUtcNow().UtcDateTime, DateTime.Parse((string)records[0]["utc"]!, null, System.Globalization.DateTimeStyles.RoundtripKind));
        Assert.Equal("SetUserId", (string?)Assert.Single(FirebaseFiles.Crashlytics(rig))["call"]);
    }

    /// <summary>
    /// Each limit is tried at its last accepted length and one past it: an event name of 40
    /// characters has no dropped reason, one of 41 does.
    /// </summary>
    [Theory]
    [InlineData("event", 40, null)]
    [InlineData("event", 41, "event name longer than 40 characters")]
    [InlineData("property name", 24, null)]
    [InlineData("property name", 25, "user property name longer than 24 characters")]
    [InlineData("property value", 36, null)]
    [InlineData("property value", 37, "user property value longer than 36 characters")]
    public void The_vendor_limits_drop_what_is_too_long_and_the_record_keeps_what_arrived(string what, int length, string? dropped)
    {
        using var rig = Ready();
        var text = new string('a', length);
        rig.Device.Run(() =>
        {
            if (what == "event") FirebaseAnalytics.LogEvent(text);
            else if (what == "property name") FirebaseAnalytics.SetUserProperty(text, "v");
            else FirebaseAnalytics.SetUserProperty("p", text);
        });

        var record = Assert.Single(FirebaseFiles.Analytics(rig));

        Assert.Equal(dropped, (string?)record["dropped"]);
        // The text must be recorded whole, not cut to the limit, even when the call was dropped.
        // It sits under value for a property value and under name otherwise.
        Assert.Equal(text, what == "property value" ? (string?)record["value"] : (string?)record["name"]);
    }

    [Fact]
    public void With_collection_off_or_Firebase_unavailable_calls_are_recorded_as_dropped()
    {
        using (var rig = Ready())
        {
            rig.Device.Run(() =>
            {
                FirebaseAnalytics.SetAnalyticsCollectionEnabled(false);
                FirebaseAnalytics.LogEvent("while_off");
                FirebaseAnalytics.SetAnalyticsCollectionEnabled(true);
                FirebaseAnalytics.LogEvent("while_on");
            });
            // Filtering on LogEvent keeps any record made by the collection switch itself out of
            // the comparison. The two results show that the switch affects the calls after it and
            // can be turned back on.
            var dropped = FirebaseFiles.Analytics(rig).Where(r => (string?)r["call"] == "LogEvent").Select(r => (string?)r["dropped"]);
            Assert.Equal(["analytics collection disabled", null], dropped);
        }

        // A fresh rig is used because the status is fixed when the app is configured. Both
        // services must give that status as their reason.
        using (var rig = Ready(DependencyStatus.UnavailablePermission))
        {
            rig.Device.Run(() =>
            {
                FirebaseAnalytics.LogEvent("e");
                Crashlytics.SetCustomKey("Build", "1.0");
            });
            Assert.Equal("dependency status UnavailablePermission", (string?)Assert.Single(FirebaseFiles.Analytics(rig))["dropped"]);
            Assert.Equal("dependency status UnavailablePermission", (string?)Assert.Single(FirebaseFiles.Crashlytics(rig))["dropped"]);
        }
    }

    [Fact]
    public void Crash_keys_logs_and_recorded_exceptions_go_to_the_crash_file()
    {
        using var rig = Ready();
        rig.Device.Run(() =>
        {
            // Setting one key twice must leave two records, since the file is a log of calls and
            // not a table of current values. That puts the message at index 2 and the exception at
            // index 3.
            Crashlytics.SetCustomKey("Scene", "MainMenu");
            Crashlytics.SetCustomKey("Scene", "Sumo");
            Crashlytics.Log("round 2 started");
            try
            {
                // Throwing is what fills in the stack trace; an exception that was only
                // constructed has none, and the last assertion looks for this test's name in it.
                throw new InvalidOperationException("boom");
            }
            catch (InvalidOperationException e)
            {
                Crashlytics.LogException(e);
            }
        });

        var records = FirebaseFiles.Crashlytics(rig);

        Assert.Equal(["MainMenu", "Sumo"], records.Where(r => (string?)r["call"] == "SetCustomKey").Select(r => (string?)r["value"]));
        Assert.Equal("round 2 started", (string?)records[2]["message"]);
        Assert.Equal("System.InvalidOperationException", (string?)records[3]["type"]);
        Assert.Equal("boom", (string?)records[3]["message"]);
        Assert.Contains(nameof(Crash_keys_logs_and_recorded_exceptions_go_to_the_crash_file), (string?)records[3]["stackTrace"]);
    }

    /// <summary>
    /// The dependency check is not even started here: Configure alone is enough for a call to be
    /// accepted.
    /// </summary>
    [Fact]
    public void Calls_made_before_the_check_answers_are_taken()
    {
        using var rig = new StandInRig();
        rig.Device.Run(() =>
        {
            FirebaseApp.Configure(rig.Settings(new FirebaseSettings()));
            FirebaseAnalytics.LogEvent("early");
        });

        Assert.Null(Assert.Single(FirebaseFiles.Analytics(rig))["dropped"]);
    }

    [Fact]
    public void Each_installation_writes_its_own_files()
    {
        using var rig = new StandInRig();
        var phone = rig.Harness.AddDevice("phone1");
        rig.Device.Run(() => FirebaseApp.Configure(rig.Settings(new FirebaseSettings())));
        phone.Run(() =>
        {
            var settings = rig.Settings(new FirebaseSettings());
            // With no installation id set, the phone's files are expected in a folder named after
            // its own UniqueId, which the path below is built from.
            settings.InstallationId = null;
            FirebaseApp.Configure(settings);
        });

        rig.Device.Run(() => FirebaseAnalytics.LogEvent("host_event"));
        phone.Run(() => FirebaseAnalytics.LogEvent("phone_event"));

        // Assert.Single also proves separation: an event from the phone in this file would make
        // two records.
        Assert.Equal("host_event", (string?)Assert.Single(FirebaseFiles.Analytics(rig))["name"]);
        var phoneFile = Path.Combine(FirebaseFiles.Install(rig, phone.Runtime.Facts.UniqueId), "analytics.jsonl");
        Assert.Equal("phone_event", (string?)Assert.Single(Lounge.Platform.LocalCloud.JsonLines.ReadAll(phoneFile))["name"]);
    }
}
