using BenchmarkDotNet.Attributes;
using Lounge.Engine;
using Lounge.Games.Arena.PowerUps;
using Lounge.Games.Arena.Sumo;
using Lounge.Games.Arena.Sumo.PowerUps;

namespace Lounge.Benchmarks;

/// <summary>
/// A Sumo round of eight bots on the host with crates dropping and, at once, a ball enlarged, a ball shrunk, a
/// sticky bomb on a third ball and a freeze ray fired by a fourth. Each iteration starts with the balls back on the
/// spawn ring and the effects given anew, and runs a little first so that the ray's windup is over: the measured
/// frames are of those four effects at work (a fence, as in <see cref="SumoBenchmarks"/> but taller for the bomb's
/// blasts, keeps every ball in).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 8, invocationCount: 60)]
public class SumoPowerUpBenchmarks
{
    /// <summary>Frames run before the measured ones: the freeze ray's windup (0.6 s) and its first frames.</summary>
    public const int LeadFrames = 42;

    private ArenaRig<SumoMGC> _rig = null!;
    private DeviceRuntime _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rig = ArenaRig<SumoMGC>.Match("Lounge.Tests.Games.Arena.Sumo.SumoRig", 8, 300, 3);
        _host = _rig.Host.Runtime;
        _host.Run(() => SumoBenchmarks.Fence(12f));
        _rig.Harness.RunFrames(60);
        // Every pool at its high mark first: a few rounds of the effects before the measured ones.
        for (var i = 0; i < 4; i++)
        {
            Gather();
            _rig.Harness.RunFrames(60);
        }
    }

    [IterationSetup]
    public void Gather()
    {
        // The bots' own power-ups may undo one now and then (a shrink on the enlarged ball): armed again then.
        for (var attempt = 1; !Arm(); attempt++)
            if (attempt == 4) throw new InvalidOperationException("The four effects could not be set to work together.");
    }

    private bool Arm()
    {
        Check();
        _host.Run(() =>
        {
            SumoBenchmarks.GatherBalls(_rig.Game);
            var controller = EngineObject.FindFirstObjectByType<SumoPowerUpController>()!;
            var balls = _rig.Game.ScenePlayers.ToList();
            foreach (var ball in balls) ball!.PowerUpBehaviour!.ClearAllStatusEffects();
            Give(controller, balls[0]!, SumoPowerUpType.Enlarge);
            Apply(controller, balls[1]!, SumoPowerUpType.Shrink);
            Apply(controller, balls[2]!, SumoPowerUpType.StickyBomb);
            Give(controller, balls[3]!, SumoPowerUpType.FreezeRay);
        });
        _rig.Harness.RunFrames(LeadFrames);
        // The bomb passes from ball to ball at a touch, and the bots use what their crates give: counted over all balls.
        var (scales, bombs) = _host.Run(() =>
        {
            var effects = _rig.Game.ScenePlayers.SelectMany(b => b!.PowerUpBehaviour!.ActiveStatusEffects).ToList();
            return (effects.Count(e => e is SumoScalePlayerStatusEffectBehaviour), effects.Count(e => e is SumoStickyBombPlayerStatusEffectBehaviour));
        });
        var rays = _host.Run(() => EngineObject.FindObjectsByType<SumoFreezeRaySkillProjectile>().Length);
        return scales >= 2 && bombs >= 1 && rays >= 1;
    }

    /// <summary>The ball gets the power-up and uses it at once (an enlarge on itself, a shot ahead).</summary>
    private static void Give(SumoPowerUpController controller, SumoScenePlayer ball, SumoPowerUpType type)
    {
        ball.GivePowerUpSkill(controller.GetPowerUpSetting(type)!);
        ball.TryActivatePowerUp();
    }

    /// <summary>The ball gets the effect a shot of the power-up gives on a hit.</summary>
    private static void Apply(SumoPowerUpController controller, SumoScenePlayer ball, SumoPowerUpType type)
    {
        var setting = controller.GetPowerUpSetting(type)!;
        var effect = setting.ProjectileSO?.StatusEffectSO ?? setting.StatusEffectSO!;
        ball.PowerUpBehaviour!.ApplyStatusEffect(effect);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Check();
        _rig.Dispose();
    }

    private void Check()
    {
        var (state, playing) = _host.Run(() => (_rig.Game.CurrentActionRoundState, _rig.Game.PlayersNotDefeated.Count));
        if (state != SumoMGC.ActionRoundState.Match || playing != 8) throw new InvalidOperationException($"The match lost balls during the measurement ({state}, {playing} playing).");
    }

    [Benchmark]
    public void HostFrame() => _rig.Harness.Frame();
}
