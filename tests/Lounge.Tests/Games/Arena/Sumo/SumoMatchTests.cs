/*
 * Plays Sumo matches on a SumoRig and judges them by what the host shows: player data, round
 * state, recorded message kinds and log entries. One test lets bots fight a whole game to its
 * winner, one pushes a single ball off and follows its fall, and one reads the game's reports from
 * the log through Tracked. Game state is read inside Host.Run, and waits are bounded by a number
 * of frames, so a stuck match fails instead of hanging.
 */
using System.Numerics;
using Lounge.Games.Arena.Sumo;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.Players;

namespace Lounge.Tests.Games.Arena.Sumo;

/// <summary>Whole Sumo matches on the host: rounds, the out rule, the score, the winner and the round's end.</summary>
public sealed class SumoMatchTests
{
    /// <summary>
    /// 200 seconds at 60 frames a second, 12,000 frames. The whole game below gets eight times
    /// that.
    /// </summary>
    private const int RoundFrames = 60 * 200;

    [Fact]
    public void Two_phones_and_two_bots_play_rounds_until_one_reaches_the_winning_score_and_the_winner_comes_before_that_rounds_finish()
    {
        using var rig = new SumoRig();
        rig.JoinPhone("Ana");
        rig.JoinPhone("Bo");
        rig.AddBot();
        rig.AddBot();
        // Recording starts before the activity does, so the list covers the entire game and the
        // index comparisons below can rely on it.
        var kinds = rig.RecordKinds();
        rig.StartActivity(maxScore: 3, roundTime: 60);
        rig.StartGameAndWaitForMatch();

        // The bots roll and dash at the balls (the idle phones' ones too) until someone has three round wins.
        var streaks = 0;
        // The wait's condition also takes samples: matchFrames grows at each check made during
        // play, and streaks keeps the highest number alive at one check.
        var matchFrames = 0;
        rig.Harness.RunUntilOrFail(() =>
        {
            rig.Host.Run(() =>
            {
                if (rig.Game.CurrentActionRoundState == SumoMGC.ActionRoundState.Match) matchFrames++;
                streaks = Math.Max(streaks, Lounge.Engine.EngineObject.FindObjectsByType<SumoDashParticle>().Length);
            });
            return kinds.Contains(GameMessageKind.GameFinish);
        }, "the game's finish", RoundFrames * 8);

        var scores = rig.Host.Run(() => rig.Game.PlayersData.Values.Select(p => p.Score).ToList());
        Assert.Equal(3, scores.Max());
        // Exactly one player may have three wins, so the game stopped as soon as the first got
        // there.
        Assert.Single(scores, 3);
        var winner = kinds.IndexOf(GameMessageKind.PlayerWon);
        Assert.True(winner >= 0, string.Join(",", kinds));
        // The winning round's finish messages follow the winner; no round starts after it.
        var lastRoundFinish = kinds.LastIndexOf(GameMessageKind.RoundFinishTransition);
        Assert.True(winner < lastRoundFinish, string.Join(",", kinds));
        // The last round start lies before the winner message, which proves that the finish found
        // above belongs to the winning round.
        Assert.True(kinds.LastIndexOf(GameMessageKind.RoundStartTransition) < winner, string.Join(",", kinds));
        Assert.Equal(GameResultType.Win, rig.Host.Run(() => rig.Game.GameResultType));
        Assert.Equal(1f, rig.Host.Run(() => Lounge.Engine.Time.TimeScale));
        Assert.True(streaks > 0, "no bot dashed");
        // Rounds are fought, not lost at once: the bots stay on long enough to push.
        var rounds = kinds.Count(k => k == GameMessageKind.RoundStart);
        // At least three rounds were needed for three wins, so the divisor isn't zero. The integer
        // division asks for an average of 61 checks or more, just over a second of play a round.
        Assert.True(matchFrames / rounds > 60, $"{rounds} rounds in {matchFrames} frames of play");
    }

    [Fact]
    public void A_ball_pushed_off_the_arena_falls_is_defeated_and_is_hidden_below_the_drop()
    {
        using var rig = new SumoRig();
        rig.JoinPhone("Ana");
        rig.JoinPhone("Bo");
        // With a third ball in play, losing one leaves two, and the round doesn't end under the
        // falling ball.
        rig.JoinPhone("Cy");
        rig.StartActivity();
        rig.StartGameAndWaitForMatch();
        var players = rig.Players;
        var ana = players[0];

        rig.Host.Run(() => rig.Ball(ana).Body!.AddForce(new Vector3(25f, 0, 0), Lounge.Engine.Physics.ForceMode.VelocityChange));
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => ana.IsDefeated), "the pushed ball is out", 300);
        // Read as soon as the defeat shows: the ball's picture and ring are already off while its
        // body is still above the drop height. Its object is switched off only later, further
        // down.
        var (y, alpha, ring) = rig.Host.Run(() => (rig.Ball(ana).Body!.Position.Y, rig.Ball(ana).BallAlpha, rig.Ball(ana).RingShown));
        Assert.True(y > SumoMGC.FallenHeight);
        Assert.Equal((0f, false), (alpha, ring));
        // Two balls stay: the round goes on.
        Assert.Equal(SumoMGC.ActionRoundState.Match, rig.Host.Run(() => rig.Game.CurrentActionRoundState));

        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => !rig.Ball(ana).GameObject.ActiveSelf), "the fallen ball hidden", 60 * 10);
        Assert.True(rig.Host.Run(() => rig.Ball(ana).Body!.Position.Y) < SumoMGC.FallenHeight + 1f);
    }

    public static TheoryData<string, string[]> Reports => new()
    {
        // The winning score travels as the game's "rounds"; the intro also tells the time limit.
        { "host_mg_match_start", ["mg_setup_max_rounds; Value: 5", "mg_setup_time_limit; Value: 150"] },
        { "host_mg_round_start", ["mg_current_round; Value: 1", "mg_setup_max_rounds; Value: 5"] },
        { "host_mg_round_finish", ["mg_current_round; Value: 1", "mg_setup_max_rounds; Value: 5"] },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void The_games_reports_carry_the_winning_score_and_the_round(string report, string[] parameters)
    {
        using var rig = SumoRig.Match(2, out _, roundTime: 150, maxScore: 5);
        rig.Place(rig.Players[0], new Vector3(11f, 1f, 0));
        // The finish is the last of the three reports, so once it is logged the earlier ones can
        // be looked up too.
        rig.Harness.RunUntilOrFail(() => Tracked(rig, "host_mg_round_finish") is not null, "the round's finish reported", 60 * 10);

        var line = Tracked(rig, report);
        Assert.NotNull(line);
        foreach (var parameter in parameters) Assert.Contains("Key: " + parameter, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first match is taken, so later rounds don't matter, and the closing bracket keeps a
    /// longer event name from matching. Null means not reported yet, which the wait above relies
    /// on.
    /// </summary>
    private static string? Tracked(SumoRig rig, string report) =>
        rig.Host.Device.Log.Entries.FirstOrDefault(e => e.Message.Contains("eventName:" + report + ")", StringComparison.Ordinal))?.Message;
}
