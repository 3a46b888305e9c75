/*
 * Runs an EosManager component on a simulated device against the rig's in-process service and
 * follows it from Init to destruction. The settings go in before Init, because the platform is
 * built from them there. One test checks a full life, with the session count in the service as
 * evidence. The other leaves out the configuration folder, then adds a second manager while the
 * first is still in place.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Eos;
using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Tests.Eos;

public sealed class EosManagerTests
{
    [Fact]
    public void The_manager_starts_the_platform_from_the_settings_and_releases_it_when_destroyed()
    {
        using var rig = new EosRig(seed: 500);
        var host = rig.Harness.AddDevice("host");
        var manager = host.Run(() =>
        {
            EosSettings.Backend = new InProcessEosBackend(rig.Service);
            // Init receives a bare file name, so the folder holding the rig's configuration file
            // has to be set beforehand.
            EosSettings.ConfigFolder = Path.GetDirectoryName(rig.ConfigPath);
            EosSettings.Simulation.Latency = 0.1;
            var go = new GameObject("EOSManager");
            var m = go.AddComponent<EosManager>();
            Assert.Same(m, EosManager.Instance);
            m.Init(m, EosConfig.DefaultFileName);
            return m;
        });

        var platform = host.Run(() => manager.GetPlatformInterface());
        Assert.NotNull(platform);
        // The single latency from the settings must show up on an individual operation, which
        // proves that Init passed it to the platform.
        Assert.Equal(0.1, platform.Simulation.LatencyOf(EosOperation.CreateLobby));
        Assert.Equal(1, rig.Service.SessionCount);
        Assert.Contains(host.Log.Entries, e => e.Message == "[EosPlatform] Platform started for Lounge (deployment d1) through the in-process service");

        // A repeated Init must keep the running platform rather than start another.
        host.Run(() => manager.Init(manager, EosConfig.DefaultFileName));
        Assert.Same(platform, host.Run(() => manager.GetPlatformInterface()));

        host.Run(() => EngineObject.Destroy(manager.GameObject));
        // Destruction needs a frame to take effect, so the release, the ended session and the
        // cleared Instance are checked after it.
        rig.Harness.Frame();
        Assert.True(platform.IsReleased);
        Assert.Equal(0, rig.Service.SessionCount);
        Assert.Null(host.Run(() => EosManager.Instance));
    }

    [Fact]
    public void Without_its_configuration_file_the_manager_has_no_platform_and_a_second_manager_gives_way()
    {
        using var rig = new EosRig(seed: 501);
        var host = rig.Harness.AddDevice("host");
        host.Run(() =>
        {
            // No ConfigFolder is set here, so Init does not find the file that the rig wrote in
            // its own folder.
            EosSettings.Backend = new InProcessEosBackend(rig.Service);
            var first = new GameObject("EOSManager").AddComponent<EosManager>();
            first.Init(first, EosConfig.DefaultFileName);
            Assert.Null(first.GetPlatformInterface());
            new GameObject("Other").AddComponent<EosManager>();
            Assert.Same(first, EosManager.Instance);
        });
        rig.Harness.Frame();
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[EosPlatform] The platform cannot start: the configuration file", StringComparison.Ordinal));
        Assert.Contains(host.Log.Entries, e => e.Message == "[EosManager] A second manager on \"Other\" was destroyed; the device keeps the first.");
        Assert.Single(host.Run(() => EngineObject.FindObjectsByType<EosManager>()));
    }
}
