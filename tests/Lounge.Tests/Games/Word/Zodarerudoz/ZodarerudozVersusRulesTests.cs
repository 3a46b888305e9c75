/*
 * Checks single rules of the versus mode: scoring, the round timer, rejected picks, a narrator who
 * leaves, bot narrators and an empty deck. The phone tests start from InGuess, which brings a new
 * rig to the first round's guessing; the bot tests build their own rig and start the game
 * themselves. Messages are sent straight from a phone to the host, frames are run, and the host's
 * state, events and log are then compared. Time moves just when the harness runs frames, so limits
 * in seconds can be checked closely.
 */
using Lounge.Games.Word.Zodarerudoz;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Games.Word.Zodarerudoz.Payloads;
using static Lounge.Tests.Games.Word.Zodarerudoz.ZodarerudozVersusFlowTests;

namespace Lounge.Tests.Games.Word.Zodarerudoz;

public sealed class ZodarerudozVersusRulesTests
{
    /// <summary>
    /// Brings a new rig to the guessing with phones alone, so the narrator is sure to be a phone.
    /// The guessers keep their join order. The caller owns the rig and must dispose it, which the
    /// tests do through a using on the deconstructed variable.
    /// </summary>
    private static (ZodarRig Rig, ZodarerudozVersusMGC Game, ZodarDevice Narrator, ZodarDevice[] Guessers) InGuess(int phones, Action<Lounge.Party.Configuration.MiniGameConfiguration>? configure = null)
    {
        var rig = new ZodarRig();
        var all = Enumerable.Range(0, phones).Select(i => rig.JoinPhone("P" + i)).ToArray();
        var game = rig.StartActivity<ZodarerudozVersusMGC>(ZodarRig.VersusId, configure);
        var narrator = StartGuessing(rig, game);
        return (rig, game, narrator, all.Where(p => p != narrator).ToArray());
    }

