/*
 * Drives the download path by which a remote bundle goes from the rig's server folder, through a
 * temporary file, into the cache folder. Most tests start from RigWithRemoteBundle, which offers
 * one remote bundle holding an asset and a scene, beside one local asset. Tests set
 * LocalCopyBytesPerFrame to stretch a download over several frames and then look at progress,
 * cache files or the reported size. The reported download size is the usual probe of the cache:
 * the full size means not cached, zero means cached. Tests that restart the content system call
 * Addressables.Configure again on the same settings.
 */
using System.IO.Compression;
using Lounge.Platform.Content;

namespace Lounge.Platform.Tests.Content;

/// <summary>Downloads of remote bundles from a local content folder: progress, size queries, cache, failures.</summary>
public sealed class FolderDownloadTests
{
    /// <summary>
    /// The padding is random and stored uncompressed, so the archive is larger than 40,000 bytes
    /// and a small copy limit needs several frames.
    /// </summary>
    private const int Padding = 40_000;

    /// <summary>
    /// Builds and configures the rig; the caller must dispose it. Sumo and SumoScene share the
    /// remote bundle "arena", while Menu sits in the local "core". The size is that of the finished
    /// archive, as written in the catalogue.
    /// </summary>
    private static ContentRig RigWithRemoteBundle(out long size)
    {
        var rig = new ContentRig();
        rig.AddRemoteBundle("arena", Padding);
        rig.AddAsset("Sumo", """{ "RoundCount": 7 }""", bundle: "arena");
        rig.AddScene("SumoScene", "Sumo", bundle: "arena");
        rig.AddAsset("Menu", """{ "RoundCount": 1 }""");
        size = rig.Configure()["arena"].Size;
        return rig;
    }

    [Fact]
    public void A_download_copies_a_slice_per_frame_and_reports_rising_progress()
    {
        using var rig = RigWithRemoteBundle(out var size);
        // Set after Configure, yet it still applies, because the content system works with this
        // same settings object.
        rig.Settings.LocalCopyBytesPerFrame = 10_000;

        var handle = rig.Run(() => Addressables.DownloadDependenciesAsync("Sumo"));
        var seen = new List<long>();
        while (!handle.IsDone)
        {
            rig.Harness.Frame();
            var status = handle.GetDownloadStatus();
            // The total must be known from the first frame on, although the catalogue was not
            // loaded before the download was asked for.
            Assert.Equal(size, status.TotalBytes);
            seen.Add(status.DownloadedBytes);
        }

        Assert.Equal(AsyncOperationStatus.Succeeded, handle.Status);
        // An archive a little over 40,000 bytes copied at 10,000 a frame passes 10,000, 20,000,
        // 30,000 and 40,000 before it is complete, so at least three partial values are expected.
        Assert.True(seen.Count(b => b > 0 && b < size) >= 3, $"progress seen: {string.Join(", ", seen)}");
        // A list equal to its sorted self never falls; repeated values are allowed.
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(1f, handle.PercentComplete);
        // The cached file is named after the bundle and its hash, and being the only file it shows
        // that no temporary one remains.
        Assert.Equal(["arena-" + rig.Run(() => BundleHash(rig)) + ".bundle"], rig.CacheFiles());
        rig.Device.AssertNoErrors();
    }

    [Fact]
    public void The_download_size_is_the_bundle_size_until_cached_and_then_zero()
    {
        using var rig = RigWithRemoteBundle(out var size);

        long Size(object key) => rig.Done(rig.Run(() => Addressables.GetDownloadSizeAsync(key))).Result;

        Assert.Equal(size, Size("Sumo"));
        // The scene reports the same size as the asset because both need the same bundle; Menu
        // reports zero because its bundle is local.
        Assert.Equal(size, Size("SumoScene"));
        Assert.Equal(0, Size("Menu"));
        // Downloading for the scene key caches the bundle for the asset key too.
        rig.Done(rig.Run(() => Addressables.DownloadDependenciesAsync("SumoScene")));
        Assert.Equal(0, Size("Sumo"));
        Assert.Equal(0, Size(new[] { "Sumo", "Menu" }));
    }

