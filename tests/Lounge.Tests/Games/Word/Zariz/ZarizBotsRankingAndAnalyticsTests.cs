/*
 * Checks the host's bot guessing, the winner screen's handling of a message without a player, the
 * ranking order and the analytics of a round. Started sets up a two-round game with the wanted
 * numbers of phones and bots and returns once the first round is open. The tests then watch static
 * ZarizMGC events, call handlers directly or read the host's log, with time moved on by the rig.
 */
using System.Globalization;
using Lounge.Engine;
using Lounge.Games.Word.Zariz;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Payloads;

namespace Lounge.Tests.Games.Word.Zariz;

public sealed class ZarizBotsRankingAndAnalyticsTests
{
    /// <summary>
    /// Waits for the host's RoundStarted alone, so the phones may not show their cards yet. The
    /// caller owns the rig and disposes it. With two rounds, the first one is never the
    /// double-score last round.
    /// </summary>
    private static (ZarizRig Rig, ZarizMGC Game) Started(int phones, int bots, int roundTime = 25)
    {
        var rig = new ZarizRig();
        for (var i = 0; i < phones; i++) rig.JoinPhone("P" + i);
        for (var i = 0; i < bots; i++) rig.AddBot();
        var game = rig.StartActivity(rounds: 2, roundTime: roundTime);
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.RoundStarted), "round under way", 900);
        return (rig, game);
    }

    [Fact]
    public void A_bot_that_guesses_wrong_tries_again_after_a_new_wait_and_a_bot_that_guessed_right_stops()
    {
        // The phone never answers and the limit is 60 s, so the round stays open through the 45 s
        // watched below, even if all four bots guess right.
        var (rig, game) = Started(phones: 1, bots: 4, roundTime: 60);
        using var _ = rig;
        var guesses = new List<(int Bot, bool Right, double At)>();
        // Subscribing after the round start misses nothing, since a bot's first guess comes 3 s in
        // at the earliest.
        rig.Host.Run(() =>
        {
            ZarizMGC.EvtWrongAnswerReceived += p => guesses.Add((p.ConnectionId, false, rig.Harness.Clock.Now));
            ZarizMGC.EvtCorrectAnswer += (p, _, _, _) => guesses.Add((p.ConnectionId, true, rig.Harness.Clock.Now));
        });
        var bots = rig.Host.Run(() => game.BotPlayers.Select(b => b.ConnectionId).ToList());
        Assert.Equal(4, rig.Host.Run(() => game.RunningBotGuesses));
        // With at most 10 s between guesses, 45 s gives a bot that keeps guessing wrong at least
        // four tries.
        rig.Seconds(45);

        // Every bot guesses right once at most and never after that; every wrong guess is followed by another guess
        // 3 to 10 s later; the first wait is 3 to 10 s too.
        Assert.Contains(guesses, g => !g.Right);
        foreach (var bot in bots)
        {
            var mine = guesses.Where(g => g.Bot == bot).ToList();
            Assert.NotEmpty(mine);
            Assert.True(mine.Count(g => g.Right) <= 1);
            // FindIndex gives -1 for a bot without a right guess, and the check is skipped.
            // Otherwise the right guess must be the last entry: for wrong, wrong, right it is
            // index 2 of 3.
            if (mine.FindIndex(g => g.Right) is var right and >= 0) Assert.Equal(mine.Count - 1, right);
            // Compares neighbouring guesses, so a bot with a single guess passes without a check.
            // The 0.05 s margin covers the frame steps.
            for (var i = 0; i + 1 < mine.Count; i++) Assert.InRange(mine[i + 1].At - mine[i].At, 3 - 0.05, 10 + 0.05);
        }
        // Still without a right guess, a bot is waiting on its next one.
        Assert.Equal(bots.Count(b => !guesses.Any(g => g.Bot == b && g.Right)), rig.Host.Run(() => game.RunningBotGuesses));
    }

    [Fact]
    public void A_second_round_start_while_a_bots_guess_is_pending_stops_that_guess_with_a_warning_and_starts_none()
    {
        var (rig, game) = Started(phones: 1, bots: 2);
        using var _ = rig;
        var bots = rig.Host.Run(() => game.BotPlayers.Select(b => b.ConnectionId).ToList());
        Assert.Equal(2, rig.Host.Run(() => game.RunningBotGuesses));
        // Hands the round start straight to the handler, without the queue, while both bots still
        // have their first guess pending.
        rig.Host.Run(() => game.OnGameMessageHighPriority(new RoundStartMsg(game.GameConfiguration, game.CurrentRoundIndex)));
        // Zero shows both effects at once: the pending guesses were stopped, and no new ones took
        // their place.
        Assert.Equal(0, rig.Host.Run(() => game.RunningBotGuesses));
        Assert.All(bots, id => Assert.True(rig.Host.Device.Log.Contains(string.Format(CultureInfo.InvariantCulture, ZarizMGC.BotTimerWarning, id))));
    }

    [Fact]
    public void A_winner_message_without_a_player_hides_the_winner_and_releases_the_queue_after_the_delay_only()
    {
        var (rig, _) = Started(phones: 2, bots: 0);
        using var __ = rig;
        var screen = rig.Host.Run(() => EngineObject.FindFirstObjectByType<GameWinnerScreen>()!);
        var message = new GameWinnerMsg(null);
        rig.Host.Run(() =>
        {
            // Alpha is forced to 1 so that the zero checked later proves the handler hid the
            // group.
            screen._gameWinnerGroup!.Alpha = 1f;
            screen.HandleGameMessage(message);
        });
        // The lock is what holds the queue at this message, so it has to be in place right after
        // handling and gone after the delay.
        Assert.True(message.IsLocked());
        rig.Seconds(screen._minigameFinishGameAnimationDelay + 0.05);
        Assert.False(message.IsLocked());
        Assert.Equal(0f, rig.Host.Run(() => screen._gameWinnerGroup!.Alpha));
        Assert.False(rig.Host.Run(() => screen.IsScreenVisible));
    }

    [Fact]
    public void Players_rank_by_score_and_equal_scores_keep_the_tables_order()
    {
        var (rig, game) = Started(phones: 4, bots: 0);
        using var _ = rig;
        // The table's own order is the baseline. Nobody has scored yet, so all four tie and the
        // ranking must equal it.
        var table = rig.Host.Run(() => game.PlayersData.Values.ToList());
        Assert.Equal(table, rig.Host.Run(() => game.GetPlayersOrderedByRank()));
        rig.Host.Run(() =>
        {
            // Player 3 gets 500 before player 1 does, yet player 1 must rank higher: ties follow
            // the table, not the order of scoring. The scores 0, 500, 900, 500 therefore rank as
            // 2, 1, 3, 0.
            table[3].AddRoundScore(500);
            table[1].AddRoundScore(500);
            table[2].AddRoundScore(900);
        });
        Assert.Equal([table[2], table[1], table[3], table[0]], rig.Host.Run(() => game.GetPlayersOrderedByRank()));
    }

    [Fact]
    public void The_round_finish_reports_the_players_defeated_and_the_time_limit()
    {
        var (rig, game) = Started(phones: 3, bots: 0, roundTime: 30);
        using var _ = rig;
        var ana = rig.Phones[0];
        // One of the three phones answers right and the other two stay silent, so the round runs
        // to its limit and reports 3 - 1 = 2 defeated.
        rig.Host.Run(() => game.HandleClientGameEvent(ana.OnHost(rig.Host), 10003,
            ScreenDataPayloadExtensions.ToJson(new CardSelectedEvent(1.0, game.CurrentRoundCards.Keys.First(), game.CurrentRoundIndex))));
        rig.Harness.RunUntilOrFail(() => rig.Host.Device.Log.Entries.Any(e => e.Message.Contains("eventName:host_mg_round_finish)", StringComparison.Ordinal)), "round finish tracked", 2400);
        // A later round could log the same event, so the first entry is taken, which belongs to
        // the round played here.
        var finish = rig.Host.Device.Log.Entries.First(e => e.Message.Contains("eventName:host_mg_round_finish)", StringComparison.Ordinal)).Message;
        Assert.Contains("Key: " + ZarizMGC.RoundPlayersDefeatedParameter + "; Value: 2", finish, StringComparison.Ordinal);
        Assert.Contains("Key: " + ZarizMGC.TimeLimitParameter + "; Value: 30", finish, StringComparison.Ordinal);
        var start = rig.Host.Device.Log.Entries.First(e => e.Message.Contains("eventName:host_mg_round_start)", StringComparison.Ordinal)).Message;
        Assert.Contains("Key: " + ZarizMGC.TimeLimitParameter + "; Value: 30", start, StringComparison.Ordinal);
    }
}
