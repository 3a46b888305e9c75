/*
 * Pins down the order in which a device calls the lifecycle methods of behaviours, and how objects
 * are activated, parented, found, copied and destroyed. Several tests attach a Recorder, which
 * notes its calls in a list, step some harness frames and compare the list. Awake and OnEnable run
 * as soon as an enabled component sits on an active object; Start, Update and LateUpdate wait for
 * a frame, and Destroy takes effect at the end of one. Code that creates or changes objects runs
 * inside d.Run, which makes the device current.
 */
using Lounge.Engine;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests;

public sealed class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls = [];
        public string Tag = "";

        private void Add(string step) => Calls.Add(Tag + step);

        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void Update() => Add("Update");
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void A_component_runs_its_lifecycle_in_order_and_is_destroyed_at_the_end_of_the_frame()
    {
        using var harness = new DeviceHarness(seed: 10);
        var d = harness.AddDevice("d");
        var r = d.Run(() => new GameObject("obj").AddComponent<Recorder>());
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        harness.Frame();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], r.Calls);

        r.Calls.Clear();
        d.Run(() => r.GameObject.AddComponent<DestroyInUpdate>().Target = r.GameObject);
        harness.Frame();
        // Destroy was asked for during Update: the object finishes the frame, then goes.
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Calls);
        // Keeps hold of the list itself, to be read after the component is gone.
        var calls = r.Calls;
        Assert.True(r.GameObject.IsDestroyed);
        // The C# reference still points to the component; its equality operator reports a
        // destroyed object as null. An "is null" pattern ignores that operator and would be false
        // here.
        Assert.True(r == null);

        harness.Frame();
        Assert.Equal(4, calls.Count);
    }

    private sealed class DestroyInUpdate : Behaviour
    {
        public GameObject? Target;

        protected override void Update() => Destroy(Target);
    }

    [Fact]
    public void An_inactive_object_awakes_only_when_first_activated()
    {
        using var harness = new DeviceHarness(seed: 11);
        var d = harness.AddDevice("d");
        var (parent, child) = d.Run(() =>
        {
            var p = new GameObject("parent");
            // The parent is inactive before the child is placed under it, and the component comes
            // last. Added earlier, while the child was active, it would have run Awake at once.
            p.SetActive(false);
            var c = new GameObject("child");
            c.Transform.SetParent(p.Transform);
            return (p, c.AddComponent<Recorder>());
        });
        harness.Frame();
        Assert.Empty(child.Calls);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.True(child.GameObject.ActiveSelf);

        d.Run(() => parent.SetActive(true));
        Assert.Equal(["Awake", "OnEnable"], child.Calls);
        harness.Frame();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], child.Calls);

        child.Calls.Clear();
        // Awake and Start happen once in a component's life, so this round trip repeats only
        // OnDisable and OnEnable.
        d.Run(() => parent.SetActive(false));
        d.Run(() => parent.SetActive(true));
        harness.Frame();
        Assert.Equal(["OnDisable", "OnEnable", "Update", "LateUpdate"], child.Calls);
    }

    [Fact]
    public void A_disabled_component_gets_no_update_and_starts_when_first_enabled()
    {
        using var harness = new DeviceHarness(seed: 12);
        var d = harness.AddDevice("d");
        var r = d.Run(() =>
        {
            var go = new GameObject("obj");
            // On an active object AddComponent would run Awake and OnEnable before Enabled could
            // be cleared. With the object inactive both wait, and on activation Awake alone runs,
            // since it depends on the object being active and not on Enabled.
            go.SetActive(false);
            var rec = go.AddComponent<Recorder>();
            rec.Enabled = false;
            go.SetActive(true);
            return rec;
        });
        harness.Frame();
        Assert.Equal(["Awake"], r.Calls);

        d.Run(() => r.Enabled = true);
        harness.Frame();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], r.Calls);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_others_still_run()
    {
        using var harness = new DeviceHarness(seed: 13);
        var d = harness.AddDevice("d");
        var r = d.Run(() =>
        {
            // Created first, so that a throw which ended the update pass would leave the good
            // object without its Update.
            new GameObject("bad").AddComponent<Throws>();
            return new GameObject("good").AddComponent<Recorder>();
        });
        harness.Frame();
        Assert.Contains("Update", r.Calls);
        Assert.Contains(d.Errors, e => e.Message.Contains("[Throws.Update] boom"));
    }

    private sealed class Throws : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Destroying_a_parent_runs_disable_then_destroy_for_the_whole_subtree()
    {
        using var harness = new DeviceHarness(seed: 14);
        var d = harness.AddDevice("d");
        var log = new List<string>();
        var parent = d.Run(() =>
        {
            var p = new GameObject("p");
            var pr = p.AddComponent<Recorder>();
            // Awake and OnEnable have already gone to the component's own list, as they ran within
            // AddComponent.
            pr.Calls = log;
            pr.Tag = "p.";
            var c = new GameObject("c");
            c.Transform.SetParent(p.Transform);
            var cr = c.AddComponent<Recorder>();
            cr.Calls = log;
            cr.Tag = "c.";
            return p;
        });
        harness.Frame();
        log.Clear();
        // This only marks the object. It still gets Update and LateUpdate in the next frame; then
        // the whole subtree is disabled before the first OnDestroy, so no OnDestroy runs while a
        // part of the subtree is still enabled.
        d.Run(() => EngineObject.Destroy(parent));
        Assert.Empty(log);
        harness.Frame();
        Assert.Equal(["p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"], log);
        Assert.Empty(d.Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Find_objects_by_type_lists_live_active_components_in_creation_order()
    {
        using var harness = new DeviceHarness(seed: 15);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var a = new GameObject("a").AddComponent<Recorder>();
            var b = new GameObject("b").AddComponent<Recorder>();
            var c = new GameObject("c").AddComponent<Recorder>();
            var hidden = new GameObject("hidden").AddComponent<Recorder>();
            hidden.GameObject.SetActive(false);
            // Unlike Destroy, this takes effect before the next line, so b is missing even from
            // the search that includes inactive objects.
            EngineObject.DestroyImmediate(b.GameObject);

            Assert.Equal(new[] { a, c }, EngineObject.FindObjectsByType<Recorder>());
            Assert.Equal(new[] { a, c, hidden }, EngineObject.FindObjectsByType<Recorder>(includeInactive: true));
            Assert.Same(a, EngineObject.FindFirstObjectByType<Recorder>());
        });
    }

    [Fact]
    public void Sibling_order_and_reparenting_are_kept()
    {
        using var harness = new DeviceHarness(seed: 16);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var root = new GameObject("root").Transform;
            var kids = Enumerable.Range(0, 3).Select(i => { var t = new GameObject("k" + i).Transform; t.SetParent(root); return t; }).ToArray();
            // The order k0, k1, k2 becomes k2, k0, k1, which puts k0 at index 1.
            kids[2].SetAsFirstSibling();
            Assert.Equal(["k2", "k0", "k1"], root.Children.Select(c => c.GameObject.Name));
            Assert.Equal(1, kids[0].GetSiblingIndex());
            Assert.Same(kids[1], root.Find("k1"));

            kids[0].SetParent(null);
            Assert.Contains(kids[0].GameObject, d.Runtime.Scenes.ActiveScene.RootObjects);
            // The second child is still under root, so this would close a loop in the tree.
            Assert.Throws<InvalidOperationException>(() => root.SetParent(kids[1]));
        });
    }

    [Fact]
    public void A_copy_gets_its_own_subtree_lists_and_references_and_no_subscribers()
    {
        using var harness = new DeviceHarness(seed: 17);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var template = new GameObject("item");
            // Inactive before the widget is added, so the template never runs Awake. The copy is
            // switched on below to run its own.
            template.SetActive(false);
            var label = new GameObject("label");
            label.Transform.SetParent(template.Transform);
            var widget = template.AddComponent<Widget>();
            widget.Label = label.Transform;
            widget.Outside = new GameObject("outside").Transform;
            widget.Numbers.Add(1);
            widget.Changed += () => { };
            var parent = new GameObject("list").Transform;

            // Passing a component copies its whole object with the children and returns the
            // matching component of the copy.
            var copy = EngineObject.Instantiate(widget, parent);
            copy.GameObject.SetActive(true);

            Assert.Equal("item(Clone)", copy.GameObject.Name);
            Assert.Same(parent, copy.Transform.Parent);
            // References within the copied subtree are redirected to the copy's own objects, so
            // Label points to the copied label. Outside lies beyond the subtree and stays shared.
            Assert.NotSame(label.Transform, copy.Label);
            Assert.Same(copy.Transform, copy.Label!.Parent);
            Assert.Same(widget.Outside, copy.Outside);
            // The list is a copy as well: adding 2 here leaves the template with 1 alone.
            copy.Numbers.Add(2);
            Assert.Equal([1], widget.Numbers);
            Assert.False(copy.HasSubscribers);
            Assert.True(copy.AwakeRan);
            Assert.False(widget.AwakeRan);
        });
    }

    private sealed class Widget : Behaviour
    {
        public Transform? Label;
        public Transform? Outside;
        public List<int> Numbers = [];
        public bool AwakeRan;

        public event Action? Changed;

        /// <summary>
        /// An event can be compared with null only inside the class that declares it, so the test
        /// needs this property.
        /// </summary>
        public bool HasSubscribers => Changed is not null;

        protected override void Awake() => AwakeRan = true;
    }
}
