/*
 * Checks how the Firebase controller finishes its set-up and what happens to crash metadata before
 * and after that. The tests subscribe to the static initialised event or report metadata through
 * BugReportUtils, add the controller, and run frames or advance the clock until the dependency
 * check has answered. Metadata reported too early waits in the controller's pending map, which is
 * sent on success and kept on failure. Further tests cover a disabled start, failing and late
 * subscribers, Play services availability and the disposal of the app on quitting.
 */
using Lounge.Engine.Logging;
using Lounge.Platform.Firebase;
using Lounge.Services.Analytics;
using Lounge.Services.Firebase;
using Priority = Lounge.Services.Analytics.BugReportUtils.BugReportMetadataPriority;

namespace Lounge.Tests.Services.Firebase;

public sealed class ZelkFirebaseControllerTests
{
    /// <summary>
    /// Keeps the recorded order, so the tests can check the sequence in which keys reach
    /// Crashlytics as well as their values.
    /// </summary>
    private static (string Key, string Value)[] CustomKeys(ServicesRig rig) =>
        ServicesRig.Taken(rig.Crashlytics, "SetCustomKey").Select(r => ((string)r["key"]!, (string)r["value"]!)).ToArray();

    [Fact]
    public void A_successful_check_finishes_the_set_up_once_and_sends_the_waiting_crash_keys_with_their_last_values()
    {
        using var rig = new ServicesRig(s => s.LatencySeconds = 0.5);
        var raised = 0;
        // Subscribed before the controller exists, since the event is not repeated for those who
        // come later.
        rig.Run(() => ZelkFirebaseController.EvtFirebaseInitialized += _ => raised++);
        rig.Add<ZelkFirebaseController>();
        rig.Frames(1);
        rig.Run(() =>
        {
            BugReportUtils.SetUserBugReportMetadata("ActiveScene", "Initialization", Priority.High);
            // Overwrites the waiting "Initialization", so only "Splash" is sent, still in first
            // place ahead of PlayFabId.
            BugReportUtils.SetUserBugReportMetadata("ActiveScene", "Splash", Priority.High);
            BugReportUtils.SetUserBugReportMetadata("PlayFabId", "0123", Priority.Medium);
            Assert.False(ZelkFirebaseController.IsFirebaseSetupFinished);
        });
        rig.Harness.AdvanceSeconds(0.6);
        // Reported after the set-up, so it goes out directly and lands behind the two keys that
        // had waited.
        rig.Run(() => BugReportUtils.SetUserBugReportMetadata("LastLoadedScene", "Menu", Priority.Low));

        rig.Run(() =>
        {
            Assert.True(ZelkFirebaseController.IsFirebaseSetupFinished);
            Assert.True(ZelkFirebaseController.IsFirebaseAvailable);
            Assert.Equal(DependencyStatus.Available, ZelkFirebaseController.DependencyStatus);
            Assert.Empty(ZelkFirebaseController.Instance!.PendingUserMetadata);
        });
        Assert.Equal(1, raised);
        Assert.Equal([("ActiveScene", "Splash"), ("PlayFabId", "0123"), ("LastLoadedScene", "Menu")], CustomKeys(rig));
        var lines = rig.Device.Log.Entries.Select(e => e.Message).Where(m => m.Contains("Firebase", StringComparison.Ordinal)).ToArray();
        // Comparing the whole filtered list, not single lines, proves both the order of the three
        // messages and that none is logged twice.
        Assert.Equal(
        [
            ZelkFirebaseController.InitializingLog,
            "[ZelkFirebaseController.OnFirebaseDependenciesCheck] Status: Available",
            ZelkFirebaseController.SetupFinishedLog,
        ], lines);
        rig.Device.AssertNoErrors();
    }

    /// <summary>
    /// The two ways to fail: the check answers with a bad status, or it throws although the
    /// configured status says Available.
    /// </summary>
    [Theory]
    [InlineData(DependencyStatus.UnavilableMissing, null)]
    [InlineData(DependencyStatus.Available, "the check could not run")]
    public void A_failed_check_still_finishes_the_set_up_unavailable_and_keeps_later_crash_keys_waiting(DependencyStatus status, string? fault)
    {
        using var rig = new ServicesRig(s =>
        {
            if (s is FirebaseSettings f)
            {
                f.DependencyStatus = status;
                f.DependencyCheckError = fault;
            }
        });
        var raised = 0;
        rig.Run(() => ZelkFirebaseController.EvtFirebaseInitialized += _ => raised++);
        rig.Add<ZelkFirebaseController>();
        rig.Frames(1);
        rig.Run(() => BugReportUtils.SetUserBugReportMetadata("BuildTime", "early", Priority.Medium));
        rig.Frames(3);
        // Set after the failed check under the same key as "early". The pending map must hold only
        // "late", which shows that it still takes new values once Firebase is known to be
        // unavailable.
        rig.Run(() => BugReportUtils.SetUserBugReportMetadata("BuildTime", "late", Priority.Medium));

        // A check that throws yields no status, so the controller reports UnavailableOther in
        // place of the configured Available.
        var expected = fault is null ? status : DependencyStatus.UnavailableOther;
        rig.Run(() =>
        {
            Assert.True(ZelkFirebaseController.IsFirebaseSetupFinished);
            Assert.False(ZelkFirebaseController.IsFirebaseAvailable);
            Assert.Equal(expected, ZelkFirebaseController.DependencyStatus);
            Assert.Equal(new Dictionary<string, string> { ["BuildTime"] = "late" }, ZelkFirebaseController.Instance!.PendingUserMetadata);
        });
        // The event is raised on failure too, so subscribers waiting for it are not left hanging;
        // they have to read IsFirebaseAvailable to learn the outcome.
        Assert.Equal(1, raised);
        Assert.Empty(CustomKeys(rig));
        var error = Assert.Single(rig.Device.Errors);
        Assert.StartsWith($"[ZelkFirebaseController.OnFirebaseDependenciesCheck] Could not resolve all Firebase dependencies: {expected}. Exception: ", error.Message);
        if (fault is not null) Assert.Contains(fault, error.Message);
        Assert.True(rig.Device.Log.Contains(ZelkFirebaseController.SetupFinishedLog));
    }

