/*
 * Checks the fight piece by piece: which avatar an enemy chases, when weapons fire, how shots and
 * hits end, and how far avatars move. Most tests call Quiet for a match with stopped waves and two
 * placed avatars, then Enemy to put single enemies at exact points, so that distances are known
 * before anything moves. From there they either call a weapon or a target refresh directly, with
 * no frame in between, or advance the clock and compare positions with the speed and time
 * involved. The movement tests start from a normal match and drive an avatar through its phone's
 * input.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Games.Arena.ZovoVuvaroru;
using Lounge.Party.Players;

namespace Lounge.Tests.Games.Arena.ZovoVuvaroru;

/// <summary>Enemies choosing and chasing avatars, the weapons' range and cooldown, and the avatars' hits.</summary>
public sealed class ZovoFightTests
{
    /// <summary>A match with two phone avatars at these points and no waves running.</summary>
    private static ZovoRig Quiet(Vector3 a, Vector3 b, out ZovoVuvaroruScenePlayer first, out ZovoVuvaroruScenePlayer second)
    {
        // The rig is handed to the caller, which has to dispose it; the tests do so with using.
        var rig = ZovoRig.Match(2, out _);
        rig.Host.Run(() =>
        {
            rig.Waves.StopWaves();
            rig.Waves.ResetWaves();
            // No shot of the waves so far still in flight, every weapon ready.
            foreach (var avatar in rig.Game.Avatars)
                if (avatar!.ActiveWeapon is PlayerStarterWeapon weapon)
                {
                    weapon.ClearCooldown();
                    foreach (var shot in weapon.Projectiles) shot.DisableProjectile();
                }
        });
        // The avatars are placed after the waves and shots are gone, so nothing left over from the
        // match can hit them at their new points.
        var players = rig.Players;
        first = rig.Avatar(players[0]);
        second = rig.Avatar(players[1]);
        rig.Place(first, a);
        rig.Place(second, b);
        return rig;
    }

    /// <summary>
    /// The enemy is spawned by the waves, so it is listed in EnemiesAlive like any other, and is
    /// then moved from its spawn point. The transforms are synced so that physics finds it at the
    /// new point at once.
    /// </summary>
    private static ZovoVuvaroruEnemy Enemy(ZovoRig rig, Vector3 at) => rig.Host.Run(() =>
    {
        Assert.True(rig.Waves.SpawnEnemy());
        var enemy = rig.Waves.EnemiesAlive[^1];
        enemy.Transform.Position = at;
        Lounge.Engine.Physics.Physics.SyncTransforms();
        return enemy;
    });

    public static TheoryData<float, float, int> Targets => new()
    {
        // Enemy at (x, 0, z); avatars at (4, 0, 0) and (-4, 0, 0): the nearer one, the later one on equal distances.
        { 3f, 0f, 0 },
        { -1f, 0f, 1 },
        { 0f, 5f, 1 },
        { 0.5f, 5f, 0 },
    };

    /// <summary>
    /// From (0.5, 0, 5) the squared distances are 37.25 and 45.25, so the first avatar is chosen.
    /// From (0, 0, 5) they are both 41 and the later one wins.
    /// </summary>
    [Theory]
    [MemberData(nameof(Targets))]
    public void An_enemy_chases_the_nearest_avatar(float x, float z, int expected)
    {
        using var rig = Quiet(new Vector3(4, 0, 0), new Vector3(-4, 0, 0), out var a, out var b);
        var enemy = Enemy(rig, new Vector3(x, 0, z));
        rig.Host.Run(() => enemy.RefreshTarget());
        Assert.Same(expected == 0 ? a : b, rig.Host.Run(() => enemy.CurrentTarget));
    }

    [Fact]
    public void An_enemy_walks_to_its_avatar_and_leaves_a_downed_one_for_the_other()
    {
        using var rig = Quiet(new Vector3(2, 0, 0), new Vector3(-12, 0, 0), out var a, out var b);
        var enemy = Enemy(rig, new Vector3(14, 0, 0));
        rig.Seconds(1.5);
        var (x, target) = rig.Host.Run(() => (enemy.Transform.Position.X, enemy.CurrentTarget));
        Assert.Same(a, target);
        // The enemy must have come 0.5 to 3.5 units closer. At 10.5 it is still 8.5 from the
        // avatar, outside the starter weapon's range of 8, so no shot interferes with the walk.
        Assert.InRange(x, 10.5f, 13.5f);

        rig.Host.Run(() => a.TryApplyDamage(a.Health, Vector3.Zero));
        rig.Frames(10);
        Assert.True(rig.Host.Run(() => a.IsIncapacitated));
        Assert.Same(b, rig.Host.Run(() => enemy.CurrentTarget));
    }

    [Fact]
    public void Enemies_started_in_one_spot_spread_out_and_still_close_in_on_their_avatar()
    {
        using var rig = Quiet(new Vector3(2, 0, 0), new Vector3(-12, 0, 0), out var a, out _);
        // ToList spawns the six enemies once. Left lazy, the query would spawn another six each
        // time it was read.
        var enemies = Enumerable.Range(0, 6).Select(_ => Enemy(rig, new Vector3(14, 0, 0))).ToList();
        rig.Seconds(2);
        var (spacing, grounds, avatarX) = rig.Host.Run(() => (rig.Waves.Crowd!.Spacing,
            enemies.Select(e => new Vector2(e.Transform.Position.X, e.Transform.Position.Z)).ToList(), a.CharacterController!.Transform.Position.X));
        for (var i = 0; i < grounds.Count; i++)
        {
            // Each pair is compared once, over the ground only, and may be up to a fifth closer
            // than the crowd's spacing while still moving.
            for (var k = i + 1; k < grounds.Count; k++) Assert.True(Vector2.Distance(grounds[i], grounds[k]) > spacing * 0.8f, $"enemies {i} and {k} overlap");
            // They started at 14, so 13.8 means that each one has advanced and was not just pushed
            // aside; the lower end means that none has run past the avatar.
            Assert.InRange(grounds[i].X, avatarX, 13.8f);
        }
    }

    public static TheoryData<float, bool> Ranges => new()
    {
        { 2f, true },
        { 7.9f, true },
        { 8f, false },
        { 9f, false },
    };

    /// <summary>
    /// The limit is exclusive: 7.9 fires and exactly 8 does not. The second avatar stands far off
    /// so that it plays no part.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ranges))]
    public void The_starter_weapon_fires_only_at_an_enemy_closer_than_its_range(float distance, bool fires)
    {
        using var rig = Quiet(new Vector3(0, 0, 0), new Vector3(-30, 0, 30), out var a, out _);
        var enemy = Enemy(rig, new Vector3(distance, 0, 0));
        var weapon = rig.Host.Run(() => (PlayerStarterWeapon)a.ActiveWeapon!);
        Assert.Equal(8f, rig.Host.Run(() => weapon.Range));
        // The weapon is given its list by hand and used before a frame runs, so the enemy is still
        // at the exact distance under test.
        rig.Host.Run(() => weapon.EnemiesAlive = [enemy]);
        Assert.Equal(fires, rig.Host.Run(() => weapon.TryUseWeapon()));
    }

    [Fact]
    public void The_starter_weapon_waits_its_cooldown_between_shots_and_picks_the_earlier_of_two_equally_near_enemies()
    {
        using var rig = Quiet(new Vector3(0, 0, 0), new Vector3(-30, 0, 30), out var a, out _);
        var first = Enemy(rig, new Vector3(3, 0, 0));
        var second = Enemy(rig, new Vector3(0, 0, 3));
        var weapon = rig.Host.Run(() =>
        {
            // Without control the avatar does not fire by itself, so the calls below are the only
            // shots and the cooldown is theirs alone.
            a.MiniGameAllowsControl = false;
            var w = (PlayerStarterWeapon)a.ActiveWeapon!;
            w.EnemiesAlive = [first, second];
            return w;
        });
        var cooldown = rig.Host.Run(() => weapon.CooldownDuration);
        Assert.True(rig.Host.Run(() => weapon.TryUseWeapon()));
        Assert.Same(first, rig.Host.Run(() => weapon.Target));
        Assert.False(rig.Host.Run(() => weapon.TryUseWeapon()));
        // The two waits add up to 1.05 cooldowns: at 0.9 the weapon must still refuse and just
        // past 1 it must fire.
        rig.Seconds(cooldown * 0.9);
        Assert.False(rig.Host.Run(() => weapon.TryUseWeapon()));
        rig.Seconds(cooldown * 0.15);
        Assert.True(rig.Host.Run(() => weapon.TryUseWeapon()));
        // The first shot was used up on the enemy 3 units away: the pool reuses it.
        Assert.Single(rig.Host.Run(() => weapon.Projectiles));
    }

    [Fact]
    public void A_shot_flies_its_speed_and_ends_at_its_lifetime_and_one_that_hits_damages_and_is_used_up()
    {
        using var rig = Quiet(new Vector3(0, 0, 0), new Vector3(-30, 0, 30), out var a, out _);
        var enemy = Enemy(rig, new Vector3(5, 0, 0));
        var health = rig.Host.Run(() => enemy.Health);
        // Stops firing at the hit, so that only the shot that hit has flown.
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() =>
        {
            // This check also acts: each time it is polled it switches the avatar's control to
            // match, so firing stops on the very poll that sees the hit.
            var hit = enemy.Health < health;
            a.MiniGameAllowsControl = !hit;
            return hit;
        }), "the hit", 120);
        // A dead enemy is counted as having 0 health, so the comparison below also holds if the
        // hit killed it.
        var (after, shots, lastHit) = rig.Host.Run(() => (enemy.IsDead ? 0 : enemy.Health, ((PlayerStarterWeapon)a.ActiveWeapon!).Projectiles, enemy.LastHitBy));
        Assert.True(after < health, $"health {after} of {health}");
        Assert.Same(a.PlayerData, lastHit);
        Assert.All(shots, s => Assert.False(rig.Host.Run(() => s.IsActive)));

        // A shot with nothing in its way stops at its lifetime, speed × lifetime away.
        var shot = rig.Host.Run(() =>
        {
            var s = shots[0];
            // The mask holds just the enemy layer. Unrotated, the shot flies towards negative Z,
            // so from Z = -20 the distance flown is -Z minus 20.
            s.EnableProjectile(1 << ZovoVuvaroruHostScene.EnemyLayer, new Vector3(0, 0, -20), Quaternion.Identity, 1, 0, null);
            return s;
        });
        var (speed, life) = rig.Host.Run(() => (shot.Speed, shot.ExpirationTime));
        rig.Seconds(life - 0.1);
        Assert.True(rig.Host.Run(() => shot.IsActive));
        // The clock stands at 0.1 seconds before the end of the lifetime, and the range allows a
        // tenth of a second of flight either way.
        Assert.InRange(rig.Host.Run(() => -shot.Transform.Position.Z), 20 + speed * (life - 0.2f), 20 + speed * life);
        rig.Seconds(0.2);
        Assert.False(rig.Host.Run(() => shot.IsActive));
    }

    [Fact]
    public void An_avatar_is_invulnerable_for_a_moment_after_a_hit_and_a_refused_melee_hit_starts_no_cooldown()
    {
        using var rig = Quiet(new Vector3(0, 0, 0), new Vector3(-30, 0, 30), out var a, out _);
        var enemy = Enemy(rig, new Vector3(1f, 0, 0));
        var melee = rig.Host.Run(() =>
        {
            // The switched-off enemy neither moves nor attacks by itself, so the weapon's target
            // and distance are set by hand and stay as given.
            enemy.Enabled = false;
            var m = (EnemyMeleeWeapon)enemy.Weapon!;
            m.SetTarget(a);
            m.DistanceToTarget = 1f;
            return m;
        });
        var (health, window) = rig.Host.Run(() => (a.Health, a.InvulnerabilityDuration));
        Assert.True(rig.Host.Run(() => a.TryApplyDamage(1f, Vector3.Zero)));
        // TryUseWeapon returns true even though the avatar, just hit, refuses the damage, so its
        // result does not tell whether the hit landed. As no cooldown starts, the weapon can
        // strike again as soon as the avatar is vulnerable.
        Assert.True(rig.Host.Run(() => melee.TryUseWeapon()));
        Assert.False(rig.Host.Run(() => melee.InCooldown));
        Assert.Equal(health - 1, rig.Host.Run(() => a.Health));

        rig.Seconds(window + 0.05);
        Assert.True(rig.Host.Run(() => melee.TryUseWeapon()));
        Assert.True(rig.Host.Run(() => melee.InCooldown));
        // One point comes from the direct hit and one from the second melee use; the refused hit
        // took nothing.
        Assert.Equal(health - 2, rig.Host.Run(() => a.Health));
    }

    public static TheoryData<float, float, float, bool> Bounds => new()
    {
        // Offset from the group's centre (x, z), a step along x; bound radius 10.
        { 12f, 0f, 0.05f, true },
        { 12f, 0f, -0.05f, false },
        { 5f, 0f, 0.05f, false },
        { -12f, 0f, -0.05f, true },
        { 0f, 12f, 0.05f, false },
        { 10.5f, 0f, 0.05f, true },
    };

    /// <summary>
    /// From (0, 12) a step along x lengthens the distance slightly, from 12 to about 12.0001, yet
    /// it is allowed. What counts is whether the step points outward from the centre, not whether
    /// the distance grows. Inside the radius of 10 no step is dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bounds))]
    public void An_avatar_beyond_the_group_bound_cannot_step_away_from_it_but_may_step_back_or_across(float x, float z, float step, bool dropped) =>
        Assert.Equal(dropped, ZovoVuvaroruScenePlayer.StepLeavesBound(new Vector3(x, 0, z), new Vector3(step, 0, 0), 10f));

    /// <summary>
    /// Only the stick's direction matters for speed: a push of 0.2 has to cover the same ground in
    /// a second as a full one.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    public void An_avatar_walks_at_its_speed_however_far_the_stick_is_pushed(float push)
    {
        using var rig = ZovoRig.Match(2, out var phones);
        rig.Host.Run(() => rig.Waves.StopWaves());
        var avatar = rig.Avatar(phones[0].OnHost(rig.Host));
        ZovoRig.Stick(phones[0], new Vector2(push, 0));
        // Gives the stick time to reach the host, so the measured second is walked in full.
        rig.Frames(5);
        var start = rig.Host.Run(() => avatar.CharacterController!.Transform.Position.X);
        rig.Seconds(1);
        var moved = rig.Host.Run(() => avatar.CharacterController!.Transform.Position.X) - start;
        Assert.Equal(avatar.PlayerSpeed, moved, 1);
    }

    [Theory]
    [InlineData(1f / 30)]
    [InlineData(1f / 60)]
    [InlineData(1f / 144)]
    public void The_jump_and_the_knockback_cover_the_same_ground_at_any_frame_rate(float frame)
    {
        using var rig = ZovoRig.Match(2, out var phones);
        rig.Host.Run(() => rig.Waves.StopWaves());
        rig.Harness.FrameSeconds = frame;
        var avatar = rig.Avatar(phones[0].OnHost(rig.Host));
        // The jump is measured from the ground, so the avatar has to be standing before its height
        // is taken and the button pressed.
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => avatar.CharacterController!.IsGrounded), "standing");
        var ground = rig.Host.Run(() => avatar.CharacterController!.Transform.Position.Y);
        ZovoRig.Press(phones[0], VirtualInputAction.Action1);
        var peak = float.NegativeInfinity;
        // A jump at 5.5 units per second lasts 2 × 5.5 / 9.81, about 1.12 seconds, so 1.2 seconds
        // contain the whole of it at each frame length.
        for (var t = 0f; t < 1.2f; t += frame)
        {
            rig.Frames(1);
            peak = Math.Max(peak, rig.Host.Run(() => avatar.CharacterController!.Transform.Position.Y));
        }
        ZovoRig.Press(phones[0], VirtualInputAction.None);
        // v² / 2g for the jump's 5.5 units per second.
        Assert.Equal(5.5f * 5.5f / (2 * 9.81f), peak - ground, 1);

        var x = rig.Host.Run(() =>
        {
            // A hit without damage still pushes the avatar, so the knockback can be measured
            // alone.
            avatar.TryApplyDamage(0f, new Vector3(20f, 0, 0));
            return avatar.CharacterController!.Transform.Position.X;
        });
        rig.Seconds(1.5);
        // A push of 20 that fades exponentially at the rate Decay covers 20 / Decay in total. The
        // position is compared after 1.5 seconds, when what remains has to be too small to matter
        // to one decimal.
        Assert.Equal(20f / Push.Decay, rig.Host.Run(() => avatar.CharacterController!.Transform.Position.X) - x, 1);
    }
}
