/*
 * Tests the network layer's helpers: the backend manager with its mock provider, the routine
 * helpers and the manager that spawns blueprint objects. The backend and routine tests put
 * components on a single host device and call them inside its Run. The blueprint test needs a
 * started server, because it counts the objects that the server lists. Frames are run just where a
 * result depends on them, so an assert without a frame before it shows that the effect came at
 * once.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Net;
using Lounge.Platform.Networking;
using Lounge.TestSupport;
using Lounge.Platform.Networking.Objects;

namespace Lounge.Tests.Net;

public sealed class BackendAndBlueprintTests
{
    /// <summary>
    /// An empty component, there because a routine needs a behaviour to run on.
    /// </summary>
    private sealed class Owner : Behaviour;

    /// <summary>
    /// Builds a host with the manager wired to a mock provider, but not yet configured, so a test
    /// can subscribe first. The caller has to dispose the harness.
    /// </summary>
    private static (DeviceHarness, TestDevice, ZNetBackendManager, MockBackendProvider) Backend(bool headless)
    {
        var harness = new DeviceHarness(seed: 51);
        var d = harness.AddHost();
        // As the app runs it: a headless device still has the null renderer; a windowed one has a renderer too.
        d.Runtime.Facts.IsHeadless = headless;
        // Set in both modes, so a difference between the runs comes from IsHeadless and not from a
        // missing renderer.
        d.Runtime.Renderer = new NullRenderer();
        var (manager, provider) = d.Run(() =>
        {
            var go = new GameObject("Backend");
            var p = go.AddComponent<MockBackendProvider>();
            p.GamePorts = [new GamePortModel { Name = "game", DefaultPort = 7777 }];
            var m = go.AddComponent<ZNetBackendManager>();
            // The provider is assigned by hand, and before any Configure call; without one the
            // manager just warns.
            m._backendProvider = p;
            return (m, p);
        });
        return (harness, d, manager, provider);
    }

    [Theory]
    [InlineData(true, 7777)]
    [InlineData(false, null)]
    public void The_mock_gives_default_ports_only_in_a_headless_run_and_always_reports_its_session(bool headless, int? port)
    {
        var (harness, d, manager, provider) = Backend(headless);
        using (harness)
        {
            var initialized = new List<string>();
            d.Run(() =>
            {
                // The event is raised during Configure, so a later subscription would miss the
                // session id.
                manager.OnServerInitialized += (_, id) => initialized.Add(id);
                Assert.False(manager.IsBackendEnvironmentEnabled);
                manager.Configure();
            });
            Assert.Equal([MockBackendProvider.MockSessionId], initialized);
            // A headless run copies the default 7777 into the connection port; a windowed run
            // leaves it null.
            Assert.Equal(port, provider.GamePorts![0].ConnectionPort);
            Assert.Equal(headless, d.Run(() => manager.IsBackendEnvironmentEnabled));
        }
    }

    [Fact]
    public void The_mock_logs_its_operations_and_only_a_shutdown_event_is_passed_on()
    {
        var (harness, d, manager, provider) = Backend(headless: true);
        using (harness)
        {
            var shutdowns = 0;
            d.Run(() =>
            {
                manager.OnServerShutdown += () => shutdowns++;
                manager.Configure();
                manager.SetServerReadyForPlayers();
                manager.DoLogin("x");
                manager.RequestMultiplayerServer();
                // Maintenance goes first and must not be counted, so the total of 1 comes from the
                // Shutdown after it.
                provider.OnServerEvent!(BackendServerEventType.Maintenance);
                provider.OnServerEvent!(BackendServerEventType.Shutdown);
                // An empty port list makes the update log the error checked below.
                provider.GamePorts = [];
                provider.UpdateGamePorts();
            });
            Assert.Equal(1, shutdowns);
            // The manager's RequestMultiplayerServer reaches the log as CreateMultiplayerServer,
            // the provider's name for the operation.
            foreach (var op in new[] { "SetServerReadyForPlayers", "DoLogin", "CreateMultiplayerServer" })
                Assert.True(d.Log.Contains("Using Mock Backend: " + op, LogLevel.Warning), op);
            Assert.True(d.Log.Contains(MockBackendProvider.NoPortsError, LogLevel.Error));
        }
    }

    [Fact]
    public void The_manager_without_a_provider_warns_and_answers_defaults()
    {
        using var harness = new DeviceHarness(seed: 52);
        var d = harness.AddHost();
        d.Run(() =>
        {
            var m = new GameObject("Backend").AddComponent<ZNetBackendManager>();
            m.Configure();
            Assert.Null(m.GamePorts);
            Assert.False(m.IsBackendEnvironmentEnabled);
            // Nothing is asserted after it: the call passes by not throwing when there is no
            // provider.
            m.ShutdownServer();
        });
        Assert.True(d.Log.Contains(ZNetBackendManager.NoProviderWarning, LogLevel.Warning));
    }

    /// <summary>
    /// Throws after the first yield, so the failure happens on a resumed step and not while the
    /// routine is being started.
    /// </summary>
    private static IEnumerator Steps(List<string> log, bool fail)
    {
        log.Add("one");
        yield return null;
        if (fail) throw new InvalidOperationException("broken");
        log.Add("two");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_throwing_routine_reports_its_exception_to_the_completion(bool fail)
    {
        using var harness = new DeviceHarness(seed: 53);
        var d = harness.AddHost();
        var log = new List<string>();
        Exception? error = null;
        var completed = false;
        d.Run(() => RoutineUtils.StartThrowingRoutine(new GameObject("o").AddComponent<Owner>(), Steps(log, fail), e =>
        {
            completed = true;
            error = e;
        }));
        // One frame resumes the routine after its yield; the others are slack.
        harness.RunFrames(3);
        Assert.True(completed);
        // On failure the missing "two" shows that the routine stopped at the throw, and the
        // completion still ran. On success it ran with a null error.
        Assert.Equal(fail ? ["one"] : ["one", "two"], log);
        Assert.Equal(fail ? "broken" : null, error?.Message);
    }

    /// <summary>
    /// Starts both waits in its first Update and notes that frame. The second wait stores its frame
    /// number negated, so the two entries can be told apart.
    /// </summary>
    private sealed class Starter : Behaviour
    {
        public readonly List<int> Frames = [];
        public int StartedIn = -1;

        protected override void Update()
        {
            // Without this guard each later Update would start another pair of waits.
            if (StartedIn >= 0) return;
            StartedIn = Time.FrameCount;
            RoutineUtils.StartWaitAndExecute(this, 0, () => Frames.Add(Time.FrameCount));
            RoutineUtils.StartWaitAndExecute(this, 0.5f, () => Frames.Add(-Time.FrameCount));
        }
    }

    [Fact]
    public void Wait_and_execute_runs_at_the_end_of_this_frame_for_zero_and_after_scaled_seconds_otherwise()
    {
        using var harness = new DeviceHarness(seed: 54, frameSeconds: 0.1f);
        var d = harness.AddHost();
        var starter = d.Run(() => new GameObject("o").AddComponent<Starter>());
        harness.Frame();
        // After a single frame the zero wait has already run, in the frame that started it, and
        // the half-second wait has not.
        Assert.Equal([starter.StartedIn], starter.Frames);
        harness.RunFrames(7);
        Assert.Equal(2, starter.Frames.Count);
        // At 0.1 s a frame, 0.5 s takes 5 frames, or 6 when the summed float time falls just
        // short. Started in frame 1 and run in frame 6, the entry is -6, which gives 6 - 1 = 5.
        Assert.InRange(-starter.Frames[1] - starter.StartedIn, 5, 6);
    }

    /// <summary>
    /// A template with a network object, switched off so that the template itself is not active in
    /// the scene; the manager spawns clones of it.
    /// </summary>
    private static GameObject Blueprint(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<NetworkObject>().PrefabName = name;
        go.SetActive(false);
        return go;
    }

    [Fact]
    public void Blueprints_spawn_as_a_set_and_a_second_spawn_leaves_the_first_set_unlisted()
    {
        using var party = new NetParty();
        var host = party.Host();
        party.StartServer(host);
        var manager = host.Run(() =>
        {
            var m = new GameObject("Blueprints").AddComponent<NetworkBlueprintsManager>();
            // Despawning before any spawn must do nothing and leave the list null.
            m.DespawnBlueprints();
            Assert.Null(m._spawnedBlueprints);
            m._blueprints = [Blueprint("Crate"), Blueprint("Lamp")];
            m.SpawnBlueprints();
            return m;
        });
        // Copied because the second spawn makes the manager's list hold the new set, and the first
        // would be out of reach for the checks below.
        var first = manager._spawnedBlueprints!.ToArray();
        host.Run(() => manager.SpawnBlueprints());
        var second = manager._spawnedBlueprints!.ToArray();
        // Two blueprints spawned twice: the server lists 4 objects, while the manager's list holds
        // the last 2.
        Assert.Equal(4, host.Manager.ServerManager.Objects.Count);
        Assert.Equal(["Crate(Clone)", "Lamp(Clone)"], second.Select(g => g.Name));

        host.Run(() => manager.DespawnBlueprints());
        // The frame lets the despawn finish before the objects are examined.
        party.Harness.Frame();
        Assert.Null(manager._spawnedBlueprints);
        Assert.All(second, g => Assert.True(g.IsDestroyed));
        Assert.All(first, g => Assert.False(g.IsDestroyed));
        // The first set is no longer in the manager's list, so the despawn passes it by and its 2
        // objects stay on the server.
        Assert.Equal(2, host.Manager.ServerManager.Objects.Count);

        host.Run(() =>
        {
            manager._blueprints = [];
            manager.SpawnBlueprints();
        });
        // Spawning from no blueprints gives an empty list, not null; null stands for nothing
        // spawned or already despawned.
        Assert.Empty(manager._spawnedBlueprints!);
        host.Run(() => manager.DespawnBlueprints());
        Assert.Null(manager._spawnedBlueprints);
    }
}
