/*
 * Drives scene and asset loading on a simulated device and checks what comes out. A test builds a
 * SceneRig with the content it needs, asks for a load, then pumps frames until the future or
 * callback finishes. Calls into the engine or the loader mostly go through rig.Device.Run, while
 * rig.Harness moves frames and time on. RunUntil also returns the overlay contexts it saw, so a
 * test can compare them with the analytics events, the log and the active scene.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Routines;
using Lounge.Framework.Content;
using Lounge.Platform.Content;
using Lounge.Platform.Reachability;
using Lounge.Tests.Framework.States;
using LoadSceneMode = Lounge.Engine.Scenes.LoadSceneMode;

namespace Lounge.Tests.Framework.Content;

public sealed class ResourceLoaderTests
{
    /// <summary>A scene owner of its own, as an activity would be.</summary>
    private sealed class Owner(string name, string scene) : ISceneOwner
    {
        /// <summary>
        /// Made on the first read and kept, so the loader and the assertions look at the same
        /// download state. An owner used for two loads therefore carries its earlier size check
        /// result into the second.
        /// </summary>
        private AddressableDownloadableObject? _downloadable;

        public string GetName() => name;
        public AssetReference SceneAsset { get; } = new(scene);
        public AddressableDownloadableObject SceneDownloadableObject => _downloadable ??= new AddressableDownloadableObject(SceneAsset, null);
        /// <summary>
        /// Computed from the current state at each read, so it turns true as soon as the download
        /// state reaches Downloaded.
        /// </summary>
        public bool IsSceneAddressableUpToDate => SceneDownloadableObject.DownloadState == AddressableDownloadableObject.State.Downloaded;
        AssetReference? ISceneOwner.SceneAsset => SceneAsset;
        AddressableDownloadableObject? ISceneOwner.SceneDownloadableObject => SceneDownloadableObject;
    }

    /// <summary>
    /// Asks for the scene in Single mode and checks that the loader accepted the request. The
    /// future usually comes back unfinished: the caller must run frames to complete it, and may ask
    /// for another load before that.
    /// </summary>
    private static Future<SceneInstance> Load(SceneRig rig, Owner owner)
    {
        // The overlays register when they start, in the first frame.
        if (rig.Device.Runtime.Time.FrameCount == 0) rig.Harness.Frame();
        // The lambda below captures this variable, so the compiler wants it assigned first;
        // TryLoadScene then replaces the null through its out parameter.
        Future<SceneInstance> future = null!;
        Assert.True(rig.Device.Run(() => rig.Loader.TryLoadScene(owner, LoadSceneMode.Single, out future)));
        return future;
    }

    /// <summary>
    /// Start-up needs no request: running frames alone initialises the content system and then
    /// loads the splash scene. The log positions pin that order.
    /// </summary>
    [Fact]
    public void The_content_system_initialises_and_the_splash_scene_loads_at_start()
    {
        using var rig = new SceneRig(1400, _ => { });
        rig.Harness.RunUntilOrFail(() => rig.Device.Log.Contains("[ZelkResourceLoader.OnSplashSceneLoaded]"), "the splash scene");

        Assert.Equal("Splash", rig.ActiveScene);
        Assert.True(rig.Loader.Initialized);
        var lines = rig.Device.Log.Entries.Select(e => e.Message).ToList();
        Assert.True(lines.IndexOf("[ZelkResourceLoader] Initializing Addressables...") < lines.IndexOf("[ZelkResourceLoader.OnAddressablesInitialized] Loading Splash Scene"));
        Assert.True(lines.IndexOf("[ZelkResourceLoader.OnAddressablesInitialized] Loading Splash Scene") < lines.IndexOf("[ZelkResourceLoader.OnSplashSceneLoaded]"));
        rig.Device.AssertNoErrors();
    }

    /// <summary>
    /// The full path for a remote scene: download, then load, with the overlay context changing
    /// between the two and none left open at the end.
    /// </summary>
    [Fact]
    public void A_missing_scene_is_downloaded_then_loaded_under_the_long_overlay_with_its_events_in_order()
    {
        using var rig = new SceneRig(1401, c => c.RemoteScene("Far", 6000));
        rig.Harness.RunFrames(2);
        var owner = new Owner("FarOwner", "Far");
        var future = Load(rig, owner);

        // The contexts are gathered while frames run, so their order shows which phase the overlay
        // covered first.
        var contexts = rig.RunUntil(() => future.IsFinished, "the scene");

        Assert.True(future.IsSuccessful);
        Assert.Equal("Far", future.Value.Scene.Name);
        Assert.Equal("Far", rig.ActiveScene);
        Assert.Equal([ZelkResourceLoader.DownloadingContext, ZelkResourceLoader.LoadingContext], contexts);
        Assert.Empty(rig.Long!.ActiveLoadingContexts);
        // The list is compared whole: a repeated, missing or reordered event fails here.
        Assert.Equal(["resource_download_start", "resource_download_complete", "resource_load_start", "resource_load_complete"], rig.EventNames);
        Assert.All(rig.Service.Events.Where(e => e.Name.StartsWith("resource_", StringComparison.Ordinal)), e =>
        {
            Assert.Equal("FarOwner", e.Parameters!["owner"]);
            Assert.Equal("Scene", e.Parameters["type"]);
        });
        // The loader worked on the owner's own downloadable object, so its state shows the
        // finished download.
        Assert.Equal(AddressableDownloadableObject.State.Downloaded, owner.SceneDownloadableObject.DownloadState);
        Assert.Equal(ThreadPriority.Normal, rig.Device.Run(() => ZelkResourceLoader.EngineBackgroundLoadingPriority));
        rig.Device.AssertNoErrors();
    }

    /// <summary>
    /// With the content already local, the download phase drops out altogether: no downloading
    /// context and no download events, only the load pair.
    /// </summary>
    [Fact]
    public void A_scene_on_the_device_loads_without_a_download()
    {
        using var rig = new SceneRig(1402, c => c.LocalScene("Here"));
        var future = Load(rig, new Owner("HereOwner", "Here"));
        var contexts = rig.RunUntil(() => future.IsFinished, "the scene");

        Assert.True(future.IsSuccessful);
        Assert.Equal([ZelkResourceLoader.LoadingContext], contexts);
        Assert.Equal(["resource_load_start", "resource_load_complete"], rig.EventNames);
    }

    [Theory]
    [InlineData(false)]
    // The splash hides the screen while the first state's scene loads: the overlay hides nothing then.
    [InlineData(true)]
    public void A_scene_load_waits_for_the_overlay_to_come_up_unless_the_start_up_cover_hides_the_screen(bool covered)
    {
        // The scene is local so that no download time gets into the measured wait.
        using var rig = new SceneRig(1404, c => c.LocalScene("Here"));
        // Takes the first frame now. Otherwise Load would run it itself, after the start time was
        // read, and that frame would count as waiting.
        rig.Harness.Frame();
        rig.Device.Run(() => ZelkResourceLoader.ScreenCoveredByStartUp = covered);
        var start = rig.Device.Run(() => Time.RealtimeSinceStartup);
        var future = Load(rig, new Owner("HereOwner", "Here"));
        // This log text marks the moment the scene goes to the engine; the future finishes later,
        // so it could not be used to measure the wait.
        rig.Harness.RunUntilOrFail(() => rig.Device.Log.Contains("Load Scene Mode: Single"), "the load's start");
        var waited = rig.Device.Run(() => Time.RealtimeSinceStartup) - start;
        rig.RunUntil(() => future.IsFinished, "the scene");

        Assert.True(future.IsSuccessful);
        // The limit is read from the overlay itself, so the test follows a change of its minimum
        // duration. Under the cover the load has to start in less than 0.05 s instead.
        var minimum = rig.Device.Run(() => rig.Long!._minimumLoadDuration);
        if (covered) Assert.True(waited < 0.05, $"the load waited {waited:0.###} s under the cover");
        else Assert.True(waited >= minimum, $"the load started after {waited:0.###} s, before the overlay's {minimum} s");
        rig.Device.AssertNoErrors();
    }

    /// <summary>
    /// A connection that is still pending verification counts as no connection for a download. The
    /// future fails with the same text that goes to the log as an error.
    /// </summary>
    [Fact]
    public void Without_a_verified_connection_the_download_is_refused_at_once_and_the_overlay_closes()
    {
        using var rig = new SceneRig(1403, c => c.RemoteScene("Far", 2000));
        // Set before the load is asked for, because the loader decides on the download from this
        // status.
        rig.Device.Run(() => InternetReachabilityVerifier.Instance.SetStatus(InternetReachabilityStatus.PendingVerification));
        var future = Load(rig, new Owner("FarOwner", "Far"));
        rig.RunUntil(() => future.IsFinished, "the refusal");

        var message = "[ZelkResourceLoader.LoadStateSceneRoutine] [FarOwner] Internet is not available to DOWNLOAD SceneKey \"Far\". Aborting.";
        Assert.Equal(message, future.Exception!.Message);
        Assert.True(rig.Device.Log.Contains(message, LogLevel.Error));
        // The start event goes out before the refusal, so it stands alone here, with no completion
        // after it.
        Assert.Equal(["resource_download_start"], rig.EventNames);
        Assert.Empty(rig.Long!.ActiveLoadingContexts);
        var cache = rig.Device.Run(() => Caching.CacheFolder);
        // Nothing may have reached the cache: either its folder was never made or it holds no
        // bundle.
        Assert.True(!Directory.Exists(cache) || Directory.GetFiles(cache, "*.bundle").Length == 0);
    }

    /// <summary>
    /// The two rows fail in different phases. The remote scene fails in its download through the
    /// injected error, the broken local one fails in its load, and the phase decides the event's
    /// name.
    /// </summary>
    [Theory]
    [InlineData(true, "resource_download_exception", "BundleDownloadException")]
    [InlineData(false, "resource_load_exception", "ContentException")]
    public void A_failed_download_or_load_fails_the_future_and_reports_its_exception_type(bool download, string failureEvent, string exceptionType)
    {
        // Both scenes are present in both rows; the owner's scene key alone picks the one that is
        // loaded.
        using var rig = new SceneRig(1404, c => c.RemoteScene("Far", 2000).LocalScene(SceneRig.BrokenScene));
        if (download) rig.Content.Settings.DownloadError = "injected";
        var future = Load(rig, new Owner("Owner", download ? "Far" : SceneRig.BrokenScene));
        rig.RunUntil(() => future.IsFinished, "the failure");

        Assert.Equal(exceptionType, future.Exception!.GetType().Name);
        // Events of the phases before the failure may come first, so only the last one has to be
        // the failure.
        Assert.Equal(failureEvent, rig.EventNames.Last());
        var failed = rig.Service.Events.Last(e => e.Name == failureEvent);
        Assert.Equal("Owner", failed.Parameters!["owner"]);
        // The event carries the short type name, without namespace, which is why the row gives it
        // as text.
        Assert.Equal(exceptionType, failed.Parameters["exception_type"]);
        Assert.Empty(rig.Long!.ActiveLoadingContexts);
    }

    /// <summary>
    /// The main menu's load asked for while a game's is still under way (a phone leaves during the game's set-up):
    /// the later load's scene ends on screen, one overlay context covers both loads and closes once, and the game's
    /// load ends as superseded unless its scene had already gone to the engine.
    /// </summary>
    [Theory]
    [InlineData(true, "Downloading scene Game", false)]
    [InlineData(false, "resource_load_start", false)]
    [InlineData(false, "Loading scene Game; Load Scene Mode", true)]
    public void A_later_scene_load_supersedes_one_still_under_way_with_one_overlay_context(bool gameRemote, string secondAfter, bool gameStillLoads)
    {
        // The menu's scene is local in all rows, so the later load never has a download of its own
        // to wait for.
        using var rig = new SceneRig(1408, c => (gameRemote ? c.RemoteScene("Game", 6000) : c.LocalScene("Game")).LocalScene("Menu"));
        rig.Harness.RunFrames(2);
        var game = Load(rig, new Owner("GameOwner", "Game"));
        // The row's marker is either log text or an event name, so both places are searched. The
        // three markers stop the game's load during its download, after its load was announced,
        // and once the engine has the scene.
        rig.Harness.RunUntilOrFail(() => rig.Device.Log.Contains(secondAfter) || rig.EventNames.Contains(secondAfter), "the game's load under way");
        var menu = Load(rig, new Owner("MenuOwner", "Menu"));
        // Waits for the engine as well as both futures, so that no scene change is still running
        // when the active scene is checked.
        var contexts = rig.RunUntil(() => game.IsFinished && menu.IsFinished && !rig.Device.Runtime.Scenes.IsBusy, "both loads");
        rig.Harness.RunFrames(2);

        Assert.True(menu.IsSuccessful);
        Assert.Equal("Menu", rig.ActiveScene);
        // In the third row the engine already had the game's scene, so that future succeeds
        // although the menu replaces the scene on screen. In the other two it ends with
        // OperationCanceledException.
        Assert.Equal(gameStillLoads, game.IsSuccessful);
        if (!gameStillLoads) Assert.IsType<OperationCanceledException>(game.Exception);
        // Only the last context is compared, as the first row interrupts a download and the others
        // a load.
        Assert.Equal(ZelkResourceLoader.LoadingContext, contexts[^1]);
        Assert.Empty(rig.Long!.ActiveLoadingContexts);
        // Being superseded is not reported as a failure: the future is cancelled, but no exception
        // event goes out.
        Assert.DoesNotContain("resource_load_exception", rig.EventNames);
        Assert.Equal(ThreadPriority.Normal, rig.Device.Run(() => ZelkResourceLoader.EngineBackgroundLoadingPriority));
        rig.Device.AssertNoErrors();
    }

    /// <summary>
    /// Until the size is known the loader cannot tell a download from a plain load, so it opens no
    /// context and sends no event yet.
    /// </summary>
    [Fact]
    public void An_owner_whose_size_is_still_unknown_waits_without_an_overlay()
    {
        using var rig = new SceneRig(1405, c => c.LocalScene("Here"));
        rig.Harness.RunFrames(2);
        // Must be set before the load creates the owner's downloadable object. With 0.5 s of
        // latency, the look at 0.3 s below falls inside the size check.
        rig.Content.Settings.LatencySeconds = 0.5;
        var owner = new Owner("Slow", "Here");
        var future = Load(rig, owner);
        rig.Harness.AdvanceSeconds(0.3);
        Assert.True(owner.SceneDownloadableObject.IsCheckingSize);
        Assert.Empty(rig.Long!.ActiveLoadingContexts);
        Assert.Empty(rig.EventNames);

        rig.RunUntil(() => future.IsFinished, "the scene");
        Assert.True(future.IsSuccessful);
    }

    /// <summary>
    /// A key missing from the catalogue is not retried: the future has to fail within 30 frames. It
    /// is reported as a download exception, with no start event before it.
    /// </summary>
    [Fact]
    public void An_unknown_scene_key_fails_at_once_with_the_catalogue_error_instead_of_waiting_for_ever()
    {
        using var rig = new SceneRig(1406, _ => { });
        var future = Load(rig, new Owner("Lost", "Nowhere"));
        rig.RunUntil(() => future.IsFinished, "the failure", maxFrames: 30);
        Assert.IsType<InvalidKeyException>(future.Exception);
        Assert.Equal(["resource_download_exception"], rig.EventNames);
    }

    /// <summary>
    /// Follows one owner through a failed size check, a failed load and a successful one, then
    /// starts a second run on the same folders to show that the cached bundle is enough.
    /// </summary>
    [Fact]
    public void A_load_after_the_size_check_gave_up_checks_again_and_loads_once_the_content_is_back_also_in_the_next_run()
    {
        // A folder name of its own keeps this test's cache apart from other tests and earlier
        // runs.
        var folder = Path.Combine(Path.GetTempPath(), "lounge-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var data = Path.Combine(folder, "data");
            var content = Path.Combine(folder, "content");
            string catalog;
            // A block instead of a using declaration, so that the first run is disposed before the
            // second opens the same folders.
            using (var run1 = new SceneRig(1407, c => c.RemoteScene("Far", 1500), dataFolder: data, contentFolder: content))
            {
                catalog = run1.Content.Settings.CatalogPath;
                run1.Harness.RunFrames(2);
                File.Move(catalog, catalog + ".away");
                // Configures the content system again after the catalogue has moved away, so that
                // it has to look for the file and does not find it.
                run1.Device.Run(() => ContentSystem.Configure(run1.Device.Runtime, run1.Content.Settings));
                var owner = new Owner("FarOwner", "Far");
                // Reading the property creates the downloadable object, which starts the size
                // check without any load being asked for.
                run1.Device.Run(() => _ = owner.SceneDownloadableObject);
                // Allows one delay for each retry plus two more, so the check has surely given up
                // before its exception is read.
                run1.Harness.AdvanceSeconds(AddressableDownloadableObject.SizeCheckRetryDelaySeconds * (AddressableDownloadableObject.MaxSizeCheckRetries + 2));
                Assert.NotNull(owner.SceneDownloadableObject.SizeCheckException);

                // Still away: the load checks again, gives up again and fails.
                var failed = Load(run1, owner);
                // Up to 1200 frames, since the load goes through a new round of delayed retries
                // before it fails.
                run1.RunUntil(() => failed.IsFinished, "the failed load", maxFrames: 60 * 20);
                Assert.IsType<ContentException>(failed.Exception);

                File.Move(catalog + ".away", catalog);
                run1.Harness.AdvanceSeconds(60);
                // The same owner again, with its stored failure: an earlier size check exception
                // must not block a later load, and success clears it.
                var loaded = Load(run1, owner);
                run1.RunUntil(() => loaded.IsFinished, "the load once the catalogue is back");
                Assert.True(loaded.IsSuccessful, loaded.Exception?.Message);
                Assert.Equal("Far", run1.ActiveScene);
                Assert.Null(owner.SceneDownloadableObject.SizeCheckException);
            }

            // The next run on the same data folder: the bundle comes from the cache, with no content location at all.
            using var run2 = new SceneRig(1408, c => c.RemoteScene("Far", 1500), dataFolder: data, contentFolder: content);
            // Removed only after the rig has set up its content, which leaves the cache as the one
            // place the bundle can come from.
            Directory.Delete(Path.Combine(content, "remote"), recursive: true);
            run2.Harness.RunFrames(2);
            var again = Load(run2, new Owner("FarOwner", "Far"));
            run2.RunUntil(() => again.IsFinished, "the load in the next run");
            Assert.True(again.IsSuccessful, again.Exception?.Message);
            // A missing start event shows that the scene was taken as already downloaded, not
            // fetched again.
            Assert.DoesNotContain("resource_download_start", run2.EventNames);
        }
        finally
        {
            // The second rig is declared inside the try block, so it is disposed before this runs.
            // The check covers a failure before the folder was made.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The asset type for the tests below. One registers a parser of its own for it, another
    /// registers it without one.
    /// </summary>
    public sealed class Settings : DataAsset
    {
        public int Value { get; set; }
    }

    /// <summary>
    /// Requests for a key that is already loading join the running load: one parse, one object, and
    /// callbacks in the order of the requests.
    /// </summary>
    [Fact]
    public void An_asset_asked_for_twice_at_once_is_loaded_once_and_both_get_the_same_object_in_order()
    {
        var parses = 0;
        using var rig = new SceneRig(1407, c => c.LocalAsset("Tuning", "Settings", """{ "Value": 7 }"""));
        rig.Device.Run(() => Addressables.RegisterAssetType<Settings>("Settings", bytes =>
        {
            // Counts the parser's runs, which tells one shared load from two loads that give equal
            // values.
            parses++;
            return new Settings { Value = System.Text.Json.JsonDocument.Parse(bytes).RootElement.GetProperty("Value").GetInt32() };
        }));
        var got = new List<(string, Settings?)>();
        var reference = new AssetReference("Tuning");
        var loadingDuring = new List<int>();
        rig.Harness.Frame();
        rig.Device.Run(() =>
        {
            // Both requests are made in one Run, with no frame between them, so the second surely
            // finds the first still loading. Only the first names an overlay, hence the single
            // Asset_Tuning context.
            ZelkResourceManagerUtils.LoadObjectAsync<Settings>(reference, s => got.Add(("first", s)), rig.Long);
            ZelkResourceManagerUtils.LoadObjectAsync<Settings>(reference, s => got.Add(("second", s)), null);
            // Counted while both requests are open: the key is listed once, not once for each
            // caller.
            loadingDuring.Add(ZelkResourceManagerUtils.LoadingObjects.Count(g => g == "Tuning"));
        });
        var contexts = rig.RunUntil(() => got.Count == 2, "both callbacks");

        Assert.Equal(["Asset_Tuning"], contexts);
        Assert.Equal([1], loadingDuring);
        Assert.Equal(1, parses);
        Assert.Equal(["first", "second"], got.Select(g => g.Item1));
        Assert.Same(got[0].Item2, got[1].Item2);
        Assert.Equal(7, got[0].Item2!.Value);
        Assert.Empty(rig.Long!.ActiveLoadingContexts);

        Settings? later = null;
        // The object is loaded by now, so the callback comes during the call itself: no frame is
        // run before the result is checked.
        rig.Device.Run(() => ZelkResourceManagerUtils.LoadObjectAsync<Settings>(reference, s => later = s, null));
        Assert.Same(got[0].Item2, later);
        Assert.Empty(rig.Device.Run(() => ZelkResourceManagerUtils.LoadingObjects));
    }

    /// <summary>
    /// A key of only white space counts as no key. The callback is still called, once and with
    /// null, so a caller waiting for it is not left hanging.
    /// </summary>
    [Fact]
    public void An_invalid_reference_gives_the_callback_none_with_an_error()
    {
        using var rig = new SceneRig(1408, _ => { });
        var calls = new List<Settings?>();
        rig.Device.Run(() => ZelkResourceManagerUtils.LoadObjectAsync<Settings>(new AssetReference(" "), calls.Add, null));
        Assert.Equal([null], calls);
        Assert.True(rig.Device.Log.Contains("[ZelkResourceManagerUtils.LoadObjectAsync] Could not find a valid key for Addressable asset", LogLevel.Error));
    }

    /// <summary>
    /// The id, not the reference, decides whether a set is loaded again: a second keeper with a
    /// known id loads nothing and switches its object off.
    /// </summary>
    [Fact]
    public void Assets_kept_for_the_run_load_once_per_id_and_an_invalid_reference_loads_nothing()
    {
        using var rig = new SceneRig(1410, c => c.LocalAsset("Tuning", "Settings", """{ "Value": 3 }"""));
        rig.Device.Run(() => Addressables.RegisterAssetType<Settings>("Settings"));
        // Builds a keeper on an inactive object, so that its start-up code does not run before the
        // id and references are set.
        LoadAndStoreAssetReferences Keeper(string name, params AssetReference?[] references)
        {
            var go = new GameObject(name);
            go.SetActive(false);
            var keeper = go.AddComponent<LoadAndStoreAssetReferences>();
            keeper._arbitraryId = "tuning";
            keeper._references = references;
            go.SetActive(true);
            return keeper;
        }
        var first = rig.Device.Run(() => Keeper("first", new AssetReference("Tuning")));
        rig.Harness.RunUntilOrFail(() => rig.Device.Log.Contains("[LoadAndStoreAssetReference.LoadAssets] All assets loaded. Count: 1"), "the load");
        var second = rig.Device.Run(() => Keeper("second", new AssetReference("Tuning")));
        // The keeper's Start needs a frame to run; only then does it find its id already loaded.
        rig.Harness.Frame();

        Assert.True(rig.Device.Log.Contains("[LoadAndStoreAssetReference.Start] Loading assets for id: tuning"));
        Assert.True(rig.Device.Log.Contains("[LoadAndStoreAssetReference.Start] Assets already loaded for id: tuning"));
        Assert.True(first.GameObject.ActiveSelf);
        Assert.False(second.GameObject.ActiveSelf);

        // The id is changed before the next frame runs Start. With the id left at tuning, the set
        // would count as loaded and the null at index 1 would never be looked at.
        rig.Device.Run(() => Keeper("broken", new AssetReference("Tuning"), null)._arbitraryId = "other");
        rig.Harness.Frame();
        Assert.True(rig.Device.Log.Contains("[LoadAndStoreAssetReference.LoadAsset] AssetReference at index 1 is invalid.", LogLevel.Error));
        // Still only the first keeper's line: one invalid reference keeps its whole set from being
        // reported as loaded, although the reference at index 0 is valid.
        Assert.Equal(1, rig.Device.Log.Entries.Count(e => e.Message.StartsWith("[LoadAndStoreAssetReference.LoadAssets] All assets loaded.", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The priority is Highest from the start, so the first assignment changes nothing and stays
    /// silent; only the second is logged.
    /// </summary>
    [Fact]
    public void Setting_the_background_priority_logs_only_a_change()
    {
        using var rig = new SceneRig(1409, _ => { });
        rig.Device.Run(() =>
        {
            ZelkResourceLoader.BackgroundLoadingPriority = ThreadPriority.Highest;
            ZelkResourceLoader.BackgroundLoadingPriority = ThreadPriority.Lowest;
        });
        Assert.Equal(1, rig.Device.Log.Entries.Count(e => e.Message.StartsWith("[ZelkResourceLoader] Setting Loading Priority to: ", StringComparison.Ordinal)));
        Assert.True(rig.Device.Log.Contains("[ZelkResourceLoader] Setting Loading Priority to: Lowest"));
    }

    /// <summary>
    /// The second value is how many frames the engine takes for the scene at that priority. The
    /// rows show that the priority really reaches the engine and is put back afterwards.
    /// </summary>
    [Theory]
    [InlineData(ThreadPriority.Highest, 1)]
    [InlineData(ThreadPriority.Lowest, 15)]
    public void The_scene_loads_at_the_loading_priority_which_goes_back_to_normal_afterwards(ThreadPriority priority, int engineFrames)
    {
        using var rig = new SceneRig(1410, c => c.LocalScene("Here"));
        rig.Harness.RunFrames(2);
        rig.Device.Run(() => ZelkResourceLoader.BackgroundLoadingPriority = priority);
        var future = Load(rig, new Owner("HereOwner", "Here"));
        var framesAtPriority = 0;
        rig.RunUntil(() =>
        {
            // Counts a frame only when the engine has the loader's priority and is busy with a
            // scene, which leaves out the wait for the overlay.
            if (rig.Device.Run(() => Lounge.Engine.Application.BackgroundLoadingPriority) == priority && rig.Device.Runtime.Scenes.IsBusy) framesAtPriority++;
            return future.IsFinished;
        }, "the scene");

        Assert.True(future.IsSuccessful);
        // Seen before each frame, so the frame that finishes the load is not counted.
        Assert.Equal(engineFrames - 1, framesAtPriority);
        Assert.Equal(ThreadPriority.Normal, rig.Device.Run(() => ZelkResourceLoader.EngineBackgroundLoadingPriority));
    }

    /// <summary>
    /// The result tells whether the object came from the content system: a released copy is
    /// destroyed and its handle ends, while a refused object stays as it was.
    /// </summary>
    [Fact]
    public void ReleaseObject_releases_a_copy_the_content_system_made_and_refuses_any_other_object()
    {
        using var rig = new SceneRig(1411, c => c.LocalAsset("Token", "Prefab", "{}"));
        rig.Device.Run(() => Addressables.RegisterAssetType("Prefab", _ => new GameObject("token")));
        var made = rig.Device.Run(() => Addressables.InstantiateAsync("Token"));
        rig.Harness.RunUntilOrFail(() => made.IsDone, "the copy");
        // Taken while the handle is still valid, since releasing the copy ends the handle.
        var copy = made.Result;
        var own = rig.Device.Run(() =>
        {
            var o = new GameObject("own");
            // Keeps the object out of scene changes, so that its survival below depends on
            // ReleaseObject alone.
            EngineObject.DontDestroyOnLoad(o);
            return o;
        });

        Assert.True(rig.Device.Run(() => ZelkResourceManagerUtils.ReleaseObject(copy)));
        Assert.False(rig.Device.Run(() => ZelkResourceManagerUtils.ReleaseObject(own)));
        // The destruction is looked at after a frame has passed, not directly after the call.
        rig.Harness.Frame();
        Assert.True(copy.IsDestroyed);
        Assert.False(own.IsDestroyed);
        Assert.False(made.IsValid());
    }
}