    [Fact]
    public void An_asset_of_a_remote_bundle_is_downloaded_then_read_from_the_cached_bundle()
    {
        using var rig = RigWithRemoteBundle(out _);

        var load = rig.Done(rig.Run(() => Addressables.LoadAssetAsync<TestConfig>("Sumo")));

        Assert.Equal(AsyncOperationStatus.Succeeded, load.Status);
        Assert.Equal(7, load.Result.RoundCount);
        // A load that had to fetch its bundle reports that download in its own status.
        Assert.True(load.GetDownloadStatus().TotalBytes > Padding);
        // The content location may go away once the bundle is cached.
        Directory.Delete(rig.ServerFolder, recursive: true);
        // Without this release the second load would share the first one's result and would not
        // have to read the cached bundle.
        rig.Run(() => Addressables.Release(load));
        Assert.Equal(7, rig.Done(rig.Run(() => Addressables.LoadAssetAsync<TestConfig>("Sumo"))).Result.RoundCount);
    }

    [Fact]
    public void Clearing_the_cache_of_a_key_or_all_of_it_makes_the_size_come_back()
    {
        using var rig = RigWithRemoteBundle(out var size);
        long Size() => rig.Done(rig.Run(() => Addressables.GetDownloadSizeAsync("Sumo"))).Result;

        rig.Done(rig.Run(() => Addressables.DownloadDependenciesAsync("Sumo")));
        // Clearing by the scene's key removes the bundle it shares with Sumo, so Sumo's size comes
        // back. The handle is kept so that its Result can be read afterwards.
        var cleared = rig.Done(rig.Run(() => Addressables.ClearDependencyCacheAsync("SumoScene", autoReleaseHandle: false)));
        Assert.True(cleared.Result);
        Assert.Equal(size, Size());
        Assert.Empty(rig.CacheFiles());

        rig.Done(rig.Run(() => Addressables.DownloadDependenciesAsync("Sumo")));
        Assert.Equal(0, Size());
        // Empties the whole cache instead of the bundles of one key, after a second download has
        // filled it again.
        Assert.True(rig.Run(Caching.ClearCache));
        Assert.Equal(size, Size());
    }

    [Fact]
    public void An_auto_released_download_is_invalid_after_its_completed_handlers_ran()
    {
        using var rig = RigWithRemoteBundle(out _);
        AsyncOperationStatus? seen = null;

        var handle = rig.Run(() =>
        {
            var h = Addressables.DownloadDependenciesAsync("Sumo", autoReleaseHandle: true);
            // The handler is added in the same Run as the request, before a frame can finish the
            // download and release the handle.
            h.Completed += d => seen = d.Status;
            return h;
        });
        // Waits for the handler's result, not for the handle, which stops being valid once it has
        // released itself.
        rig.Harness.RunUntilOrFail(() => seen is not null, "download");

        Assert.Equal(AsyncOperationStatus.Succeeded, seen);
        Assert.False(handle.IsValid());
    }

    [Fact]
    public void Operations_that_need_one_bundle_at_once_share_one_download()
    {
        using var rig = RigWithRemoteBundle(out var size);
        rig.Settings.LocalCopyBytesPerFrame = 5_000;

        var (download, load) = rig.Run(() => (Addressables.DownloadDependenciesAsync("SumoScene"), Addressables.LoadAssetAsync<TestConfig>("Sumo")));
        // Three frames at 5,000 bytes copy at most 15,000, so both operations are compared in the
        // middle of the download; equal counts point to one shared copy.
        rig.Harness.RunFrames(3);
        Assert.Equal(download.GetDownloadStatus().DownloadedBytes, load.GetDownloadStatus().DownloadedBytes);
        rig.Done(download);
        rig.Done(load);

        Assert.Equal(AsyncOperationStatus.Succeeded, load.Status);
        Assert.Equal(size, load.GetDownloadStatus().DownloadedBytes);
    }

