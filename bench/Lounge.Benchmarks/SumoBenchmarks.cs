using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lounge.Engine;
using Lounge.Games.Arena.Sumo;
using Lounge.TestSupport;

namespace Lounge.Benchmarks;

/// <summary>
/// A Sumo round with eight bots on the host: one fixed physics step of the world (the arena and eight balls), and one
/// whole headless host frame (bots, input, the round, the fixed steps, the scene). Runs are short and counted, and each
/// iteration starts with the balls back on the spawn ring; a fence of static boxes just past the arena's edge (added
/// here, not part of the game) keeps the bots from knocking each other out, so every measured frame is of eight balls
/// in the match.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 6, invocationCount: 120)]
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
        _host.Run(Fence);
        var balls = _host.Run(() => _rig.Game.ScenePlayersMap.Count);
        if (balls != 8 || _rig.Harness.Devices.Count != 1) throw new InvalidOperationException($"{balls} balls on {_rig.Harness.Devices.Count} devices.");
        _rig.Harness.RunFrames(60);
    }

    [IterationSetup]
    public void Gather()
    {
        Check();
        _host.Run(() => GatherBalls(_rig.Game));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Check();
        _rig.Dispose();
    }

    /// <summary>Static boxes all round, just past the arena's edge, that keep the balls in.</summary>
    internal static void Fence() => Fence(2f);

    /// <summary>The fence with posts this tall (a blast throws balls high).</summary>
    internal static void Fence(float height) => ArenaFence.Build(SumoHostScene.ArenaRadius, SumoHostScene.ArenaLayer, height);

    /// <summary>Every ball still, back on the spawn ring.</summary>
    internal static void GatherBalls(SumoMGC game)
    {
        var i = 0;
        foreach (var ball in game.ScenePlayers)
        {
            var angle = i++ * MathF.Tau / 8;
            ball!.Body!.ResetVelocities();
            ball.Body.Position = new Vector3(MathF.Cos(angle) * SumoHostScene.SpawnRingRadius, ball.Body.Position.Y, MathF.Sin(angle) * SumoHostScene.SpawnRingRadius);
        }
    }

    private void Check()
    {
        var (state, playing) = _host.Run(() => (_rig.Game.CurrentActionRoundState, _rig.Game.PlayersNotDefeated.Count));
        if (state != SumoMGC.ActionRoundState.Match || playing != 8) throw new InvalidOperationException($"The match lost balls during the measurement ({state}, {playing} playing).");
    }

    [Benchmark]
    public void PhysicsStep()
    {
        using (_host.Enter()) Lounge.Engine.Physics.Physics.Simulate(_step);
    }

    [Benchmark]
    public void HostFrame() => _rig.Harness.Frame();
}
