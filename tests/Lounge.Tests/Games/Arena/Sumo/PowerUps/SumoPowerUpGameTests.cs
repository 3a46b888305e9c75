using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Games.Arena.PowerUps;
using Lounge.Games.Arena.Sumo;
using Lounge.Games.Arena.Sumo.Crates;
using Lounge.Games.Arena.Sumo.Marks;
using Lounge.Games.Arena.Sumo.PowerUps;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.Players;

namespace Lounge.Tests.Games.Arena.Sumo.PowerUps;

/// <summary>
/// A whole Sumo game with crates on, in which every shipped power-up comes out of a crate a ball rams open and is
/// used by its holder (a phone's button or a bot's own choice); the game plays on to a winner and leaves no power-up
/// object behind.
/// </summary>
public sealed class SumoPowerUpGameTests
{
    private const float RamSpeed = 16f;

    /// <summary>The power-ups in the order they are handed out, and who gets each: a phone (by index) or a bot.</summary>
    private static readonly (SumoPowerUpType Type, int Phone, int Bot)[] s_plan =
    [
        (SumoPowerUpType.Enlarge, 0, -1),
        (SumoPowerUpType.Shrink, 1, -1),
        (SumoPowerUpType.StickyBomb, -1, 0),
        (SumoPowerUpType.Ghost, -1, 1),
        (SumoPowerUpType.FreezeRay, 0, -1),
    ];

    [Fact]
    public void Every_power_up_comes_out_of_a_crate_and_is_used_and_the_game_plays_to_a_winner_leaving_no_power_up_behind()
    {
        using var rig = new SumoRig();
        SumoDevice[] phones = [rig.JoinPhone("Ana"), rig.JoinPhone("Bo")];
        rig.AddBot();
        rig.AddBot();
        var kinds = rig.RecordKinds();
        rig.StartActivity(maxScore: 3, roundTime: 60);
        // No drops of the spawner's own while the plan runs; they come back for the rest of the game.
        SetDropRange(rig, 200, 200);
        rig.StartGameAndWaitForMatch();

        var used = new HashSet<SumoPowerUpType>();
        foreach (var (type, phone, bot) in s_plan)
        {
            for (var attempt = 0; !used.Contains(type); attempt++)
            {
                Assert.True(attempt < 8, $"{type} was never used");
                rig.WaitForMatch("a round's match for " + type, 60 * 60);
                var ball = phone >= 0 ? PhoneBall(rig, phones[phone]) : BotBall(rig, bot);
                if (ball is null)
                {
                    // Out of this round: the next one brings the ball back.
                    var starts = kinds.Count(k => k == GameMessageKind.RoundStart);
                    rig.Harness.RunUntilOrFail(() => kinds.Count(k => k == GameMessageKind.RoundStart) > starts, "the next round", 60 * 60 * 2);
                    continue;
                }
                if (!RamCrateOpen(rig, ball, type)) continue;
                if (Use(rig, ball, phone >= 0 ? phones[phone] : null, type)) used.Add(type);
            }
        }

        SetDropRange(rig, 2, 4);
        rig.Harness.RunUntilOrFail(() => kinds.Contains(GameMessageKind.GameFinish), "the game's finish", 60 * 60 * 30);
        Assert.Contains(GameMessageKind.PlayerWon, kinds);
        Assert.Equal(3, rig.Host.Run(() => rig.Game.PlayersData.Values.Max(p => p.Score)));

        rig.Harness.Frame();
        AssertNoPowerUpLeft(rig);
        rig.Seconds(3);
        if (rig.Host.Run(() => SumoMGC.Current is not null)) AssertNoPowerUpLeft(rig);
        rig.Host.Device.AssertNoErrors();
    }

    private static void SetDropRange(SumoRig rig, int min, int max) => rig.Host.Run(() =>
    {
        rig.Asset.Configuration!.PowerupSpawnTimeRange.Min = min;
        rig.Asset.Configuration.PowerupSpawnTimeRange.Max = max;
    });

    private static SumoScenePlayer? PhoneBall(SumoRig rig, SumoDevice phone)
    {
        var id = phone.ClientId;
        return rig.Host.Run(() => rig.Game.ScenePlayersMap.FirstOrDefault(p => !p.Key.IsBot && p.Key.ConnectionId == id && !p.Key.IsDefeated).Value);
    }

    private static SumoScenePlayer? BotBall(SumoRig rig, int index) => rig.Host.Run(() =>
    {
        var bots = rig.Game.ScenePlayersMap.Where(p => p.Key.IsBot).OrderBy(p => p.Key.ConnectionId).ToList();
        return bots.Count > index && !bots[index].Key.IsDefeated ? bots[index].Value : null;
    });

