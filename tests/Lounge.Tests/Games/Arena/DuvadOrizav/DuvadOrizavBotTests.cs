/*
 * Runs the arena game with bots on the host and checks their repeating attack ticks: how often
 * they fire, how often a shot has a target, and that each bot keeps a single tick until it leaves.
 * Every test builds a DuvadOrizavPlay, which starts play and holds the lanes' own spawning, so the
 * groups are the ones a test places. Game objects are read inside OnHost, and time moves on only
 * when a test steps frames or seconds.
 */
using Lounge.Engine;
using Lounge.Games.Arena.DuvadOrizav;

namespace Lounge.Tests.Games.Arena.DuvadOrizav;

public sealed class DuvadOrizavBotTests
{
    [Fact]
    public void A_bot_fires_every_two_to_four_seconds_and_about_nine_shots_in_eleven_name_a_shape_of_its_lanes_closest_group()
    {
        using var play = new DuvadOrizavPlay(0, bots: 1);
        var lane = play.Lanes[0];
        var shots = new List<(double Time, bool Real)>();
        // The lane always holds a far group of four for the bot to aim at.
        var seen = new HashSet<CannonBallBehaviour>();
        // 900 rounds of 60 frames are 15 minutes of play; at about 3 seconds a shot that gives
        // some 300 shots, enough for the 250 asked for below.
        for (var second = 0; second < 900; second++)
        {
            if (play.Rig.OnHost(() => lane.ShapeGroups.Count) == 0) play.Group(lane, -4f, "circle", "square", "star", "heart");
            for (var f = 0; f < 60; f++)
            {
                play.Rig.Harness.Frame();
                play.Rig.OnHost(() =>
                {
                    // Ball objects are reused, so a shot is counted on the first frame its ball is
                    // active. Forgetting a ball once it goes inactive lets its next use count as a
                    // new shot.
                    foreach (var ball in play.Game.CannonBallsFactory!.CannonBalls)
                        if (ball.GameObject.ActiveSelf && seen.Add(ball)) shots.Add((Time.ScaledTime, ball.TargetShapeGroup is not null));
                        else if (!ball.GameObject.ActiveSelf) seen.Remove(ball);
                });
            }
        }
        var gaps = shots.Zip(shots.Skip(1), (a, b) => b.Time - a.Time).ToList();
        Assert.True(shots.Count > 250);
        Assert.All(gaps, g => Assert.InRange(g, 1.95, 4.15));
        var rate = shots.Count(s => s.Real) / (double)shots.Count;
        // 9/11 is about 0.818, so a share of real targets from 0.758 to 0.878 passes.
        Assert.InRange(rate, 9.0 / 11 - 0.06, 9.0 / 11 + 0.06);
    }

    [Fact]
    public void A_bot_whose_running_tick_is_scheduled_again_keeps_exactly_one_tick_and_goes_on_firing()
    {
        using var play = new DuvadOrizavPlay(0, bots: 2);
        var bot = play.Rig.OnHost(() => play.Game.BotPlayers[0]);
        Assert.Equal(2, play.Rig.OnHost(() => play.Game.RunningBotTicks));
        // The bot's tick is already running here, so scheduling has to replace it: a count of 3
        // would mean that two ticks drive one bot.
        play.Rig.OnHost(() => play.Game.ScheduleNextRandomBotAttack(bot));
        Assert.Equal(2, play.Rig.OnHost(() => play.Game.RunningBotTicks));
        Assert.Contains(play.Rig.Host.Device.Log.Entries, e => e.Message.Contains("is restarted", StringComparison.Ordinal));
        var lane = play.Rig.OnHost(() => play.Game.PlayerLanes[bot.SpawnPoint!.Index]);
        var before = play.Rig.OnHost(() => lane._cannonFireParticleSystem!.Plays + lane._cannonMissParticleSystem!.Plays);
        play.Rig.Seconds(12.5);
        var fired = play.Rig.OnHost(() => lane._cannonFireParticleSystem!.Plays + lane._cannonMissParticleSystem!.Plays) - before;
        // Gaps of 2 to 4 seconds fit 3 to 6 shots into 12.5 seconds. Hits and misses both count,
        // since no group is placed to aim at.
        Assert.InRange(fired, 3, 7);
        Assert.Equal(2, play.Rig.OnHost(() => play.Game.RunningBotTicks));
    }

    [Fact]
    public void A_bot_leaving_takes_its_tick_with_it_and_its_lane_goes_idle()
    {
        using var play = new DuvadOrizavPlay(1, bots: 1);
        var bot = play.Rig.OnHost(() => play.Game.BotPlayers[0]);
        var player = play.Rig.OnHost(() => bot.PlayerData!);
        // Player and lane are looked up before the leave, because the bot list is empty
        // afterwards.
        var lane = play.Rig.OnHost(() => play.Game.PlayerLanes[bot.SpawnPoint!.Index]);
        play.Rig.OnHost(() => play.Game.OnPlayerLeave(player));
        Assert.Equal((0, 0, false), play.Rig.OnHost(() => (play.Game.RunningBotTicks, play.Game.BotPlayers.Count, lane.LaneEnabled)));
        // Six seconds outlast the longest gap of about four, so a tick left behind would have come
        // due.
        play.Rig.Seconds(6);
        Assert.Empty(play.Shots());
    }
}
