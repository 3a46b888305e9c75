/*
 * Follows projectile power-ups from the press to the removal of the shot: windup, launch point,
 * hits, owner immunity, timers, closing delay and the reset at a round's finish. Most tests use
 * Fire, which activates a power-up and returns the shot registered with the controller, then
 * report touches by hand through NotifyProjectileHit, as TestShot does not move or collide. Two
 * views of a shot are checked apart: its entry in ActiveProjectiles and whether the engine object
 * is alive. These can differ, since a shot may be unregistered while its object still waits to be
 * removed.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Games.Arena.PowerUps;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Tests.Games.Arena.PowerUps;

public sealed class ProjectileTests
{
    private static PowerUpSkillSO ShotPowerUp(PowerUpProjectileSO projectile) => new()
    {
        Name = "shot",
        PowerUpSkillType = PowerUpSkillType.Projectile,
        ProjectileSO = projectile,
    };

    /// <summary>
    /// Works for shots without a windup, and when no other shot is registered: Assert.Single fails
    /// on none or on several. A test that needs more shots must unregister the earlier ones first.
    /// </summary>
    private static BaseProjectileBehaviour Fire(PowerUpRig rig, PowerUpPlayerBehaviour ball, PowerUpProjectileSO projectile)
    {
        rig.Run(() =>
        {
            ball.SetAvailablePowerUp(ShotPowerUp(projectile));
            Assert.True(ball.TryActivatePowerUp());
        });
        // The array is copied inside Run, so the assertion works on a snapshot and not on the
        // controller's live collection.
        return Assert.Single(rig.Run(() => rig.Controller.ActiveProjectiles.ToArray()));
    }

    private static bool Alive(PowerUpRig rig, EngineObject o) => rig.Run(() => EngineObject.IsAlive(o));

    [Fact]
    public void A_windup_runs_its_time_at_the_launcher_then_the_shot_leaves_from_the_launch_point()
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        rig.Run(() => ball.Transform.Position = new Vector3(3, 0, 4));
        var projectile = new PowerUpProjectileSO
        {
            ProjectileBehaviour = rig.ShotBlueprint(),
            HasWindup = true,
            WindupTime = 0.5f,
            WindupBehaviour = rig.WindupBlueprint(),
            StatusEffectSO = new TestEffectSO(),
        };
        // Fire is not usable here, because with a windup no shot is registered straight after the
        // press.
        rig.Run(() =>
        {
            ball.SetAvailablePowerUp(ShotPowerUp(projectile));
            Assert.True(ball.TryActivatePowerUp());
        });
        // The power-up is spent at the press, half a second before its shot exists.
        Assert.Null(rig.Run(() => ball.AvailablePowerUpSkillSO));
        Assert.Empty(rig.Run(() => rig.Controller.ActiveProjectiles));

        // Moving the avatar during the windup shows which position counts: the one at the end of
        // the windup, not the one at the press.
        rig.Run(() => ball.Transform.Position = new Vector3(-2, 0, 1));
        rig.Harness.AdvanceSeconds(0.3);
        Assert.Empty(rig.Run(() => rig.Controller.ActiveProjectiles));
        // Together 0.6 seconds, past the windup time of 0.5; the check before it was made at 0.3.
        rig.Harness.AdvanceSeconds(0.3);

        var shot = Assert.Single(rig.Run(() => rig.Controller.ActiveProjectiles.ToArray()));
        // The moved position (-2, 0, 1) plus the test launcher's one unit up.
        Assert.Equal(new Vector3(-2, 1, 1), rig.Run(() => shot.Transform.Position));
        Assert.Same(ball.GetComponent<TestLauncher>(), shot.Launcher);
    }

    [Fact]
    public void A_single_target_shot_ends_at_its_first_hit_that_takes_effect_and_passes_its_own_launcher()
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar("shooter");
        var other = rig.Avatar("other");
        // SingleTarget is not set, so this also relies on its default being true.
        var shot = Fire(rig, ball, new PowerUpProjectileSO { ProjectileBehaviour = rig.ShotBlueprint(), StatusEffectSO = new TestEffectSO() });

        rig.Run(() => shot.NotifyProjectileHit(ball));
        // The second touch by the same avatar is what writes the already-affected entry. One entry
        // for two touches shows that the first was remembered although the launcher was immune.
        rig.Run(() => shot.NotifyProjectileHit(ball));
        rig.Harness.Frame();
        Assert.True(Alive(rig, shot));
        Assert.False(PowerUpRig.Target(ball).Changed);
        Assert.Single(rig.Device.Log.Entries, e => e.Message == BaseProjectileBehaviour.AlreadyAffectedLog);

        rig.Run(() => shot.NotifyProjectileHit(other));
        // Gives the engine a frame to carry out the removal before the shot is checked.
        rig.Harness.Frame();
        Assert.True(PowerUpRig.Target(other).Changed);
        Assert.False(Alive(rig, shot));
        Assert.Empty(rig.Run(() => rig.Controller.ActiveProjectiles));
    }

    /// <summary>
    /// A hit needs an effect to carry, and a target that is not the launcher unless the shot
    /// affects its owner. The last row shows that affecting the owner is not enough when there is
    /// no effect.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> HitRules => new()
    {
        // affects owner, the launcher is hit, the shot carries an effect | the hit takes effect
        { false, true, true, false },
        { true, true, true, true },
        { false, false, true, true },
        { false, false, false, false },
        { true, true, false, false },
    };

    [Theory]
    [MemberData(nameof(HitRules))]
    public void Whether_a_hit_takes_effect_follows_owner_immunity_and_the_shot_s_effect(bool affectsOwner, bool launcherHit, bool carriesEffect, bool takesEffect)
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar("shooter");
        var other = rig.Avatar("other");
        var shot = Fire(rig, ball, new PowerUpProjectileSO
        {
            ProjectileBehaviour = rig.ShotBlueprint(),
            AffectsOwner = affectsOwner,
            StatusEffectSO = carriesEffect ? new TestEffectSO() : null,
        });
        var target = launcherHit ? ball : other;

        // Asks the target directly, so the result is the rule's own answer, without the shot's
        // bookkeeping of earlier touches.
        Assert.Equal(takesEffect, rig.Run(() => target.ApplyProjectileHit(shot)));
        Assert.Equal(takesEffect, PowerUpRig.Target(target).Changed);
    }

    [Fact]
    public void A_shot_for_many_targets_hits_each_once_and_lives_out_its_real_seconds_through_a_pause()
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar("shooter");
        var a = rig.Avatar("a");
        var b = rig.Avatar("b");
        var shot = Fire(rig, ball, new PowerUpProjectileSO
        {
            ProjectileBehaviour = rig.ShotBlueprint(),
            StatusEffectSO = new TestEffectSO(),
            SingleTarget = false,
            UseDeactivationTimer = true,
            DeactivationTimeSeconds = 1f,
        });
        rig.Run(() =>
        {
            // Scaled time stands still from here on, so the shot can end only if its timer counts
            // unscaled seconds.
            Time.TimeScale = 0f;
            shot.NotifyProjectileHit(a);
            shot.NotifyProjectileHit(b);
            shot.NotifyProjectileHit(a);
        });
        // Avatar a was touched twice but carries one effect, and the shot went on to b after its
        // first hit.
        Assert.Equal(1, rig.EffectComponents(a));
        Assert.Equal(1, rig.EffectComponents(b));

        rig.Harness.AdvanceSeconds(0.9);
        Assert.True(Alive(rig, shot));
        // The total is now 1.1 seconds against a timer of 1; at 0.9 the shot was still there.
        rig.Harness.AdvanceSeconds(0.2);
        Assert.False(Alive(rig, shot));
        Assert.Empty(rig.Run(() => rig.Controller.ActiveProjectiles));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_shot_follows_its_launcher_only_with_its_deactivation_timer(bool timer, bool follows)
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        var shot = Fire(rig, ball, new PowerUpProjectileSO
        {
            ProjectileBehaviour = rig.ShotBlueprint(),
            FollowsPlayer = true,
            UseDeactivationTimer = timer,
            DeactivationTimeSeconds = 10f,
        });
        // The shot left from (0, 1, 0). A following shot goes on to (5, 1, 0), keeping the
        // launcher's offset, and the other stays where it was launched.
        rig.Run(() => ball.Transform.Position = new Vector3(5, 0, 0));
        rig.Harness.Frame();
        Assert.Equal(follows ? new Vector3(5, 1, 0) : Vector3.UnitY, rig.Run(() => shot.Transform.Position));
    }

    [Fact]
    public void A_closing_delay_hides_the_shot_and_unregisters_it_at_once_and_removes_it_after_the_delay()
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar("shooter");
        var other = rig.Avatar("other");
        // The cast holds because the shot is made from the TestShot blueprint.
        var shot = (TestShot)Fire(rig, ball, new PowerUpProjectileSO
        {
            ProjectileBehaviour = rig.ShotBlueprint(),
            StatusEffectSO = new TestEffectSO(),
            WaitAfterDestroy = 0.5f,
        });
        rig.Run(() => shot.NotifyProjectileHit(other));

        // No frame has run since the hit, so the closing step, the destroyed mark and the
        // unregistering all happen within the hit itself.
        Assert.True(shot.ClosingShown);
        Assert.True(shot.WasDestroyed);
        Assert.Empty(rig.Run(() => rig.Controller.ActiveProjectiles));
        rig.Harness.AdvanceSeconds(0.4);
        Assert.True(Alive(rig, shot));
        // 0.6 seconds after the hit, past the wait of 0.5; at 0.4 the object was still alive.
        rig.Harness.AdvanceSeconds(0.2);
        Assert.False(Alive(rig, shot));
    }

    [Fact]
    public void A_projectile_power_up_without_a_blueprint_is_logged_and_stays_held()
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        // ProjectileBehaviour is left unset, so there is nothing to make a shot from.
        var powerUp = ShotPowerUp(new PowerUpProjectileSO { Name = "empty" });
        rig.Run(() => ball.SetAvailablePowerUp(powerUp));
        Assert.False(rig.Run(() => ball.TryActivatePowerUp()));
        Assert.Same(powerUp, rig.Run(() => ball.AvailablePowerUpSkillSO));
        Assert.True(rig.Device.Log.Contains("empty made no projectile", LogLevel.Error));
    }

    [Fact]
    public void The_round_s_finish_destroys_every_shot_and_clears_every_ball_s_effects_but_lets_a_windup_fire()
    {
        using var rig = new PowerUpRig();
        var balls = Enumerable.Range(0, 3).Select(i => rig.Avatar("b" + i)).ToArray();
        var shots = new List<BaseProjectileBehaviour>();
        var blueprint = rig.ShotBlueprint();
        foreach (var ball in balls)
        {
            shots.Add(Fire(rig, ball, new PowerUpProjectileSO { ProjectileBehaviour = blueprint }));
            // Takes the shot off the list without destroying it, so that Fire finds a single entry
            // for the next ball.
            rig.Run(() => rig.Controller.UnregisterProjectile(shots[^1]));
        }
        rig.Run(() =>
        {
            // Puts all three back, as the reset is expected to reach shots through the
            // controller's list.
            foreach (var shot in shots) rig.Controller.RegisterProjectile(shot);
            // A timer of 60 seconds cannot run out during the test, so an effect that is gone was
            // cleared by the finish.
            foreach (var ball in balls) ball.ApplyStatusEffect(PowerUpRig.Timed(60f));
            balls[0].SetAvailablePowerUp(ShotPowerUp(new PowerUpProjectileSO
            {
                ProjectileBehaviour = blueprint,
                HasWindup = true,
                WindupTime = 0.2f,
                WindupBehaviour = rig.WindupBlueprint(),
            }));
            // The windup has to be running before the finish message is queued, as the test is
            // about one already under way.
            Assert.True(balls[0].TryActivatePowerUp());
            rig.Queue.AddMessage(new RoundFinishTransitionGE(null, 1));
        });
        // The queued message is handled during this frame, so the finish takes effect here and not
        // at AddMessage.
        rig.Harness.Frame();

        Assert.All(shots, s => Assert.False(Alive(rig, s)));
        Assert.Empty(rig.Run(() => rig.Controller.ActiveProjectiles));
        Assert.All(balls, b => Assert.Equal(0, rig.EffectComponents(b)));
        Assert.All(balls, b => Assert.False(PowerUpRig.Target(b).Changed));

        // Longer than the windup of 0.2. The one shot now registered comes from the windup, since
        // the three earlier ones are destroyed.
        rig.Harness.AdvanceSeconds(0.3);
        Assert.Single(rig.Run(() => rig.Controller.ActiveProjectiles));
    }

    [Fact]
    public void Without_the_round_end_reset_the_round_s_finish_leaves_shots_and_effects_alone()
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        var shot = Fire(rig, ball, new PowerUpProjectileSO { ProjectileBehaviour = rig.ShotBlueprint() });
        rig.Run(() =>
        {
            // Switched off before the message is queued, so the setting is in place when the
            // finish is handled.
            rig.Controller.ResetOnRoundEnd = false;
            ball.ApplyStatusEffect(new TestEffectSO());
            rig.Queue.AddMessage(new RoundFinishTransitionGE(null, 1));
        });
        rig.Harness.Frame();
        // The same message and frame as in the reset test, but here both the shot and the effect
        // must outlast them.
        Assert.True(Alive(rig, shot));
        Assert.Equal(1, rig.EffectComponents(ball));
    }
}
