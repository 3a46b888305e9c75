/*
 * Drives downloadable objects through their life: a size query on creation, then the queue, the
 * copy into the cache and the finished state. Rig writes a small catalogue and sets up a device
 * with the routine host and the download queue, and the tests then step frames by hand. Work
 * started inside one Run call sees no frame in between, which lets a test fill the queue before
 * anything starts. The fixture copies 1000 bytes per frame, so bundle sizes decide how many frames
 * a download lasts, and failures are injected through the fixture's settings.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Routines;
using Lounge.Framework.Content;
using Lounge.Platform.Content;
using Lounge.TestSupport;
using State = Lounge.Framework.Content.AddressableDownloadableObject.State;

namespace Lounge.Tests.Framework.Content;

public sealed class DownloadQueueTests
{
    /// <summary>
    /// The scenes must be added in the build callback, because SetUp writes the catalogue straight
    /// afterwards. The caller owns the returned harness and disposes it.
    /// </summary>
    private static (DeviceHarness Harness, TestDevice Device, ContentFixture Content) Rig(int seed, Action<ContentFixture> build)
    {
        var harness = new DeviceHarness(seed);
        var device = harness.AddDevice("d");
        var content = new ContentFixture(Path.Combine(harness.RootFolder, "content"));
        build(content);
        content.SetUp(device);
        return (harness, device, content);
    }

    /// <summary>
    /// Creating the object also starts its size query, so frames must run before its state means
    /// anything. It is built inside the device's context, and null stands for no owner.
    /// </summary>
    private static AddressableDownloadableObject Downloadable(TestDevice d, string key) =>
        d.Run(() => new AddressableDownloadableObject(new AssetReference(key), null));

    private static DownloadController Queue(TestDevice d) => d.Run(() => DownloadController.Instance!);

    /// <summary>
    /// A size of zero means the content is already present, so the shipped scene becomes
    /// Downloaded, while the remote one reports 3000 bytes and becomes Downloadable. The shipped
    /// scene changes state once and must raise one update.
    /// </summary>
    [Fact]
    public void The_size_answer_sets_the_state_and_raises_the_update_only_on_a_change()
    {
        var (harness, d, _) = Rig(1000, c => c.LocalScene("Shipped").RemoteScene("Far", 3000));
        using var _ = harness;
        var shipped = Downloadable(d, "Shipped");
        var far = Downloadable(d, "Far");
        var updates = 0;
        // Subscribing after construction is early enough, since the size answer comes in a later
        // frame.
        shipped.EvtStateUpdate += () => updates++;
        Assert.Equal(State.PendingCheck, shipped.DownloadState);
        Assert.Equal(AddressableDownloadableObject.DownloadSize_NotDownloaded, shipped.DownloadSize);

        harness.RunUntilOrFail(() => !shipped.IsCheckingSize && !far.IsCheckingSize, "sizes");

        Assert.Equal((State.Downloaded, 0L, 1), (shipped.DownloadState, shipped.DownloadSize, updates));
        Assert.Equal((State.Downloadable, 3000L), (far.DownloadState, far.DownloadSize));
        d.Run(() =>
        {
            // A size answer that arrives while the object is queued must not push it back to
            // Downloadable. Both calls share one Run, so the queue cannot start the download in
            // between.
            far.EnqueueDownload(false);
            far.SetDownloadSize(3000);
        });
        Assert.Equal(State.Queued, far.DownloadState);
        d.AssertNoErrors();
    }

    /// <summary>
    /// Bundles of 5000 bytes need at least five frames each, long enough for five downloads started
    /// one per frame to overlap and reach the limit.
    /// </summary>
    [Fact]
    public void At_most_five_download_at_once_one_starting_per_frame_priorities_first_in_stack_order()
    {
        var keys = Enumerable.Range(1, 8).Select(i => $"Scene{i}").ToArray();
        var (harness, d, _) = Rig(1001, c =>
        {
            foreach (var k in keys) c.RemoteScene(k, 5000);
        });
        using var _ = harness;
        var objects = keys.Select(k => Downloadable(d, k)).ToArray();
        harness.RunUntilOrFail(() => objects.All(o => o.DownloadState == State.Downloadable), "sizes");
        var started = new List<string>();
        d.Run(() =>
        {
            // Six ordinary requests come first, then two priority ones. Priorities go to the front
            // with the latest first, so Scene8 and Scene7 start before Scene1 to Scene6. Queuing
            // Scene8 twice leaves the count at 8.
            for (var i = 0; i < 6; i++) objects[i].EnqueueDownload(false);
            objects[6].EnqueueDownload(true);
            objects[7].EnqueueDownload(true);
            objects[7].EnqueueDownload(true);
        });
        var queue = Queue(d);
        Assert.Equal(8, queue.QueuedCount);

        var maxActive = 0;
        // The frame bound keeps a stuck queue from looping forever; the assertions after the loop
        // then fail.
        for (var frame = 0; frame < 400 && objects.Any(o => o.DownloadState != State.Downloaded); frame++)
        {
            // A copy of the active set, to be compared with the set after the frame: whatever is
            // new in it was started by that frame.
            var before = queue.ActiveDownloads.ToArray();
            harness.Frame();
            var now = queue.ActiveDownloads;
            var fresh = now.Where(o => !before.Contains(o)).ToArray();
            Assert.True(fresh.Length <= 1, "more than one download started in one frame");
            started.AddRange(fresh.Select(o => o.GetId()));
            maxActive = Math.Max(maxActive, now.Count);
            Assert.All(now, o => Assert.Equal(State.Downloading, o.DownloadState));
        }

        Assert.Equal(5, maxActive);
        Assert.Equal(["Scene8", "Scene7", "Scene1", "Scene2", "Scene3", "Scene4", "Scene5", "Scene6"], started);
        Assert.All(objects, o => Assert.Equal((State.Downloaded, 0L, 1f), (o.DownloadState, o.DownloadSize, o.DownloadProgress)));
        Assert.True(queue.IsQueueEmpty);
        d.AssertNoErrors();
    }

    /// <summary>
    /// At 1000 bytes per frame, 10,000 bytes take about ten frames, so some sample must fall
    /// between 0.3 and 0.7.
    /// </summary>
    [Fact]
    public void A_download_reports_its_progress_over_frames_and_raises_its_finish()
    {
        var (harness, d, _) = Rig(1002, c => c.RemoteScene("Big", 10_000));
        using var _ = harness;
        var big = Downloadable(d, "Big");
        harness.RunUntilOrFail(() => big.DownloadState == State.Downloadable, "size");
        var finished = 0;
        big.EvtDownloadFinished += () => finished++;
        d.Run(() => big.EnqueueDownload(false));

        var seen = new List<float>();
        harness.RunUntilOrFail(() =>
        {
            // The wait condition doubles as the sampler, recording progress each time it is
            // evaluated. The samples must start at 0 and not go down.
            seen.Add(big.DownloadProgress);
            return big.DownloadState == State.Downloaded;
        }, "download", 100);

        Assert.Equal(0f, seen[0]);
        Assert.Contains(seen, p => p is > 0.3f and < 0.7f);
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(1f, big.DownloadProgress);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// The failure is injected for A and lifted before B is queued. B then finishes while A is
    /// still pausing, so a failed download does not block the ones behind it.
    /// </summary>
    [Fact]
    public void A_failed_queued_download_goes_back_to_the_tail_after_a_pause_and_succeeds_later()
    {
        var (harness, d, content) = Rig(1003, c => c.RemoteScene("A", 2000).RemoteScene("B", 2000));
        using var _ = harness;
        var a = Downloadable(d, "A");
        var b = Downloadable(d, "B");
        harness.RunUntilOrFail(() => a.DownloadState == State.Downloadable && b.DownloadState == State.Downloadable, "sizes");
        content.Settings.DownloadError = "injected";
        d.Run(() => a.EnqueueDownload(false));
        harness.RunUntilOrFail(() => d.Log.Contains("[DownloadController.OnDownloadFinished] Error downloading object: A; Exception: "), "failure");
        Assert.Equal(State.Queued, a.DownloadState);
        // A failed download gives up its active place while it waits, although its state reads
        // Queued.
        Assert.Empty(Queue(d).ActiveDownloads);
        content.Settings.DownloadError = null;
        d.Run(() => b.EnqueueDownload(false));

        harness.RunUntilOrFail(() => b.DownloadState == State.Downloaded, "B");
        Assert.Equal(State.Queued, a.DownloadState);
        // Still one error at this point, so A was not tried again before its pause had passed.
        Assert.Equal(1, d.Log.Entries.Count(e => e.Message.StartsWith("[DownloadController.OnDownloadFinished] Error downloading object: A", StringComparison.Ordinal)));

        // Slightly more than the delay, so that the retry is due and does not hang on the exact
        // boundary.
        harness.AdvanceSeconds(DownloadController.RetryDelaySeconds + 0.1);
        harness.RunUntilOrFail(() => a.DownloadState == State.Downloaded, "A again");
    }

    /// <summary>
    /// A key missing from the catalogue is a lasting failure, unlike a broken download: the size
    /// query logs one error and stops, a direct download fails its future with the same exception
    /// type, and the queue drops the request.
    /// </summary>
    [Fact]
    public void An_unknown_key_is_not_asked_again_and_its_download_fails_without_staying_queued()
    {
        var (harness, d, _) = Rig(1004, c => c.LocalScene("Known"));
        using var _ = harness;
        var unknown = Downloadable(d, "Nowhere");
        harness.RunFrames(5);
        Assert.IsType<InvalidKeyException>(unknown.SizeCheckException);
        Assert.False(unknown.IsCheckingSize);
        Assert.Equal(1, d.Log.Entries.Count(e => e.Message.StartsWith("[AddressableDownloadableObject.GetDownloadSize] Exception getting download size for \"Nowhere\"; Owner: null; Exception: ", StringComparison.Ordinal)));

        var future = new Future();
        d.Run(() => ZelkResourceManagerUtils.TryToDownloadAssetReference(new AssetReference("Nowhere"), future, null));
        harness.RunUntilOrFail(() => future.IsFinished, "future");
        Assert.IsType<InvalidKeyException>(future.Exception);

        d.Run(() => unknown.EnqueueDownload(false));
        harness.RunUntilOrFail(() => d.Log.Contains("is not in the content catalogue: its download is not tried again."), "refusal");
        // Three retry delays pass, so a retry that was wrongly scheduled would have shown up by
        // now. The state is back at PendingCheck because no size was ever learned.
        harness.AdvanceSeconds(DownloadController.RetryDelaySeconds * 3);
        Assert.Equal(State.PendingCheck, unknown.DownloadState);
        Assert.True(Queue(d).IsQueueEmpty);
        Assert.Empty(Queue(d).ActiveDownloads);
    }

    /// <summary>
    /// The queue rejects the request and logs the owner's name. The object must not read as Queued
    /// afterwards, as nothing would ever take it out of that state.
    /// </summary>
    [Fact]
    public void An_empty_key_is_refused_by_the_queue_and_the_object_does_not_read_as_queued()
    {
        var (harness, d, _) = Rig(1005, c => c.LocalScene("Known"));
        using var _ = harness;
        var empty = d.Run(() => new AddressableDownloadableObject(new AssetReference(""), new GameObject("owner")));
        harness.RunFrames(3);
        d.Run(() => empty.EnqueueDownload(false));
        Assert.NotEqual(State.Queued, empty.DownloadState);
        Assert.True(d.Log.Contains("[DownloadController.EnqueueDownloadable] Missing valid Runtime Key. Probably some errors will follow. Downloadable Object Owner: owner", LogLevel.Error));
        Assert.True(Queue(d).IsQueueEmpty);
    }

    /// <summary>
    /// Moving the catalogue file away makes the size query fail in a way that can recover. The
    /// first object fails twice and succeeds once the file is back; the second finds no file at any
    /// attempt and must give up.
    /// </summary>
    [Fact]
    public void A_failing_size_query_is_asked_again_after_a_pause_and_gives_up_after_the_bound()
    {
        var (harness, d, content) = Rig(1006, c => c.RemoteScene("Late", 1000));
        using var _ = harness;
        var catalog = content.Settings.CatalogPath;
        File.Move(catalog, catalog + ".away");
        var late = Downloadable(d, "Late");
        harness.RunFrames(5);
        Assert.Equal(1, SizeErrors(d));
        // Still checking after a failure, since another attempt is pending.
        Assert.True(late.IsCheckingSize);

        harness.AdvanceSeconds(AddressableDownloadableObject.SizeCheckRetryDelaySeconds + 0.1);
        Assert.Equal(2, SizeErrors(d));
        File.Move(catalog + ".away", catalog);
        harness.AdvanceSeconds(AddressableDownloadableObject.SizeCheckRetryDelaySeconds + 0.1);
        Assert.Equal(State.Downloadable, late.DownloadState);

        File.Move(catalog, catalog + ".away");
        // Configuring again makes the content system read the catalogue anew. The one already
        // loaded would otherwise go on answering after the file is gone.
        d.Run(() => ContentSystem.Configure(d.Runtime, content.Settings));
        var fresh = Downloadable(d, "Late");
        // The first attempt plus the retries have one pause between each pair, so
        // MaxSizeCheckRetries pauses in total; two more are added as margin.
        harness.AdvanceSeconds(AddressableDownloadableObject.SizeCheckRetryDelaySeconds * (AddressableDownloadableObject.MaxSizeCheckRetries + 2));
        Assert.NotNull(fresh.SizeCheckException);
        Assert.False(fresh.IsCheckingSize);
        Assert.True(d.Log.Contains($"[AddressableDownloadableObject.GetDownloadSize] Gave up the download size of \"Late\" after {AddressableDownloadableObject.MaxSizeCheckRetries + 1} attempts; Owner: null", LogLevel.Error));
    }

    /// <summary>
    /// Counts failed attempts for the key "Late". The message logged on giving up starts
    /// differently and is not counted.
    /// </summary>
    private static int SizeErrors(TestDevice d) =>
        d.Log.Entries.Count(e => e.Message.StartsWith("[AddressableDownloadableObject.GetDownloadSize] Exception getting download size for \"Late\"", StringComparison.Ordinal));

    /// <summary>
    /// Going offline makes the download fail, after which the object must still offer itself for
    /// download. Back online, the same object reaches Downloaded with nothing left to fetch.
    /// </summary>
    [Fact]
    public void A_failed_dependency_download_leaves_the_object_not_downloaded_and_a_good_one_makes_it_downloaded()
    {
        var (harness, d, content) = Rig(1007, c => c.RemoteScene("S", 1500));
        using var _ = harness;
        var s = Downloadable(d, "S");
        harness.RunUntilOrFail(() => s.DownloadState == State.Downloadable, "size");
        content.Settings.IsOnline = () => false;
        // The handle is kept because its status is read after completion. The successful download
        // below can release its own, as the test watches the object instead.
        var failed = d.Run(() => s.DownloadDependenciesAsync(s.AssetReference, autoReleaseHandle: false));
        harness.RunUntilOrFail(() => failed.IsDone, "failed download");
        Assert.Equal(AsyncOperationStatus.Failed, failed.Status);
        harness.RunFrames(3);
        Assert.Equal(State.Downloadable, s.DownloadState);

        content.Settings.IsOnline = () => true;
        var good = d.Run(() => s.DownloadDependenciesAsync(s.AssetReference, autoReleaseHandle: true));
        harness.RunUntilOrFail(() => s.DownloadState == State.Downloaded, "download");
        Assert.Equal(0, s.DownloadSize);
    }

    /// <summary>
    /// Mixes two remote scenes of different sizes with a shipped one. The larger needs eight frames
    /// at 1000 bytes each, so the future must still be open after four, even though the shipped
    /// entry has nothing to download.
    /// </summary>
    [Fact]
    public void A_download_list_finishes_only_when_all_its_downloads_have_and_fails_with_the_first_failure()
    {
        var (harness, d, content) = Rig(1008, c => c.RemoteScene("One", 4000).RemoteScene("Two", 8000).LocalScene("Here"));
        using var _ = harness;
        var list = new[] { new AssetReference("One"), new AssetReference("Here"), new AssetReference("Two") };
        var future = new Future();
        d.Run(() => RoutineHelper.StartRoutineStatic(ZelkResourceManagerUtils.DownloadAssetList(list, future)));
        harness.RunFrames(4);
        Assert.False(future.IsFinished);
        harness.RunUntilOrFail(() => future.IsFinished, "list");
        Assert.True(future.IsSuccessful);
        // New objects query their sizes afresh, so Downloaded here shows that the bundles really
        // are in the cache.
        var sizes = list.Select(r => Downloadable(d, r.AssetGUID)).ToArray();
        harness.RunUntilOrFail(() => sizes.All(o => o.DownloadState == State.Downloaded), "all cached");

        // Without an empty cache the list would have nothing to download and the injected error
        // would not be met.
        d.Run(() => Caching.ClearCache());
        content.Settings.DownloadError = "injected";
        var failing = new Future();
        d.Run(() => RoutineHelper.StartRoutineStatic(ZelkResourceManagerUtils.DownloadAssetList(list, failing)));
        harness.RunUntilOrFail(() => failing.IsFinished, "failing list");
        Assert.IsType<BundleDownloadException>(failing.Exception);

        var unknown = new Future();
        d.Run(() => RoutineHelper.StartRoutineStatic(ZelkResourceManagerUtils.DownloadAssetList([new AssetReference("Nowhere")], unknown)));
        harness.RunUntilOrFail(() => unknown.IsFinished, "unknown list");
        Assert.IsType<InvalidKeyException>(unknown.Exception);
    }

    /// <summary>
    /// Shipped content has nothing to fetch, so the future succeeds and the callback that reports a
    /// started download is not called.
    /// </summary>
    [Fact]
    public void Downloading_cached_content_finishes_at_once_without_starting_a_download()
    {
        var (harness, d, _) = Rig(1009, c => c.LocalScene("Here"));
        using var _ = harness;
        var future = new Future();
        var started = 0;
        d.Run(() => ZelkResourceManagerUtils.TryToDownloadAssetReference(new AssetReference("Here"), future, _ => started++));
        harness.RunUntilOrFail(() => future.IsFinished, "future");
        Assert.True(future.IsSuccessful);
        Assert.Equal(0, started);
    }

    /// <summary>
    /// The same object is followed through two kinds of clearing, of the whole cache through the
    /// queue and of its own dependencies. Both must return it from Downloaded to Downloadable
    /// without a new object being created.
    /// </summary>
    [Fact]
    public void Clearing_the_cache_has_every_object_check_its_size_again()
    {
        var (harness, d, _) = Rig(1010, c => c.RemoteScene("S", 1200));
        using var _ = harness;
        var s = Downloadable(d, "S");
        harness.RunUntilOrFail(() => s.DownloadState == State.Downloadable, "size");
        d.Run(() => s.EnqueueDownload(true));
        harness.RunUntilOrFail(() => s.DownloadState == State.Downloaded, "download");
        var cleaned = 0;
        Queue(d).EvtCacheCleaned += () => cleaned++;

        d.Run(() => Queue(d).ClearCache());
        harness.RunUntilOrFail(() => s.DownloadState == State.Downloadable, "after clear");
        Assert.Equal(1, cleaned);

        d.Run(() => s.EnqueueDownload(false));
        harness.RunUntilOrFail(() => s.DownloadState == State.Downloaded, "download again");
        d.Run(s.ClearDependencyCache);
        harness.RunUntilOrFail(() => s.DownloadState == State.Downloadable, "after dependency clear");
        Assert.True(d.Log.Contains("[AddressableDownloadableObject.ClearDependencyCache] Asset Reference: [S]; Result: True", LogLevel.Info));
    }

    /// <summary>
    /// The result holds the bundles the scenes depend on, not the scene locations themselves.
    /// </summary>
    [Fact]
    public void Dependencies_are_gathered_bundles_first_then_locations_with_dependencies()
    {
        var (harness, d, _) = Rig(1011, c => c.RemoteScene("X", 100).RemoteScene("Y", 100));
        using var _ = harness;
        IList<IResourceLocation>? locations = null;
        d.Run(() => Addressables.LoadResourceLocationsAsync(new[] { "X", "Y" }, MergeMode.Union).Completed += h => locations = h.Result);
        harness.RunUntilOrFail(() => locations is not null, "locations");

        var gathered = ZelkResourceManagerUtils.GatherDependenciesFromLocations(locations!, null);

        Assert.Equal(["X-bundle", "Y-bundle"], gathered.Select(l => l.PrimaryKey));
        Assert.All(gathered, l => Assert.Equal(typeof(IAssetBundleResource), l.ResourceType));
        // Seeding the set with Y's bundle keeps it first and adds only X's after it, so existing
        // entries hold their place and are not duplicated.
        var set = new List<IResourceLocation> { gathered[1] };
        Assert.Equal(["Y-bundle", "X-bundle"], ZelkResourceManagerUtils.GatherDependenciesFromLocations(locations!, set).Select(l => l.PrimaryKey));
    }
}
