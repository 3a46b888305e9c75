/*
 * Checks the game configuration: which store is current, when a build counts as a demo, and how
 * the target frame rate reaches the engine. The store is set through static calls but held per
 * device, so each call runs inside a simulated device. The demo and frame rate tests create the
 * component on an inactive object, fill in its fields and then activate it, so that it starts with
 * its configuration in place.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Build;
using Lounge.Services.Backend;
using Lounge.TestSupport;

namespace Lounge.Tests.Services;

public sealed class GameConfigControllerTests
{
    [Fact]
    public void The_store_is_NotSpecified_until_set_and_is_kept_per_device()
    {
        using var harness = new DeviceHarness(seed: 110);
        var a = harness.AddDevice("a");
        // The second device is never given a store, so it would reveal a value shared between
        // devices.
        var b = harness.AddDevice("b");
        Assert.Equal(Store.NotSpecified, a.Run(() => GameConfigController.CurrentStore));
        a.Run(() => GameConfigController.SetCurrentStore(Store.Steam));
        Assert.Equal(Store.Steam, a.Run(() => GameConfigController.CurrentStore));
        Assert.Equal(Store.NotSpecified, b.Run(() => GameConfigController.CurrentStore));
        Assert.True(a.Log.Contains("[GameController.SetCurrentStore] Setting current store to Steam"));
    }

    /// <summary>
    /// An empty name means no choice and passes silently. A name that matches no store also ends as
    /// NotSpecified, but with a warning in the log.
    /// </summary>
    [Theory]
    [InlineData("SteamDemo", Store.SteamDemo, false)]
    [InlineData("", Store.NotSpecified, false)]
    [InlineData("PirateBay", Store.NotSpecified, true)]
    public void The_store_named_by_the_build_settings_is_taken_when_known(string storeOverride, Store expected, bool warned)
    {
        using var harness = new DeviceHarness(seed: 111);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var settings = DataAsset.Create<ZelkBuildSettings>();
            settings._storeOverride = storeOverride;
            GameConfigController.SetCurrentStoreFromBuildSettings(settings);
            Assert.Equal(expected, GameConfigController.CurrentStore);
        });
        Assert.Equal(warned, d.Log.Contains("[GameConfigController] The build settings name an unknown store", LogLevel.Warning));
    }

    /// <summary>
    /// Both phone rows carry the demo flag and are still no demo, while Linux with the flag is one.
    /// The Windows row shows that a host platform alone does not make a demo.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, true, false)]
    [InlineData(RuntimePlatform.IPhone, true, false)]
    [InlineData(RuntimePlatform.Linux, true, true)]
    [InlineData(RuntimePlatform.Windows, false, false)]
    public void Only_host_builds_can_be_demos(RuntimePlatform platform, bool demoFlag, bool isDemo)
    {
        using var harness = new DeviceHarness(seed: 112);
        var d = harness.AddDevice("d", new DeviceFacts { Platform = platform });
        d.Run(() =>
        {
            var settings = DataAsset.Create<ZelkBuildSettings>();
            settings._isDemo = demoFlag;
            var go = new GameObject("config");
            go.SetActive(false);
            var config = go.AddComponent<GameConfigController>();
            config._buildSettings = settings;
            go.SetActive(true);
            Assert.Equal(isDemo, config.IsDemo);
            Assert.True(config.ExternalLinksEnabled);
            // A Steam controller that was only just added reports false instead of throwing when
            // asked to open the store page.
            Assert.False(new GameObject("steam").AddComponent<SteamworksController>().OpenSteamStorePage());
        });
    }

    /// <summary>
    /// Zero and negative values are not passed on, so the engine stays at -1. Only 30 gets through.
    /// </summary>
    [Theory]
    [InlineData(30, 30)]
    [InlineData(0, -1)]
    [InlineData(-5, -1)]
    public void Its_start_sets_the_engines_target_frame_rate_only_when_above_zero(int configured, int expected)
    {
        using var harness = new DeviceHarness(seed: 112);
        var d = harness.AddDevice("d");
        // Records the rates it is handed, so the test can check what reaches the renderer besides
        // the runtime's own property.
        var renderer = new TimedRenderer();
        d.Runtime.Renderer = renderer;
        d.Run(() =>
        {
            var go = new GameObject("config");
            go.SetActive(false);
            go.AddComponent<GameConfigController>()._targetFrameRate = configured;
            go.SetActive(true);
        });
        // The rate is applied in the component's start, so frames must run before it can be read.
        harness.RunFrames(2);
        Assert.Equal(expected, d.Runtime.TargetFrameRate);
        Assert.Equal(expected, renderer.TargetFrameRates[^1]);
    }
}
