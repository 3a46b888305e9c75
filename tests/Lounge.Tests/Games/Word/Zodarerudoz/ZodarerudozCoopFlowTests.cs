/*
 * Plays Zodarerudoz's Coop mode on a host with phones and checks how agreement among the guessers
 * decides a round. A test joins phones, loads the activity, brings it to the Guess phase and sends
 * picks; once the guessers agree, a countdown of about five seconds runs, and if it ends
 * undisturbed the agreed cell is compared with the narrator's clue. Host state is read through
 * Host.Run, and frames pass after a pick so that it can cross the in-process transport. The
 * helpers for phases, narrator and picks come from ZodarerudozVersusFlowTests. The last two tests
 * call the result category function directly.
 */
using Lounge.Games.Word.Zodarerudoz;
using Lounge.Party.MiniGame;
using Lounge.Games.Word.Zodarerudoz.Payloads;
using Lounge.Games.Word.Zodarerudoz.Phone;
using static Lounge.Tests.Games.Word.Zodarerudoz.ZodarerudozVersusFlowTests;

namespace Lounge.Tests.Games.Word.Zodarerudoz;

public sealed class ZodarerudozCoopFlowTests
{
    [Fact]
    public void A_coop_game_of_three_phones_and_a_bot_counts_its_rounds_won_and_runs_from_setup_to_finish_in_order()
    {
        using var rig = new ZodarRig();
        var phones = new[] { rig.JoinPhone("Ana"), rig.JoinPhone("Bo"), rig.JoinPhone("Cy") };
        rig.AddBot();
        // Recording begins before the activity is loaded, so the kinds sent during setup are in
        // the list that is compared at the end.
        var kinds = RecordKinds(rig);
        var game = rig.StartActivity<ZodarerudozCoopMGC>(ZodarRig.CoopId);
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        var won = 0;
        for (var round = 0; round < 3; round++)
        {
            // The phase is read on the host. The phone follows over the transport, which is why a
            // few frames pass before its narrator view is used.
            WaitForPhase(rig, game, ZodarerudozGamePhase.Narration);
            var narrator = NarratorPhone(rig, game)!;
            rig.Frames(6);
            narrator.Run(() => narrator.Screen!.NarratorView!.OnButton_StartRoundClicked());
            WaitForPhase(rig, game, ZodarerudozGamePhase.Guess);
            // The clue is noted while the round is still being guessed, for comparison with the
            // agreed cell once the round is over.
            var clue = rig.Host.Run(() => game.ActiveNarratorClueCard);
            var bot = rig.Host.Run(() => game.BotPlayers[0]);
            // The bot picks within 9 s; the phones then agree with it, whatever it picked.
            rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.PlayerGuesses.ContainsKey(bot.ConnectionId)), "the bot's pick", maxFrames: 700);
            // The bot's choice is not known beforehand, so the test copies it on the phones and
            // works out the outcome itself. The round is won only if the bot happened to pick the
            // clue, and either result is a valid run.
            var agreed = rig.Host.Run(() => game.PlayerGuesses[bot.ConnectionId]);
            foreach (var phone in phones.Where(p => p != narrator)) PickOnPhone(rig, phone, agreed.RowIndex, agreed.ColumnIndex);
            Assert.True(rig.Host.Run(() => game.GuessConsensusTimerStarted));
            Assert.Equal(agreed, rig.Host.Run(() => game.PlayersGuessCurrentConsensus));
            // Nobody changes a pick from here on, so the countdown runs out and takes the game out
            // of the Guess phase.
            rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.GamePhase) != ZodarerudozGamePhase.Guess, "the agreement held", maxFrames: 400);
            if (agreed == clue) won++;
            Assert.Equal(won, rig.Host.Run(() => game.RightGuessesCount));
            rig.Frames(6);
            var result = agreed == clue ? "True" : "False";
            foreach (var phone in phones)
                Assert.Contains(phone.Device.Log.Entries, e => e.Message == "[ZodarerudozCoopClientScreen.UpdateScreen] ServerSetGuessResults: " + result);
        }
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.State) == MiniGameState.GameFinished, "game finished", maxFrames: 2400);
        // The block 4, 5, 6, 7 appears three times, once for each round played. Kinds of 100 and
        // above are left out of the comparison, except 111, whose place before 8 and 9 is checked
        // too.
        Assert.Equal([0, 1, 3, 4, 5, 6, 7, 4, 5, 6, 7, 4, 5, 6, 7, 111, 8, 9], kinds.Where(k => k < 100 || k == 111));
        // Nobody scores in Coop.
        Assert.All(rig.Host.Run(() => game.PlayersData.Values.Select(p => p.Score).ToArray()), s => Assert.Equal(0, s));
        rig.Host.Run(() =>
        {
            // The final score in Coop is the number of rounds won, not points. With three rounds
            // it lies between 0 and 3, so the fourth label cannot come up here.
            game.GetFinalScore(out var rounds, out var category);
            Assert.Equal(won, rounds);
            Assert.Equal(ZodarerudozCoopMGC.ResultCategoryFor("Keep practising,Good team,Great team,Mind readers", won), category);
        });
        rig.Host.Device.AssertNoErrors();
    }

    [Fact]
    public void Each_change_of_a_pick_stops_the_countdown_and_agreement_again_restarts_it_from_the_full_time()
    {
        using var rig = new ZodarRig();
        var phones = new[] { rig.JoinPhone("Ana"), rig.JoinPhone("Bo"), rig.JoinPhone("Cy") };
        var game = rig.StartActivity<ZodarerudozCoopMGC>(ZodarRig.CoopId);
        var timer = new List<(bool Started, ClueCard Cell)>();
        var results = new List<(bool Right, short Row, short Column)>();
        // Both handlers are attached before guessing starts, so the lists hold the round's events
        // from its first pick on.
        rig.Host.Run(() => ZodarerudozCoopMGC.OnGuessConsensusTimerChanged += (s, c) => timer.Add((s, c)));
        rig.Host.Run(() => ZodarerudozCoopMGC.OnRoundResult += (r, x, y) => results.Add((r, x, y)));
        var narrator = StartGuessing(rig, game);
        var clue = rig.Host.Run(() => game.ActiveNarratorClueCard);
        // The next row, wrapped round at four: a clue in row 3 gives row 0. The cell stays on the
        // grid and always differs from the clue.
        var wrong = new ClueCard((short)((clue.RowIndex + 1) % 4), clue.ColumnIndex);
        var (a, b) = (phones.First(p => p != narrator), phones.Last(p => p != narrator));

        // With three phones there are two guessers. One pick alone is no agreement, so no timer
        // event comes until the second guesser names the same cell.
        Pick(a, wrong);
        Assert.Empty(timer);
        Pick(b, wrong);
        Assert.Equal([(true, wrong)], timer);
        var firstEnd = rig.Host.Run(() => game.GuessConsensusTimerEnd);
        rig.Harness.AdvanceSeconds(3);
        // Moving one pick away stops the countdown, and moving it back starts another. That makes
        // three events in all: started, stopped, started.
        Pick(b, clue);
        Assert.False(rig.Host.Run(() => game.GuessConsensusTimerStarted));
        Pick(b, wrong);
        var secondEnd = rig.Host.Run(() => game.GuessConsensusTimerEnd);
        Assert.Equal(3, timer.Count);
        // The end moves by the 3 s that passed plus the few frames of the two picks. A countdown
        // that resumed with its remaining time would have moved its end by far less.
        Assert.InRange(secondEnd - firstEnd, 2.9f, 3.3f);
        // The same cell again is no change: the countdown runs on.
        Pick(b, wrong);
        Assert.Equal(3, timer.Count);
        // 4.5 s after the restart the round is still open, and one second more takes it past the
        // five seconds. Had the repeated pick restarted the countdown, the round would still be
        // decided by then, so the event count above is what rules that out.
        rig.Harness.AdvanceSeconds(4.5);
        Assert.Equal(ZodarerudozGamePhase.Guess, rig.Host.Run(() => game.GamePhase));
        Assert.Empty(results);
        rig.Harness.AdvanceSeconds(1);
        // An agreement on a wrong cell that holds loses the round with that cell; nothing is scored.
        Assert.Equal([(false, wrong.RowIndex, wrong.ColumnIndex)], results);
        Assert.All(rig.Host.Run(() => game.PlayersData.Values.Select(p => p.Score).ToArray()), s => Assert.Equal(0, s));
        Assert.Equal(0, rig.Host.Run(() => game.RightGuessesCount));
        // The countdown also reports a stop, with the agreed cell, when it runs out and not only
        // when a pick breaks it.
        Assert.Equal((false, wrong), timer[^1]);
        rig.Host.Device.AssertNoErrors();

        // Sends the pick straight to the host as a game event, without the phone's grid, then lets
        // frames pass so that the host has handled it.
        void Pick(ZodarDevice phone, ClueCard cell)
        {
            phone.Send(ZodarerudozEventsEnum.ClientGuessCoordinate, new CoordinatePayload(cell.RowIndex, cell.ColumnIndex));
            rig.Frames(4);
        }
    }

    [Fact]
    public void A_guesser_leaving_while_the_others_agree_restarts_the_countdown_from_the_full_time()
    {
        using var rig = new ZodarRig();
        var phones = new[] { rig.JoinPhone("Ana"), rig.JoinPhone("Bo"), rig.JoinPhone("Cy"), rig.JoinPhone("Di") };
        var game = rig.StartActivity<ZodarerudozCoopMGC>(ZodarRig.CoopId);
        var narrator = StartGuessing(rig, game);
        var clue = rig.Host.Run(() => game.ActiveNarratorClueCard);
        var guessers = phones.Where(p => p != narrator).ToArray();
        // Two of the three guessers choose the clue. The third has not picked, and that missing
        // pick alone keeps the countdown from starting.
        guessers[0].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, new CoordinatePayload(clue.RowIndex, clue.ColumnIndex));
        guessers[1].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, new CoordinatePayload(clue.RowIndex, clue.ColumnIndex));
        rig.Frames(4);
        Assert.False(rig.Host.Run(() => game.GuessConsensusTimerStarted));
        rig.Harness.AdvanceSeconds(2);
        guessers[2].Run(() => guessers[2].Net.Controller.StopClient());
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.PlayersData.Count) == 3, "the leaver gone");
        // With the third guesser gone, the two picks already made are those of every remaining
        // guesser. The countdown starts from the departure itself, without a new pick.
        Assert.True(rig.Host.Run(() => game.GuessConsensusTimerStarted));
        rig.Harness.AdvanceSeconds(5.2);
        Assert.Equal(1, rig.Host.Run(() => game.RightGuessesCount));
    }

    [Fact]
    public void A_player_joining_during_the_guessing_is_not_waited_for_and_gets_the_screen_at_the_next_round()
    {
        using var rig = new ZodarRig();
        var phones = new[] { rig.JoinPhone("Ana"), rig.JoinPhone("Bo"), rig.JoinPhone("Cy") };
        var game = rig.StartActivity<ZodarerudozCoopMGC>(ZodarRig.CoopId);
        var narrator = StartGuessing(rig, game);
        var late = rig.JoinPhone("Di");
        // The newcomer counts as a player on the host at once but gets no screen for the running
        // round. The two original guessers must therefore be enough for agreement, or the
        // countdown below would never start.
        Assert.Equal(4, rig.Host.Run(() => game.PlayersData.Count));
        Assert.Null(late.Screen);
        var clue = rig.Host.Run(() => game.ActiveNarratorClueCard);
        foreach (var g in phones.Where(p => p != narrator)) g.Send(ZodarerudozEventsEnum.ClientGuessCoordinate, new CoordinatePayload(clue.RowIndex, clue.ColumnIndex));
        rig.Frames(4);
        Assert.True(rig.Host.Run(() => game.GuessConsensusTimerStarted));
        rig.Harness.AdvanceSeconds(5.2);
        Assert.Equal(1, rig.Host.Run(() => game.RightGuessesCount));
        rig.Harness.RunUntilOrFail(() => late.Screen is not null, "the late phone's screen at the next round", maxFrames: 2400);
    }

    /// <summary>
    /// After 0, each label covers two results: 1 and 2 give the second, 3 and 4 the third, 5 and
    /// above the last. A negative count falls back to the first label.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(-1, "a")]
    [InlineData(1, "b")]
    [InlineData(2, "b")]
    [InlineData(3, "c")]
    [InlineData(4, "c")]
    [InlineData(5, "d")]
    [InlineData(6, "d")]
    public void The_result_category_follows_the_rounds_won(int won, string expected) =>
        Assert.Equal(expected, ZodarerudozCoopMGC.ResultCategoryFor("a,b,c,d", won));

    /// <summary>
    /// Three rounds won would pick the third label of a valid text. With three, five or no labels,
    /// or null, the method gives the empty text and does not throw.
    /// </summary>
    [Theory]
    [InlineData("a,b,c")]
    [InlineData("a,b,c,d,e")]
    [InlineData("")]
    [InlineData(null)]
    public void A_categories_text_without_exactly_four_labels_gives_the_empty_label(string? text) =>
        Assert.Equal("", ZodarerudozCoopMGC.ResultCategoryFor(text, 3));
}
