/*
 * Checks what the host's screens show, by driving a rig built with WithScreens on and reading the
 * screen components. Phones send client events, the rig steps frames or seconds, and the
 * assertions read cards, grids and titles through rig.Host.Run. The long test follows one game
 * with three phones through two normal rounds and the bonus round, so its steps depend on the
 * order before them. The localization test needs no rig, as it loads the term files itself.
 */
using Lounge.Games.Word.Dededuzaz;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;
using Lounge.Games.Word.Dededuzaz.Host;
using Lounge.Games.Word.Dededuzaz.Payloads;
using static Lounge.Tests.Games.Word.Dededuzaz.PunchlinePlay;

namespace Lounge.Tests.Games.Word.Dededuzaz;

public sealed class PunchlineHostScreensTests
{
    /// <summary>
    /// The null-forgiving mark hides a missing component: the search may yield null, and the
    /// failure then shows up where the caller first uses the result.
    /// </summary>
    private static T Find<T>(DededuzazRig rig) where T : Lounge.Engine.Component => rig.Host.Run(() => Lounge.Engine.EngineObject.FindFirstObjectByType<T>()!);

    /// <summary>
    /// Turns the time limit into a whole number of frames by dividing by the rig's frame length and
    /// cutting off the fraction. If the condition has not come true by then, the harness fails with
    /// the given text, so the text should name the awaited state.
    /// </summary>
    private static void RunUntil(DededuzazRig rig, Func<bool> condition, string what, float seconds = 30f) =>
        rig.Harness.RunUntilOrFail(condition, what, (int)(seconds / rig.Harness.FrameSeconds));

    [Fact]
    public void The_setup_overlay_is_the_games_own_and_knows_the_running_configuration()
    {
        using var rig = new DededuzazRig { WithScreens = true };
        rig.JoinPhone("Ana");
        var game = rig.StartActivity();
        var setup = Find<PunchlineSetupServerScreen>(rig);
        RunUntil(rig, () => rig.Host.Run(() => setup.IsScreenVisible), "setup shown");
        // Compares references, so a screen holding an equal copy of the configuration would fail
        // here.
        Assert.Same(rig.Host.Run(() => game.GameConfiguration), rig.Host.Run(() => setup.PunchlineConfiguration));
        // IsType demands the exact class, and inactive objects are searched too, so a leftover
        // general setup screen fails the test even while hidden.
        Assert.All(rig.Host.Run(() => Lounge.Engine.EngineObject.FindObjectsByType<GameSetupScreen>(includeInactive: true)), s => Assert.IsType<PunchlineSetupServerScreen>(s));
    }

