/*
 * Checks the scene manager: single and additive loads, unloading, failures, held-back activation,
 * loading priority, and scenes built in slices over several frames. Tests register builders under
 * a name, request a load inside Run, and then run harness frames until the returned operation is
 * done. Builders create their objects with plain GameObject calls, and the manager assigns these
 * to the scene being built. For stepped scenes a Waker component counts wake-ups and updates,
 * which shows that a scene sleeps until it is put in place.
 */
using Lounge.Engine;
using Lounge.Engine.Scenes;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests;

public sealed class SceneTests
{
    /// <summary>
    /// Only registers the builders. Nothing is loaded yet, so each test chooses its own starting
    /// scene.
    /// </summary>
    private static TestDevice DeviceWithScenes(DeviceHarness harness)
    {
        var d = harness.AddDevice("d");
        d.Runtime.Scenes.Register("Menu", _ => new GameObject("menu-root"));
        d.Runtime.Scenes.Register("Game", _ => { new GameObject("board"); new GameObject("hud"); });
        d.Runtime.Scenes.RegisterEmpty("Empty_Scene");
        return d;
    }

    [Fact]
    public void A_single_load_takes_frames_with_progress_then_replaces_scenes_but_keeps_kept_alive_objects()
    {
        using var harness = new DeviceHarness(seed: 40);
        var d = DeviceWithScenes(harness);
        var (kept, dropped) = d.Run(() =>
        {
            var k = new GameObject("controller");
            // Moves the object out of the active scene into the keep-alive scene, so a single load
            // doesn't destroy it.
            EngineObject.DontDestroyOnLoad(k);
            return (k, new GameObject("old"));
        });
        var progress = new List<float>();
        SceneOperation? completed = null;
        var op = d.Run(() => d.Runtime.Scenes.LoadSceneAsync("Game"));
        // Attaching after the request is early enough, since the load makes progress only in
        // frames and none has run yet.
        op.Completed += o => completed = o;

        while (!op.IsDone) { harness.Frame(); progress.Add(op.Progress); }

        // At the default priority a load takes three frames, each adding 0.3. The third reaches
        // 0.9 and activates the scene in the same frame, so 1 is read instead of 0.9.
        Assert.Equal([0.3f, 0.6f, 1f], progress.Select(p => MathF.Round(p, 2)));
        Assert.Same(op, completed);
        Assert.True(op.Succeeded);
        Assert.Equal("Game", d.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(["board", "hud"], d.Runtime.Scenes.ActiveScene.RootObjects.Select(o => o.Name));
        Assert.True(dropped.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(SceneManager.KeepAliveSceneName, kept.Scene!.Name);
    }

    [Fact]
    public void An_additive_load_keeps_the_active_scene_and_can_be_unloaded()
    {
        using var harness = new DeviceHarness(seed: 41);
        var d = DeviceWithScenes(harness);
        d.Run(() => d.Runtime.Scenes.LoadScene("Menu"));
        var op = d.Run(() => d.Runtime.Scenes.LoadSceneAsync("Game", LoadSceneMode.Additive));
        harness.RunUntilOrFail(() => op.IsDone, "additive load");

        Assert.Equal("Menu", d.Runtime.Scenes.ActiveScene.Name);
        // An additive scene is listed after the ones already loaded and doesn't become the active
        // one.
        Assert.Equal(["Menu", "Game"], d.Runtime.Scenes.LoadedScenes.Select(s => s.Name));

        // Fetched before the unload, so that the test can still ask afterwards whether the object
        // was destroyed.
        var board = op.Scene!.RootObjects[0];
        var unload = d.Run(() => d.Runtime.Scenes.UnloadSceneAsync(op.Scene!));
        harness.RunUntilOrFail(() => unload.IsDone, "unload");
        Assert.True(unload.Succeeded);
        Assert.Equal(["Menu"], d.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.True(board.IsDestroyed);
    }

    [Fact]
    public void An_unknown_or_failing_scene_fails_its_operation_with_a_reason()
    {
        using var harness = new DeviceHarness(seed: 42);
        var d = DeviceWithScenes(harness);
        // Makes an object before it throws, so the failure leaves a half-built scene that must not
        // show up among the loaded ones.
        d.Runtime.Scenes.Register("Broken", _ => { new GameObject("half"); throw new InvalidOperationException("bad scene"); });

        var unknown = d.Run(() => d.Runtime.Scenes.LoadSceneAsync("Nowhere"));
        var broken = d.Run(() => d.Runtime.Scenes.LoadSceneAsync("Broken"));
        // Both requests are pending together; a failure of the first must not keep the second from
        // ending.
        harness.RunUntilOrFail(() => unknown.IsDone && broken.IsDone, "failed loads");

        Assert.Equal("Scene \"Nowhere\" is not registered.", unknown.Error);
        Assert.Contains("bad scene", broken.Error);
        // No scene was loaded in this test, yet there has to be an active, loaded one before and
        // after the failures.
        Assert.NotNull(d.Runtime.Scenes.ActiveScene);
        Assert.True(d.Runtime.Scenes.ActiveScene.IsLoaded);
        Assert.DoesNotContain(d.Runtime.Scenes.LoadedScenes, s => s.Name == "Broken");
    }

    [Fact]
    public void A_load_waits_while_activation_is_held_back()
    {
        using var harness = new DeviceHarness(seed: 43);
        var d = DeviceWithScenes(harness);
        var op = d.Run(() => d.Runtime.Scenes.LoadSceneAsync("Menu"));
        // Has to be set before the first frame, or the load could activate before it is held back.
        op.AllowSceneActivation = false;
        harness.RunFrames(10);
        Assert.False(op.IsDone);
        // Loading fills progress up to 0.9 and the rest belongs to activation, so a held load
        // stays at 0.9 however many frames pass. Once allowed, it needs just one more frame.
        Assert.Equal(0.9f, op.Progress, 3);
        op.AllowSceneActivation = true;
        harness.Frame();
        Assert.True(op.Succeeded);
    }
}

/// <summary>
/// Checks that the background loading priority decides over how many frames a load is spread. The
/// scene is registered empty, so building it can't add frames of its own.
/// </summary>
public sealed class SceneLoadingPriorityTests
{
    [Theory]
    [InlineData(ThreadPriority.Lowest, 15)]
    [InlineData(ThreadPriority.BelowNormal, 8)]
    [InlineData(ThreadPriority.Normal, 3)]
    [InlineData(ThreadPriority.AboveNormal, 2)]
    [InlineData(ThreadPriority.Highest, 1)]
    public void The_background_loading_priority_sets_how_many_frames_a_load_takes(ThreadPriority priority, int frames)
    {
        using var harness = new DeviceHarness(seed: 44);
        var d = harness.AddDevice("d");
        d.Runtime.Scenes.RegisterEmpty("Game");
        d.Run(() => Application.BackgroundLoadingPriority = priority);
        var op = d.Run(() => d.Runtime.Scenes.LoadSceneAsync("Game"));
        var taken = 0;
        while (!op.IsDone) { harness.Frame(); taken++; }
        Assert.Equal(frames, taken);
        Assert.Equal("Game", d.Runtime.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// The priority is read as the load goes on, not fixed at the start. Five of the 15 frames at
    /// Lowest give 0.9 × 5 / 15 = 0.3, and a single frame at Highest then does all the rest.
    /// </summary>
    [Fact]
    public void Raising_the_priority_during_a_load_finishes_it_sooner()
    {
        using var harness = new DeviceHarness(seed: 45);
        var d = harness.AddDevice("d");
        d.Runtime.Scenes.RegisterEmpty("Game");
        d.Run(() => Application.BackgroundLoadingPriority = ThreadPriority.Lowest);
        var op = d.Run(() => d.Runtime.Scenes.LoadSceneAsync("Game"));
        harness.RunFrames(5);
        Assert.False(op.IsDone);
        Assert.InRange(op.Progress, 0.29f, 0.31f);
        d.Run(() => Application.BackgroundLoadingPriority = ThreadPriority.Highest);
        harness.Frame();
        Assert.True(op.IsDone);
    }
}

/// <summary>Scenes built over frames by a stepped builder.</summary>
public sealed class SteppedSceneTests
{
    /// <summary>Counts its wake-ups and updates: a stepped scene's behaviours must sleep until the scene comes up.</summary>
    private sealed class Waker : Behaviour
    {
        /// <summary>
        /// Kept per component, so the tests can add them up by object name and tell the parts, the
        /// helper and the menu apart.
        /// </summary>
        public int Awakened, Updates;

        protected override void Awake() => Awakened++;

        protected override void Update() => Updates++;
    }

    /// <summary>A scene of four slices, each adding a part under an inactive root; the second also makes a helper root left active.</summary>
    private static IEnumerable<float> FourSlices(List<string> made)
    {
        var root = new GameObject("stage");
        // Switched off before any part is attached, so that AddComponent doesn't wake the parts
        // while the scene is being built.
        root.SetActive(false);
        for (var i = 1; i <= 4; i++)
        {
            var part = new GameObject($"part{i}");
            part.Transform.SetParent(root.Transform);
            part.AddComponent<Waker>();
            // An active root of its own, which the stage's inactive state doesn't cover. The
            // manager has to put it to sleep after the slice that makes it.
            if (i == 2) new GameObject("helper").AddComponent<Waker>();
            made.Add(part.Name);
            // Hands control back with the share built so far: 0.25, 0.5, 0.75, 1. The iterator
            // ends only on one more step after the 1, and that step is counted as a slice too.
            yield return i / 4f;
        }
    }

    /// <summary>
    /// Both modes build in the same way; they differ in whether the menu survives the last frame
    /// and in which scene is active afterwards. The loop notes what each frame changed, and the
    /// checks below read that record.
    /// </summary>
    [Theory]
    [InlineData(LoadSceneMode.Single)]
    [InlineData(LoadSceneMode.Additive)]
    public void A_stepped_scene_builds_one_slice_a_frame_under_the_scene_it_replaces_with_the_polls_running_and_wakes_only_when_it_comes_up(LoadSceneMode mode)
    {
        using var harness = new DeviceHarness(seed: 46);
        var d = harness.AddDevice("d");
        var made = new List<string>();
        d.Runtime.Scenes.Register("Menu", _ => new GameObject("menu-root").AddComponent<Waker>());
        d.Runtime.Scenes.RegisterStepped("Big", _ => FourSlices(made));
        d.Run(() => d.Runtime.Scenes.LoadScene("Menu"));
        var menu = d.Run(() => d.Runtime.Scenes.ActiveScene.RootObjects[0].GetComponent<Waker>()!);
        var polls = 0;
        d.Runtime.AddNetworkPoll(() => polls++);
        var posted = new List<int>();

        var op = d.Run(() => d.Runtime.Scenes.LoadSceneAsync("Big", mode));
        var frames = new List<(int Slices, int Polls, float Progress, bool MenuAlive, int MenuUpdates, int Awake, int HelperUpdates)>();
        while (!op.IsDone)
        {
            // Counters are read before the frame and subtracted after it, so each entry holds the
            // change in that frame alone and not a running total.
            var (slices, pollsBefore, updates) = (d.Runtime.Scenes.BuildSlicesRun, polls, menu.Updates);
            // Work that arrives from another thread in the middle of the load runs in the next frame, as always.
            var frame = frames.Count;
            d.Runtime.Dispatcher.Post(() => posted.Add(frame));
            harness.Frame();
            // Sleeping parts are found only with includeInactive; without it their wake count
            // would be 0 simply because they were missed.
            var parts = d.Run(() => EngineObject.FindObjectsByType<Waker>(includeInactive: true).Where(w => w.Name.StartsWith("part", StringComparison.Ordinal)).ToArray());
            var helper = d.Run(() => EngineObject.FindObjectsByType<Waker>(includeInactive: true).Where(w => w.Name == "helper").Sum(w => w.Updates));
            frames.Add((d.Runtime.Scenes.BuildSlicesRun - slices, polls - pollsBefore, op.Progress, !menu.IsDestroyed, menu.Updates - updates, parts.Sum(w => w.Awakened), helper));
            // Stops a load that never finishes from hanging the test run.
            Assert.True(frames.Count < 20, "the load never ended");
        }

        Assert.True(op.Succeeded, op.Error);
        // Four slices and a last frame that puts the scene in place; never two slices in one frame.
        Assert.Equal([1, 1, 1, 1, 1, 0], frames.Select(f => f.Slices));
        Assert.Equal(["part1", "part2", "part3", "part4"], made);
        Assert.All(frames, f => Assert.Equal(1, f.Polls));
        // Each posted item ran exactly once, in order and in its own frame; a frame that skipped
        // the dispatcher would leave a gap.
        Assert.Equal(Enumerable.Range(0, frames.Count), posted);
        var progress = frames.Select(f => f.Progress).ToArray();
        // Sorting changes nothing, so progress never went backwards between the slices and the
        // activation.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1]);
        // The old scene stays on screen and keeps updating while the new one builds asleep (no part wakes, the
        // helper's root is put to sleep and never updates).
        Assert.All(frames[..^1], f => Assert.True(f.MenuAlive && f.MenuUpdates == 1 && f.Awake == 0 && f.HelperUpdates == 0, f.ToString()));
        Assert.Equal(mode == LoadSceneMode.Additive, frames[^1].MenuAlive);
        // All four parts wake together in the last frame, once each.
        Assert.Equal(4, frames[^1].Awake);
        Assert.Equal(mode == LoadSceneMode.Single ? "Big" : "Menu", d.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(["stage", "helper"], op.Scene!.RootObjects.Select(o => o.Name));
        // The stage was switched off by its own builder and still ends up active: putting a
        // stepped scene in place activates its roots.
        Assert.True(op.Scene.RootObjects.All(o => o.ActiveSelf));
    }

    /// <summary>
    /// LoadScene runs all slices before it returns, so no harness frame is needed. The search
    /// leaves out inactive objects, so finding four parts with one wake-up each shows that they are
    /// active as well.
    /// </summary>
    [Fact]
    public void A_stepped_scene_loaded_at_once_is_built_and_woken_inside_the_call()
    {
        using var harness = new DeviceHarness(seed: 47);
        var d = harness.AddDevice("d");
        var made = new List<string>();
        d.Runtime.Scenes.RegisterStepped("Big", _ => FourSlices(made));

        var op = d.Run(() => d.Runtime.Scenes.LoadScene("Big"));

        Assert.True(op.Succeeded, op.Error);
        Assert.Equal(4, made.Count);
        Assert.Equal(4, d.Run(() => EngineObject.FindObjectsByType<Waker>().Count(w => w.Awakened == 1 && w.Name.StartsWith("part", StringComparison.Ordinal))));
        Assert.Equal("Big", d.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_stepped_build_that_fails_half_way_leaves_the_old_scene_and_none_of_its_objects()
    {
        using var harness = new DeviceHarness(seed: 48);
        var d = harness.AddDevice("d");
        // Fails on its second step, when an object already exists, so the manager has something to
        // clean up. That object is inactive, which is why the search below includes inactive ones.
        static IEnumerable<float> Broken()
        {
            var half = new GameObject("half");
            half.SetActive(false);
            half.AddComponent<Waker>();
            yield return 0.5f;
            throw new InvalidOperationException("no data");
        }
        d.Runtime.Scenes.Register("Menu", _ => new GameObject("menu-root"));
        d.Runtime.Scenes.RegisterStepped("Broken", _ => Broken());
        d.Run(() => d.Runtime.Scenes.LoadScene("Menu"));

        var op = d.Run(() => d.Runtime.Scenes.LoadSceneAsync("Broken"));
        harness.RunUntilOrFail(() => op.IsDone, "the broken load");

        Assert.False(op.Succeeded);
        Assert.Contains("no data", op.Error);
        Assert.Equal("Menu", d.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(["Menu"], d.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Empty(d.Run(() => EngineObject.FindObjectsByType<Waker>(includeInactive: true)));
        // A failed load must not stay behind as the current one.
        Assert.Null(d.Runtime.Scenes.Current);
        Assert.True(d.Log.Contains("[SceneManager] Building scene \"Broken\" failed: no data"));
    }

    [Fact]
    public void A_scene_built_ahead_builds_while_no_load_runs_and_its_load_only_puts_it_in_place()
    {
        using var harness = new DeviceHarness(seed: 49);
        var d = harness.AddDevice("d");
        var made = new List<string>();
        d.Runtime.Scenes.Register("Splash", _ => new GameObject("splash-root"));
        d.Runtime.Scenes.RegisterStepped("Big", _ => FourSlices(made));
        d.Run(() => d.Runtime.Scenes.LoadScene("Splash"));

        // Prebuild says whether a build was started: Splash has a plain builder and is already
        // loaded, and the second request for Big finds its build under way.
        Assert.False(d.Runtime.Scenes.Prebuild("Splash"));
        Assert.True(d.Runtime.Scenes.Prebuild("Big"));
        Assert.False(d.Runtime.Scenes.Prebuild("Big"));
        harness.RunFrames(10);

        Assert.Equal(4, made.Count);
        // As in a load: four slices and the end of the builder, and nothing more however long the wait.
        Assert.Equal(5, d.Runtime.Scenes.BuildSlicesRun);
        Assert.Equal(["Splash"], d.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        // The search skips inactive objects, so an empty result means the prebuilt parts and the
        // helper are all still asleep.
        Assert.Empty(d.Run(() => EngineObject.FindObjectsByType<Waker>()));
        var op = d.Run(() => d.Runtime.Scenes.LoadSceneAsync("Big"));
        // One frame is enough because only the activation is left, where building Big during its
        // load takes six.
        harness.Frame();
        Assert.True(op.Succeeded, op.Error);
        // Still four, so the load used the prebuilt objects and didn't run the builder again.
        Assert.Equal(4, made.Count);
        Assert.Equal(["Big"], d.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        // Four parts and the helper, now active.
        Assert.Equal(5, d.Run(() => EngineObject.FindObjectsByType<Waker>().Length));
    }
}
