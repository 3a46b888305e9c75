/*
 * Checks how the static ZelkEOS class finds, creates and caches the platform of the device whose
 * Run is active. The first use looks for an EosManager, creates one if there is none, starts its
 * platform and returns that; the cached getters then serve the interfaces of this platform. The
 * tests cover the cases around that path: quitting, a manager already present, a missing
 * configuration file and a manager that was destroyed.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Net.Eos;
using Lounge.Platform.Eos;
using Lounge.Platform.Eos.Sdk;

namespace Lounge.Tests.Net.Eos;

public sealed class ZelkEOSTests
{
    [Fact]
    public void While_the_application_quits_nothing_is_looked_for_or_created()
    {
        using var rig = new EosSystemRig(seed: 2120);
        var host = rig.AddDevice("host");
        PlatformInterface? platform = null;
        // The flag starts as true and the count as -1, values the checks below reject, so they
        // also prove that the handler ran.
        var flag = true;
        var managers = -1;
        host.Runtime.ApplicationQuitting += () =>
        {
            platform = ZelkEOS.GetPlatformInterface();
            flag = ZelkEOS.CreatedOrGotPlatformInterface;
            managers = EngineObject.FindObjectsByType<EosManager>().Length;
        };
        // Disposing the runtime raises ApplicationQuitting, so the handler's reads happen in the
        // middle of shutting down.
        host.Runtime.Dispose();
        Assert.Null(platform);
        Assert.False(flag);
        Assert.Equal(0, managers);
    }

    [Fact]
    public void The_first_use_creates_a_persistent_manager_that_starts_the_platform_from_the_configuration_file()
    {
        using var rig = new EosSystemRig(seed: 2121);
        var host = rig.AddDevice("host");
        host.Run(() =>
        {
            var platform = ZelkEOS.GetPlatformInterface();
            Assert.NotNull(platform);
            var manager = Assert.Single(EngineObject.FindObjectsByType<EosManager>());
            Assert.Equal(ZelkEOS.EosManagerObjectName, manager.Name);
            Assert.Same(manager, ZelkEOS.GetManager());
            // Objects in this scene survive scene loads, so the platform is not lost when the
            // scene changes.
            Assert.Equal("DontDestroyOnLoad", manager.GameObject.Scene?.Name);
            Assert.Same(platform, ZelkEOS.PlatformInterface);
            Assert.True(ZelkEOS.IsSafeToUseCache());

            var connect = ZelkEOS.GetCachedConnectInterface();
            Assert.Same(platform.GetConnectInterface(), connect);
            Assert.Same(connect, ZelkEOS.GetCachedConnectInterface());
            Assert.Same(platform.GetP2PInterface(), ZelkEOS.GetCachedP2PInterface());
            Assert.Same(platform.GetAuthInterface(), ZelkEOS.GetCachedAuthInterface());
            Assert.Same(platform.GetLobbyInterface(), ZelkEOS.GetCachedLobbyInterface());
            Assert.Same(platform.GetRTCInterface(), ZelkEOS.GetCachedRTCInterface());
            // Nobody has logged in on this device yet, so there is no user id even though the
            // platform runs.
            Assert.Null(ZelkEOS.LocalProductUserId);
        });
        Assert.Contains(host.Log.Entries, e => e.Message.StartsWith("[EosPlatform] Platform started for Lounge", StringComparison.Ordinal));
    }

    [Fact]
    public void A_manager_already_in_the_scene_is_reused_with_its_platform_or_started_when_it_has_none()
    {
        using var rig = new EosSystemRig(seed: 2122);
        var running = rig.AddDevice("running");
        running.Run(() =>
        {
            var manager = new GameObject("SceneManager").AddComponent<EosManager>();
            // The scene's manager is started by hand first, so ZelkEOS has to adopt the running
            // platform and not start one of its own.
            manager.Init(manager, EosConfig.DefaultFileName);
            var platform = manager.GetPlatformInterface();
            Assert.NotNull(platform);
            Assert.Same(platform, ZelkEOS.GetPlatformInterface());
            Assert.Same(manager, Assert.Single(EngineObject.FindObjectsByType<EosManager>()));
        });

        // The device keeps one manager: the one in the scene is started rather than a second one made beside it.
        var idle = rig.AddDevice("idle");
        idle.Run(() =>
        {
            var manager = new GameObject("SceneManager").AddComponent<EosManager>();
            // Shows that the component does not start itself; the platform found next comes from
            // ZelkEOS starting this manager.
            Assert.False(manager.IsInitialized);
            var platform = ZelkEOS.GetPlatformInterface();
            Assert.NotNull(platform);
            Assert.Same(manager.GetPlatformInterface(), platform);
            Assert.Same(manager, ZelkEOS.GetManager());
            Assert.Single(EngineObject.FindObjectsByType<EosManager>());
        });
    }

    [Fact]
    public void Without_a_configuration_file_there_is_no_platform_and_no_second_start_is_tried()
    {
        using var rig = new EosSystemRig(seed: 2123);
        var host = rig.AddDevice("host", withConfig: false);
        host.Run(() =>
        {
            Assert.Null(ZelkEOS.GetPlatformInterface());
            // The repeated call is deliberate: together with the single error entry checked at the
            // end, it shows that a failed start is remembered and not tried again.
            Assert.Null(ZelkEOS.GetPlatformInterface());
            Assert.Null(ZelkEOS.GetCachedConnectInterface());
            Assert.Null(ZelkEOS.LocalProductUserId);
            Assert.False(ZelkEOS.IsSafeToUseCache());
            // The flag records that the platform was asked for, not that it exists, so it is true
            // even after a failed start.
            Assert.True(ZelkEOS.CreatedOrGotPlatformInterface);
        });
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[EosPlatform] The platform cannot start", StringComparison.Ordinal));
    }

    [Fact]
    public void Cached_interfaces_follow_a_platform_that_was_started_anew()
    {
        using var rig = new EosSystemRig(seed: 2124);
        var host = rig.AddDevice("host");
        var first = host.Run(() => ZelkEOS.GetCachedConnectInterface());
        host.Run(() => EngineObject.Destroy(ZelkEOS.GetManager()!.GameObject));
        // Destroy takes effect as the frame runs, so the manager is really gone only after this.
        rig.Harness.Frame();
        host.Run(() =>
        {
            // The order matters. With its manager destroyed, the cached getter gives null and not
            // the old interface, and it starts nothing new. Only after ClearCachedInterface does
            // the next call create another manager with a platform of its own.
            Assert.Null(ZelkEOS.GetCachedConnectInterface());
            ZelkEOS.ClearCachedInterface();
            var second = ZelkEOS.GetCachedConnectInterface();
            Assert.NotNull(second);
            Assert.NotSame(first, second);
        });
    }
}
