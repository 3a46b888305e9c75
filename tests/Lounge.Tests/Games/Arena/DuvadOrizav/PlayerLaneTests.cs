using System.Numerics;
using Lounge.Engine;
using Lounge.Games.Arena.DuvadOrizav;

namespace Lounge.Tests.Games.Arena.DuvadOrizav;

public sealed class PlayerLaneTests
{
    // Seconds off the interval 0 at difficulty 1 to 2.5 at 5; speed factor 1 to 2; size bound 2 to 6.
    private static LaneSettings Settings() => new()
    {
        WobbleSpeed = 0f,
        ShapeBaseSpeed = 0.5f,
        ShapeSpeedByDifficulty = CurveData.Line((1f, 1f), (5f, 2f)),
        ShapeMaxCountByDifficulty = CurveData.Line((1f, 2f), (5f, 6f)),
        SpawnIntervalOffsetByDifficulty = CurveData.Line((1f, 0f), (5f, 2.5f)),
        DifficultyScaling = CurveData.Line((0f, 0.1f), (1f, 0.5f)),
    };

    [Theory]
    [InlineData(1f, 4f, 6f, 0.5f, 1)]
    [InlineData(3f, 2.75f, 4.75f, 0.75f, 3)]
    [InlineData(5f, 1.5f, 3.5f, 1f, 4)]
    public void A_lane_spawns_at_the_pace_speed_and_group_sizes_of_its_difficulty(float difficulty, float least, float most, float speed, int largest)
    {
        using var rig = new DuvadOrizavSceneRig(settings: Settings());
        var lane = rig.Configure(0);
        var spawns = new List<(double Time, int Size)>();
        rig.Run(() =>
        {
            lane._difficultyScale = difficulty;
            lane._shapeSpawnTime = (float)Time.ScaledTime;
            lane.SetShapesSpawnStatus(true);
        });
        // Each spawn sets the time of the next one; the newest group is the lane's last.
        var next = float.NaN;
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            rig.Harness.Frame();
            rig.Run(() =>
            {
                if (lane.NextSpawnTime == next) return;
                next = lane.NextSpawnTime;
                spawns.Add((Time.ScaledTime, lane.ShapeGroups[^1].ShapeCount));
            });
        }
        var gaps = spawns.Zip(spawns.Skip(1), (a, b) => b.Time - a.Time).ToList();
        Assert.True(gaps.Count > 15);
        Assert.All(gaps, g => Assert.InRange(g, least - 0.02, most + 0.02));
        Assert.Equal(largest, spawns.Max(s => s.Size));
        Assert.Equal(1, spawns.Min(s => s.Size));
        // Every group rises straight up at the lane's speed (no sway here).
        rig.Run(() => lane.SpawnShapesGroup(rig.Kinds("circle"), 0f));
        var group = rig.Run(() => lane.ShapeGroups[^2]);
        Assert.Equal(speed, rig.Run(() => group.Velocity.Y), 3);
        Assert.Equal(difficulty, rig.Run(() => lane.DifficultyScale));
    }

    [Theory]
    // A hit at the spawn height adds the curve's value at 1 (0.5), one at the kill point its value at 0 (0.1), half way 0.3.
    [InlineData(1f, 1f, 1.5f)]
    [InlineData(1f, 0f, 1.1f)]
    [InlineData(2f, 0.5f, 2.3f)]
    // Below the spawn point counts as the spawn height, above the kill point as the kill point; the difficulty stays in 1..5.
    [InlineData(1f, 1.5f, 1.5f)]
    [InlineData(1f, -0.5f, 1.1f)]
    [InlineData(4.8f, 1f, 5f)]
    public void A_hit_raises_the_lanes_difficulty_by_its_height(float before, float heightShare, float after)
    {
        using var rig = new DuvadOrizavSceneRig(settings: Settings());
        var lane = rig.Configure(0);
        var y = DuvadOrizavHostScene.KillY + (DuvadOrizavHostScene.SpawnY - DuvadOrizavHostScene.KillY) * heightShare;
        var group = rig.Group(0, y, "circle");
        rig.Run(() =>
        {
            lane._difficultyScale = before;
            lane.UpdateLaneDifficulty(group.Transform);
        });
        Assert.Equal(after, rig.Run(() => lane.DifficultyScale), 4);
    }

    [Theory]
    // Default offsets (0, 0.1, 0.2): after the first knock 0 lower, after the second 0.1, from the third on 0.
    [InlineData(new[] { 0f, 0.1f, 0.2f }, 3, new[] { 0f, 0.1f, 0f, 0f, 0f })]
    // One offset per platform step: the drop deepens as the stack goes, then the stand offset runs out.
    [InlineData(new[] { 0.2f, 0.4f, 0.6f, 0.6f }, 3, new[] { 0.2f, 0.4f, 0.6f, 0f, 0f })]
    public void The_avatar_stands_lower_by_the_offset_of_the_platforms_knocked_away(float[] offsets, int platforms, float[] drops)
    {
        using var harness = new Lounge.TestSupport.DeviceHarness();
        var device = harness.AddHost();
        var seen = new List<float>();
        var shown = new List<string>();
        device.Run(() =>
        {
            var renderers = Enumerable.Range(0, platforms).Select(i => new GameObject("Platform" + i).AddComponent<Lounge.Engine.Rendering.SpriteRenderer>()).ToArray();
            var group = new PlatformsGroup(renderers, offsets);
            for (var i = 0; i < drops.Length; i++)
            {
                group.MoveToNextPlatform();
                seen.Add(group.GetPlayerStandOffset());
                shown.Add(string.Concat(renderers.Select(r => r.Enabled ? '1' : '0')));
            }
        });
        Assert.Equal(drops, seen);
        // Each knock hides the current platform (the stack shown in full at first); past the stack the last stays hidden.
        Assert.Equal(["011", "001", "000", "000", "000"], shown);
    }

    [Fact]
    public void Damage_reports_the_health_before_it_wears_the_lane_to_zero_then_hides_the_platforms_and_every_hit_shakes_the_boat()
    {
        using var rig = new DuvadOrizavSceneRig(settings: Settings());
        var lane = rig.Configure(0);
        var reports = new List<(float Before, float Damage)>();
        rig.Run(() => lane.OnLaneDamaged += (_, before, damage) => reports.Add((before, damage)));
        var laneHits = new List<int>();
        var boatHits = new List<int>();
        foreach (var damage in new[] { 50f, 50f, 200f, 50f })
        {
            rig.Run(() => lane.ApplyLaneDamage(damage));
            laneHits.Add(rig.Run(() => lane._laneHitParticleSystem!.Plays));
            boatHits.Add(rig.Run(() => lane._boatHitParticleSystem!.Plays));
        }
        Assert.Equal([(150f, 50f), (100f, 50f), (50f, 200f), (0f, 50f)], reports);
        Assert.Equal(0f, rig.Run(() => lane.LaneHealth));
        // The lane's own hit plays while it had health; the boat's on every damage; the broken lane shows no platform.
        Assert.Equal([1, 2, 3, 3], laneHits);
        Assert.Equal([1, 2, 3, 4], boatHits);
        Assert.All(rig.Run(() => lane._platforms.Select(p => p.Enabled).ToList()), Assert.False);
        // A disabled lane takes no damage.
        rig.Run(lane.CleanUp);
        rig.Run(() => lane.ApplyLaneDamage(50f));
        Assert.Equal(4, reports.Count);
    }

    [Fact]
    public void A_second_aim_fires_the_first_shot_at_once_and_each_ball_reaches_its_own_group()
    {
        using var rig = new DuvadOrizavSceneRig(settings: Settings());
        var lane = rig.Configure(0);
        var (low, high) = (rig.Group(0, -3f, "circle"), rig.Group(0, -1f, "square"));
        rig.Run(() => lane.AimAndShootCannonBall(low, "circle"));
        Assert.Empty(Flying(rig));
        rig.Run(() => lane.AimAndShootCannonBall(high, "square"));
        Assert.Equal([low], Flying(rig).Select(b => b.TargetShapeGroup));
        rig.Seconds(0.15);
        Assert.Equal([low, high], Flying(rig).Select(b => b.TargetShapeGroup));
        var hits = new List<string>();
        rig.Run(() => lane.OnShapeAttacked += (_, _, name) => hits.Add(name));
        rig.Seconds(2);
        // The nearer group's ball lands first.
        Assert.Equal(["square", "circle"], hits);
        Assert.Empty(lane.ShapeGroups);
    }

    private static List<CannonBallBehaviour> Flying(DuvadOrizavSceneRig rig) =>
        rig.Run(() => rig.Parts.Balls.CannonBalls.Where(b => b.GameObject.ActiveSelf).ToList());

    [Fact]
    public void After_the_clean_up_groups_in_flight_rise_ten_units_past_the_kill_point_and_vanish_without_damage()
    {
        using var rig = new DuvadOrizavSceneRig(settings: Settings());
        var lane = rig.Configure(0);
        var group = rig.Run(() => lane.SpawnShapesGroup(rig.Kinds("circle", "star"), 4f)!);
        var damage = 0;
        rig.Run(() => lane.OnLaneDamaged += (_, _, _) => damage++);
        rig.Run(lane.CleanUp);
        Assert.Equal((-1, false), (lane.Index, lane.LaneEnabled));
        rig.Harness.RunUntilOrFail(() => rig.Run(() => group.IsBeingKilled), "group ended", 60 * 10);
        Assert.InRange(rig.Run(() => group.Transform.Position.Y), DuvadOrizavHostScene.KillY + 10f, DuvadOrizavHostScene.KillY + 10.2f);
        Assert.Equal(0, damage);
    }
}
