using BenchmarkDotNet.Attributes;
using Lounge.Engine;
using Lounge.Games.Arena.Sumo;

namespace Lounge.Benchmarks;

/// <summary>
/// A Sumo round with eight bots on the host: one fixed physics step of the world (the arena and eight balls), and one
/// whole headless host frame (bots, input, the round, the fixed steps, the scene). Runs are short and counted so that
/// every measured frame is inside the match (a 300-second round).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 4, invocationCount: 200)]
public class SumoBenchmarks
{
    private ArenaRig<SumoMGC> _rig = null!;
    private DeviceRuntime _host = null!;
    private float _step;

    [GlobalSetup]
    public void Setup()
    {
        _rig = ArenaRig<SumoMGC>.Match("Lounge.Tests.Games.Arena.Sumo.SumoRig", 8, 300, 3);
        _host = _rig.Host.Runtime;
        _step = _host.Run(() => _host.Time.FixedDeltaTime);
        var balls = _host.Run(() => _rig.Game.ScenePlayersMap.Count);
        if (balls != 8 || _rig.Harness.Devices.Count != 1) throw new InvalidOperationException($"{balls} balls on {_rig.Harness.Devices.Count} devices.");
        _rig.Harness.RunFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var state = _host.Run(() => _rig.Game.CurrentActionRoundState);
        if (state != SumoMGC.ActionRoundState.Match) throw new InvalidOperationException($"The match ended during the measurement ({state}).");
        _rig.Dispose();
    }

    [Benchmark]
    public void PhysicsStep()
    {
        using (_host.Enter()) Lounge.Engine.Physics.Physics.Simulate(_step);
    }

    [Benchmark]
    public void HostFrame() => _rig.Harness.Frame();
}