    [Fact]
    public void Without_start_on_awake_no_check_starts_and_the_set_up_stays_unfinished()
    {
        using var rig = new ServicesRig();
        rig.Add<ZelkFirebaseController>(c => c._startOnAwake = false);
        rig.Frames(5);

        rig.Run(() =>
        {
            Assert.False(ZelkFirebaseController.IsFirebaseSetupFinished);
            Assert.False(ZelkFirebaseController.Instance!.DependencyCheckDone);
            // With no check run, this is the status before any answer. It equals the one reported
            // for a check that throws, so IsFirebaseSetupFinished is needed to tell the two apart.
            Assert.Equal(DependencyStatus.UnavailableOther, ZelkFirebaseController.DependencyStatus);
        });
    }

    [Fact]
    public void A_failing_subscriber_does_not_keep_the_others_from_hearing_of_the_set_up()
    {
        using var rig = new ServicesRig(s => s.LatencySeconds = 0.5);
        var heard = false;
        rig.Run(() =>
        {
            // Registered first on purpose: a plain delegate invocation would stop at this
            // exception and the second subscriber would never hear of the set-up.
            ZelkFirebaseController.EvtFirebaseInitialized += _ => throw new InvalidOperationException("subscriber down");
            ZelkFirebaseController.EvtFirebaseInitialized += _ => heard = true;
        });
        rig.Add<ZelkFirebaseController>();
        rig.Frames(1);
        rig.Run(() => BugReportUtils.SetUserBugReportMetadata("k", "v", Priority.Low));
        rig.Harness.AdvanceSeconds(0.6);

        Assert.True(heard);
        // The waiting key must still be sent, so the exception does not cut the set-up short
        // either.
        Assert.Equal([("k", "v")], CustomKeys(rig));
        Assert.Contains(rig.Device.Errors, e => e.Level == LogLevel.Exception && e.Message.Contains("subscriber down", StringComparison.Ordinal));
    }

    [Fact]
    public void A_subscriber_that_comes_after_the_set_up_hears_nothing_and_reads_the_flag()
    {
        using var rig = new ServicesRig();
        rig.Add<ZelkFirebaseController>();
        // Enough frames for the set-up to finish here, so the subscription below comes too late.
        rig.Frames(3);
        var raised = 0;
        rig.Run(() => ZelkFirebaseController.EvtFirebaseInitialized += _ => raised++);
        rig.Frames(3);

        Assert.Equal(0, raised);
        Assert.True(rig.Run(() => ZelkFirebaseController.IsFirebaseSetupFinished));
    }

    /// <summary>
    /// Code 0 means available. The Google Play store on Linux is enough for it, and so is Android
    /// with the DRM-free store; only Linux with the DRM-free store gives code 1.
    /// </summary>
    [Theory]
    [InlineData(Lounge.Engine.RuntimePlatform.Linux, Lounge.Services.Backend.Store.DrmFree, 1, false)]
    [InlineData(Lounge.Engine.RuntimePlatform.Linux, Lounge.Services.Backend.Store.GooglePlay, 0, true)]
    [InlineData(Lounge.Engine.RuntimePlatform.Android, Lounge.Services.Backend.Store.DrmFree, 0, true)]
    public void Play_services_availability_is_logged_with_its_code(Lounge.Engine.RuntimePlatform platform, Lounge.Services.Backend.Store store, int code, bool available)
    {
        using var rig = new ServicesRig(facts: new Lounge.Engine.DeviceFacts { Platform = platform });
        rig.Run(() => Lounge.Services.Backend.GameConfigController.SetCurrentStore(store));
        // The dependency check is switched off, which shows that the availability line is logged
        // without it.
        rig.Add<ZelkFirebaseController>(c => c._startOnAwake = false);
        rig.Frames(1);

        Assert.True(rig.Device.Log.Contains($"[IsPlayServicesAvailable] Availability Code: {code}; Is Available: {available}"));
    }

    [Fact]
    public void Quitting_disposes_the_default_app()
    {
        using var rig = new ServicesRig();
        rig.Add<ZelkFirebaseController>();
        rig.Frames(3);
        Assert.NotNull(rig.Run(() => FirebaseApp.DefaultInstance));

        // Disposing the runtime stands for quitting. The app is read before and after, so the null
        // below comes from the disposal and not from a set-up that never happened.
        rig.Device.Runtime.Dispose();

        Assert.Null(rig.Run(() => FirebaseApp.DefaultInstance));
    }
}