    [Fact]
    public void The_bundle_locations_of_a_key_download_by_themselves_and_clear_by_their_options()
    {
        using var rig = RigWithRemoteBundle(out var size);
        var locations = rig.Done(rig.Run(() => Addressables.LoadResourceLocationsAsync(new[] { "SumoScene" }, MergeMode.Union))).Result;
        // The scene's location lists its bundles as dependencies; filtering by resource type
        // leaves only those, and they can be downloaded without naming a key.
        var bundles = locations.SelectMany(l => l.Dependencies).Where(d => d.ResourceType == typeof(IAssetBundleResource)).ToList();

        var download = rig.Done(rig.Run(() => Addressables.DownloadDependenciesAsync(bundles)));

        Assert.Equal(AsyncOperationStatus.Succeeded, download.Status);
        Assert.Equal(size, download.GetDownloadStatus().TotalBytes);
        var options = Assert.IsType<AssetBundleRequestOptions>(Assert.Single(bundles).Data);
        Assert.True(options.IsRemote);
        // The cache identifies a version by bundle name and hash, both taken from the location's
        // options, so it can be queried and cleared without a catalogue key.
        Assert.True(rig.Run(() => Caching.IsVersionCached(options.BundleName, options.Hash)));
        Assert.True(rig.Run(() => Caching.ClearCachedVersion(options.BundleName, options.Hash)));
        Assert.Equal(size, rig.Done(rig.Run(() => Addressables.GetDownloadSizeAsync("Sumo"))).Result);
    }

