using Lounge.Engine;
using Lounge.Engine.Scenes;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests;

public sealed class SceneTests
{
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
            EngineObject.DontDestroyOnLoad(k);
            return (k, new GameObject("old"));
        });
        var progress = new List<float>();
        SceneOperation? completed = null;
        var op = d.Run(() => d.Runtime.Scenes.LoadSceneAsync("Game"));
        op.Completed += o => completed = o;

        while (!op.IsDone) { harness.Frame(); progress.Add(op.Progress); }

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
        Assert.Equal(["Menu", "Game"], d.Runtime.Scenes.LoadedScenes.Select(s => s.Name));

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
        d.Runtime.Scenes.Register("Broken", _ => { new GameObject("half"); throw new InvalidOperationException("bad scene"); });

        var unknown = d.Run(() => d.Runtime.Scenes.LoadSceneAsync("Nowhere"));
        var broken = d.Run(() => d.Runtime.Scenes.LoadSceneAsync("Broken"));
        harness.RunUntilOrFail(() => unknown.IsDone && broken.IsDone, "failed loads");

        Assert.Equal("Scene \"Nowhere\" is not registered.", unknown.Error);
        Assert.Contains("bad scene", broken.Error);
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
        op.AllowSceneActivation = false;
        harness.RunFrames(10);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress, 3);
        op.AllowSceneActivation = true;
        harness.Frame();
        Assert.True(op.Succeeded);
    }
}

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
