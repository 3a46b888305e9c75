/*
 * Checks how the content controller picks the address that downloadable bundles are fetched from,
 * and when the bundle cache is emptied. Rig builds a device whose controllers start together with
 * their settings already in place, then runs two frames so that start-up has finished before a
 * test looks. The tests compare the controller's static server address with the content system's
 * load path, since choosing an address has no effect until it is handed over. Cache tests point
 * the load path back at the fixture's folder first, because the hosting addresses used here serve
 * nothing.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Preferences;
using Lounge.Framework.Content;
using Lounge.Framework.Development;
using Lounge.Platform.Content;
using Lounge.Services.Backend;
using Lounge.TestSupport;

namespace Lounge.Tests.Framework.Content;

public sealed class ContentControllerTests
{
    private const string Default = "https://127.0.0.1/default";
    private const string Staging = "https://127.0.0.1/staging";

    /// <summary>A device with content, developer settings, optional preferences and back end, and a content controller.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Passing a null userId with backend set gives a back end that is present but not logged
        /// in. The dev callback edits the settings before any controller can read them.
        /// </summary>
        public Rig(int seed, Action<DevelopmentSettingsSO>? dev = null, bool backend = false, string? userId = null, string? overrideUrl = null)
        {
            Harness = new DeviceHarness(seed);
            Device = Harness.AddDevice("d");
            Content = new ContentFixture(Path.Combine(Harness.RootFolder, "content")).RemoteScene("S", 500);
            Content.SetUp(Device);
            Device.Run(() =>
            {
                var root = new GameObject("controllers");
                // The root stays inactive while components are added, so none of them wakes before
                // its settings, preferences and configuration are assigned. Activating it at the
                // end starts them together.
                root.SetActive(false);
                var settings = DataAsset.Create<DevelopmentSettingsSO>();
                dev?.Invoke(settings);
                root.AddComponent<DevSettingsController>().DevSettings = settings;
                if (backend)
                {
                    Prefs = root.AddComponent<RecordingPrefsController>();
                    Backend = root.AddComponent<StubBackendController>();
                    Backend.userId = userId;
                    // The override is stored before the controller exists, so it is already there
                    // when the controller first asks for it.
                    if (overrideUrl is not null)
                        Prefs.GetPrefInstanceByKey(ContentController.OverrideBundlesUrlPrefsKey, null, null, PrefsOptions.NoCache, null).TrySetStringValue(overrideUrl);
                }
                Controller = root.AddComponent<ContentController>();
                Controller._config = DataAsset.Create<AddressablesContentConfigAsset>();
                Controller._config.DefaultHostingUrl = Default;
                Controller._config.StagingHostingUrl = Staging;
                root.SetActive(true);
            });
            // Lets start-up run and the chosen address reach the content system; the properties
            // below would otherwise be read too early.
            Harness.RunFrames(2);
        }

        public DeviceHarness Harness { get; }
        public TestDevice Device { get; }
        public ContentFixture Content { get; }
        public ContentController Controller { get; private set; } = null!;
        public RecordingPrefsController? Prefs { get; private set; }
        public StubBackendController? Backend { get; private set; }

        /// <summary>
        /// The address is static and the load path belongs to the device's content system, so both
        /// are read inside the device's own context.
        /// </summary>
        public string ServerUrl => Device.Run(() => ContentController.ServerUrl);
        public string? LoadPath => Device.Run(() => Addressables.RemoteLoadPath);

        public void Dispose() => Harness.Dispose();
    }

    /// <summary>
    /// The last row turns both switches on and shows that the custom host wins over staging. The
    /// rig has no back end here, so there is no override to wait for and the address counts as
    /// loaded after start-up.
    /// </summary>
    [Theory]
    [InlineData(false, false, Default)]
    [InlineData(true, false, Staging)]
    [InlineData(true, true, "http://127.0.0.1:8000")]
    public void The_address_is_the_hosting_address_or_the_custom_host_and_the_content_system_fetches_from_it(bool staging, bool custom, string expected)
    {
        using var rig = new Rig(1100, d =>
        {
            d._useStagingUrl = staging;
            d._useCustomContentHostUrl = custom;
        });

        Assert.Equal(expected, rig.ServerUrl);
        Assert.Equal(expected, rig.LoadPath);
        Assert.True(rig.Controller.LoadedBundlesUrlValue);
        Assert.True(rig.Device.Log.Contains($"[ContentController.Start] Using Server Url: {expected}. Use Custom Host: {custom}", LogLevel.Info));
        rig.Device.AssertNoErrors();
    }

    /// <summary>
    /// Builds the device by hand because Rig assigns a configuration. With none, the controller
    /// logs the problem and leaves the load path at the fixture's remote folder.
    /// </summary>
    [Fact]
    public void Without_hosting_addresses_the_content_system_keeps_its_own_location()
    {
        using var harness = new DeviceHarness(1101);
        var d = harness.AddDevice("d");
        var content = new ContentFixture(Path.Combine(harness.RootFolder, "content")).RemoteScene("S", 500);
        content.SetUp(d);
        d.Run(() =>
        {
            new GameObject("dev").AddComponent<DevSettingsController>().DevSettings = DataAsset.Create<DevelopmentSettingsSO>();
            new GameObject("content").AddComponent<ContentController>();
        });
        harness.RunFrames(2);
        Assert.Equal(content.RemoteFolder, d.Run(() => Addressables.RemoteLoadPath));
        Assert.True(d.Log.Contains(ContentController.NoConfigError, LogLevel.Error));
        Assert.True(d.Log.Contains(ContentController.NoAddressLog, LogLevel.Info));
    }

    /// <summary>
    /// The first start finds no stored version, so it records the current one without reporting a
    /// change. The restart then pretends that an older version ran last, which must empty the cache
    /// and store the current version again.
    /// </summary>
    [Fact]
    public void The_cache_is_cleared_only_when_the_engine_version_changed_since_the_last_run()
    {
        using var rig = new Rig(1102, d => d._useCustomContentHostUrl = false);
        var d = rig.Device;
        Assert.Equal(ContentController.EngineVersion, d.Run(() => PlayerPrefs.GetString(ContentController.EngineVersionPrefsKey)));
        Assert.False(d.Log.Contains("Engine version changed"));

        // Bundles come from the fixture's folder again, so one can be cached.
        d.Run(() => Addressables.TrySetRemoteLoadPath(rig.Content.RemoteFolder, out _));
        var download = d.Run(() => Addressables.DownloadDependenciesAsync("S"));
        rig.Harness.RunUntilOrFail(() => download.IsDone, "download");
        // Counts bundle files on disk. The fixture has one downloadable scene, so the count goes
        // from 1 to 0 when the cache is cleared.
        var cachedFiles = () => Directory.GetFiles(d.Run(() => Caching.CacheFolder), "*.bundle").Length;
        Assert.Equal(1, cachedFiles());

        Restart(rig, "0.0.0.1");

        Assert.Equal(0, cachedFiles());
        Assert.True(d.Log.Contains($"[ContentController.Start] Engine version changed from \"0.0.0.1\" to \"{ContentController.EngineVersion}\"; clearing the bundle cache. Clear Cache On Editor: True", LogLevel.Info));
        Assert.Equal(ContentController.EngineVersion, d.Run(() => PlayerPrefs.GetString(ContentController.EngineVersionPrefsKey)));
    }

    /// <summary>
    /// Simulates a new run on the same device: the stored version is replaced, the old controller
    /// destroyed and a new one added to the same object. Preferences and cached files survive in
    /// between, which is what the version comparison depends on.
    /// </summary>
    private static void Restart(Rig rig, string previousVersion)
    {
        rig.Device.Run(() =>
        {
            PlayerPrefs.SetString(ContentController.EngineVersionPrefsKey, previousVersion);
            // Destroyed immediately, so the old controller is gone before its successor is added
            // in the same call.
            EngineObject.DestroyImmediate(rig.Controller);
            var again = rig.Controller.GameObject.AddComponent<ContentController>();
            again._config = DataAsset.Create<AddressablesContentConfigAsset>();
        });
        rig.Harness.RunFrames(2);
    }

    /// <summary>
    /// The custom host is switched on as well, so the result proves precedence and not merely that
    /// an override is read.
    /// </summary>
    [Fact]
    public void An_https_override_from_the_backend_wins_over_the_custom_host()
    {
        using var rig = new Rig(1103, d => d._useCustomContentHostUrl = true, backend: true, userId: "u1", overrideUrl: "https://127.0.0.1:9443/bundles");

        Assert.Equal("https://127.0.0.1:9443/bundles", rig.ServerUrl);
        Assert.Equal("https://127.0.0.1:9443/bundles", rig.LoadPath);
        Assert.True(rig.Controller.HasOverride);
        Assert.True(rig.Controller.LoadedBundlesUrlValue);
        rig.Device.AssertNoErrors();
    }

    /// <summary>
    /// Absolute is not enough, the scheme must be a web one: the file, ftp and gs rows are
    /// well-formed absolute addresses and are still refused. After a refusal the default address
    /// stays in use and loading counts as finished, so nothing keeps waiting for a better value.
    /// </summary>
    [Theory]
    [InlineData("cdn/bundles")]
    [InlineData("/var/bundles")]
    [InlineData("file:///etc")]
    [InlineData("ftp://127.0.0.1/bundles")]
    [InlineData("gs://bucket/bundles")]
    [InlineData("not a url")]
    public void An_override_that_is_not_an_absolute_web_address_is_logged_and_ignored(string value)
    {
        using var rig = new Rig(1104, backend: true, userId: "u1", overrideUrl: value);

        Assert.Equal(Default, rig.ServerUrl);
        Assert.Equal(Default, rig.LoadPath);
        Assert.False(rig.Controller.HasOverride);
        Assert.True(rig.Controller.LoadedBundlesUrlValue);
        Assert.True(rig.Device.Log.Contains($"[ContentController.OnGetOverrideBundlesUrlValue] Invalid URL Value: \"{value}\"", LogLevel.Error));
    }

    /// <summary>
    /// Until a user is known the override is left pending and the default address is in use. The
    /// login callback applies it within the same call, as no frame runs before the assertions. The
    /// value is plain http, which is accepted like https.
    /// </summary>
    [Fact]
    public void Without_a_backend_connection_the_override_waits_for_the_next_login()
    {
        using var rig = new Rig(1105, backend: true, userId: null, overrideUrl: "http://127.0.0.1:8080");
        Assert.False(rig.Controller.LoadedBundlesUrlValue);
        Assert.Equal(Default, rig.ServerUrl);

        rig.Device.Run(() =>
        {
            rig.Backend!.userId = "u2";
            rig.Backend.FinishLoginProcess(BackendRequestResult.Success, AuthenticationMethod.DeviceId, 0);
        });

        Assert.True(rig.Controller.LoadedBundlesUrlValue);
        Assert.Equal("http://127.0.0.1:8080", rig.ServerUrl);
    }

    /// <summary>
    /// A bundle is downloaded first so that clearing has a visible effect: the object falls back
    /// from Downloaded to Downloadable. The request is written before the cleaner is added, because
    /// the cleaner acts on what it finds stored.
    /// </summary>
    [Theory]
    [InlineData("FALSE", false)]
    [InlineData("", false)]
    [InlineData("true", true)]
    public void The_backend_clean_request_clears_the_cache_once_and_is_reset(string value, bool clears)
    {
        using var rig = new Rig(1106, backend: true, userId: "u1");
        var d = rig.Device;
        d.Run(() => Addressables.TrySetRemoteLoadPath(rig.Content.RemoteFolder, out _));
        var s = d.Run(() => new AddressableDownloadableObject(new AssetReference("S"), null));
        rig.Harness.RunUntilOrFail(() => s.DownloadState == AddressableDownloadableObject.State.Downloadable, "size");
        d.Run(() => s.EnqueueDownload(true));
        rig.Harness.RunUntilOrFail(() => s.DownloadState == AddressableDownloadableObject.State.Downloaded, "download");
        d.Run(() => rig.Prefs!.GetPrefInstanceByKey(RemoteBundleCleaner.MustCleanBundleCache, null, null, PrefsOptions.RawPrefValue, null).TrySetStringValue(value));

        d.Run(() => new GameObject("cleaner").AddComponent<RemoteBundleCleaner>());
        rig.Harness.RunFrames(3);

        Assert.Equal(clears, d.Log.Contains("[RemoteBundleCleaner.OnGetCleanBundleCacheValue] Will Clear bundle cache", LogLevel.Info));
        Assert.Equal(clears ? AddressableDownloadableObject.State.Downloadable : AddressableDownloadableObject.State.Downloaded, s.DownloadState);
        var stored = d.Run(() => rig.Prefs!.GetPrefInstanceByKey(RemoteBundleCleaner.MustCleanBundleCache, null, null, PrefsOptions.RawPrefValue, null).StringValue);
        // After clearing, the request is stored as "false", so it does not repeat. Otherwise the
        // value is left as it was, "FALSE" keeping its capitals; an empty one may read back as
        // null.
        Assert.Equal(clears ? "false" : value, stored ?? "");
    }
}
