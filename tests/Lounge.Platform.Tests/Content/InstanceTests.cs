/*
 * Checks how copies of a loaded template are made, released and swept up. Rig registers a decoder
 * that turns JSON bytes into a GameObject tree, so InstantiateAsync has a template to copy. The
 * tests then follow the references: a copy holds the template until it is released, either through
 * its handle or through the object itself. Copies destroyed behind the system's back keep their
 * load until UnloadUnusedAssetsAsync finds them. Engine calls go through rig.Run, and rig.Done
 * waits for the handle.
 */
using System.Text;
using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Content;

namespace Lounge.Platform.Tests.Content;

public sealed class InstanceTests
{
    /// <summary>
    /// Joins the catalogue entry of "Token" to the decoder registered in Rig; the two must use the
    /// same string.
    /// </summary>
    private const string PrefabType = "Prefab";

    // A template described by JSON: a root with named children.
    private sealed record PrefabFile(string[] Children);

    private static ContentRig Rig()
    {
        var rig = new ContentRig();
        rig.AddAsset("Token", """{ "Children": ["eyes", "hat"] }""", type: PrefabType);
        // Has no prefab type, so it serves as the asset that InstantiateAsync must refuse.
        rig.AddAsset("Zariz", """{ "RoundCount": 5 }""");
        rig.Configure();
        rig.Run(() => Addressables.RegisterAssetType(PrefabType, bytes =>
        {
            var file = JsonSerializer.Deserialize<PrefabFile>(Encoding.UTF8.GetString(bytes))!;
            // The root is called "token" in lower case, yet the first test finds the template as
            // "Token", so that name has to come from the content system and not from this decoder.
            var root = new GameObject("token");
            foreach (var name in file.Children) new GameObject(name).Transform.SetParent(root.Transform);
            return root;
        }));
        rig.Done(rig.Run(Addressables.InitializeAsync));
        return rig;
    }

    [Fact]
    public void A_copy_is_made_active_under_its_parent_from_an_inactive_template_kept_out_of_the_scenes()
    {
        using var rig = Rig();
        var parent = rig.Run(() => new GameObject("board").Transform);
        var handle = rig.Done(rig.Run(() => Addressables.InstantiateAsync("Token", parent)));

        var copy = handle.Result;
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(parent, copy.Transform.Parent);
        Assert.Equal(["eyes", "hat"], Enumerable.Range(0, copy.Transform.ChildCount).Select(i => copy.Transform.GetChild(i).GameObject.Name));
        // The search must include inactive objects, since the template is inactive. Single also
        // proves that the copy does not carry the bare name "Token".
        var template = rig.Run(() => EngineObject.FindObjectsByType<Transform>(includeInactive: true)).Select(t => t.GameObject).Single(g => g.Name == "Token");
        Assert.False(template.ActiveSelf);
        // Living in the keep-alive scene, the template is not lost when ordinary scenes are
        // replaced.
        Assert.Same(rig.Device.Runtime.Scenes.KeepAliveScene, template.Scene);
    }

    [Fact]
    public void Releasing_a_copy_destroys_it_and_the_template_goes_with_its_last_copy()
    {
        using var rig = Rig();
        var first = rig.Done(rig.Run(() => Addressables.InstantiateAsync("Token")));
        var second = rig.Done(rig.Run(() => Addressables.InstantiateAsync("Token")));
        var template = rig.Run(() => Addressables.LoadAssetAsync<GameObject>("Token"));
        rig.Done(template);
        var templateObject = template.Result;
        // Drops the extra load that was only needed to get hold of the template object. From here
        // the two copies alone keep it alive.
        rig.Run(() => Addressables.Release(template));

        // The objects are read out first because a released handle is no longer valid and could
        // not be asked for its result.
        var (firstCopy, secondCopy) = (first.Result, second.Result);
        Assert.True(rig.Run(() => Addressables.ReleaseInstance(firstCopy)));
        // A frame runs before the check so that a destroy put off within the frame has taken
        // effect.
        rig.Harness.Frame();
        Assert.True(firstCopy.IsDestroyed);
        Assert.False(first.IsValid());
        Assert.False(templateObject.IsDestroyed);

        // The second copy is released by handle where the first went by object. It is the last
        // reference, so the template goes too.
        rig.Run(() => Addressables.Release(second));
        rig.Harness.Frame();
        Assert.True(secondCopy.IsDestroyed);
        Assert.True(templateObject.IsDestroyed);
    }

    [Fact]
    public void An_object_it_did_not_make_is_not_released_and_an_asset_of_another_type_is_refused()
    {
        using var rig = Rig();
        var own = rig.Run(() => new GameObject("mine"));
        Assert.False(rig.Run(() => Addressables.ReleaseInstance(own)));
        Assert.False(own.IsDestroyed);
        Assert.True(rig.Device.Log.Contains("[Addressables.ReleaseInstance] The object was not instantiated by the content system.", LogLevel.Warning));

        var wrong = rig.Done(rig.Run(() => Addressables.InstantiateAsync("Zariz")));
        Assert.Equal(AsyncOperationStatus.Failed, wrong.Status);
        Assert.IsType<InvalidKeyException>(wrong.OperationException);
    }

    [Fact]
    public void Unloading_unused_assets_gives_back_the_loads_of_copies_destroyed_without_a_release_and_counts_them()
    {
        using var rig = Rig();
        rig.Run(() => rig.Device.Runtime.Scenes.RegisterEmpty("Next"));
        var kept = rig.Done(rig.Run(() => Addressables.InstantiateAsync("Token")));
        // Moves this copy out of the active scene so that it survives the change to "Next".
        rig.Run(() => EngineObject.DontDestroyOnLoad(kept.Result));
        var lost = rig.Done(rig.Run(() => Addressables.InstantiateAsync("Token")));
        var other = rig.Done(rig.Run(() => Addressables.InstantiateAsync("Token")));
        // Two copies lose their object without a release: this one by a direct destroy, "lost" by
        // the scene change below.
        rig.Run(() => EngineObject.Destroy(other.Result));
        var next = rig.Run(() => rig.Device.Runtime.Scenes.LoadSceneAsync("Next"));
        rig.Harness.RunUntilOrFail(() => next.IsDone, "the next scene");
        // Read before the sweep, which makes the handle invalid.
        var lostCopy = lost.Result;
        Assert.True(lostCopy.IsDestroyed);

        var sweep = rig.Done(rig.Run(Addressables.UnloadUnusedAssetsAsync));

        // Of three copies, "lost" and "other" are counted and "kept" is not, which gives 2. The
        // second sweep returns 0 because a load is given back only once.
        Assert.Equal(2, sweep.Result);
        Assert.False(lost.IsValid());
        Assert.False(other.IsValid());
        Assert.True(kept.IsValid());
        Assert.False(kept.Result.IsDestroyed);
        var again = rig.Done(rig.Run(Addressables.UnloadUnusedAssetsAsync));
        Assert.Equal(0, again.Result);
    }
}
