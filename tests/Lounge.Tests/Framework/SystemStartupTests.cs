/*
 * Runs the real start-up, LoungeComposition.Start, on simulated devices and checks which
 * controllers exist afterwards. The harness advances frames, and initialization completes during
 * those frames, not when Start returns. Singletons and static events belong to the current device,
 * so the tests reach them inside device.Run, and handlers are attached before Start so that the
 * event is not missed. Beyond the normal start, the tests cover a manager that throws, a second
 * start on the same device, and a login with no back end prepared by the test.
 */
using Lounge.Composition;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Audio;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
using Lounge.Framework.Preferences;
using Lounge.Framework.Routines;
using Lounge.Services;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;
using Lounge.TestSupport;

namespace Lounge.Tests.Framework;

public sealed class SystemStartupTests
{
    /// <summary>
    /// Counts its updates, which shows that it was both initialized and driven by the frame loop.
    /// </summary>
    public sealed class GoodManager : AbstractManager
    {
        public int Updates;

        public override void UpdateManager() => Updates++;
    }

    /// <summary>
    /// Throws from its initialization to stand for a manager that can't start.
    /// </summary>
    public sealed class BrokenManager : AbstractManager
    {
        public override void InitManager(ManagerController controller) => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void Two_devices_each_run_their_own_start_up_with_their_own_singletons_and_event()
    {
        using var harness = new DeviceHarness(seed: 70);
        var host = harness.AddHost();
        var phone = harness.AddPhone();
        // The keys must equal the device names, because the handler below increments by name and a
        // missing key would throw.
        var initialized = new Dictionary<string, int> { ["host"] = 0, ["phone1"] = 0 };
        foreach (var device in new[] { host, phone })
        {
            var name = device.Name;
            // Subscribing inside Run attaches the handler to this device's own event. If the event
            // were shared, both handlers would run for both devices and the counts would be 2, not
            // 1.
            device.Run(() => GameController.EvtGameInitialized += _ => initialized[name]++);
            LoungeComposition.Start(device.Runtime);
        }
        harness.RunFrames(3);

        Assert.Equal(1, initialized["host"]);
        Assert.Equal(1, initialized["phone1"]);
        var hostGame = host.Run(() => GameController.Instance);
        var phoneGame = phone.Run(() => GameController.Instance);
        Assert.NotNull(hostGame);
        Assert.NotNull(phoneGame);
        Assert.NotSame(hostGame, phoneGame);
        // The controller must belong to the runtime it was started on; being two different objects
        // would not prove that.
        Assert.Same(host.Runtime, hostGame.Runtime);
        Assert.Same(phone.Runtime, phoneGame.Runtime);
        foreach (var device in new[] { host, phone })
        {
            device.Run(() =>
            {
                // DoesInstanceExist returns the instance or null, not a bool, hence the NotNull
                // checks and the member access on its result.
                Assert.NotNull(RoutineHelper.DoesInstanceExist());
                Assert.True(ManagerController.DoesInstanceExist()!.Initialized);
                Assert.NotNull(PauseController.DoesInstanceExist());
                Assert.NotNull(AnalyticsController.DoesInstanceExist());
                // IsType demands the exact class, so this and the checks below pin which
                // implementation the composition chooses for each abstract service.
                Assert.IsType<PlayfabZelkPrefsController>(ZelkPrefsController.DoesInstanceExist());
                Assert.IsType<PlayfabBackendController>(BackendController.DoesInstanceExist());
                Assert.IsType<TermsLocalizationController>(LocalizationController.DoesInstanceExist());
                Assert.IsType<Lounge.Services.LiveOps.ZelkFirebaseRemoteSettingsController>(ZelkRemoteSettingsController.DoesInstanceExist());
                Assert.NotNull(Lounge.Services.LiveOps.SettingsController.DoesInstanceExist()!.MiscDebugSettings);
                Assert.NotNull(StatisticsController.DoesInstanceExist());
                Assert.NotNull(SessionDataController.DoesInstanceExist());
                Assert.Equal(AudioController.SfxAudioSourcesCount, AudioController.DoesInstanceExist()!.SfxAudioSources.Count);
                Assert.Equal(Store.DrmFree, GameConfigController.CurrentStore);
                Assert.Equal("1", GameConfigController.Instance!.BuildSettings!.OnlineVersion);
                Assert.Equal(60, Application.TargetFrameRate);
                // The game controller must sit in the keep-alive scene.
                Assert.Same(device.Runtime.Scenes.KeepAliveScene, GameController.Instance!.GameObject.Scene);
            });
            // The absence of this message shows that a state machine was found; the next check
            // shows that it is the right one for the device's role.
            Assert.False(device.Log.Contains("Main Game Controller's State Machine is null, skipping its initialization!"));
            Assert.Equal(device == host ? "Host_GSM" : "Phone_GSM", device.Run(() => GameController.Instance!.GameStateMachine!.Name));
            Assert.True(device.Log.Contains("[MOCK_ANALYTICS] TrackDesignEvent(eventName:timer_boot)"));
            device.AssertNoErrors();
        }
    }

