/*
 * Checks how ManagerController starts, steps, looks up, replaces and drops its managers, using
 * small manager types that count their updates, throw on start or finish initialising late. A test
 * creates the manager assets and the controller inside the device's Run, then runs harness frames,
 * each of which steps an eligible manager once, so the update counts show exactly when a manager
 * was active. The second class covers managers that go away while the controller lives on, by
 * being destroyed or by having their content released.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.TestSupport;

namespace Lounge.Tests.Framework;

public sealed class ManagerControllerTests
{
    public class CountingManager : AbstractManager
    {
        public int Updates;

        public override void UpdateManager() => Updates++;
    }

    /// <summary>
    /// Shares its base's counter but is a type of its own, which lets the tests tell an exact type
    /// match from a match through the base class.
    /// </summary>
    public sealed class DerivedManager : CountingManager;

    /// <summary>
    /// Fails before the base InitManager is reached, so it stands for a manager that never gets
    /// going.
    /// </summary>
    public sealed class ThrowingManager : AbstractManager
    {
        public override void InitManager(ManagerController controller) => throw new InvalidOperationException("cannot start");
    }

    /// <summary>
    /// Stays uninitialised after InitManager until FinishZelkAssetInitialization is called on it.
    /// </summary>
    public sealed class LateManager : CountingManager
    {
        protected override bool UseAsyncInitialization() => true;
    }

    /// <summary>
    /// Adds the component while the object is inactive, because activation is what makes the
    /// controller read defaultManagers; on an active object the list would be assigned too late. A
    /// null array is passed on as null, which the controller treats differently from an empty one.
    /// </summary>
    private static ManagerController Controller(params AbstractManager?[]? managers)
    {
        var go = new GameObject("managers");
        go.SetActive(false);
        var controller = go.AddComponent<ManagerController>();
        controller.defaultManagers = managers;
        go.SetActive(true);
        return controller;
    }

    /// <summary>
    /// Neither the null at index 1 nor the exception at index 2 stops the loop, so the manager at
    /// index 3 still starts. Active managers keep the order of the list.
    /// </summary>
    [Fact]
    public void A_failing_or_missing_manager_is_logged_and_the_others_start_and_are_stepped()
    {
        using var harness = new DeviceHarness(seed: 40);
        var d = harness.AddDevice("d");
        var (controller, first, last) = d.Run(() =>
        {
            var a = DataAsset.Create<CountingManager>();
            var b = DataAsset.Create<DerivedManager>();
            return (Controller(a, null, DataAsset.Create<ThrowingManager>(), b), a, b);
        });
        harness.RunFrames(2);

        Assert.True(controller.Initialized);
        Assert.Equal([first, last], controller.ActiveManagers);
        Assert.Equal(2, first.Updates);
        Assert.Equal(2, last.Updates);
        Assert.True(d.Log.Contains("[ManagerController.Init] Manager is NULL for index 1, skipping it!", LogLevel.Error));
        var failure = Assert.Single(d.Log.At(LogLevel.Exception));
        Assert.Equal("[ManagerController] Exception initializing Manager of type: ThrowingManager", failure.Message);
        // The controller wraps the manager's exception, so the cause is found in InnerException.
        Assert.Equal("cannot start", failure.Exception!.InnerException!.Message);
        // Both managers are active, yet the lookup by base type gives the derived one, which was
        // registered last.
        Assert.Same(last, d.Run(() => ManagerController.Get<CountingManager>()));
        Assert.Same(d.Runtime.Scenes.KeepAliveScene, controller.GameObject.Scene);
    }

    /// <summary>
    /// Replacement happens during start-up, before the first frame, so the replaced manager is not
    /// stepped even once.
    /// </summary>
    [Fact]
    public void A_second_manager_of_one_type_replaces_the_first_with_the_override_warning()
    {
        using var harness = new DeviceHarness(seed: 41);
        var d = harness.AddDevice("d");
        var (controller, replaced, kept) = d.Run(() =>
        {
            var a = DataAsset.Create<CountingManager>();
            var b = DataAsset.Create<CountingManager>();
            return (Controller(a, b), a, b);
        });
        harness.Frame();
        Assert.Equal([kept], controller.ActiveManagers);
        Assert.Equal(0, replaced.Updates);
        Assert.Equal(1, kept.Updates);
        Assert.True(d.Log.Contains("[ManagerController] Overriding Manager of Type on the same Controller: CountingManager", LogLevel.Warning));
    }

    /// <summary>
    /// Order matters here: a base listed before its derived type leaves both active, as the first
    /// test shows, while the reverse order leaves just the base.
    /// </summary>
    [Fact]
    public void A_derived_manager_listed_before_its_base_is_replaced_by_it()
    {
        using var harness = new DeviceHarness(seed: 42);
        var d = harness.AddDevice("d");
        var controller = d.Run(() => Controller(DataAsset.Create<DerivedManager>(), DataAsset.Create<CountingManager>()));
        var only = Assert.Single(controller.ActiveManagers);
        Assert.IsType<CountingManager>(only);
    }

    /// <summary>
    /// An empty list counts as a complete start with nothing to do; a null list leaves the
    /// controller uninitialised.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_empty_list_initialises_the_controller_and_no_list_does_not(bool withList, bool initialized)
    {
        using var harness = new DeviceHarness(seed: 43);
        var d = harness.AddDevice("d");
        var controller = d.Run(() => Controller(withList ? [] : null));
        Assert.Equal(initialized, controller.Initialized);
    }

    /// <summary>
    /// The count follows the flag and the initialisation state: 0 while initialisation is required
    /// and pending, 1 after a frame without the requirement, 2 once the requirement is back and
    /// initialisation has finished.
    /// </summary>
    [Fact]
    public void A_manager_not_yet_initialised_is_stepped_only_when_it_does_not_require_it()
    {
        using var harness = new DeviceHarness(seed: 44);
        var d = harness.AddDevice("d");
        var late = d.Run(() =>
        {
            var l = DataAsset.Create<LateManager>();
            Controller(l);
            return l;
        });
        harness.Frame();
        Assert.Equal(0, late.Updates);
        late.RequireInitializationToUpdate = false;
        harness.Frame();
        Assert.Equal(1, late.Updates);
        late.RequireInitializationToUpdate = true;
        d.Run(() => late.FinishZelkAssetInitialization(null));
        harness.Frame();
        Assert.Equal(2, late.Updates);
    }

    /// <summary>
    /// Deactivating the object takes effect within the call: no frame runs before the checks, and
    /// the managers are de-initialised along with the controller.
    /// </summary>
    [Fact]
    public void Disabling_the_controller_de_initialises_its_managers()
    {
        using var harness = new DeviceHarness(seed: 45);
        var d = harness.AddDevice("d");
        var (controller, manager) = d.Run(() =>
        {
            var m = DataAsset.Create<CountingManager>();
            return (Controller(m), m);
        });
        d.Run(() => controller.GameObject.SetActive(false));
        Assert.False(controller.Initialized);
        Assert.False(manager.Initialized);
        Assert.Empty(controller.ActiveManagers);
        Assert.True(d.Log.Contains("[CountingManager] DeInitializing Manager"));
        Assert.True(d.Log.Contains("[ManagerController] DeInitializing Default ManagerControllers"));
    }

    /// <summary>
    /// Three kinds of failed lookup return null and differ in the log: no controller at all and a
    /// manager without a controller are errors, while a controller lacking the type gives a
    /// warning.
    /// </summary>
    [Fact]
    public void Lookups_without_a_controller_or_a_manager_say_so()
    {
        using var harness = new DeviceHarness(seed: 46);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            Assert.Null(ManagerController.Get<CountingManager>());
            Assert.False(ManagerController.Exists<CountingManager>());
            // The error names the requested type, DerivedManager, and not the manager that was
            // asked.
            Assert.Null(DataAsset.Create<CountingManager>().GetManager<DerivedManager>());
            Controller([]);
            Assert.Null(ManagerController.Get<CountingManager>());
        });
        Assert.True(d.Log.Contains("[ManagerController] Trying to get \"CountingManager\", but ManagerController instance does not exist! Returning NULL...", LogLevel.Error));
        Assert.True(d.Log.Contains("[DerivedManager] This manager doesn't have a linked ManagerController.", LogLevel.Error));
        Assert.True(d.Log.Contains("[ManagerController] Couldn't get Manager of Type: CountingManager", LogLevel.Warning));
    }

    [Fact]
    public void Every_initialisation_finish_is_announced()
    {
        using var harness = new DeviceHarness(seed: 47);
        var d = harness.AddDevice("d");
        var announced = new List<AbstractManager>();
        d.Run(() =>
        {
            // Subscribes before anything is created. The empty controller announces nothing
            // itself, so the list holds just the manager made by CreateManager, which is
            // initialised and registered before that call returns.
            AbstractManager.EvtManagerInitialized += announced.Add;
            var controller = Controller([]);
            var created = AbstractManager.CreateManager<CountingManager>(controller);
            Assert.Equal([created], announced);
            Assert.Same(created, controller.GetManager<CountingManager>());
        });
        Assert.True(d.Log.Contains("Creating Manager of Type: CountingManager"));
    }
}

/// <summary>
/// Covers managers whose asset is unloaded under a running controller, which must then drop them
/// without being told directly.
/// </summary>
public sealed class ManagerUnloadTests
{
    /// <summary>
    /// Unrelated to CountingManager, so the two can sit in one controller without either replacing
    /// the other.
    /// </summary>
    public sealed class OtherManager : AbstractManager
    {
        public int Updates;

        public override void UpdateManager() => Updates++;
    }

    [Fact]
    public void A_destroyed_manager_asset_leaves_the_active_managers_and_is_no_longer_stepped()
    {
        using var harness = new DeviceHarness(seed: 48);
        var d = harness.AddDevice("d");
        var (controller, gone, kept) = d.Run(() =>
        {
            var a = DataAsset.Create<ManagerControllerTests.CountingManager>();
            var b = DataAsset.Create<OtherManager>();
            var go = new GameObject("managers");
            go.SetActive(false);
            var c = go.AddComponent<ManagerController>();
            c.defaultManagers = [a, b];
            go.SetActive(true);
            return (c, a, b);
        });
        harness.Frame();
        // Destroy only marks the asset. The next frame still steps it, giving 1 + 1 = 2 updates,
        // while the kept manager runs through all 1 + 3 = 4 frames.
        d.Run(() => EngineObject.Destroy(gone));
        harness.RunFrames(3);

        Assert.Equal([kept], controller.ActiveManagers);
        Assert.Equal(2, gone.Updates); // destroyed at the end of the frame after the request
        Assert.Equal(4, kept.Updates);
    }

    [Fact]
    public void A_manager_loaded_from_content_leaves_its_controller_when_its_last_load_is_released()
    {
        using var harness = new DeviceHarness(seed: 49);
        var d = harness.AddDevice("d");
        var fixture = new Content.ContentFixture(Path.Combine(harness.RootFolder, "content"))
            .LocalAsset("CountingManager", "CountingManager", "{}");
        fixture.SetUp(d);
        // The content entry names its type by string, so the name has to be tied to the C# type
        // before the load starts.
        d.Run(() => Lounge.Platform.Content.Addressables.RegisterAssetType<ManagerControllerTests.CountingManager>("CountingManager"));
        var (controller, load) = d.Run(() =>
        {
            var go = new GameObject("managers");
            return (go.AddComponent<ManagerController>(), Lounge.Platform.Content.Addressables.LoadAssetAsync<ManagerControllerTests.CountingManager>("CountingManager"));
        });
        harness.RunUntilOrFail(() => load.IsDone, "manager loaded");
        var manager = load.Result;
        // This controller was given no list, so the loaded manager is attached by hand through
        // InitManager.
        d.Run(() => manager.InitManager(controller));
        harness.RunFrames(2);
        Assert.Equal([manager], controller.ActiveManagers);

        d.Run(() => Lounge.Platform.Content.Addressables.Release(load));
        harness.RunFrames(2);

        Assert.Empty(controller.ActiveManagers);
        Assert.True(manager.IsUnloaded);
        // Both updates date from the two frames before the release; the two frames after it add
        // none.
        Assert.Equal(2, manager.Updates);
    }
}
