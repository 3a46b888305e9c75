/*
 * Plays sticky bombs out in a simulated match and checks the countdown, the hand-over by touch,
 * the blast, the shot that delivers the bomb and its ticking sounds. A test sets balls in place,
 * puts a bomb on one directly or fires a shipped shot, lets game time run and then reads the
 * result. Ball and effect state belongs to the host, so the helpers reach it inside rig.Host.Run,
 * and contacts and countdowns play out in the rig.Seconds calls between the steps. The shot tests
 * use still obstacles on a line of their own, away from the balls.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.Games.Arena.PowerUps;
using Lounge.Games.Arena.Sumo;
using Lounge.Games.Arena.Sumo.PowerUps;

namespace Lounge.Tests.Games.Arena.Sumo.PowerUps;

public sealed class SumoStickyBombTests
{
    /// <summary>
    /// Asks for IsTicking as well as the type, so an effect that has gone off but is still listed
    /// does not count as a bomb. Null means that no bomb is ticking on this ball.
    /// </summary>
    private static SumoStickyBombPlayerStatusEffectBehaviour? Bomb(SumoRig rig, SumoScenePlayer ball) => rig.Host.Run(() =>
    {
        foreach (var effect in ball.PowerUpBehaviour!.ActiveStatusEffects)
            if (effect is SumoStickyBombPlayerStatusEffectBehaviour { IsTicking: true } bomb) return bomb;
        return null;
    });

    /// <summary>
    /// Applies the effect straight to the ball, so no shot has to fly and hit first and the test
    /// knows when the countdown began.
    /// </summary>
    private static void Give(SumoRig rig, SumoScenePlayer ball, SumoStickyBombPlayerStatusEffectSO asset) =>
        rig.Host.Run(() => ball.PowerUpBehaviour!.ApplyStatusEffect(asset));

    private static string Text(SumoRig rig, SumoScenePlayer ball) => rig.Host.Run(() => ball.WarningText!.Text);

    /// <summary>Puts the two balls apart, then side by side touching, and lets the physics meet them.</summary>
    private static void Touch(SumoRig rig, SumoScenePlayer a, SumoScenePlayer b)
    {
        // rig.Place wants a player while the callers hold balls, so the game's player-to-ball map
        // is filtered by reference and turned round to find each ball's player.
        var players = rig.Host.Run(() => rig.Game.ScenePlayersMap.Where(p => ReferenceEquals(p.Value, a) || ReferenceEquals(p.Value, b)).ToDictionary(p => p.Value!, p => p.Key));
        // The centres end up 1.9 apart at the same height and depth, with a on the left.
        rig.Place(players[a], new Vector3(-0.95f, 1f, 0));
        rig.Place(players[b], new Vector3(0.95f, 1f, 0));
        rig.Seconds(0.1);
    }

    private static void Apart(SumoRig rig, params (int Index, float X)[] places)
    {
        // Depth is 3 plus 1.5 per index, so players 0, 1 and 2 stand at z = 3, 4.5 and 6. That
        // keeps them off z = 0, where Touch brings balls together, and far from z = -6, where the
        // shots fly.
        foreach (var (index, x) in places) rig.Place(rig.Players[index], new Vector3(x, 1f, 3f + index * 1.5f));
    }

    /// <summary>
    /// With 10 seconds on the bomb, 9.7 are left at the first look and read "10", and 8.7 are left
    /// at the second and read "9": a second that has begun to run still shows as whole.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(3f)]
    public void The_countdown_shows_whole_seconds_left_and_the_bomb_goes_off_after_its_game_time(float seconds)
    {
        using var rig = SumoRig.Match(2, out _);
        var ball = rig.Ball(rig.Players[0]);
        Give(rig, ball, new SumoStickyBombPlayerStatusEffectSO { TimeToExplode = seconds });
        rig.Seconds(0.3);
        Assert.Equal(((int)seconds).ToString(), Text(rig, ball));
        Assert.True(rig.Host.Run(() => ball.WarningTextParent!.GameObject.ActiveSelf));
        rig.Seconds(1.0);
        Assert.Equal(((int)seconds - 1).ToString(), Text(rig, ball));

        // 1.3 seconds have passed, so this stops 0.2 seconds before the bang and the 0.4 that
        // follow end 0.2 seconds after it.
        rig.Seconds(seconds - 1.5);
        Assert.NotNull(Bomb(rig, ball));
        rig.Seconds(0.4);
        Assert.Null(Bomb(rig, ball));
        Assert.False(rig.Host.Run(() => ball.WarningTextParent!.GameObject.ActiveSelf));
        // The list is read a little later than the bomb itself, which leaves the spent effect a
        // moment to be taken out.
        rig.Seconds(0.1);
        Assert.Empty(rig.Host.Run(() => ball.PowerUpBehaviour!.ActiveStatusEffects));
    }

    /// <summary>
    /// The return delay is 0.5 seconds. With a wait of 0.2 the second touch ends at most 0.4
    /// seconds after the first pass, so b keeps the bomb; with 0.9 the delay is over and a gets it
    /// back. The 20 second fuse keeps the blast out of both cases.
    /// </summary>
    [Theory]
    [InlineData(0.2, false)]
    [InlineData(0.9, true)]
    public void A_touch_passes_the_bomb_with_its_countdown_but_not_back_within_the_return_delay(double wait, bool goesBack)
    {
        using var rig = SumoRig.Match(3, out _);
        var a = rig.Ball(rig.Players[0]);
        var b = rig.Ball(rig.Players[1]);
        var c = rig.Ball(rig.Players[2]);
        Apart(rig, (0, -6f), (1, 0f), (2, 6f));
        Give(rig, a, new SumoStickyBombPlayerStatusEffectSO { TimeToExplode = 20f, ReturnDelay = 0.5f });
        var start = Bomb(rig, a)!.ExplosionTimerStart;
        Touch(rig, a, b);
        Assert.Null(Bomb(rig, a));
        var onB = Bomb(rig, b);
        Assert.NotNull(onB);
        // An equal timer start shows that b carries on a's countdown and does not begin a new one.
        Assert.Equal(start, onB.ExplosionTimerStart);

        // The balls must part here, or the wait would be spent in contact and not between two
        // touches.
        Apart(rig, (0, -6f), (1, 0f));
        rig.Seconds(wait);
        Touch(rig, b, a);
        Assert.Equal(goesBack, Bomb(rig, a) is not null);
        Assert.Equal(!goesBack, Bomb(rig, b) is not null);

        if (goesBack) return;
        // A third ball takes it at once.
        Apart(rig, (0, -6f), (1, 0f), (2, 6f));
        // This touch begins at most 0.4 seconds after b got the bomb, inside the return delay, so
        // the delay bars only the way back to a.
        Touch(rig, b, c);
        Assert.NotNull(Bomb(rig, c));
        Assert.Null(Bomb(rig, b));
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(7f, true)]
    [InlineData(11f, false)]
    public void The_blast_pushes_balls_inside_its_radius_away_level_and_weaker_with_distance(float distance, bool pushed)
    {
        using var rig = SumoRig.Match(2, out _);
        var carrier = rig.Ball(rig.Players[0]);
        var other = rig.Ball(rig.Players[1]);
        // The balls stand evenly about the centre on the x axis, the other one on the positive
        // side, so its push must come out as positive x with no z.
        rig.Place(rig.Players[0], new Vector3(-distance / 2, 1f, 0));
        rig.Place(rig.Players[1], new Vector3(distance / 2, 1f, 0));
        Give(rig, carrier, new SumoStickyBombPlayerStatusEffectSO { ExplosionForceOthers = 5f, ExplosionForce = 10f });
        // Explode is called directly and the velocities are read before and after it in the same
        // host call, so no game time passes in between and the differences hold nothing but the
        // blast.
        var (carrierSpeed, push) = rig.Host.Run(() =>
        {
            var before = other.Body!.Velocity;
            var carrierBefore = carrier.Body!.Velocity;
            Bomb(rig, carrier)!.Explode();
            return (carrier.Body.Velocity - carrierBefore, other.Body.Velocity - before);
        });
        Assert.Equal(0f, carrierSpeed.Y, 4);
        // Only the length of the carrier's push is checked, not its direction. It is the full
        // ExplosionForce, with no loss for distance.
        Assert.Equal(10f, new Vector2(carrierSpeed.X, carrierSpeed.Z).Length(), 3);
        Assert.Equal(0f, push.Y, 4);
        // The push falls off in a straight line from 5 at the centre to 0 at the radius, so
        // halfway out it would be 2.5. Past the radius the formula would turn negative and pull,
        // which is why that case expects plain zero.
        Assert.Equal(pushed ? 5f * (1 - distance / SumoStickyBombPlayerStatusEffectBehaviour.ExplosionRadius) : 0f, push.X, 2);
        Assert.Equal(0f, push.Z, 3);
    }

    [Fact]
    public void A_second_bomb_restarts_the_countdown_and_once_it_has_gone_off_the_ball_can_take_a_bomb_again()
    {
        using var rig = SumoRig.Match(2, out _);
        var a = rig.Ball(rig.Players[0]);
        var b = rig.Ball(rig.Players[1]);
        Apart(rig, (0, -6f), (1, 6f));
        var asset = new SumoStickyBombPlayerStatusEffectSO { TimeToExplode = 3f };
        Give(rig, a, asset);
        // The second bomb lands at 2 seconds. The look at 3.5 is past the first bomb's end at 3
        // and has 1.5 seconds left of the second, shown as "2"; the last look at 5.5 is past the
        // second's end at 5.
        rig.Seconds(2);
        Give(rig, a, asset);
        // Past the first bomb's end: the countdown runs from the second landing.
        rig.Seconds(1.5);
        Assert.Equal("2", Text(rig, a));
        Assert.NotNull(Bomb(rig, a));
        // The second bomb must take the first one's place and not tick beside it.
        Assert.Single(rig.Host.Run(() => a.PowerUpBehaviour!.ActiveStatusEffects));
        rig.Seconds(2);
        Assert.Null(Bomb(rig, a));
        Assert.Empty(rig.Host.Run(() => a.PowerUpBehaviour!.ActiveStatusEffects));

        Give(rig, b, asset);
        Touch(rig, b, a);
        Assert.NotNull(Bomb(rig, a));
        Assert.Null(Bomb(rig, b));
    }

    /// <summary>A shot's launcher standing still at a point, aiming along +x.</summary>
    private sealed class StandInLauncher(Vector3 at) : IPowerUpProjectileLaunchHandler
    {
        public Vector3 GetProjectileLaunchPosition(PowerUpProjectileSO projectile) => at;

        public Quaternion GetProjectileLaunchRotation(PowerUpProjectileSO projectile) => TransformMath.LookRotation(Vector3.UnitX, Vector3.UnitY);

        public Vector3 GetProjectileLaunchDirection(PowerUpProjectileSO projectile) => Vector3.UnitX;

        public Vector3 GetProjectileLaunchPositionUsingDirection(PowerUpProjectileSO projectile, Vector3 direction) => at + direction;
    }

    /// <summary>A target with one collider: each pass of a shot through it is one trigger contact.</summary>
    private sealed class Target : Behaviour, IPowerUpProjectileHitHandler
    {
        /// <summary>
        /// Returning false does not keep the target out of the shot's AffectedPlayers: the tests
        /// below still expect to find it there.
        /// </summary>
        public bool ApplyProjectileHit(BaseProjectileBehaviour projectile) => false;
    }

    /// <summary>A still object at a point on the shots' line: with the ball's tag or not, with a hit listener or not.</summary>
    private static void Obstacle(string name, float x, bool tagged = true, bool listener = true)
    {
        var target = new GameObject(name);
        // Height and depth match the launcher in Fire, so only x decides the order in which a shot
        // meets the obstacles.
        target.Transform.Position = new Vector3(x, 1f, -6f);
        target.AddComponent<SphereCollider>().Radius = 0.5f;
        if (tagged) target.AddComponent<SumoObjectTag>().Tag = SumoObjectTag.HitListener;
        if (!listener) return;
        target.AddComponent<Target>();
        target.AddComponent<PowerUpProjectileHitListener>().ProjectileHitHandlerObject = target;
    }

    /// <summary>The shipped shot of a power-up fired along the obstacles' line from a launcher standing at x = -3.</summary>
    private static BaseProjectileBehaviour Fire(SumoRig rig, SumoPowerUpType type) => rig.Host.Run(() =>
    {
        // Despite its name, DoesInstanceExist hands back the controller itself, or null when there
        // is none.
        var controller = (SumoPowerUpController)BasePowerUpController.DoesInstanceExist()!;
        var asset = controller.GetPowerUpSetting(type)!.ProjectileSO!;
        return controller.InstantiateProjectile(asset, new StandInLauncher(new Vector3(-3f, 1f, -6f)))!;
    });

    /// <summary>
    /// The names are copied into an array while still on the host, as a lazy query would otherwise
    /// run later, outside Host.Run.
    /// </summary>
    private static string[] Reported(SumoRig rig, BaseProjectileBehaviour shot) =>
        rig.Host.Run(() => shot.AffectedPlayers.Select(t => ((Target)t).GameObject.Name).ToArray());

    /// <summary>
    /// Shrink is the comparison: on the same two obstacles it reports both, so the missing "First"
    /// is down to the sticky bomb's shot and not to the layout.
    /// </summary>
    public static TheoryData<SumoPowerUpType, string[]> FirstContacts => new()
    {
        { SumoPowerUpType.Shrink, ["First", "Second"] },
        { SumoPowerUpType.StickyBomb, ["Second"] },
    };

    [Theory]
    [MemberData(nameof(FirstContacts))]
    public void A_sticky_bomb_shot_passes_through_its_first_contact_and_hits_from_the_second(SumoPowerUpType type, string[] reported)
    {
        using var rig = SumoRig.Match(2, out _);
        Apart(rig, (0, -6f), (1, 6f));
        rig.Host.Run(() =>
        {
            Obstacle("First", 0f);
            Obstacle("Second", 3f);
        });
        var shot = Fire(rig, type);
        // Long enough only if the shot covers the 6 units from x = -3 to the second obstacle at x
        // = 3; a slower shot needs more time here.
        rig.Seconds(0.6);
        Assert.Equal(reported, Reported(rig, shot));
    }

    [Theory]
    [InlineData(SumoPowerUpType.Shrink, "SumoShrinkSkillProjectile")]
    [InlineData(SumoPowerUpType.StickyBomb, "SumoStickyBombSkillProjectile")]
    [InlineData(SumoPowerUpType.FreezeRay, "SumoFreezeRaySkillProjectile")]
    public void Every_shot_reports_only_tagged_objects_with_a_hit_listener_and_logs_a_tagged_one_without(SumoPowerUpType type, string shotName)
    {
        using var rig = SumoRig.Match(2, out _);
        Apart(rig, (0, -6f), (1, 6f));
        rig.Host.Run(() =>
        {
            // The nearest one takes a sticky bomb's first contact.
            Obstacle("Arming", -1f, tagged: false, listener: false);
            Obstacle("Untagged", 1f, tagged: false);
            Obstacle("Bare", 3f, listener: false);
            Obstacle("Tagged", 5f);
        });
        var shot = Fire(rig, type);
        rig.Seconds(0.8);
        Assert.Equal(["Tagged"], Reported(rig, shot));
        // The whole host log is searched, so any other error logged during the match fails the
        // test too.
        var errors = rig.Host.Device.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal([$"[{shotName}] Bare carries the tag {SumoObjectTag.HitListener} but no PowerUpProjectileHitListener component!"], errors);
    }

    [Fact]
    public void The_shipped_bomb_ticks_each_time_its_text_turns_to_the_first_colour_and_tocks_each_time_it_turns_to_the_second()
    {
        using var rig = SumoRig.Match(2, out _);
        var ball = rig.Ball(rig.Players[0]);
        Apart(rig, (0, -6f), (1, 6f));
        var asset = rig.Host.Run(() => (SumoStickyBombPlayerStatusEffectSO)((SumoPowerUpController)BasePowerUpController.DoesInstanceExist()!)
            .GetPowerUpSetting(SumoPowerUpType.StickyBomb)!.ProjectileSO!.StatusEffectSO!);
        // Each list must hold one clip and the two must differ, or a heard clip could not be told
        // as tick or tock.
        var (tick, tock) = (Assert.Single(asset.TickSounds), Assert.Single(asset.TockSounds));
        Assert.NotSame(tick, tock);

        Give(rig, ball, asset);
        var ear = new HeardSounds(rig);
        var flips = new List<string>();
        // Starting from null makes the first frame differ from what came before, so the opening
        // colour is recorded as a flip as well.
        bool? first = null;
        for (var frame = 0; frame < 120; frame++)
        {
            ear.Frame();
            var colour = rig.Host.Run(() => ball.WarningText!.Color == asset.BlinkColor1);
            if (colour != first) flips.Add(colour ? "tick" : "tock");
            first = colour;
        }
        var heard = ear.Clips.Where(c => c == tick || c == tock).Select(c => c == tick ? "tick" : "tock");
        // A carrier's first frame in the first colour is a flip: the countdown opens with a tick.
        Assert.Equal("tick", flips[0]);
        // Guards against a text that hardly blinks, where matching lists would prove little.
        Assert.True(flips.Count > 4, string.Join(",", flips));
        Assert.Equal(flips, heard);
    }
}
