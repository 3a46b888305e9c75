/*
 * Checks the crash metadata that BugReportUtils stores, on devices made by a DeviceHarness. Each
 * test sets keys inside a device's Run, so the static members act on that device, and then
 * compares the stored value, the announcements to subscribers and the device's log. Subscribers
 * are attached before the set they should hear, since a set is announced only at the moment it
 * happens.
 */
using Lounge.Engine.Logging;
using Lounge.Platform.CrashReports;
using Lounge.Services.Analytics;
using Lounge.TestSupport;
using Priority = Lounge.Services.Analytics.BugReportUtils.BugReportMetadataPriority;

namespace Lounge.Tests.Services;

public sealed class BugReportUtilsTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1024, true)]
    [InlineData(1025, false)]
    public void Values_up_to_1024_characters_are_kept_and_announced(int length, bool accepted)
    {
        using var harness = new DeviceHarness(seed: 100);
        var d = harness.AddDevice("d");
        var announced = new List<(string, string, Priority)>();
        var value = new string('x', length);
        d.Run(() =>
        {
            BugReportUtils.EvtSetUserCrashMetadata += (k, v, p) => announced.Add((k, v, p));
            BugReportUtils.SetUserBugReportMetadata("key", value, Priority.High);
            // All three reads must agree: a refused value leaves no entry in the dictionary and
            // never reaches the crash reporter.
            Assert.Equal(accepted ? value : null, BugReportUtils.GetUserBugReportMetadata("key"));
            Assert.Equal(accepted, BugReportUtils.MetaDataDictionary.ContainsKey("key"));
            Assert.Equal(accepted ? value : null, CrashReporter.Current.GetUserMetadata("key"));
        });
        Assert.Equal(accepted ? [("key", value, Priority.High)] : [], announced);
        // The expected text names length 1025, so it can match only the refused case; for 0 and
        // 1024 the same line asserts that no such warning exists.
        Assert.Equal(!accepted, d.Log.Contains("[BugReportUtils.SetUserBugReportMetadata] Value is too long! Key: key; Value Length: 1025", LogLevel.Warning));
    }

    [Fact]
    public void Setting_a_key_twice_keeps_the_last_value_and_announces_both_and_a_failing_subscriber_is_a_warning()
    {
        using var harness = new DeviceHarness(seed: 101);
        var d = harness.AddDevice("d");
        var announced = 0;
        d.Run(() =>
        {
            BugReportUtils.EvtSetUserCrashMetadata += (_, _, _) => announced++;
            BugReportUtils.SetUserBugReportMetadata("Prefs", "a", Priority.Medium);
            BugReportUtils.SetUserBugReportMetadata("Prefs", "b", Priority.Medium);
            Assert.Equal("b", BugReportUtils.MetaDataDictionary["Prefs"]);
            // Added after the counter, so the counter has already run when this one throws. The
            // exception must not leave the set call, or Run would fail the test.
            BugReportUtils.EvtSetUserCrashMetadata += (_, _, _) => throw new InvalidOperationException("subscriber broke");
            BugReportUtils.SetUserBugReportMetadata("other", "c", Priority.Low);
        });
        // Two sets of "Prefs" and one of "other" make 3: an overwrite is announced like a first
        // set.
        Assert.Equal(3, announced);
        Assert.True(d.Log.Contains("[BugReportUtils.SetUserBugReportMetadata] Exception submitting Key \"other\": Exception: System.InvalidOperationException: subscriber broke", LogLevel.Warning));
    }

    [Fact]
    public void Each_device_keeps_its_own_keys()
    {
        using var harness = new DeviceHarness(seed: 102);
        var a = harness.AddDevice("a");
        var b = harness.AddDevice("b");
        a.Run(() => BugReportUtils.SetUserBugReportMetadata("ActiveScene", "Menu", Priority.High));
        Assert.False(b.Run(() => BugReportUtils.MetaDataDictionary.ContainsKey("ActiveScene")));
    }
}