    [Fact]
    public void With_two_players_the_single_pick_ends_the_guessing_and_the_guesser_gains_two_right_or_wrong()
    {
        var (rig, game, narrator, guessers) = InGuess(2);
        using var _ = rig;
        var clue = rig.Host.Run(() => game.ActiveNarratorClueCard);
        // The pick is the clue's own cell, so 1 of 1 guessers is right. That counts as everyone
        // right: the guesser gains 2 and the narrator nothing.
        guessers[0].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, new CoordinatePayload(clue.RowIndex, clue.ColumnIndex));
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => guessers[0].OnHost(rig.Host).Score) == 2, "the guesser scored");
        Assert.Equal(0, rig.Host.Run(() => narrator.OnHost(rig.Host).Score));
        // The log line shows which result branch ran, which the scores alone would not tell.
        Assert.Contains(rig.Host.Device.Log.Entries, e => e.Message == "[ZodarerudozVersusMGC.SetRoundResult] Result: AllGuessesRight. Right Guesses: 1/1");
    }

    [Fact]
    public void The_guessing_ends_the_first_frame_after_the_timer_and_nobody_without_a_pick_scores()
    {
        // The configuration is changed before the activity loads, so the first round already runs
        // with 30 seconds.
        var (rig, game, narrator, guessers) = InGuess(3, c => ((ZodarerudozVersusConfiguration)c).RoundTimeInSeconds = 30);
        using var _ = rig;
        var end = rig.Host.Run(() => game.RoundTimerEnd);
        var timer = new List<bool>();
        // Subscribed after the guessing has begun, so the timer's start is not recorded and a
        // single false, for its end, is expected.
        rig.Host.Run(() => ZodarerudozVersusMGC.OnRoundTimerChanged += timer.Add);
        // One of two guessers picks, so the round cannot end by everyone having picked and has to
        // wait for the timer.
        guessers[0].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, new CoordinatePayload(0, 0));
        rig.Frames(4);
        var now = rig.Host.Run(() => (float)Lounge.Engine.Time.ScaledTime);
        // Stops 0.05 s short of the timer's end, where the phase must still be Guess. The 0.2 s
        // step that follows lands about 0.15 s past it, enough for the first frame after the end
        // to run.
        rig.Harness.AdvanceSeconds(end - now - 0.05);
        Assert.Equal(ZodarerudozGamePhase.Guess, rig.Host.Run(() => game.GamePhase));
        rig.Harness.AdvanceSeconds(0.2);
        Assert.Equal([false], timer);
        Assert.NotEqual(ZodarerudozGamePhase.Guess, rig.Host.Run(() => game.GamePhase));
        // One pick, and it is wrong or right: all-or-none, so the picker gains 2 and the silent guesser nothing.
        Assert.Equal((0, 2, 0), (narrator.OnHost(rig.Host).Score, guessers[0].OnHost(rig.Host).Score, guessers[1].OnHost(rig.Host).Score));
    }

    [Fact]
    public void Picks_that_do_not_parse_lie_outside_the_grid_come_from_the_narrator_or_repeat_change_nothing_and_a_flood_stays_one_entry()
    {
        var (rig, game, narrator, guessers) = InGuess(3);
        using var _ = rig;
        // Collects the accepted picks, so a rejected message shows up as a missing entry here.
        var picked = new List<(int Player, short Row, short Column)>();
        rig.Host.Run(() => ZodarerudozVersusMGC.OnPlayerGuessed += (p, r, c) => picked.Add((p.ConnectionId, r, c)));
        var guesser = guessers[0];
        // In order: broken JSON, a string where a number belongs, a row of 4 when rows run from 0
        // to 3, a negative column, an array instead of an object, and a number above the 32767
        // that a short can hold. They go out as raw text because the typed payload could not
        // express them all.
        foreach (var bad in new[] { "{", "{\"x\":\"1\",\"y\":0}", "{\"x\":4,\"y\":0}", "{\"x\":0,\"y\":-1}", "[]", "{\"x\":99999,\"y\":0}" })
            guesser.SendRaw((int)ZodarerudozEventsEnum.ClientGuessCoordinate, bad);
        // The cell is a valid one, so the sender's role is what gets this pick rejected.
        narrator.Send(ZodarerudozEventsEnum.ClientGuessCoordinate, new CoordinatePayload(1, 1));
        // Confirmations and starts from anyone but the narrator, or at the wrong time, are dropped too.
        guesser.Send(ZodarerudozEventsEnum.ClientConfirmedNarratorStatus, new CoordinatePayload(0, 0));
        guesser.Send(ZodarerudozEventsEnum.ClientNarratorStartGuessing, null);
        narrator.Send(ZodarerudozEventsEnum.ClientNarratorStartGuessing, null);
        rig.Frames(6);
        Assert.Empty(picked);
        Assert.Empty(rig.Host.Run(() => game.PlayerGuesses));
        // 16 cards less the narrator's one. A start or confirmation that got through and drew a
        // new card would change the count.
        Assert.Equal(15, rig.Host.Run(() => game.AvailableClueCards.Count));
        Assert.Equal(ZodarerudozGamePhase.Guess, rig.Host.Run(() => game.GamePhase));

        // The row flips between 0 and 1, so each pick differs from the one before it. The last of
        // the loop, i = 299, picks row 1, which makes the extra pick of (1, 0) a repeat.
        for (var i = 0; i < 300; i++) guesser.Send(ZodarerudozEventsEnum.ClientGuessCoordinate, new CoordinatePayload((short)(i % 2), 0));
        guesser.Send(ZodarerudozEventsEnum.ClientGuessCoordinate, new CoordinatePayload(1, 0));
        rig.Frames(8);
        // Picks are keyed by player, so a new one replaces the old and the flood leaves one entry,
        // holding the last cell.
        Assert.Single(rig.Host.Run(() => game.PlayerGuesses));
        Assert.Equal(new ClueCard(1, 0), rig.Host.Run(() => game.PlayerGuesses[guesser.ClientId]));
        // 300 alternating picks are 300 changes; the repeat at the end is none.
        Assert.Equal(300, picked.Count);
        // The second guesser has not picked, so the flood from the first must not end the
        // guessing.
        Assert.Equal(ZodarerudozGamePhase.Guess, rig.Host.Run(() => game.GamePhase));
        var drops = rig.Host.Device.Log.Entries.Count(e => e.Message.StartsWith("[ZodarerudozVersusMGC.HandleClientGameEvent] Dropped", StringComparison.Ordinal));
        // Ten messages were rejected and one pick was a repeat, yet nine lines carry this prefix,
        // so do not read the count as one line per ignored message.
        Assert.Equal(9, drops);
    }

    [Fact]
    public void The_narrator_leaving_mid_guess_returns_the_card_drops_the_picks_chooses_another_and_keeps_the_timer_end()
    {
        var (rig, game, narrator, guessers) = InGuess(3);
        using var _ = rig;
        // Taken before the narrator leaves, to show later that the new narrator gets no fresh
        // round time.
        var end = rig.Host.Run(() => game.RoundTimerEnd);
        guessers[0].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, new CoordinatePayload(0, 0));
        rig.Frames(4);
        // The narrator's own phone closes the connection, so the host learns of it over the
        // network. The wait on the player count comes first because the checks below need the host
        // to have handled it.
        narrator.Run(() => narrator.Net.Controller.StopClient());
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.PlayersData.Count) == 2, "the narrator gone");
        rig.Frames(6);
        Assert.Empty(rig.Host.Run(() => game.PlayerGuesses));
        var next = rig.Host.Run(() => game.ActiveNarratorPlayer!.ConnectionId);
        Assert.Contains(next, guessers.Select(g => g.ClientId));
        Assert.Equal(ZodarerudozGamePhase.Narration, rig.Host.Run(() => game.GamePhase));
        // The card came back and the new narrator's card has left the deck again.
        Assert.Equal(15, rig.Host.Run(() => game.AvailableClueCards.Count));
        Assert.Equal(end, rig.Host.Run(() => game.RoundTimerEnd));
        // The phase is back at Narration, but the timer goes on running.
        Assert.True(rig.Host.Run(() => game.RoundTimerStarted));
    }

    [Fact]
    public void A_bot_narrator_gets_no_screen_update_confirms_within_the_step_and_starts_the_guessing_three_seconds_later()
    {
        using var rig = new ZodarRig();
        var phone = rig.JoinPhone("Ana");
        var bot = rig.AddBot();
        var game = rig.StartActivity<ZodarerudozVersusMGC>(ZodarRig.VersusId);
        var phases = new List<ZodarerudozGamePhase>();
        // Subscribed before the start, so the list also holds the first round's phases; the check
        // below looks at its tail.
        rig.Host.Run(() => ZodarerudozVersusMGC.OnGamePhaseChanged += phases.Add);
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        // Round 1: the phone narrates; its guesser is the bot, whose pick within 9 s ends the round.
        WaitForPhase(rig, game, ZodarerudozGamePhase.Narration);
        phone.Send(ZodarerudozEventsEnum.ClientNarratorStartGuessing, null);
        // The narrator may be null between rounds, hence the comparison with true. The phase is
        // checked as well, so the time taken next is that of the bot's narration.
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.ActiveNarratorPlayer?.IsBot) == true && rig.Host.Run(() => game.GamePhase) == ZodarerudozGamePhase.Narration, "the bot narrates", maxFrames: 2400);
        var narrationAt = rig.Host.Run(() => (float)Lounge.Engine.Time.ScaledTime);
        // The slice starts one entry before the last Narration and runs to the end of the list, so
        // it also proves that no other phase followed the pair.
        var index = phases.LastIndexOf(ZodarerudozGamePhase.Narration);
        // The nested steps: Narration's own event, then the Neutral step's event, which carries Narration too.
        Assert.Equal([ZodarerudozGamePhase.Narration, ZodarerudozGamePhase.Narration], phases[(index - 1)..]);
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.GamePhase) == ZodarerudozGamePhase.Guess, "the bot starts the guessing", maxFrames: 400);
        var guessAt = rig.Host.Run(() => (float)Lounge.Engine.Time.ScaledTime);
        // The window around 3 s leaves room for whole frames, since both times are read between
        // frames.
        Assert.InRange(guessAt - narrationAt, 2.95f, 3.1f);
        // The phone got the guesser's role, never a narrator's cell for the bot's round.
        Assert.Equal(bot.ConnectionId, rig.Host.Run(() => game.ActiveNarratorPlayer!.ConnectionId));
        Assert.False(phone.Screen!.PlayerIsNarrator);
    }

    [Fact]
    public void Two_bots_play_alone_and_a_round_count_above_the_cells_ends_the_game_once_when_the_deck_is_empty()
    {
        using var rig = new ZodarRig();
        rig.AddBot();
        rig.AddBot();
        // A 3 by 3 grid has 9 cards, so 10 configured rounds cannot be played and the deck has to
        // end the game.
        var game = rig.StartActivity<ZodarerudozVersusMGC>(ZodarRig.VersusId, c =>
        {
            c.RoundCount = 10;
            ((ZodarerudozVersusConfiguration)c).GridSize = 3;
        });
        var kinds = RecordKinds(rig);
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        // Longer frames shorten the run: 3000 frames of 0.1 s cover 300 s of game time.
        rig.Harness.FrameSeconds = 0.1f;
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.State) == MiniGameState.GameFinished, "game finished", maxFrames: 3000);
        // Frames after the finish give a leftover round start the chance to show itself before the
        // counts are taken.
        rig.Frames(10);
        var rounds = kinds.Count(k => k == (int)GameMessageKind.RoundFinish);
        Assert.Equal(9, rounds);
        Assert.Empty(rig.Host.Run(() => game.AvailableClueCards));
        // The transition that found no card finishes the game; the round start already queued behind it starts nothing.
        Assert.Equal([4, 5, 8, 9], kinds.Where(k => k < 100).TakeLast(4));
        Assert.Equal(1, kinds.Count(k => k == (int)GameMessageKind.GameFinish));
        rig.Host.Device.AssertNoErrors();
    }
}
