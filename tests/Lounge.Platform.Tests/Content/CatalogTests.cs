/*
 * Covers the catalogue: how it is read at initialisation, how faults in it are reported, and how
 * keys, guids and labels are turned into locations. Tests mostly let ContentRig write a catalogue,
 * and some then replace or move that file before the first call that reads it. That works because
 * the file is read when an operation needs it, not during Configure. Lookup tests then query the
 * loaded catalogue through Addressables calls or through the locator that InitializeAsync returns.
 */
using Lounge.Platform.Content;

namespace Lounge.Platform.Tests.Content;

public sealed class CatalogTests
{
    [Fact]
    public void The_shipped_catalogue_loads()
    {
        using var rig = new ContentRig();
        rig.Settings.CatalogPath = Path.Combine(RepoFolder(), "data", "content", "catalog.json");
        // Calls Addressables.Configure directly, because rig.Configure would first write the rig's
        // own catalogue to CatalogPath and so overwrite the shipped file.
        rig.Run(() => Addressables.Configure(rig.Settings));

        var init = rig.Done(rig.Run(Addressables.InitializeAsync));

        Assert.Equal(AsyncOperationStatus.Succeeded, init.Status);
        Assert.Equal(rig.Settings.CatalogPath, init.Result.LocatorId);
        rig.Device.AssertNoErrors();
    }

    [Fact]
    public void Initialisation_answers_in_a_later_frame_and_lists_every_key_guid_and_label()
    {
        using var rig = new ContentRig();
        rig.AddAsset("Config", "{}", guid: "0a1b2c", labels: "games");
        rig.AddScene("Arena", "ArenaScene");
        rig.Configure();

        var init = rig.Run(Addressables.InitializeAsync);
        Assert.False(init.IsDone);
        rig.Done(init);

        // Keys come entry by entry in catalogue order: key, guid, then labels, so Config gives
        // three strings before Arena gives its one.
        Assert.Equal(["Config", "0a1b2c", "games", "Arena"], init.Result.Keys.Cast<string>());
        Assert.True(init.Result.Locate("games", typeof(TestConfig), out var located));
        Assert.Equal("Config", Assert.Single(located).PrimaryKey);
        // Arena is a known key but names a scene, so asking for it as a TestConfig finds nothing.
        Assert.False(init.Result.Locate("Arena", typeof(TestConfig), out _));
    }

    [Theory]
    [InlineData("""{ "bundles": [ { "name": "../up" } ] }""", "bundle \"../up\"")]
    [InlineData("""{ "bundles": [ { "name": "a" }, { "name": "a" } ] }""", "used twice")]
    [InlineData("""{ "bundles": [ { "name": "far", "remote": true, "size": 3 } ] }""", "SHA-256")]
    [InlineData("""{ "bundles": [ { "name": "core" } ], "entries": [ { "key": "x", "bundle": "core", "type": "T", "path": "../../etc/passwd" } ] }""", "not a plain relative path")]
    [InlineData("""{ "bundles": [ { "name": "core" } ], "entries": [ { "key": "x", "bundle": "core", "type": "T", "path": "/etc/passwd" } ] }""", "not a plain relative path")]
    [InlineData("""{ "bundles": [ { "name": "core" } ], "entries": [ { "key": "x", "bundle": "other", "scene": "S" } ] }""", "\"other\" is not in \"bundles\"")]
    [InlineData("""{ "bundles": [ { "name": "core" } ], "entries": [ { "key": "x", "bundle": "core", "scene": "S" }, { "key": "x", "bundle": "core", "scene": "T" } ] }""", "the key is used twice")]
    [InlineData("""{ "bundles": [ { "name": "core" } ], "entries": [ { "key": "x", "bundle": "core", "scene": "S", "type": "T", "path": "a.json" } ] }""", "either a scene")]
    [InlineData("""{ "bundles": [ { "name": "core", "remot": true } ] }""", "remot")]
    [InlineData("""{ "remoteLoadPath": "ftp://example.invalid/x" }""", "remoteLoadPath")]
    [InlineData("""{ "bundles": [ """, "not a valid catalogue")]
    public void A_faulty_catalogue_fails_initialisation_and_every_waiting_call_with_its_reason(string json, string reason)
    {
        using var rig = new ContentRig();
        // Configure must come first, since it writes a good catalogue to the same path; the faulty
        // text then replaces it before anything has read it.
        rig.Configure();
        File.WriteAllText(rig.Settings.CatalogPath, json);

        // Both calls are made in one Run, so the load is already waiting when the catalogue fails.
        // It must end with the catalogue's reason, not with an unknown key "x".
        var (init, load) = rig.Run(() => (Addressables.InitializeAsync(), Addressables.LoadAssetAsync<TestConfig>("x")));
        rig.Done(load);

        Assert.Equal(AsyncOperationStatus.Failed, init.Status);
        Assert.Contains(reason, init.OperationException!.Message);
        // The message also names the file, so a reader of the log can tell which catalogue is at
        // fault.
        Assert.Contains(rig.Settings.CatalogPath, init.OperationException.Message);
        Assert.Equal(AsyncOperationStatus.Failed, load.Status);
        Assert.Contains(reason, load.OperationException!.Message);
    }