    // What the host and the phone show while the bonus round's questions are written, in both languages: nothing
    // there asks for an answer.
    [Theory]
    [InlineData("English", "answer")]
    [InlineData("Portuguese", "respost")]
    public void The_bonus_question_writing_texts_ask_for_a_question_not_an_answer(string language, string answerWord)
    {
        var terms = Lounge.Platform.Localization.TermsPackage.LoadFolder(Path.Combine(AppContext.BaseDirectory, "data", "localization"), language);
        foreach (var term in new[] { PunchlineServerScreen.WriteTerm, "DEDEDUZAZ/PHONE_WRITE_QUESTION" })
        {
            var text = terms.GetTranslation(term);
            // Checked first because an empty text would pass the DoesNotContain check below.
            Assert.False(string.IsNullOrWhiteSpace(text), term);
            Assert.DoesNotContain(answerWord, text, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void The_host_screens_pace_a_whole_game_show_the_face_off_results_and_the_bonus_winner()
    {
        using var rig = new DededuzazRig { WithScreens = true };
        var ana = rig.JoinPhone("Ana");
        var bo = rig.JoinPhone("Bo");
        var cy = rig.JoinPhone("Cy");
        var game = rig.StartActivity();
        var screen = Find<PunchlineServerScreen>(rig);
        var bonus = Find<PunchlineServerBonusRoundScreen>(rig);
        rig.StartGame();

        // The two normal rounds differ in what a win is worth, which is why the expected points
        // further down depend on the round number.
        for (var round = 0; round < 2; round++)
        {
            // The announcement lasts its 5 s, then the writing opens and its clock starts.
            RunUntil(rig, () => rig.Phase == PunchlineGamePhase.WriteAnswer && rig.Host.Run(() => game.GamePhaseTimerEnabled), "writing, round " + round, 40f);
            var grid = rig.Host.Run(() => screen._playersReadyGridUI!);
            Assert.Equal(3, rig.Host.Run(() => grid.Items.Count));
            // TakeLast keeps to the newest two prompts, so in the second round Ana answers that
            // round's pair and not the first one's.
            foreach (var prompt in Prompts(ana).TakeLast(2))
                ana.Send(PunchlineEventsEnum.ClientSendNormalRoundAnswer, new PunchlineClientResponsePayload(prompt.QuestionIndex, "Ana says " + prompt.QuestionIndex));
            rig.Frames();
            // With both her prompts answered Ana is marked ready while Bo is not, so the grid is
            // seen to follow single players before AnswerAll completes the writing.
            Assert.True(rig.Host.Run(() => grid.Items[ana.ClientId].Answered));
            Assert.False(rig.Host.Run(() => grid.Items[bo.ClientId].Answered));
            AnswerAll(rig, "r" + round + " ");

            // Three players make three prompts, hence three face-offs a round.
            for (var i = 0; i < 3; i++)
            {
                // The phase alone is not enough to wait for: the vote has to be open, which the
                // running timer shows.
                RunUntil(rig, () => rig.Phase == PunchlineGamePhase.VoteAnswer && rig.Host.Run(() => game.GamePhaseTimerEnabled), "vote " + i, 30f);
                // Keep the prompt in a local, since the game clears CurrentFaceOffQuestion once a
                // face-off is over.
                var prompt = rig.Host.Run(() => game.CurrentFaceOffQuestion)!;
                rig.Harness.AdvanceSeconds(0.4f);
                Assert.Equal(PunchlineGamePhase.VoteAnswer, rig.Host.Run(() => screen.GamePhase));
                Assert.Equal(prompt.QuestionText, rig.Host.Run(() => screen._battleQuestionText!.Content));
                Assert.Equal(prompt.Player1AnswerData!.AnswerText, rig.Host.Run(() => screen._card1UI!._optionText!.Content));
                // Two of the three players wrote the prompt, which leaves exactly one voter;
                // Single would throw on any other number.
                var voter = rig.Phones.Single(p => !prompt.PlayerHasQuestion(p.ClientId));
                // Options count from zero, so 1 is the second answer, shown on card 2. This one
                // vote is also the last one possible.
                voter.Send(PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new PunchlineClientVotePayload(prompt.QuestionLibraryIndex, 1));
                rig.Frames();
                Assert.Single(rig.Host.Run(() => screen._card2UI!.VoteIcons.ToList()));
                // Votes and names, then the percentages: the unanimous second answer shows 100 % and wins.
                rig.Harness.AdvanceSeconds(3.5f);
                Assert.Equal(new PlayerRoundResult(0, 0, 0, false), rig.Host.Run(() => screen._card1UI!.RoundResult));
                // The bonus is a tenth of the points: 1000 and 100 in the first round, 1500 and
                // 150 in the second.
                var points = round == 0 ? 1000 : 1500;
                Assert.Equal(new PlayerRoundResult(points, points / 10, 100, true), rig.Host.Run(() => screen._card2UI!.RoundResult));
                Assert.Equal("100%", rig.Host.Run(() => screen._card2UI!._scoreText!.Content));
                Assert.True(rig.Host.Run(() => screen._card2UI!._winnerLabel!.ActiveSelf));
            }
        }

        RunUntil(rig, () => rig.Phase == PunchlineGamePhase.FinalRoundWriteQuestion && rig.Host.Run(() => game.GamePhaseTimerEnabled), "bonus questions", 40f);
        // The writing screen is shown again while players write their questions: its title asks for no answers.
        var title = rig.Host.Run(() => screen._answerGroup!.Transform.Find("Title")!.GetComponent<Lounge.Engine.UI.Typography.Text>()!.Content);
        Assert.False(string.IsNullOrWhiteSpace(title));
        Assert.DoesNotContain("answer", title, StringComparison.OrdinalIgnoreCase);
        // Bonus messages pass -1 where a normal answer carries the index of its prompt.
        foreach (var phone in rig.Phones) phone.Send(PunchlineEventsEnum.ClientSendBonusRoundQuestion, new PunchlineClientResponsePayload(-1, "Question of " + phone.ClientId));
        RunUntil(rig, () => rig.Host.Run(() => game.GamePhaseTimerEnabled) && rig.Phase == PunchlineGamePhase.FinalRoundVoteQuestion, "question vote", 10f);
        // Entries with a negative PlayerId are left out of the count, so three means one filled
        // option for each phone's question.
        Assert.Equal(3, rig.Host.Run(() => bonus.Options.Count(o => o.PlayerId >= 0)));
        Assert.True(rig.Host.Run(() => bonus.IsScreenVisible));
        // Bonus votes name the author's client id instead of an option number. Cy gets two votes
        // and Ana one, so the winner is clear.
        ana.Send(PunchlineEventsEnum.ClientVoteBonusRoundQuestion, new PunchlineClientVotePayload(-1, cy.ClientId));
        bo.Send(PunchlineEventsEnum.ClientVoteBonusRoundQuestion, new PunchlineClientVotePayload(-1, cy.ClientId));
        cy.Send(PunchlineEventsEnum.ClientVoteBonusRoundQuestion, new PunchlineClientVotePayload(-1, ana.ClientId));
        rig.Frames();
        // Read the vote icons before time moves on to the winner card.
        Assert.Equal(2, rig.Host.Run(() => bonus.Options.Single(o => o.PlayerId == cy.ClientId).VoteIcons.Count));
        rig.Harness.AdvanceSeconds(3.5f);
        Assert.Equal("Question of " + cy.ClientId, rig.Host.Run(() => bonus._questionWinnerCardUI!._optionText!.Content));

        RunUntil(rig, () => rig.Phase == PunchlineGamePhase.FinalRoundWriteAnswer && rig.Host.Run(() => game.GamePhaseTimerEnabled), "bonus answers", 20f);
        foreach (var phone in rig.Phones) phone.Send(PunchlineEventsEnum.ClientSendBonusRoundAnswer, new PunchlineClientResponsePayload(-1, "Answer of " + phone.ClientId));
        RunUntil(rig, () => rig.Phase == PunchlineGamePhase.FinalRoundVoteAnswer && rig.Host.Run(() => game.GamePhaseTimerEnabled), "answer vote", 20f);
        // Bo wins this vote by two to one, a different player from the question's winner, so a
        // card still showing the earlier result would be noticed.
        ana.Send(PunchlineEventsEnum.ClientVoteBonusRoundAnswer, new PunchlineClientVotePayload(-1, bo.ClientId));
        bo.Send(PunchlineEventsEnum.ClientVoteBonusRoundAnswer, new PunchlineClientVotePayload(-1, ana.ClientId));
        cy.Send(PunchlineEventsEnum.ClientVoteBonusRoundAnswer, new PunchlineClientVotePayload(-1, bo.ClientId));
        rig.Frames();
        rig.Harness.AdvanceSeconds(3.5f);
        // The card that showed the winning question is used again for the winning answer.
        Assert.Equal("Answer of " + bo.ClientId, rig.Host.Run(() => bonus._questionWinnerCardUI!._optionText!.Content));
        RunUntil(rig, () => rig.Host.Run(() => game.State) == MiniGameState.GameFinished, "game finished", 30f);
        Assert.False(rig.Host.Run(() => bonus.IsScreenVisible));
        // Covers the whole game: an error logged on the host at any step above fails the test
        // here.
        rig.HostDevice.AssertNoErrors();
    }
}