    /// <summary>
    /// The spawner drops a crate of the power-up in front of the ball, and the ball rams it open once it has landed:
    /// true when the ball then holds that power-up.
    /// </summary>
    private static bool RamCrateOpen(SumoRig rig, SumoScenePlayer ball, SumoPowerUpType type)
    {
        var (crate, skill) = rig.Host.Run(() =>
        {
            var spawner = EngineObject.FindFirstObjectByType<SumoPowerUpSpawnerController>()!;
            var skill = ((SumoPowerUpController)BasePowerUpController.DoesInstanceExist()!).GetPowerUpSetting(type)!;
            var from = ball.Body!.Position;
            var towards = from.LengthSquared() > 1f ? Vector3.Normalize(new Vector3(-from.X, 0, -from.Z)) : Vector3.UnitX;
            var crate = spawner.DropNewCrate(skill);
            if (crate is not null) crate.Transform.Position = new Vector3(from.X, 1.4f, from.Z) + towards * 2.5f;
            return (crate, skill);
        });
        if (crate is null) return false;
        if (!rig.Harness.RunUntil(() => rig.Host.Run(() => !EngineObject.IsAlive(crate) || crate.IsLanded), 120)) return false;
        rig.Host.Run(() =>
        {
            if (!EngineObject.IsAlive(crate) || !EngineObject.IsAlive(ball.Body)) return;
            var towards = crate.Position - ball.Body.Position;
            towards.Y = 0;
            ball.Body.Velocity = Vector3.Normalize(towards) * RamSpeed;
        });
        return rig.Harness.RunUntil(() => rig.Host.Run(() => ReferenceEquals(ball.PowerUpBehaviour!.AvailablePowerUpSkillSO, skill)), 60);
    }

    /// <summary>The holder uses the power-up (a phone presses its button; a bot decides alone): true once it acted.</summary>
    private static bool Use(SumoRig rig, SumoScenePlayer ball, SumoDevice? phone, SumoPowerUpType type)
    {
        if (phone is not null)
        {
            SumoRig.Press(phone, VirtualInputAction.Action2);
            rig.Harness.RunFrames(10);
            SumoRig.Press(phone, VirtualInputAction.None);
        }
        return rig.Harness.RunUntil(() => rig.Host.Run(() => Acted(ball, type)), 60 * 30);
    }

    /// <summary>The power-up's work is under way: its effect on the holder, or its shot in flight.</summary>
    private static bool Acted(SumoScenePlayer ball, SumoPowerUpType type) => type switch
    {
        SumoPowerUpType.Enlarge => ball.PowerUpBehaviour!.ActiveStatusEffects.Any(e => e is SumoScalePlayerStatusEffectBehaviour),
        SumoPowerUpType.Ghost => ball.PowerUpBehaviour!.ActiveStatusEffects.Any(e => e is SumoGhostPlayerStatusEffectBehaviour),
        SumoPowerUpType.Shrink => Shot<SumoShrinkSkillProjectile>(ball),
        SumoPowerUpType.StickyBomb => Shot<SumoStickyBombSkillProjectile>(ball),
        SumoPowerUpType.FreezeRay => Shot<SumoFreezeRaySkillProjectile>(ball),
        _ => false,
    };

    private static bool Shot<T>(SumoScenePlayer ball) where T : BaseProjectileBehaviour =>
        EngineObject.FindObjectsByType<T>().Any(s => ReferenceEquals(s.Launcher, ball));

    private static void AssertNoPowerUpLeft(SumoRig rig) => rig.Host.Run(() =>
    {
        Assert.Empty(EngineObject.FindObjectsByType<IBaseStatusEffectBehaviour>());
        Assert.Empty(EngineObject.FindObjectsByType<BaseProjectileBehaviour>());
        Assert.Empty(EngineObject.FindObjectsByType<BaseProjectileWindupBehaviour>());
        Assert.Empty(EngineObject.FindObjectsByType<SumoPowerUpCrate>());
        Assert.Empty(EngineObject.FindObjectsByType<StatusEffectParticlesBehaviour>());
        Assert.Empty(EngineObject.FindObjectsByType<SumoBombBlast>());
        Assert.DoesNotContain(EngineObject.FindObjectsByType<ParticleSystem>(), p => p.GameObject.Name == "SumoCrateBurst");
        if (SumoMGC.Current?.ArenaGroundShaderPropertyManager is { } marks)
            Assert.Equal((0, 0), (marks.BufferOf<ArenaRay>()!.Count, marks.BufferOf<ArenaPoint>()!.Count));
        foreach (var ball in EngineObject.FindObjectsByType<SumoScenePlayer>())
        {
            Assert.False(ball.PowerUpBlocksControl);
            Assert.True(ball.PlayerCollider!.Enabled);
            Assert.False(ball.WarningTextParent!.GameObject.ActiveSelf);
        }
    });
}