    [Fact]
    public void The_manager_controller_of_the_first_scene_logs_a_failing_manager_and_starts_the_others()
    {
        using var harness = new DeviceHarness(seed: 71);
        var d = harness.AddDevice("d");
        GoodManager? good = null;
        LoungeComposition.Start(d.Runtime, root =>
        {
            good = DataAsset.Create<GoodManager>();
            // The callback replaces the managers before the controller initializes them. The
            // broken one comes first, so the good one can start only if the loop goes on after the
            // exception.
            root.GetComponentInChildren<ManagerController>(includeInactive: true)!.defaultManagers = [DataAsset.Create<BrokenManager>(), good];
        });
        harness.RunFrames(2);
        Assert.NotNull(good);
        Assert.True(good.Initialized);
        // One update per frame over two frames, so the manager is already updated in the frame
        // that initializes it.
        Assert.Equal(2, good.Updates);
        Assert.True(d.Log.Contains("[ManagerController] Exception initializing Manager of type: BrokenManager", LogLevel.Exception));
        // A failing manager does not keep the game itself from finishing its initialization.
        Assert.True(d.Log.Contains("Game Initialized!"));
    }

    [Fact]
    public void Starting_the_same_device_again_keeps_the_first_controllers()
    {
        using var harness = new DeviceHarness(seed: 72);
        var d = harness.AddDevice("d");
        var initialized = 0;
        d.Run(() => GameController.EvtGameInitialized += _ => initialized++);
        LoungeComposition.Start(d.Runtime);
        // The first start must get a frame to initialize before the second begins, so that there
        // is an existing instance to keep.
        harness.Frame();
        var first = d.Run(() => GameController.Instance);
        Assert.NotNull(first);
        LoungeComposition.Start(d.Runtime);
        harness.RunFrames(3);
        Assert.Same(first, d.Run(() => GameController.Instance));
        // Still 1 after three more frames: the second start raises no further event.
        Assert.Equal(1, initialized);
        // The second scene's initializer is the duplicate; its game controllers stay inactive.
        Assert.True(d.Log.Contains("[GameInitializerController] More than one instance of SingletonBehaviour. Destroying new instance.", LogLevel.Warning));
    }

    /// <summary>
    /// The test prepares no account or cloud folder; start-up alone has to supply them.
    /// </summary>
    [Fact]
    public void A_device_whose_stand_ins_were_not_set_up_keeps_its_account_in_its_own_folder_and_signs_in()
    {
        using var harness = new DeviceHarness(seed: 73);
        var d = harness.AddDevice("d");
        LoungeComposition.Start(d.Runtime);

        // The login takes an unknown number of frames, so this polls and fails with the given
        // label if the connection does not come.
        harness.RunUntilOrFail(() => d.Run(() => BackendController.Instance!.IsConnectedToBackend), "the device login");

        var cloud = Path.Combine(d.Runtime.Facts.PersistentDataPath, "cloud", ServicePlatform.PlayFabFolderName);
        var account = d.Run(() => BackendController.Instance!.UserId);
        // The account file is named after the user id, so this ties the id held in memory to what
        // was written to disk.
        Assert.True(File.Exists(Path.Combine(cloud, "accounts", account + ".json")));
        // The client must use this device's own folder, or devices would share accounts.
        Assert.Equal(cloud, d.Run(() => Lounge.Platform.PlayFab.PlayFabClient.Current.Cloud.RootFolder));
    }
}