    [Fact]
    public void A_missing_catalogue_fails_and_a_later_call_tries_again()
    {
        using var rig = new ContentRig();
        rig.Configure();
        File.Move(rig.Settings.CatalogPath, rig.Settings.CatalogPath + ".away");

        // The failed initialisation must not be remembered: once the file is back, the second call
        // reads it again and succeeds without another Configure.
        var first = rig.Done(rig.Run(Addressables.InitializeAsync));
        Assert.Equal(AsyncOperationStatus.Failed, first.Status);
        Assert.Contains("could not be read", first.OperationException!.Message);

        File.Move(rig.Settings.CatalogPath + ".away", rig.Settings.CatalogPath);
        var second = rig.Done(rig.Run(Addressables.InitializeAsync));
        Assert.Equal(AsyncOperationStatus.Succeeded, second.Status);
    }

    [Fact]
    public void An_unknown_key_fails_its_operation_at_once_with_the_key_named()
    {
        using var rig = new ContentRig();
        rig.AddAsset("Config", "{}");
        rig.Configure();
        rig.Done(rig.Run(Addressables.InitializeAsync));

        rig.Run(() =>
        {
            // The typed handles convert to the untyped one, so a single loop can check them all.
            // Clearing is asked not to release its handle, because a released handle could not be
            // asked for its status.
            AsyncOperationHandle[] handles =
            [
                Addressables.LoadAssetAsync<TestConfig>("Nope"),
                Addressables.LoadSceneAsync("Nope"),
                Addressables.GetDownloadSizeAsync("Nope"),
                Addressables.DownloadDependenciesAsync("Nope"),
                Addressables.ClearDependencyCacheAsync("Nope", autoReleaseHandle: false),
                Addressables.LoadAssetsAsync<TestConfig>(new[] { "Nope" }, null),
                Addressables.LoadAssetAsync<TestConfig>(new AssetReference("")),
            ];
            // This loop sits in the same Run call as the requests, so no frame passes and each
            // failure must already be set. The empty asset reference counts as an invalid key as
            // well.
            foreach (var handle in handles)
            {
                Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
                Assert.IsType<InvalidKeyException>(handle.OperationException);
            }
            Assert.Contains("\"Nope\"", handles[0].OperationException!.Message);
        });
    }

    [Fact]
    public void Locations_of_an_unknown_key_are_an_empty_list_and_labels_merge()
    {
        using var rig = new ContentRig();
        rig.AddAsset("A", "{}", labels: ["red", "big"]);
        rig.AddAsset("B", "{}", labels: "red");
        rig.AddAsset("C", "{}", labels: "big");
        rig.Configure();

        // Makes the call on the device and runs frames until it answers. The first use also loads
        // the catalogue, as nothing here initialises it beforehand.
        IList<IResourceLocation> Locate(Func<AsyncOperationHandle<IList<IResourceLocation>>> call) => rig.Done(rig.Run(call)).Result;

        Assert.Empty(Locate(() => Addressables.LoadResourceLocationsAsync("Nope")));
        // "red" finds A and B, "big" finds A and C. Union therefore gives A, B, C with A listed
        // once, and Intersection gives only A.
        Assert.Equal(["A", "B", "C"], Locate(() => Addressables.LoadResourceLocationsAsync(new[] { "red", "big" }, MergeMode.Union)).Select(l => l.PrimaryKey));
        Assert.Equal(["A"], Locate(() => Addressables.LoadResourceLocationsAsync(new[] { "red", "big" }, MergeMode.Intersection)).Select(l => l.PrimaryKey));
        // UseFirst takes the first key that has any locations: "Nope" has none, so the result is
        // that of "red".
        Assert.Equal(["A", "B"], Locate(() => Addressables.LoadResourceLocationsAsync(new[] { "Nope", "red" }, MergeMode.UseFirst)).Select(l => l.PrimaryKey));

        var asset = Assert.Single(Locate(() => Addressables.LoadResourceLocationsAsync("B")));
        // An asset location depends on the location of its bundle, whose Data carries the request
        // options; "core" is the bundle AddAsset uses by default.
        var bundle = Assert.Single(asset.Dependencies);
        Assert.Equal(typeof(IAssetBundleResource), bundle.ResourceType);
        Assert.Equal("core", Assert.IsType<AssetBundleRequestOptions>(bundle.Data).BundleName);
    }

    internal static string RepoFolder()
    {
        // Climbs from the folder the tests run in towards the root until a folder holds
        // Lounge.slnx, so the result does not depend on how deep the build output lies. It throws
        // when the root is passed without a match.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lounge.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository folder (with Lounge.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
