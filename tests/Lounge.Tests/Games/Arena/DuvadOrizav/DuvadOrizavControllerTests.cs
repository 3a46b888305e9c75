using Lounge.Engine;
using Lounge.Games.Arena.DuvadOrizav;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Tests.Games.Arena.DuvadOrizav;

public sealed class DuvadOrizavControllerTests
{
    // Three phones fill the boat's middle lanes; the groups are (lane of the three, height, kinds).
    public static TheoryData<string, (int Lane, float Y, string[] Kinds)[], int, string, int> Targets => new()
    {
        // The own lane's lower group, even though the higher one is nearer the kill point.
        { "own lower", [(1, -1f, ["circle"]), (1, -3f, ["circle", "star"]), (0, -4f, ["circle"])], 1, "circle", 1 },
        // Held only by other lanes: the first other lane in lane order, not the lowest group overall.
        { "first other lane", [(0, -1f, ["circle"]), (2, -4f, ["circle"])], 1, "circle", 0 },
        { "lowest of that lane", [(2, -1f, ["star"]), (2, -3.5f, ["star", "heart"])], 0, "star", 1 },
        // Equal heights: the earlier spawned group.
        { "earlier on ties", [(1, -2f, ["heart"]), (1, -2f, ["heart"])], 1, "heart", 0 },
        // A name no group holds still fires, and misses.
        { "nobody holds it", [(0, -2f, ["circle"])], 1, "triangle", -1 },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_drawn_shape_fires_the_drawers_cannon_at_the_lowest_group_of_its_own_lane_else_of_the_first_other_lane(
        string _, (int Lane, float Y, string[] Kinds)[] groups, int shooter, string name, int expected)
    {
        using var play = new DuvadOrizavPlay(3);
        var lanes = play.Lanes;
        var placed = groups.Select(g => play.Group(lanes[g.Lane], g.Y, g.Kinds)).ToList();
        play.Rig.OnHost(() => play.Game.TryShootAtShapeGroup(lanes[shooter].Index, name));
        play.Rig.Seconds(0.15);
        Assert.Equal([expected < 0 ? null : placed[expected]], play.Shots());
    }

    [Fact]
    public void A_hit_scores_for_the_drawer_shows_its_points_and_raises_the_drawers_lane_difficulty_and_an_aimed_at_shape_is_no_target()
    {
        using var play = new DuvadOrizavPlay(2);
        var (ana, bo) = (play.Phones[0], play.Phones[1]);
        var (anaLane, boLane) = (play.LaneOf(ana), play.LaneOf(bo));
        var group = play.Group(boLane, -2f, "circle", "star");
        ana.SendShape("circle");
        play.Rig.Seconds(0.2);
        // Bo draws the same shape while Ana's ball is on its way: there is no other circle, so Bo misses.
        bo.SendShape("circle");
        play.Rig.Seconds(0.15);
        Assert.Equal([group, null], play.Shots());
        play.Rig.Seconds(2);
        var anaPlayer = play.Rig.OnHost(() => anaLane.ScenePlayer!.PlayerData!);
        var boPlayer = play.Rig.OnHost(() => boLane.ScenePlayer!.PlayerData!);
        Assert.Equal((100, 0), play.Rig.OnHost(() => (anaPlayer.Score, boPlayer.Score)));
        Assert.Equal(["star"], play.Rig.OnHost(() => group.GetShapes()!));
        Assert.True(play.Rig.OnHost(() => anaLane.DifficultyScale) > 1f);
        Assert.Equal(1f, play.Rig.OnHost(() => boLane.DifficultyScale));
        Assert.Equal("100", play.Rig.OnHost(() => anaLane._scoreText!.Text));
    }

    [Theory]
    // Single shapes on a 150 lane at 50 a shape: the lane takes three, the fourth goes to the boat.
    [InlineData(new[] { 1, 1, 1, 1 }, new[] { 100f, 50f, 0f, 0f }, new[] { 1000f, 1000f, 1000f, 950f })]
    // Four shapes at 50 health: the lane absorbs the whole 200; the next group's full damage goes to the boat.
    [InlineData(new[] { 1, 1, 4, 2 }, new[] { 100f, 50f, 0f, 0f }, new[] { 1000f, 1000f, 1000f, 900f })]
    [InlineData(new[] { 4, 3 }, new[] { 0f, 0f }, new[] { 1000f, 850f })]
    public void Damage_wears_the_lane_down_first_and_only_then_the_boat_and_each_damaging_group_shows_the_penalty(int[] shapesLeft, float[] laneAfter, float[] boatAfter)
    {
        using var play = new DuvadOrizavPlay(1);
        var lane = play.Lanes[0];
        var player = play.Rig.OnHost(() => lane.ScenePlayer!.PlayerData!);
        var penalties = 0;
        var lanes = new List<float>();
        var boats = new List<float>();
        foreach (var left in shapesLeft)
        {
            var kinds = new[] { "circle", "square", "star", "heart" }[..left];
            var group = play.Group(lane, DuvadOrizavHostScene.KillY - 0.05f, kinds);
            play.Rig.OnHost(() => group.SetKillPoint(group.Transform.Position));
            play.Rig.Frames(2);
            if (play.Rig.OnHost(() => lane._scoreText!.Text) == "-200") penalties++;
            play.Rig.OnHost(() => lane._scoreText!.Text = "");
            lanes.Add(play.Rig.OnHost(() => lane.LaneHealth));
            boats.Add(play.Rig.OnHost(() => play.Game.BoatHealth));
        }
        Assert.Equal(laneAfter, lanes);
        Assert.Equal(boatAfter, boats);
        Assert.Equal(shapesLeft.Length, penalties);
        Assert.Equal(0, play.Rig.OnHost(() => player.Score));
    }

    [Theory]
    // Full health keeps the water at its start; none or less puts its centre at the sunk level.
    [InlineData(1000f, 0f)]
    [InlineData(750f, 0.25f)]
    [InlineData(500f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(-300f, 1f)]
    [InlineData(1200f, 0f)]
    public void The_water_rises_with_the_boats_lost_health(float health, float risen)
    {
        const float start = -5f, sunk = 1f;
        Assert.Equal(start + (sunk - start) * risen, DuvadOrizavMGC.WaterLevelFor(health, 1000f, start, sunk), 4);
    }

    [Theory]
    // With four effects: the first two at 10 % lost, the third at 25 %, the fourth at 50 %.
    [InlineData(4, new[] { 0.1f, 0.1f, 0.25f, 0.5f })]
    [InlineData(2, new[] { 0.1f, 0.1f })]
    [InlineData(5, new[] { 0.1f, 0.1f, 0.2f, 0.4f, 0.6f })]
    public void Boat_damage_effects_show_one_by_one_as_the_boat_loses_health(int count, float[] thresholds) =>
        Assert.Equal(thresholds, Enumerable.Range(0, count).Select(i => MathF.Round(DuvadOrizavMGC.BoatVfxThreshold(i, count), 4)));

    [Fact]
    public void The_water_and_the_effects_follow_the_boat_in_play_and_the_game_finishes_once_when_two_groups_sink_it_in_one_frame()
    {
        using var play = new DuvadOrizavPlay(1, c => c._boatMaxHealth = 400);
        var game = play.Game;
        var lane = play.Lanes[0];
        var kinds = new List<int>();
        var scores = new List<(int, int)>();
        play.Rig.OnHost(() =>
        {
            play.Rig.Host.Queue.OnMessageHighPriority += m => kinds.Add(m.GetMessageKind());
            DuvadOrizavMGC.OnGameScoreSet += (t, h) => scores.Add((t, h));
            lane.ApplyLaneDamage(150f);
        });
        Assert.Equal(game.WaterStartLevel, play.Rig.OnHost(() => game.WaterCurrentLevel));
        // 80 of 400 lost: a fifth of the way up; the first two effects of four show.
        play.Rig.OnHost(() => lane.ApplyLaneDamage(80f));
        play.Rig.Seconds(0.3);
        var fifth = game.WaterStartLevel + (game.WaterMaxLevel - game.WaterStartLevel) * 0.2f;
        Assert.Equal(fifth, play.Rig.OnHost(() => game.Water!.Transform.Position.Y), 3);
        Assert.Equal([true, true, false, false], play.Rig.OnHost(() => game.BoatDamageVfx.Select(e => e.ActiveSelf).ToList()));
        // Two groups in one frame, each sinking the boat on its own count: one finish.
        play.Rig.OnHost(() =>
        {
            lane.ApplyLaneDamage(320f);
            lane.ApplyLaneDamage(50f);
        });
        Assert.True(play.Rig.OnHost(() => game.BoatHealth) < 0f);
        Assert.Equal([true, true, true, true], play.Rig.OnHost(() => game.BoatDamageVfx.Select(e => e.ActiveSelf).ToList()));
        play.Rig.Harness.RunUntilOrFail(() => play.Rig.OnHost(() => game.State) == MiniGameState.GameFinished, "game finished");
        play.Rig.Seconds(2);
        Assert.Equal(1, kinds.Count(k => k == (int)GameMessageKind.GameFinishTransition));
        Assert.Equal(1, kinds.Count(k => k == (int)GameMessageKind.GameFinish));
        Assert.Equal([(0, 0)], scores);
        // The lanes are cleaned up and the water heads over the boat.
        Assert.All(play.Rig.OnHost(() => game.PlayerLanes.Select(l => l.LaneEnabled).ToList()), Assert.False);
        play.Rig.Seconds(5);
        Assert.Equal(game.WaterMaxLevel + game.Water!.Height / 2f, play.Rig.OnHost(() => game.Water!.Transform.Position.Y), 3);
    }

    [Fact]
    public void The_ranking_puts_the_best_score_first_and_keeps_the_table_order_on_ties()
    {
        using var play = new DuvadOrizavPlay(3);
        var players = play.Rig.OnHost(() => play.Game.PlayersData.Values.ToList());
        play.Rig.OnHost(() =>
        {
            players[0].Score = 100;
            players[1].Score = 300;
            players[2].Score = 100;
        });
        Assert.Equal([players[1], players[0], players[2]], play.Rig.OnHost(() => play.Game.GetPlayersOrderedByRank()));
    }
}
