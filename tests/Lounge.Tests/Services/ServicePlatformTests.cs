using Lounge.Composition;
using Lounge.Platform.Firebase;
using Lounge.Platform.Reachability;
using Lounge.Services;
using Lounge.Services.Analytics;
using Lounge.Services.Embrace;
using Lounge.Services.Firebase;
using Lounge.Services.PlayFab;
using Lounge.Services.Singular;
using Lounge.TestSupport;

namespace Lounge.Tests.Services;

public sealed class ServicePlatformTests
{
    [Fact]
    public void Start_up_on_a_device_nobody_set_up_keeps_the_cloud_in_its_data_folder_and_sets_Firebase_up()
    {
        using var harness = new DeviceHarness(seed: 310);
        var device = harness.AddHost();
        LoungeComposition.Start(device.Runtime);
        // Start-up needs simulated time to finish, so the set-up flags are read only after this
        // second.
        harness.AdvanceSeconds(1);

        var root = Path.Combine(device.Runtime.Facts.PersistentDataPath, "cloud");
        Assert.True(device.Log.Contains(string.Format(ServicePlatform.DefaultedLog, root)));
        device.Run(() =>
        {
            Assert.True(ServicePlatform.IsConfigured);
            Assert.True(ZelkFirebaseController.IsFirebaseSetupFinished);
            Assert.True(ZelkFirebaseController.IsFirebaseAvailable);
            Assert.NotNull(HacksController.DoesInstanceExist());
            // Compares the sequence, so the order of the active services counts as well as their
            // types.
            Assert.Equal(
                [typeof(MockAnalyticsService), typeof(FirebaseAnalyticsService), typeof(PlayfabAnalyticsService), typeof(SingularAnalyticsService), typeof(EmbraceAnalyticsService)],
                AnalyticsController.Instance!.ActiveServices.Select(s => s.GetType()));
        });
        var crashKeys = Lounge.Platform.LocalCloud.JsonLines.ReadAll(Path.Combine(root, "firebase", "installs", device.Runtime.Facts.UniqueId, "crashlytics.jsonl"));
        Assert.Contains(crashKeys, r => (string?)r["key"] == "online_version" && (string?)r["value"] == "1");
        device.AssertNoErrors();
    }

    [Fact]
    public void The_stand_ins_reach_their_vendor_only_while_the_connection_is_verified()
    {
        using var rig = new ServicesRig();
        rig.Run(() => InternetReachabilityVerifier.Instance.SetStatus(InternetReachabilityStatus.Mismatch));
        var fetch = rig.Run(() => FirebaseRemoteConfig.DefaultInstance.FetchAsync(TimeSpan.Zero));
        // The rig sets the latency to zero and answers come in the next frame, so two frames are
        // enough for the task to end.
        rig.Frames(2);

        Assert.True(fetch.IsFaulted);
        Assert.Contains("offline", fetch.Exception!.Message);

        rig.Run(() => InternetReachabilityVerifier.Instance.SetStatus(InternetReachabilityStatus.NetVerified));
        // A faulted task stays faulted, so the restored connection needs a new fetch.
        fetch = rig.Run(() => FirebaseRemoteConfig.DefaultInstance.FetchAsync(TimeSpan.Zero));
        rig.Frames(2);
        Assert.True(fetch.IsCompletedSuccessfully);
    }

    [Fact]
    public void Set_up_starts_the_attribution_SDK()
    {
        using var rig = new ServicesRig();

        Assert.True(rig.Run(() => Lounge.Platform.Attribution.SingularSdk.IsStarted));
        // Single also fails when the start was recorded twice or not at all.
        Assert.True((bool)ServicesRig.Taken(rig.Singular, "Start").Single()["apiKeySet"]!);
    }
}
