/*
 * Checks the wave rules at two levels. Theories feed plain numbers to the wave formula, the curves
 * and the camera footprint, with no host running. The other tests start a two-phone match, swap in
 * their own settings and let the host spawn for some frames before reading the live enemies. Both
 * levels build their settings from the same flat curves, so each expected number can be worked out
 * by hand.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Games.Arena.ZovoVuvaroru;

namespace Lounge.Tests.Games.Arena.ZovoVuvaroru;

/// <summary>The waves: their numbers by wave and players, the live cap, the spawn interval's floor and where enemies appear.</summary>
public sealed class ZovoWaveTests
{
    /// <summary>
    /// Flat curves over a base of 20 enemies and a 2 second interval: a count share of 0.5 gives 10
    /// enemies before the player share, and a rate share of 0.25 cuts the interval by a quarter to
    /// 1.5 s.
    /// </summary>
    private static WaveSettings Constant(float count, float rate, WaveCurve? players = null, float minimum = 0.1f, int cap = 50, int bound = 200) => new WaveSettings
    {
        EnemyCountBase = 20,
        EnemySpawnRateSpanBase = 2f,
        CurvesRepeatThreshold = 10,
        MinimumSpawnInterval = minimum,
        MaxEnemiesAlive = cap,
        MaxEnemiesAliveBound = bound,
        EnemyCountWaveCurve = WaveCurve.Constant(count),
        EnemySpawnRateCurve = WaveCurve.Constant(rate),
        PlayerCountDifficultyCurve = players ?? WaveCurve.Constant(0.5f),
    }.Checked();

    /// <summary>A match whose waves start over with these settings.</summary>
    private static ZovoRig Waves(WaveSettings settings, int? seed = null)
    {
        // Match returns only once the first round's waves are active, so the controller exists by
        // the time its settings are replaced.
        var rig = ZovoRig.Match(2, out _);
        rig.Host.Run(() =>
        {
            // The settings and the seed go in before StartNextWave, so the first wave of the
            // restart already runs on them.
            rig.Waves.Settings = settings;
            rig.Waves.ResetWaves();
            if (seed is { } s) rig.Waves.Seed(s);
            rig.Waves.StartNextWave();
        });
        return rig;
    }

    /// <summary>
    /// Columns are wave, count, interval and health. Wave 20 lies two repeat periods of 10 past the
    /// start, so the shares count three times: 20 * 0.5 * 3 = 30 enemies, times 1.5 for the players
    /// gives 45, and the interval is 2 * (1 - 0.75) = 0.5 s. Waves 9 and 10 pin the edge where the
    /// second share comes in.
    /// </summary>
    public static TheoryData<int, int, double, float> ByWave => new()
    {
        // Each repeat period adds the curves' share again; the player curve adds half as many and half the health.
        { 1, 15, 1.5, 1.5f },
        { 9, 15, 1.5, 1.5f },
        { 10, 30, 1.0, 1.5f },
        { 20, 45, 0.5, 1.5f },
        // The interval comes out at zero here: it is held at the floor instead of a spawn every frame.
        { 30, 60, 0.1, 1.5f },
        { 40, 75, 0.1, 1.5f },
    };

    [Theory]
    [MemberData(nameof(ByWave))]
    public void A_waves_count_interval_and_health_follow_its_number(int wave, int count, double interval, float health)
    {
        var numbers = WaveNumbers.For(Constant(0.5f, 0.25f), wave, 3);
        Assert.Equal((count, health), (numbers.MaxCount, numbers.HealthMultiplier));
        Assert.Equal(interval, numbers.SpawnInterval, 5);
    }

    /// <summary>
    /// Columns are players, count and health. Wave 1 brings 10 enemies before the player share; at
    /// 8 players the curve gives 1, which doubles both the count and the health.
    /// </summary>
    public static TheoryData<int, int, float> ByPlayers => new()
    {
        { 1, 10, 1f },
        { 3, 15, 1.5f },
        { 8, 20, 2f },
        // Beyond the curve's keys it holds its ends.
        { 12, 20, 2f },
        { 0, 10, 1f },
    };

    [Theory]
    [MemberData(nameof(ByPlayers))]
    public void More_players_bring_more_enemies_with_more_health(int players, int count, float health)
    {
        var curve = new WaveCurve { Keys = [[1, 0], [3, 0.5f], [8, 1]] };
        var numbers = WaveNumbers.For(Constant(0.5f, 0.25f, curve), 1, players);
        Assert.Equal((count, health), (numbers.MaxCount, numbers.HealthMultiplier));
    }

    /// <summary>
    /// With keys at 0 and 10, a repeating curve reads time 25 as 5, halfway up, so 0.5. Time 10 is
    /// the edge: it still gives the last key's 1 and does not wrap to 0.
    /// </summary>
    public static TheoryData<bool, float, float> Repeats => new()
    {
        { true, 15f, 0.5f },
        { true, 25f, 0.5f },
        { true, 10f, 1f },
        { false, 15f, 1f },
        { true, 5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Repeats))]
    public void A_repeating_curve_starts_again_after_its_last_key_and_a_plain_one_holds_it(bool repeat, float time, float value)
    {
        var curve = new WaveCurve { Keys = [[0, 0], [10, 1]], Repeat = repeat };
        Assert.Equal(value, curve.Evaluate(time), 3);
    }

    /// <summary>
    /// Columns are degrees, factor, x and z. At 45 degrees the ray from the centre meets the nearer
    /// z side first, at (5, 5), and the factor 1.2 pushes that to (6, 6).
    /// </summary>
    public static TheoryData<float, float, float, float> Outside => new()
    {
        // Box from (-10, 0, -5) to (10, 0, 5): the side's distance along the angle, times the factor.
        { 0f, 1.1f, 11f, 0f },
        { 180f, 1.5f, -15f, 0f },
        { 90f, 1.5f, 0f, 7.5f },
        { 270f, 1.1f, 0f, -5.5f },
        { 45f, 1.2f, 6f, 6f },
    };

    [Theory]
    [MemberData(nameof(Outside))]
    public void An_enemy_is_placed_past_the_footprints_side_along_its_angle(float degrees, float factor, float x, float z)
    {
        Assert.True(CameraFootprint.TryOutsidePoint(new Vector3(-10, 0, -5), new Vector3(10, 0, 5), degrees, factor, out var point));
        Assert.Equal(x, point.X, 3);
        Assert.Equal(z, point.Z, 3);
    }

    /// <summary>
    /// A box of no size has no side to step past, so the method reports false rather than returning
    /// the centre as a spawn point.
    /// </summary>
    [Fact]
    public void A_flat_footprint_gives_no_placement() =>
        Assert.False(CameraFootprint.TryOutsidePoint(Vector3.Zero, Vector3.Zero, 30f, 1.2f, out _));

    [Fact]
    public void The_live_cap_grows_with_every_wave_start_only_up_to_its_bound_and_empty_waves_chain_frame_by_frame()
    {
        // A count share of 0 makes every wave empty, so each ends at once and the next can start a
        // frame later. The bound is only 12 above the starting cap, so twenty waves are enough to
        // reach it.
        using var rig = Waves(Constant(0f, 0.25f, minimum: 0.1f, cap: 50, bound: 62));
        rig.Frames(20);
        var (wave, cap) = rig.Host.Run(() => (rig.Waves.WaveNumber, rig.Waves.MaxEnemiesAlive));
        Assert.True(wave >= 20, $"wave {wave}");
        Assert.Equal(62, cap);
    }

    [Fact]
    public void An_interval_brought_to_zero_or_below_spawns_at_the_floors_pace_and_never_every_frame()
    {
        // A rate share of 1.5 takes the interval to 2 * (1 - 1.5) = -1 s, which the floor lifts to
        // 0.25 s. Two seconds then hold about 8 spawns, with one either way allowed for frame
        // timing. The large count and cap keep the wave from running out or filling up first.
        using var rig = Waves(Constant(50f, 1.5f, minimum: 0.25f, cap: 200, bound: 200));
        Assert.True(rig.Host.Run(() => rig.Waves.CurrentWave.SpawnInterval) > 0);
        rig.Seconds(2);
        var spawned = rig.Host.Run(() => rig.Waves.EnemiesAlive.Count);
        Assert.InRange(spawned, 7, 9);
    }

    [Fact]
    public void Every_enemy_appears_off_camera_on_the_walkable_ground_with_ids_never_reused()
    {
        // The rate share of 1 brings the interval to zero, so the 0.01 s floor sets the pace and
        // many enemies appear within the 80 frames.
        using var rig = Waves(Constant(50f, 1f, minimum: 0.01f, cap: 200, bound: 200), seed: 7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            rig.Frames(2);
            rig.Host.Run(() =>
            {
                var camera = rig.Game.MainCamera!;
                foreach (var enemy in rig.Waves.EnemiesAlive)
                {
                    // An enemy is checked only when first seen, since afterwards it may rightly
                    // walk into view. Looking every two frames keeps that first look close to the
                    // spawn point.
                    if (!seen.Add(enemy.EnemyId)) continue;
                    var v = camera.WorldToViewportPoint(enemy.Transform.Position);
                    Assert.True(v.X is < 0 or > 1 || v.Y is < 0 or > 1, $"enemy {enemy.EnemyId} at {enemy.Transform.Position} is in view at {v}");
                    Assert.InRange(MathF.Abs(enemy.Transform.Position.X), 0f, ZovoVuvaroruHostScene.GroundHalfSize);
                    Assert.InRange(MathF.Abs(enemy.Transform.Position.Z), 0f, ZovoVuvaroruHostScene.GroundHalfSize);
                }
            });
        }
        Assert.True(seen.Count >= 20, $"{seen.Count} spawned");
        // Ids counting up from 0 without a gap make the highest one less than their number.
        Assert.Equal(seen.Count - 1, seen.Max());
    }

    [Fact]
    public void A_camera_that_sees_no_ground_gives_the_unit_box_around_the_origin()
    {
        using var rig = ZovoRig.Match(2, out _);
        var box = rig.Host.Run(() =>
        {
            var go = new GameObject("UpCamera");
            // The camera looks straight up, so the up hint has to be another axis: a hint parallel
            // to the view direction would leave the roll undefined.
            go.Transform.LocalRotation = TransformMath.LookRotation(Vector3.UnitY, Vector3.UnitZ);
            go.Transform.Position = new Vector3(0, 5, 0);
            return CameraFootprint.GetCameraBoundsInPlane(go.AddComponent<SceneCamera>(), Vector3.UnitY, Vector3.Zero);
        });
        Assert.Equal((-Vector3.One, Vector3.One), box);
    }
}
