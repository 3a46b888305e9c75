/*
 * Covers loading engine scenes through content keys, from a downloaded bundle or shipped with the
 * app. Rig adds the catalogue entries and registers a builder for the engine scenes they name, so
 * a key such as "SumoScene" leads to the scene "Sumo". Loading therefore needs both halves, and
 * the failure tests take away or break one of them. Tests that add entries after Rig call
 * Configure again before using them.
 */
using Lounge.Engine;
using Lounge.Engine.Scenes;
using Lounge.Platform.Content;

namespace Lounge.Platform.Tests.Content;

public sealed class SceneLoadTests
{
    private static ContentRig Rig()
    {
        var rig = new ContentRig();
        rig.AddRemoteBundle("arena", padding: 30_000);
        rig.AddScene("SumoScene", "Sumo", bundle: "arena");
        rig.AddScene("MenuScene", "Menu");
        // An asset whose key equals an engine scene name; the failure theory uses it to show that
        // such a key does not load the scene.
        rig.AddAsset("Menu", "{}");
        rig.Configure();
        rig.Device.Runtime.Scenes.Register("Sumo", _ => new GameObject("Arena floor"));
        rig.Device.Runtime.Scenes.Register("Menu", _ => new GameObject("Menu root"));
        return rig;
    }

    [Fact]
    public void A_remote_scene_loads_by_key_after_its_bundle_downloads_with_progress_through_both()
    {
        using var rig = Rig();
        // With at least 30,000 bytes of padding and 10,000 copied per frame, the copy spans
        // several frames and leaves intermediate progress to sample.
        rig.Settings.LocalCopyBytesPerFrame = 10_000;

        var handle = rig.Run(() => Addressables.LoadSceneAsync("SumoScene"));
        var percents = new List<float>();
        // Steps frames by hand instead of using Done, to record the progress after each one.
        while (!handle.IsDone)
        {
            rig.Harness.Frame();
            percents.Add(handle.PercentComplete);
        }

        Assert.Equal(AsyncOperationStatus.Succeeded, handle.Status);
        var scene = handle.Result.Scene;
        Assert.Equal("Sumo", scene.Name);
        Assert.Same(scene, rig.Device.Runtime.Scenes.ActiveScene);
        Assert.Equal("Arena floor", Assert.Single(scene.RootObjects).Name);
        // Equal to its own sorted copy, so progress never goes back.
        Assert.Equal(percents.Order(), percents);
        // Samples on both sides of one half show that the download fills the lower half of the
        // progress and the scene load the upper.
        Assert.Contains(percents, p => p is > 0 and < 0.5f);
        Assert.Contains(percents, p => p is > 0.5f and < 1f);
        Assert.Equal(0, rig.Done(rig.Run(() => Addressables.GetDownloadSizeAsync("SumoScene"))).Result);
        rig.Device.AssertNoErrors();
    }

    [Fact]
    public void A_shipped_scene_loads_additively_beside_the_one_loaded()
    {
        using var rig = Rig();
        rig.Done(rig.Run(() => Addressables.LoadSceneAsync("SumoScene")));

        var menu = rig.Done(rig.Run(() => Addressables.LoadSceneAsync(new AssetReference("MenuScene"), LoadSceneMode.Additive)));

        Assert.Equal(["Sumo", "Menu"], rig.Device.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        // The menu scene is in no remote bundle, so there is nothing to download.
        Assert.Equal(0, menu.GetDownloadStatus().TotalBytes);
        rig.Run(() => Addressables.Release(menu));
        // Releasing the handle of this additive load does not unload the scene.
        Assert.True(rig.Device.Runtime.Scenes.GetSceneByName("Menu")!.IsLoaded);
    }

    [Fact]
    public void A_scene_named_by_a_reference_in_a_configuration_asset_loads_by_that_reference()
    {
        using var rig = Rig();
        rig.AddAsset("Game", """{ "SceneAsset": "sumo-guid" }""");
        rig.AddScene("SumoByGuid", "Sumo", bundle: "arena", guid: "sumo-guid");
        // The entries above were added after Rig had configured the system, so it is configured
        // again to take them in.
        rig.Configure();
        var config = rig.Done(rig.Run(() => Addressables.LoadAssetAsync<TestConfig>("Game"))).Result;
        Assert.Equal("sumo-guid", config.SceneAsset!.AssetGUID);

        // Asked before the scene load, while "arena" is not yet cached; afterwards the size would
        // be 0 and the check below would fail.
        var size = rig.Done(rig.Run(() => Addressables.GetDownloadSizeAsync(config.SceneAsset))).Result;
        var scene = rig.Done(rig.Run(() => Addressables.LoadSceneAsync(config.SceneAsset)));

        Assert.True(size > 0);
        Assert.Equal("Sumo", scene.Result.Scene.Name);
    }

    [Theory]
    [InlineData("Menu", "names an asset, not a scene")]
    [InlineData("Unbuilt", "\"NoBuilder\" of the key \"Unbuilt\" is not registered on device \"host\"")]
    public void A_key_that_is_no_loadable_scene_fails_at_once(string key, string reason)
    {
        using var rig = Rig();
        // A catalogue entry whose scene has no builder registered with the engine.
        rig.AddScene("Unbuilt", "NoBuilder");
        rig.Configure();
        // With the catalogue already read, the key can be judged inside the call. The handle is
        // checked without running a frame, which is what "at once" means here.
        rig.Done(rig.Run(Addressables.InitializeAsync));

        var handle = rig.Run(() => Addressables.LoadSceneAsync(key));

        Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
        Assert.Contains(reason, handle.OperationException!.Message);
    }

    [Fact]
    public void A_scene_whose_builder_throws_fails_with_the_engine_reason()
    {
        using var rig = Rig();
        // Registering "Menu" again replaces the builder from Rig. The scene is shipped, so the
        // failure cannot come from a download.
        rig.Device.Runtime.Scenes.Register("Menu", _ => throw new InvalidOperationException("broken builder"));

        var handle = rig.Done(rig.Run(() => Addressables.LoadSceneAsync("MenuScene")));

        Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
        Assert.Contains("broken builder", handle.OperationException!.Message);
    }
}
