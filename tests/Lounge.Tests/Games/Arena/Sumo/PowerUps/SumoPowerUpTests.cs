/*
 * Tests the Sumo power-ups in a running two-player match: scaling, freezing, ghosting, shots,
 * sounds, ground marks, icons and the loading of the list. Most tests either apply an effect
 * object straight to a ball's PowerUpBehaviour, or give a shipped skill and press the phone's
 * button, then let game time pass and read the state back through rig.Host.Run. The waits are part
 * of the checks: they are placed inside or after a windup, an animation or an effect's run.
 * Changing a duration or a percentage in the shipped list can therefore fail a test here that
 * never names that value.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Games.Arena.PowerUps;
using Lounge.Games.Arena.Sumo;
using Lounge.Games.Arena.Sumo.Marks;
using Lounge.Games.Arena.Sumo.PowerUps;
using Lounge.Party.Content;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.Players;

namespace Lounge.Tests.Games.Arena.Sumo.PowerUps;

public sealed class SumoPowerUpTests
{
    /// <summary>
    /// Adds nothing to its base, so it shows that a subclass of the scale effect is still matched
    /// to the scale behaviour and counted as a copy of it.
    /// </summary>
    private sealed class DerivedScaleSO : SumoScalePlayerStatusEffectSO;

    private readonly record struct BallState(float Radius, float Scale, float Torque, float Dash, float Mass);

    /// <summary>
    /// Reads all five values in one host call, so they belong to the same moment. The X axis stands
    /// for the whole size of the render group.
    /// </summary>
    private static BallState State(SumoRig rig, SumoScenePlayer ball) => rig.Host.Run(() =>
        new BallState(ball.ColliderRadius, ball.RenderGroup!.LocalScale.X, ball.TorqueForce, ball.DashForce, ball.Body!.Mass));

    /// <summary>
    /// Compares rounded values, because the expected ones are multiplied out separately in floats
    /// and need not match to the last bit.
    /// </summary>
    private static void AssertNear(BallState expected, BallState actual)
    {
        Assert.Equal(expected.Radius, actual.Radius, 4);
        Assert.Equal(expected.Scale, actual.Scale, 4);
        Assert.Equal(expected.Torque, actual.Torque, 3);
        Assert.Equal(expected.Dash, actual.Dash, 3);
        Assert.Equal(expected.Mass, actual.Mass, 4);
    }

    private static IBaseStatusEffectBehaviour Apply(SumoRig rig, SumoScenePlayer ball, PowerUpStatusEffectSO effect) =>
        rig.Host.Run(() => ball.PowerUpBehaviour!.ApplyStatusEffect(effect))!;

    /// <summary>
    /// Each percentage is added to a factor of 1. The first row gives radius and size x1.5, both
    /// forces x1.25 and mass x2; the second gives x0.5, torque x0.8, dash unchanged and mass x0.5.
    /// A zero has to leave its value alone even while the others change.
    /// </summary>
    [Theory]
    [InlineData(50f, 25f, 25f, 100f)]
    [InlineData(-50f, -20f, 0f, -50f)]
    [InlineData(100f, 0f, 50f, 0f)]
    public void Scale_changes_radius_size_forces_and_mass_and_its_end_restores_each_exactly(float scale, float torque, float dash, float mass)
    {
        using var rig = SumoRig.Match(2, out _);
        var ball = rig.Ball(rig.Players[0]);
        var before = State(rig, ball);
        var effect = new SumoScalePlayerStatusEffectSO
        {
            UseDeactivationTimer = true,
            DeactivationTimeSeconds = 3f,
            AnimationDuration = 0.5f,
            TargetScalePercentage = scale,
            TorqueForceModifierPercentage = torque,
            DashForceModifierPercentage = dash,
            MassModifierPercentage = mass,
        };

        Apply(rig, ball, effect);
        // One second lies past the 0.5 second animation and well inside the 3 second effect, so
        // the full change is read and not a step on the way.
        rig.Seconds(1);
        var s = 1f + scale / 100f;
        AssertNear(new BallState(before.Radius * s, before.Scale * s, before.Torque * (1 + torque / 100f), before.Dash * (1 + dash / 100f), before.Mass * (1 + mass / 100f)), State(rig, ball));

        // That makes 4 seconds in all, one more than the timer, which leaves the ball time to
        // animate back before it is compared with its first state.
        rig.Seconds(3);
        AssertNear(before, State(rig, ball));
        Assert.Empty(rig.Host.Run(() => ball.PowerUpBehaviour!.ActiveStatusEffects));
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(100f)]
    public void A_growing_ball_stays_on_the_ground_instead_of_sinking_into_it(float scale)
    {
        using var rig = SumoRig.Match(2, out _);
        var ball = rig.Ball(rig.Players[0]);
        rig.Seconds(1);
        // The body's position is its centre, so the bottom is the height less the radius. A radius
        // that grows by 0.5 while the centre stays put would lower the bottom by 0.5.
        float Bottom() => rig.Host.Run(() => ball.Body!.Position.Y - ball.ColliderRadius);
        var ground = Bottom();

        Apply(rig, ball, new SumoScalePlayerStatusEffectSO { TargetScalePercentage = scale, AnimationDuration = 0.4f });
        var lowest = ground;
        // The bottom is sampled on each frame because a ball that sinks while growing may be
        // pushed up again by the end, and a single late reading would miss it.
        for (var frame = 0; frame < 60; frame++)
        {
            rig.Harness.Frame();
            lowest = MathF.Min(lowest, Bottom());
        }

        Assert.True(lowest > ground - 0.05f, $"the ball's bottom sank to {lowest - ground:0.###} below the ground");
        // Rounding to one decimal allows for a little movement as the ball settles, while the
        // check above holds the dip during growth to 0.05.
        Assert.Equal(ground, Bottom(), 1);
    }

    [Fact]
    public void Enlarge_then_shrink_count_as_copies_the_later_wins_and_clearing_both_restores_the_ball()
    {
        using var rig = SumoRig.Match(2, out _);
        var ball = rig.Ball(rig.Players[0]);
        var before = State(rig, ball);
        Apply(rig, ball, new SumoScalePlayerStatusEffectSO { TargetScalePercentage = 50f, AnimationDuration = 0.2f, MassModifierPercentage = 100f });
        Apply(rig, ball, new DerivedScaleSO { TargetScalePercentage = -50f, AnimationDuration = 0.2f, MassModifierPercentage = -50f });
        rig.Seconds(0.5);
        // Half of the starting values shows that the later effect replaces the earlier one. If
        // they multiplied, the radius would be 1.5 x 0.5 = 0.75 of the start and the mass 2 x 0.5
        // = 1.
        Assert.Equal(before.Radius * 0.5f, State(rig, ball).Radius, 4);
        Assert.Equal(before.Mass * 0.5f, State(rig, ball).Mass, 4);

        rig.Host.Run(() => ball.PowerUpBehaviour!.ClearAllStatusEffects());
        // The wait is shorter than the 0.2 second animation, so clearing has to restore the ball
        // without playing the whole animation back.
        rig.Seconds(0.1);
        AssertNear(before, State(rig, ball));
        // Looks for the components themselves, since a restored ball alone would not show that
        // both copies left its object.
        Assert.Equal(0, rig.Host.Run(() => ball.GameObject.GetComponents<SumoScalePlayerStatusEffectBehaviour>().Length));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Freeze_blocks_the_ball_s_control_until_its_last_copy_goes_even_when_all_go_in_one_pass(int copies)
    {
        using var rig = SumoRig.Match(2, out _);
        var ball = rig.Ball(rig.Players[0]);
        rig.Host.Run(() =>
        {
            for (var i = 0; i < copies; i++) ball.PowerUpBehaviour!.ApplyStatusEffect(new SumoFreezePlayerStatusEffectSO());
        });
        // No game time has passed since the freeze was applied, so the block has to hold from the
        // call itself and not from a later frame.
        Assert.True(rig.Host.Run(() => ball.PowerUpBlocksControl));
        // With two copies both go in this one call, so the release must not depend on a frame
        // passing between the first removal and the last.
        rig.Host.Run(() => ball.PowerUpBehaviour!.ClearAllStatusEffects());
        rig.Seconds(0.1);
        Assert.False(rig.Host.Run(() => ball.PowerUpBlocksControl));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ghost_turns_the_capsule_off_and_gives_each_renderer_its_own_material_back(bool immediately)
    {
        using var rig = SumoRig.Match(2, out _);
        var ball = rig.Ball(rig.Players[0]);
        var own = rig.Host.Run(() => ball.RenderGroup!.GameObject.GetComponentsInChildren<MeshRenderer>(true).Select(r => (r, r.SharedMaterial)).ToArray());
        // The renderers need at least two different materials; if they shared one, handing the
        // same material back to all of them would pass as giving each its own.
        Assert.True(own.Select(o => o.SharedMaterial).Distinct().Count() > 1);
        // The rider: one part with a look of its own, the others in the avatar's look.
        var riderLook = new ScenePlayerMaterial { Tint = Color.Red };
        var riders = rig.Host.Run(() =>
        {
            // There is exactly one model before the hat is added. The hat hangs beneath it and
            // gets no look, so the array holds one part of each sort, and the later check on
            // riders[0] needs the parent to come before its child.
            var model = Assert.Single(ball.ModelContainer!.GameObject.GetComponentsInChildren<CharacterModel>(true));
            model.look = riderLook;
            var hat = new GameObject("Hat");
            hat.Transform.SetParent(model.Transform);
            hat.AddComponent<CharacterModel>();
            return ball.ModelContainer.GameObject.GetComponentsInChildren<CharacterModel>(true);
        });
        // Taken after the red look is set and before the ghost starts, because the effect replaces
        // the looks and the end of the test compares against these.
        var ownLooks = riders.Select(m => m.look).ToArray();
        var effect = Apply(rig, ball, new SumoGhostPlayerStatusEffectSO { ShaderAnimationTime = 0.3f });
        rig.Seconds(0.5);

        Assert.False(rig.Host.Run(() => ball.PlayerCollider!.Enabled));
        Assert.All(own, o => Assert.NotSame(o.SharedMaterial, rig.Host.Run(() => o.r.SharedMaterial)));
        // The effect object sets no alpha, so 0.24 is the value it settles on by itself; the 0.3
        // second animation is over by now.
        Assert.Equal(0.24f, ((SumoGhostPlayerStatusEffectBehaviour)effect).Alpha, 3);
        Assert.All(riders, m => Assert.Equal(0.24f, rig.Host.Run(() => m.look!.Alpha), 3));
        Assert.Equal(Color.Red, rig.Host.Run(() => riders[0].look!.Tint));
        // The fade has to work on copies. Both the look handed in and the avatar's own material
        // keep an alpha of 1, or other users of the same objects would fade too. An avatar without
        // a material counts as 1.
        Assert.Equal((1f, 1f), (riderLook.Alpha, rig.Host.Run(() => ball.PlayerModelMaterial?.Alpha ?? 1f)));

        // Either way the collider is back on as soon as the call returns, but the materials
        // differ. An immediate removal has already returned them, while the other keeps the ghost
        // materials for its fade out, which the half second below outlasts.
        rig.Host.Run(() => effect.RemoveStatusEffect(immediately));
        Assert.True(rig.Host.Run(() => ball.PlayerCollider!.Enabled));
        if (!immediately)
        {
            Assert.All(own, o => Assert.NotSame(o.SharedMaterial, rig.Host.Run(() => o.r.SharedMaterial)));
            rig.Seconds(0.5);
        }
        Assert.All(own, o => Assert.Same(o.SharedMaterial, rig.Host.Run(() => o.r.SharedMaterial)));
        Assert.Equal(ownLooks, rig.Host.Run(() => riders.Select(m => m.look).ToArray()));
        rig.Seconds(0.1);
        Assert.Empty(rig.Host.Run(() => ball.PowerUpBehaviour!.ActiveStatusEffects));
    }

    [Fact]
    public void The_scene_s_controller_hands_out_the_shipped_list_and_its_factories_follow_the_kinds()
    {
        using var rig = SumoRig.Match(2, out _);
        rig.Host.Run(() =>
        {
            var controller = Assert.IsType<SumoPowerUpController>(BasePowerUpController.DoesInstanceExist());
            // The comparison is in order, so moving an entry in the shipped list fails here as
            // well as adding or dropping one.
            Assert.Equal([SumoPowerUpType.Enlarge, SumoPowerUpType.Shrink, SumoPowerUpType.StickyBomb, SumoPowerUpType.Ghost, SumoPowerUpType.FreezeRay], controller.AvailableSkillSettings.Cast<SumoPowerUpSkillSO>().Select(p => p.Type));
            var enlarge = controller.GetPowerUpSetting(SumoPowerUpType.Enlarge)!;
            Assert.IsType<SumoScalePlayerStatusEffectSO>(enlarge.StatusEffectSO);
            Assert.Null(controller.GetPowerUpSetting(SumoPowerUpType.None));
            // Two calls with the same setting have to build two skills, so that two balls holding
            // the same power-up do not share one object's state.
            Assert.NotSame(controller.GetPowerUp(enlarge), controller.GetPowerUp(enlarge));
            Assert.IsType<ProjectileSkill>(controller.GetPowerUp(new SumoPowerUpSkillSO { PowerUpSkillType = PowerUpSkillType.Projectile }));
            // A skill type the factory has no case for throws, whereas an effect without a
            // behaviour, two lines down, gives null; callers have to expect both.
            Assert.Throws<ArgumentOutOfRangeException>(() => controller.GetPowerUp(new SumoPowerUpSkillSO { PowerUpSkillType = PowerUpSkillType.AreaOfEffect }));
            Assert.Equal(typeof(SumoScalePlayerStatusEffectBehaviour), controller.GetStatusEffectType(new DerivedScaleSO()));
            Assert.Null(controller.GetStatusEffectType(new PowerUpStatusEffectSO()));
            Assert.Equal(typeof(SumoStickyBombPlayerStatusEffectBehaviour), controller.GetStatusEffectType(controller.GetPowerUpSetting(SumoPowerUpType.StickyBomb)!.ProjectileSO!.StatusEffectSO!));
            Assert.IsType<SumoShrinkSkillProjectileWindup>(controller.GetPowerUpSetting(SumoPowerUpType.Shrink)!.ProjectileSO!.WindupBehaviour);
        });
    }

    [Fact]
    public void Every_listed_power_up_has_an_icon_that_loads_and_hovers_over_the_ball_as_its_preview()
    {
        using var rig = SumoRig.Match(2, out _);
        rig.Seconds(0.5);
        var icons = rig.Host.Run(() => BasePowerUpController.DoesInstanceExist()!.AvailableSkillSettings.Cast<SumoPowerUpSkillSO>()
            .Select(p => (p.Type, p.IconAddress, p.PreviewIcon?.Texture)).ToArray());
        // The expected side comes from the enum, so a new power-up type without an entry in the
        // list fails this test. Both sides are sorted, which leaves the order of the list out of
        // it.
        Assert.Equal(Enum.GetValues<SumoPowerUpType>().Where(t => t != SumoPowerUpType.None).Order(), icons.Select(i => i.Type).Order());
        foreach (var (type, address, texture) in icons)
        {
            Assert.True(texture is { Width: > 0, Height: > 0 }, $"{type}: {address} did not load");
            // A drawn badge: opaque in its middle, clear in its corners.
            Assert.Equal(0, texture.GetPixel(0, 0).A);
            Assert.Equal(255, texture.GetPixel(texture.Width / 2, texture.Height / 2).A);
        }
        // As many distinct addresses as icons means that no two power-ups share a picture.
        Assert.Equal(icons.Length, icons.Select(i => i.IconAddress).Distinct().Count());
    }

    [Fact]
    public void A_player_pressing_the_button_enlarges_their_ball()
    {
        using var rig = SumoRig.Match(2, out var phones);
        var ball = rig.Ball(phones[0].OnHost(rig.Host));
        var radius = State(rig, ball).Radius;
        rig.Host.Run(() => ball.GivePowerUpSkill(((SumoPowerUpController)BasePowerUpController.DoesInstanceExist()!).GetPowerUpSetting(SumoPowerUpType.Enlarge)!));
        rig.Frames(3);
        SumoRig.Press(phones[0], VirtualInputAction.Action2);
        rig.Seconds(1);
        // The factor comes from the shipped Enlarge entry, a scale of 50 percent, and the one
        // second since the press has to cover the growing.
        Assert.Equal(radius * 1.5f, State(rig, ball).Radius, 3);
    }

    [Fact]
    public void A_shrink_shot_flies_along_the_aim_shrinks_the_ball_it_hits_and_spares_its_launcher()
    {
        using var rig = SumoRig.Match(2, out var phones);
        var shooterPlayer = phones[0].OnHost(rig.Host);
        var shooter = rig.Ball(shooterPlayer);
        var target = rig.Ball(phones[1].OnHost(rig.Host));
        var radius = State(rig, target).Radius;
        // Position and aim are read together, then the target is placed five units along that
        // line, so a shot that flies straight has to meet it.
        var (from, aim) = rig.Host.Run(() => (shooter.Body!.Position, shooter.GetProjectileLaunchDirection()));
        rig.Place(phones[1].OnHost(rig.Host), from + aim * 5f);
        rig.Host.Run(() => shooter.GivePowerUpSkill(((SumoPowerUpController)BasePowerUpController.DoesInstanceExist()!).GetPowerUpSetting(SumoPowerUpType.Shrink)!));
        rig.Frames(3);
        SumoRig.Press(phones[0], VirtualInputAction.Action2);
        // The shot leaves once its windup is over.
        rig.Seconds(0.4);
        // Exactly one projectile is in flight at this point: the windup is over and the shot has
        // not yet crossed the five units.
        Assert.Single(rig.Host.Run(() => BasePowerUpController.DoesInstanceExist()!.ActiveProjectiles.ToArray()));

        rig.Seconds(1.5);
        // The shipped shrink takes 40 percent off, which leaves 0.6 of the radius.
        Assert.Equal(radius * 0.6f, State(rig, target).Radius, 3);
        Assert.Equal(radius, State(rig, shooter).Radius, 4);
        Assert.Empty(rig.Host.Run(() => BasePowerUpController.DoesInstanceExist()!.ActiveProjectiles));
        Assert.Empty(rig.Host.Run(() => shooter.PowerUpBehaviour!.ActiveStatusEffects));
    }

    /// <summary>
    /// Puts the second phone's ball five units along the first one's aim, gives the first the
    /// power-up and presses its button. It returns right after the press with the button still
    /// held, so the waits in the calling test are counted from the press and include any windup.
    /// </summary>
    private static (SumoScenePlayer Shooter, SumoScenePlayer Target) FireAtTarget(SumoRig rig, List<SumoDevice> phones, SumoPowerUpType type)
    {
        var shooter = rig.Ball(phones[0].OnHost(rig.Host));
        var target = rig.Ball(phones[1].OnHost(rig.Host));
        var (from, aim) = rig.Host.Run(() => (shooter.Body!.Position, shooter.GetProjectileLaunchDirection()));
        rig.Place(phones[1].OnHost(rig.Host), from + aim * 5f);
        rig.Host.Run(() => shooter.GivePowerUpSkill(((SumoPowerUpController)BasePowerUpController.DoesInstanceExist()!).GetPowerUpSetting(type)!));
        rig.Frames(3);
        SumoRig.Press(phones[0], VirtualInputAction.Action2);
        return (shooter, target);
    }

    [Fact]
    public void A_sticky_bomb_shot_lets_its_first_contact_go_and_sticks_a_bomb_on_the_ball_it_hits_next()
    {
        using var rig = SumoRig.Match(2, out var phones);
        var (shooter, target) = FireAtTarget(rig, phones, SumoPowerUpType.StickyBomb);
        var log = rig.Host.Net.Device.Log;
        // Long enough for the flight and the hit, yet short enough that the bomb is still on the
        // target when its effects are read.
        rig.Seconds(1.5);
        var bomb = Assert.Single(rig.Host.Run(() => target.PowerUpBehaviour!.ActiveStatusEffects.ToArray()));
        Assert.IsType<SumoStickyBombPlayerStatusEffectBehaviour>(bomb);
        Assert.Empty(rig.Host.Run(() => shooter.PowerUpBehaviour!.ActiveStatusEffects));
        Assert.Empty(rig.Host.Run(() => BasePowerUpController.DoesInstanceExist()!.ActiveProjectiles));
        // The projectile is gone by now, so the log line is what shows that it went through its
        // destroy animation.
        Assert.Contains(log.Entries, e => e.Message == SumoStickyBombSkillProjectile.DestroyAnimationLog);
    }

    /// <summary>
    /// The clips are listed in the order they have to start. Enlarge and Ghost act on their holder
    /// and have one sound each; the three shots add the launch and the hit, and the sticky bomb is
    /// expected without a windup sound.
    /// </summary>
    public static TheoryData<SumoPowerUpType, string[]> PowerUpSounds => new()
    {
        { SumoPowerUpType.Enlarge, [SumoSounds.Grow] },
        { SumoPowerUpType.Ghost, [SumoSounds.Ghost] },
        { SumoPowerUpType.Shrink, [SumoSounds.Windup, SumoSounds.Shot, SumoSounds.Shrink] },
        { SumoPowerUpType.FreezeRay, [SumoSounds.Windup, SumoSounds.FreezeRay, SumoSounds.Freeze] },
        { SumoPowerUpType.StickyBomb, [SumoSounds.Shot, SumoSounds.BombStuck, SumoSounds.BombTick] },
    };

    [Theory]
    [MemberData(nameof(PowerUpSounds))]
    public void Each_shipped_power_up_sounds_its_windup_its_shot_and_its_effect_in_that_order(SumoPowerUpType type, string[] sounds)
    {
        using var rig = SumoRig.Match(2, out var phones);
        var ear = new HeardSounds(rig);
        FireAtTarget(rig, phones, type);
        // The frames are run through the ear and not the rig, because it notes clips only in
        // frames it runs itself.
        for (var frame = 0; frame < 90; frame++) ear.Frame();
        // A match makes other sounds as well, so only power-up clips are compared. The three names
        // after "is" form one pattern, joined as a whole to the two prefix tests.
        var ours = SumoSounds.Names.Where(n => n.StartsWith("sumo_powerup", StringComparison.Ordinal) || n.StartsWith("sumo_bomb", StringComparison.Ordinal)
            || n is SumoSounds.Shot or SumoSounds.Windup or SumoSounds.FreezeRay).ToHashSet();
        // Only as many clips as expected are taken, so later ones such as further bomb ticks are
        // ignored, but an extra power-up sound among the first ones still fails the order.
        Assert.Equal(sounds, ear.Clips.Select(c => c.Name).Where(ours.Contains).Take(sounds.Length));
    }

    /// <summary>
    /// Counts the rays drawn on the arena floor. They are kept apart from the controller's active
    /// projectiles, so a mark can outlast its ray.
    /// </summary>
    private static int RayMarks(SumoRig rig) => rig.Host.Run(() => SumoMGC.Current!.ArenaGroundShaderPropertyManager!.BufferOf<ArenaRay>()!.Count);

    [Fact]
    public void A_freeze_ray_winds_up_freezes_the_ball_it_touches_and_its_ground_mark_fades_after_the_ray()
    {
        using var rig = SumoRig.Match(2, out var phones);
        var (shooter, target) = FireAtTarget(rig, phones, SumoPowerUpType.FreezeRay);
        // Counted from the press, the checks fall at 0.3 seconds (still winding up, no
        // projectile), 0.9 (target frozen, one mark), 2.1 (ray gone, mark still there) and 4.6
        // (mark gone, target free). A change to the windup, the ray's life, the freeze or the fade
        // has to keep these four points on the same side.
        rig.Seconds(0.3);
        Assert.Empty(rig.Host.Run(() => BasePowerUpController.DoesInstanceExist()!.ActiveProjectiles));
        rig.Seconds(0.6);

        Assert.True(rig.Host.Run(() => target.PowerUpBlocksControl));
        Assert.False(rig.Host.Run(() => shooter.PowerUpBlocksControl));
        Assert.Equal(1, RayMarks(rig));

        rig.Seconds(1.2);
        Assert.Empty(rig.Host.Run(() => BasePowerUpController.DoesInstanceExist()!.ActiveProjectiles));
        Assert.Equal(1, RayMarks(rig));
        rig.Seconds(2.5);
        Assert.Equal(0, RayMarks(rig));
        Assert.False(rig.Host.Run(() => target.PowerUpBlocksControl));
    }

    [Fact]
    public void The_round_reset_takes_a_freeze_ray_and_its_mark_away_at_once_and_unfreezes_the_ball()
    {
        using var rig = SumoRig.Match(2, out var phones);
        var (_, target) = FireAtTarget(rig, phones, SumoPowerUpType.FreezeRay);
        rig.Seconds(0.9);
        Assert.True(rig.Host.Run(() => target.PowerUpBlocksControl));

        // The message goes straight to the controller, so the reset is tested without playing a
        // round to its end.
        rig.Host.Run(() => BasePowerUpController.DoesInstanceExist()!.OnGameMessage(new RoundFinishTransitionGE(null, 1)));
        // Two frames are far less than a mark needs to fade, as the test above still finds one 2.1
        // seconds after the press, so the reset has to remove it outright.
        rig.Frames(2);
        Assert.Equal(0, RayMarks(rig));
        Assert.Empty(rig.Host.Run(() => BasePowerUpController.DoesInstanceExist()!.ActiveProjectiles));
        Assert.False(rig.Host.Run(() => target.PowerUpBlocksControl));
    }

    /// <summary>
    /// Each row pairs a list with a piece of the reason it is refused for; null stands for a file
    /// that is not there. Two rows guard less obvious cases: 1e30 is a valid JSON number but is
    /// still refused as a duration, and "5" has to be refused as a type although .NET's enum
    /// parsing accepts digits.
    /// </summary>
    public static TheoryData<string?, string> BadLists => new()
    {
        { null, "the file is missing" },
        { "{", "" },
        { "{\"list\":[]}", "no \"powerUps\" list" },
        { "{\"powerUps\":[{\"type\":\"Teleport\",\"name\":\"n\",\"icon\":\"i\",\"effect\":{\"kind\":\"ghost\",\"duration\":1,\"animationTime\":0,\"alpha\":0.5}}]}", "unknown power-up type \"Teleport\"" },
        { "{\"powerUps\":[{\"type\":\"Ghost\",\"name\":\"n\",\"icon\":\"i\",\"effect\":{\"kind\":\"melt\",\"duration\":1,\"animationTime\":0}}]}", "unknown effect kind \"melt\"" },
        { "{\"powerUps\":[{\"type\":\"Ghost\",\"name\":\"n\",\"icon\":\"i\",\"effect\":{\"kind\":\"ghost\",\"duration\":1e30,\"animationTime\":0,\"alpha\":0.5}}]}", "\"duration\" is missing or not a number" },
        { "{\"powerUps\":[{\"type\":\"Shrink\",\"name\":\"n\",\"icon\":\"i\",\"shot\":{\"kind\":\"laser\",\"speed\":1,\"spin\":0,\"life\":1,\"waitAfterDestroy\":0},\"effect\":{\"kind\":\"freeze\",\"duration\":1,\"animationTime\":0}}]}", "unknown shot kind \"laser\"" },
        { "{\"powerUps\":[{\"type\":\"Ghost\",\"name\":\"n\",\"icon\":\"i\",\"effect\":{\"kind\":\"ghost\",\"duration\":1,\"animationTime\":0,\"alpha\":0.5,\"sound\":\"boom\"}}]}", "unknown sound \"boom\"" },
        { "{\"powerUps\":[{\"type\":\"StickyBomb\",\"name\":\"n\",\"icon\":\"i\",\"effect\":{\"kind\":\"stickyBomb\",\"duration\":1,\"animationTime\":0,\"timeToExplode\":1,\"explosionForce\":1,\"explosionForceOthers\":1,\"returnDelay\":0,\"tickSounds\":\"sumo_bomb_tick\"}}]}", "\"tickSounds\" is not a list" },
        { "{\"powerUps\":[{\"type\":\"5\",\"name\":\"n\",\"icon\":\"i\",\"effect\":{\"kind\":\"freeze\",\"duration\":1,\"animationTime\":0}}]}", "unknown power-up type \"5\"" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_list_that_does_not_load_or_names_an_unknown_type_is_refused_with_one_line_and_leaves_no_power_ups(string? text, string reason)
    {
        using var rig = SumoRig.Match(2, out _);
        var loaded = rig.Host.Run(() =>
        {
            var controller = (SumoPowerUpController)BasePowerUpController.DoesInstanceExist()!;
            // The match has already loaded the shipped list by now, so a count of 0 shows that a
            // refused list also clears the entries from before, and a random pick then gives null.
            var ok = controller.LoadPowerUps(text, "test list");
            return (ok, controller.AvailableSkillSettings.Count, controller.GetRandomPowerUpSetting());
        });
        Assert.Equal((false, 0, (PowerUpSkillSO?)null), loaded);
        // Exactly one error line may carry this prefix, which includes the name passed to
        // LoadPowerUps, so a loader that logs each bad entry by itself would fail here.
        var line = Assert.Single(rig.Host.Net.Device.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[SumoPowerUpController] The power-up list test list is refused", StringComparison.Ordinal));
        Assert.Contains(reason, line.Message, StringComparison.Ordinal);
        Assert.EndsWith("the game goes on without power-ups", line.Message, StringComparison.Ordinal);
    }
}