    /// <summary>
    /// Each case has a name, an action that breaks the rig after the catalogue is written, and a
    /// part of the expected message. The catalogue keeps the facts of the intact bundle, which is
    /// why a changed archive is noticed.
    /// </summary>
    public static TheoryData<string, Action<ContentRig>, string> Failures => new()
    {
        { "hash mismatch", rig => Tamper(rig, sameSize: true), "does not match its catalogue hash" },
        { "size mismatch", rig => Tamper(rig, sameSize: false), "not the" },
        { "missing file", rig => File.Delete(Path.Combine(rig.ServerFolder, "arena.bundle")), "does not exist" },
        { "offline", rig => rig.Settings.IsOnline = () => false, "the device is offline" },
        { "injected", rig => rig.Settings.DownloadError = "disk quota", "disk quota" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_is_reported_failed_and_leaves_nothing_in_the_cache(string what, Action<ContentRig> breakIt, string reason)
    {
        using var rig = RigWithRemoteBundle(out var size);
        rig.Settings.LocalCopyBytesPerFrame = 8_000;
        // Runs before any download is asked for, so the whole attempt meets the fault.
        breakIt(rig);

        var download = rig.Done(rig.Run(() => Addressables.DownloadDependenciesAsync("Sumo")));
        // The scene needs the same bundle, so it must fail as well, and the check on LoadedScenes
        // below shows that the scene was not entered.
        var load = rig.Done(rig.Run(() => Addressables.LoadSceneAsync("SumoScene")));

        Assert.Equal(AsyncOperationStatus.Failed, download.Status);
        var error = Assert.IsType<BundleDownloadException>(download.OperationException);
        Assert.Contains(reason, error.Message);
        Assert.Equal("arena", error.BundleName);
        Assert.Equal(AsyncOperationStatus.Failed, load.Status);
        Assert.Empty(rig.CacheFiles());
        // A size still at its full value shows that the failed attempt did not count as cached.
        Assert.Equal(size, rig.Done(rig.Run(() => Addressables.GetDownloadSizeAsync("Sumo"))).Result);
        Assert.Empty(rig.Run(() => rig.Device.Runtime.Scenes.LoadedScenes.Where(s => s.Name == "Sumo").ToArray()));
        // The name only labels the case in the test results; the discard marks it as used.
        _ = what;
    }

    [Fact]
    public void A_download_interrupted_by_shutdown_leaves_no_file_and_the_next_run_downloads_again()
    {
        using var rig = RigWithRemoteBundle(out var size);
        rig.Settings.LocalCopyBytesPerFrame = 5_000;

        var download = rig.Run(() => Addressables.DownloadDependenciesAsync("Sumo"));
        // Four frames at 5,000 bytes copy at most 20,000 of more than 40,000, so the download is
        // certain to be under way.
        rig.Harness.RunFrames(4);
        Assert.False(download.IsDone);
        // Configuring again shuts down the running content system, which must drop its
        // half-written file at once: the cache is checked before another frame runs.
        rig.Run(() => Addressables.Configure(rig.Settings));

        Assert.Empty(rig.CacheFiles());
        Assert.Equal(size, rig.Done(rig.Run(() => Addressables.GetDownloadSizeAsync("Sumo"))).Result);
    }

    [Fact]
    public void Leftover_temporary_files_are_removed_at_start_and_never_count_as_cached()
    {
        using var rig = RigWithRemoteBundle(out var size);
        Directory.CreateDirectory(rig.CacheFolder);
        // The hash is needed to give the planted files the names the cache itself would use.
        var hash = rig.Run(() => BundleHash(rig));
        // Plants a temporary file and a bundle with the right name but only 10 bytes.
        File.WriteAllBytes(Path.Combine(rig.CacheFolder, $"arena-{hash}.0123.tmp"), new byte[10]);
        File.WriteAllBytes(Path.Combine(rig.CacheFolder, $"arena-{hash}.bundle"), new byte[10]);

        // Cleaning happens when the content system starts, so it is configured again after the
        // files are planted.
        rig.Run(() => Addressables.Configure(rig.Settings));

        // Only the temporary file is removed. The short bundle stays in the folder, but the full
        // download size below shows that it is not taken as cached.
        Assert.Equal([$"arena-{hash}.bundle"], rig.CacheFiles());
        Assert.Equal(size, rig.Done(rig.Run(() => Addressables.GetDownloadSizeAsync("Sumo"))).Result);
    }

    [Fact]
    public void A_remote_bundle_entry_that_is_missing_from_the_archive_fails_the_asset_with_its_name()
    {
        using var rig = RigWithRemoteBundle(out _);
        var path = Path.Combine(rig.ServerFolder, "arena.bundle");
        // The archive is written back when it is disposed, so the using block must end before the
        // new hash is taken.
        using (var archive = ZipFile.Open(path, ZipArchiveMode.Update)) archive.GetEntry("assets/Sumo.json")!.Delete();
        // Without matching facts in the catalogue the download would fail on its size or hash, and
        // the missing entry would never be looked up.
        RewriteHash(rig, path);

        var load = rig.Done(rig.Run(() => Addressables.LoadAssetAsync<TestConfig>("Sumo")));

        Assert.Equal(AsyncOperationStatus.Failed, load.Status);
        Assert.Contains("has no entry \"assets/Sumo.json\"", load.OperationException!.Message);
    }

    /// <summary>
    /// Reads the hash from the options of the first bundle that Sumo depends on. Call it inside
    /// rig.Run, since it uses Addressables directly; it runs frames itself until the locations
    /// arrive.
    /// </summary>
    private static string BundleHash(ContentRig rig)
    {
        var init = Addressables.LoadResourceLocationsAsync("Sumo");
        rig.Harness.RunUntilOrFail(() => init.IsDone, "locations");
        return ((AssetBundleRequestOptions)init.Result[0].Dependencies[0].Data!).Hash;
    }

    private static void Tamper(ContentRig rig, bool sameSize)
    {
        var path = Path.Combine(rig.ServerFolder, "arena.bundle");
        var bytes = File.ReadAllBytes(path);
        // Inverting one byte keeps the length, so only the hash can reveal the change; the other
        // branch adds three bytes, so the size already differs.
        if (sameSize) bytes[^100] ^= 0xFF;
        else bytes = [.. bytes, 1, 2, 3];
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Puts a changed bundle's size and hash in the catalogue and starts again.</summary>
    private static void RewriteHash(ContentRig rig, string bundlePath)
    {
        var bytes = File.ReadAllBytes(bundlePath);
        var catalog = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(rig.Settings.CatalogPath))!;
        var bundle = catalog["bundles"]!.AsArray().First(b => (string?)b!["name"] == "arena")!;
        bundle["size"] = bytes.Length;
        bundle["hash"] = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));
        File.WriteAllText(rig.Settings.CatalogPath, catalog.ToJsonString());
        // Uses Addressables.Configure and not rig.Configure, which would rebuild the archive from
        // the rig's own files and undo the change. The asset type is registered again for the
        // newly started system.
        rig.Run(() =>
        {
            Addressables.Configure(rig.Settings);
            Addressables.RegisterAssetType<TestConfig>(ContentRig.ConfigType);
        });
    }
}
