/*
 * Pins down how singleton components register, are looked up and are created, and how
 * EditorMockInstantiator reports controllers that are missing. Registration happens when a
 * component wakes on an active object, so several tests keep an object inactive until its fields
 * are set. EngineSingleton holds the registered instance, the instance count and the ready flag
 * for a type, and these are kept per device, which is why they are read inside Run. Instance warns
 * when it finds nothing and may create an object from a blueprint, while DoesInstanceExist only
 * looks.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.TestSupport;

namespace Lounge.Tests.Framework;

public sealed class SingletonBehaviourTests
{
    private sealed class TestController : SingletonBehaviour<TestController>, ISingletonAwakeHandler
    {
        /// <summary>
        /// Counts the ready notifications, so tests can tell a single call from a repeated one.
        /// </summary>
        public int AwakeNotifications;

        public void OnSingletonAwake() => AwakeNotifications++;
    }

    /// <summary>
    /// The singleton type is this base class, so lookups and counts for the subclass go through
    /// EngineSingleton&lt;OptOutBase&gt;.
    /// </summary>
    private class OptOutBase : SingletonBehaviour<OptOutBase>;

    private sealed class OptedOut : OptOutBase
    {
        public override bool isSingletonObject => false;
    }

    /// <summary>
    /// Builds the expected text from the framework's own format string, so a change of wording
    /// there does not break these tests. T supplies just the name that is filled in.
    /// </summary>
    private static string Duplicate<T>() => string.Format(SingletonBehaviour<TestController>.DuplicateWarning, typeof(T).Name);

    [Fact]
    public void A_duplicate_is_destroyed_with_the_warning_and_a_new_object_registers_once_the_count_is_back_to_zero()
    {
        using var harness = new DeviceHarness(seed: 1);
        var d = harness.AddDevice("d");
        var first = d.Run(() => new GameObject("first").AddComponent<TestController>());
        var second = d.Run(() => new GameObject("second").AddComponent<TestController>());

        Assert.True(d.Log.Contains(Duplicate<TestController>(), LogLevel.Warning));
        Assert.Same(first, d.Run(() => TestController.Instance));
        // The duplicate is still counted here, since its destruction takes effect with the next
        // frame. Meanwhile Instance already answers with the first object.
        Assert.Equal(2, d.Run(() => EngineSingleton<TestController>.GlobalInstanceCount));
        harness.Frame();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, d.Run(() => TestController.Instance));
        // The first object was notified when it registered, and neither the duplicate nor its
        // removal triggered a second call.
        Assert.Equal(1, first.AwakeNotifications);

        d.Run(() => EngineObject.Destroy(first.GameObject));
        harness.Frame();
        // Both objects have been taken off the count, 2 - 1 - 1 = 0, and this lets the next object
        // register as a fresh one.
        Assert.Equal(0, d.Run(() => EngineSingleton<TestController>.GlobalInstanceCount));
        Assert.Null(d.Run(() => TestController.DoesInstanceExist()));

        var third = d.Run(() => new GameObject("third").AddComponent<TestController>());
        Assert.Same(third, d.Run(() => TestController.Instance));
        Assert.Equal(1, third.AwakeNotifications);
        // One warning in the whole log means the third object was not treated as a duplicate of
        // the destroyed first.
        Assert.Single(d.Log.Entries, e => e.Message == Duplicate<TestController>());
    }

    [Fact]
    public void A_missing_singleton_warns_through_Instance_at_every_call_and_is_silent_through_DoesInstanceExist()
    {
        using var harness = new DeviceHarness(seed: 2);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            Assert.Null(TestController.DoesInstanceExist());
            // The silent lookup is checked first, while the log is still empty. After the calls to
            // Instance, this could not be told.
            Assert.Empty(d.Log.Entries);
            Assert.Null(TestController.Instance);
            Assert.Null(TestController.Instance);
        });
        // Two calls give two warnings, so the message is not limited to the first miss. Code that
        // merely wants to know whether the object exists should use DoesInstanceExist.
        Assert.Equal(2, d.Log.Entries.Count(e => e.Message == "No singleton component TestController found in the scene." && e.Level == LogLevel.Warning));
    }

    [Fact]
    public void An_opted_out_subclass_is_never_registered_nor_found()
    {
        using var harness = new DeviceHarness(seed: 3);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            new GameObject("opted out").AddComponent<OptedOut>();
            // The component is alive on an active object, yet it adds nothing to the count, and
            // both lookups below pass it over as well.
            Assert.Equal(0, EngineSingleton<OptOutBase>.GlobalInstanceCount);
            Assert.Null(OptOutBase.DoesInstanceExist());
            Assert.Null(OptOutBase.Instance);
        });
    }

    [Fact]
    public void The_lookup_finds_an_unregistered_live_object_and_sends_the_ready_notification_once()
    {
        using var harness = new DeviceHarness(seed: 4);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var controller = new GameObject("c").AddComponent<TestController>();
            // Registration cleared by hand, as after the registered object of a type was replaced.
            EngineSingleton<TestController>.instance = null;
            // Clearing the flag along with the instance allows a second notification, since the
            // flag is what marks the first as sent.
            EngineSingleton<TestController>.awakeSingletonCalled = false;
            Assert.Same(controller, TestController.DoesInstanceExist());
            Assert.Same(controller, TestController.Instance);
            // One notification came from AddComponent and one from the DoesInstanceExist lookup
            // that registered the object again. The Instance call after it adds none.
            Assert.Equal(2, controller.AwakeNotifications);
        });
    }

    [Fact]
    public void Registration_raises_EvtInitialized_and_keeps_the_root_alive_when_asked()
    {
        using var harness = new DeviceHarness(seed: 5);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            TestController? initialized = null;
            // Subscribed before the root is activated, because the event is raised during
            // registration and a later listener would miss it.
            EngineSingleton<TestController>.EvtInitialized += c => initialized = c;
            var root = new GameObject("root");
            // With the root inactive the child's component does not wake yet, which leaves time to
            // set dontDestroyOnLoad before registration reads it.
            root.SetActive(false);
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform);
            var controller = child.AddComponent<TestController>();
            controller.dontDestroyOnLoad = true;
            root.SetActive(true);
            Assert.Same(controller, initialized);
            // The component sits on the child, but it is the root that moves to the keep-alive
            // scene and takes the child with it.
            Assert.Same(d.Runtime.Scenes.KeepAliveScene, root.Scene);
        });
    }

    [Fact]
    public void Auto_creation_copies_the_blueprint_under_its_own_name()
    {
        using var harness = new DeviceHarness(seed: 6);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var blueprint = new GameObject("Blueprint");
            // An inactive blueprint does not wake its component, so it does not register itself as
            // the singleton.
            blueprint.SetActive(false);
            blueprint.AddComponent<TestController>();
            TestController.SetSingletonAutoCreate(blueprint);
            // DoesInstanceExist neither creates a copy nor returns the inactive blueprint. The
            // copy is made by the Instance call that follows.
            Assert.Null(TestController.DoesInstanceExist());
            var created = TestController.Instance;
            Assert.NotNull(created);
            Assert.Equal("Blueprint", created.GameObject.Name);
            // The copy is switched on although its blueprint is inactive, so it can wake and
            // register.
            Assert.True(created.GameObject.ActiveInHierarchy);
        });
    }

    [Fact]
    public void A_runtime_singleton_is_made_with_the_warning_and_its_RUNTIME_name()
    {
        using var harness = new DeviceHarness(seed: 7);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var created = TestController.CreateRuntimeSingleton();
            Assert.Equal("RUNTIME_TestController", created.GameObject.Name);
            Assert.Same(created, TestController.Instance);
            Assert.False(created.CreatedInRuntime);
        });
        Assert.True(d.Log.Contains("[TestController] Creating Runtime Singleton: double-check if this behaviour is expected!", LogLevel.Warning));
    }

    [Fact]
    public void Each_device_has_its_own_registration()
    {
        using var harness = new DeviceHarness(seed: 8);
        var a = harness.AddDevice("a");
        var b = harness.AddDevice("b");
        var onA = a.Run(() => new GameObject("c").AddComponent<TestController>());
        var onB = b.Run(() => new GameObject("c").AddComponent<TestController>());
        Assert.Same(onA, a.Run(() => TestController.Instance));
        Assert.Same(onB, b.Run(() => TestController.Instance));
        // If the two devices shared one registration, the second object would have been a
        // duplicate and logged this warning.
        Assert.False(a.Log.Contains("More than one instance"));
        Assert.False(b.Log.Contains("More than one instance"));
    }
}

public sealed class EditorMockInstantiatorTests
{
    /// <summary>
    /// The first slot takes the controller's name and the second the name of the active scene.
    /// </summary>
    private const string Missing = "[EditorMockInstantiator] Missing {0}! This is not supposed to happen, except when playing standalone scenes on Editor. FIX THIS ASAP. Current Scene: {1}";

    [Fact]
    public void Enabling_it_logs_its_line_and_each_missing_core_controller_with_the_scene_name()
    {
        using var harness = new DeviceHarness(seed: 60);
        var d = harness.AddDevice("d");
        d.Run(() => new Lounge.Engine.GameObject("mock").AddComponent<Lounge.Framework.Core.EditorMockInstantiator>());

        Assert.True(d.Log.Contains("[EditorMockInstantiator] Instantiating missing controllers for standalone scenes on Editor.", LogLevel.Info));
        var scene = d.Runtime.Scenes.ActiveScene.Name;
        string[] names = ["InternetReachabilityVerifier", "EventSystem", "BackendController", "ZelkPrefsController", "AudioController"];
        // The complete list of errors is compared in order, so an extra, missing or reordered
        // report fails the test.
        Assert.Equal(names.Select(n => string.Format(Missing, n, scene)), d.Log.At(LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void Controllers_that_exist_are_not_reported()
    {
        using var harness = new DeviceHarness(seed: 61);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            // Reading Instance is enough to bring this verifier into existence, with no
            // AddComponent as for the audio controller below.
            _ = Lounge.Platform.Reachability.InternetReachabilityVerifier.Instance;
            new Lounge.Engine.GameObject("audio").AddComponent<Lounge.Framework.Audio.AudioController>();
            // Drops whatever the setup logged, so the errors counted below come from the mock
            // alone.
            d.Log.Clear();
            new Lounge.Engine.GameObject("mock").AddComponent<Lounge.Framework.Core.EditorMockInstantiator>();
        });

        var errors = d.Log.At(LogLevel.Error).Select(e => e.Message).ToArray();
        // Five controllers are checked and two exist, which leaves three reports.
        Assert.Equal(3, errors.Length);
        Assert.DoesNotContain(errors, e => e.Contains("Missing InternetReachabilityVerifier!", StringComparison.Ordinal));
        Assert.DoesNotContain(errors, e => e.Contains("Missing AudioController!", StringComparison.Ordinal));
    }
}
