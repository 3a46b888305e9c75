/*
 * Drives whole games on a rig of one host and several phones and checks how each phase starts and
 * ends. Tests move the game on in three ways: Presented passes a presentation that holds the
 * queue, Advance lets the phase clock run, and phones send answers or votes that can end a phase
 * early. The first class covers normal rounds, with their writing phase and one vote per prompt.
 * The second makes the bonus round come first and starves it of questions or answers. Game state
 * is mostly read through rig.Host.Run, and the order of Presented and Advance calls matters, since
 * each test counts on the phase the previous step reached.
 */
using Lounge.Games.Word.Dededuzaz;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Games.Word.Dededuzaz.Payloads;
using Lounge.Games.Word.Dededuzaz.Phone;
using static Lounge.Tests.Games.Word.Dededuzaz.PunchlinePlay;

namespace Lounge.Tests.Games.Word.Dededuzaz;

public sealed class PunchlinePhaseMachineTests
{
    /// <summary>
    /// Three players is the smallest group used here: each prompt has two authors, which leaves
    /// exactly one voter, so a single vote closes a face-off. The caller disposes the rig.
    /// </summary>
    private static DededuzazRig ThreePhones(Action<System.Text.Json.Nodes.JsonObject>? configure = null)
    {
        var rig = new DededuzazRig();
        rig.JoinPhone("Ana");
        rig.JoinPhone("Bo");
        rig.JoinPhone("Cy");
        rig.StartActivity(configure);
        rig.StartGame();
        return rig;
    }

    [Fact]
    public void A_normal_round_runs_announcement_writing_and_one_face_off_per_prompt_ending_each_early()
    {
        using var rig = ThreePhones();
        var game = rig.Game;
        var ana = rig.Phones[0];
        // Update 10001 carries the phase number: 1 during the announcement, then 2 once writing
        // starts, as checked further down. The opening order still carries -1 in both keys.
        Assert.Equal(["open PunchlineClientScreen {\"p\":-1,\"GamePhase\":-1}", "update 10007 ", "update 10001 {\"p\":1}"], ana.Orders.Take(3));
        // The announcement holds the queue: the round has not started.
        Assert.NotEqual(MiniGameState.InGame, rig.Host.Run(() => game.State));

        rig.Presented();
        Assert.Equal(PunchlineGamePhase.WriteAnswer, rig.Phase);
        Assert.Equal(MiniGameState.InGame, rig.Host.Run(() => game.State));
        // Three prompts with two authors each make six places, so each of the three players gets
        // two.
        Assert.All(rig.Phones, p => Assert.Equal(2, Prompts(p).Count));
        Assert.Equal("update 10001 {\"p\":2}", ana.Orders[^1]);
        // Entering the writing phase does not start its clock. The clock starts only after the
        // next presentation, when the phones receive the 45 seconds.
        Assert.False(rig.Host.Run(() => game.GamePhaseTimerEnabled));

        rig.Presented();
        Assert.Equal("{\"p\":true,\"t\":45}", ana.Updates(PunchlineEventsEnum.ServerUpdateTimerStatus)[^1]);
        // The last missing answer ends the phase, with no time advanced. The timer order that
        // follows is switched off but still carries the duration 45.
        AnswerAll(rig);
        Assert.Equal(PunchlineGamePhase.ShowQuestion, rig.Phase);
        // Face-offs follow the order of this list, which the loop below relies on when it takes
        // round[i] as the prompt being shown.
        var round = rig.Host.Run(() => game.QuestionsByRound[0].ToList());
        Assert.Same(round[0], rig.Host.Run(() => game.CurrentFaceOffQuestion));
        Assert.Equal("{\"p\":false,\"t\":45}", ana.Updates(PunchlineEventsEnum.ServerUpdateTimerStatus)[^1]);

        for (var i = 0; i < 3; i++)
        {
            var prompt = round[i];
            rig.Presented();
            Assert.Equal(PunchlineGamePhase.VoteAnswer, rig.Phase);
            // Single also asserts that there is exactly one non-author, the only phone that may
            // vote on this prompt.
            var voter = rig.Phones.Single(p => !prompt.PlayerHasQuestion(p.ClientId));
            var expected = ScreenDataPayloadExtensions.ToJson(new PunchlineVoteOptionsPayload(prompt.QuestionLibraryIndex, prompt.QuestionText, prompt.Player1AnswerData!.AnswerText, prompt.Player2AnswerData!.AnswerText));
            Assert.Equal(expected, voter.Updates(PunchlineEventsEnum.ServerSetNormalRoundVoteOptions)[^1]);
            // The two authors get an empty payload in place of the options.
            Assert.All(rig.Phones.Where(p => p != voter), p => Assert.Equal("", p.Updates(PunchlineEventsEnum.ServerSetNormalRoundVoteOptions)[^1]));
            // Option 1 is the second author's answer, option 0 the first's. As the only eligible
            // voter has now voted, the face-off closes without waiting for the clock.
            voter.Send(PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new PunchlineClientVotePayload(prompt.QuestionLibraryIndex, 1));
            rig.Frames();
            Assert.Null(rig.Host.Run(() => game.CurrentFaceOffQuestion));
            // The sole vote is unanimous: 1000 for the votes plus a tenth, 100, as bonus.
            Assert.Equal(1100, prompt.Player2AnswerData.VoteScore + prompt.Player2AnswerData.BonusScore);
            rig.Presented();
        }
        // The last result presented: the round finishes and the next round's announcement holds the queue again.
        rig.RunUntilPhase(PunchlineGamePhase.RoundAnnouncement);
        Assert.Equal(1, rig.Host.Run(() => game.CurrentRoundIndex));
        // Option 1 won all three prompts, so equal totals of 1100 also show that each player was
        // second author exactly once.
        Assert.All(rig.Players, p => Assert.Equal(1100, p.Score));
        rig.HostDevice.AssertNoErrors();
    }

    [Fact]
    public void The_writing_phase_ends_at_its_limit_and_missing_answers_are_shown_as_too_slow_and_scored_without_a_vote()
    {
        using var rig = ThreePhones();
        var game = rig.Game;
        rig.Presented();
        rig.Presented();
        var round = rig.Host.Run(() => game.QuestionsByRound[0].ToList());
        var first = round[0];
        // Only the first prompt's first author answers; everything else is left to the clock.
        var author = rig.Phones.Single(p => p.ClientId == first.Player1AnswerData!.PlayerId);
        // A blank text is still accepted as an answer: it sets IsAnswered, which later decides the
        // score, but leaves nothing to show.
        author.Send(PunchlineEventsEnum.ClientSendNormalRoundAnswer, new PunchlineClientResponsePayload(first.QuestionLibraryIndex, "   "));
        // 44 seconds stay inside the 45 second limit; the further 1.5 bring the total to 45.5 and
        // end the phase.
        rig.Advance(44f);
        Assert.Equal(PunchlineGamePhase.WriteAnswer, rig.Phase);
        rig.Advance(1.5f);
        Assert.Equal(PunchlineGamePhase.ShowQuestion, rig.Phase);
        // Both authors get the same replacement text, one for a blank answer and one for none.
        // Only IsAnswered tells them apart, so scoring must not go by the text.
        Assert.Equal(first.Player1AnswerData!.PlayerName + " was too slow!", first.Player1AnswerData.AnswerText);
        Assert.True(first.Player1AnswerData.IsAnswered);
        Assert.Equal(first.Player2AnswerData!.PlayerName + " was too slow!", first.Player2AnswerData.AnswerText);

        // Counted over all phones before the vote opens, so that an unchanged sum afterwards
        // proves no phone was sent options or an empty options order.
        var optionsBefore = rig.Phones.Sum(p => p.Updates(PunchlineEventsEnum.ServerSetNormalRoundVoteOptions).Count);
        rig.Presented();
        Assert.Equal(PunchlineGamePhase.VoteAnswer, rig.Phase);
        Assert.NotNull(rig.Host.Run(() => game.CurrentFaceOffQuestion));
        rig.Presented();
        // Not offered for voting: scored at the end of the vote's opening, the answer that came alone takes it all.
        Assert.Equal(optionsBefore, rig.Phones.Sum(p => p.Updates(PunchlineEventsEnum.ServerSetNormalRoundVoteOptions).Count));
        Assert.Null(rig.Host.Run(() => game.CurrentFaceOffQuestion));
        // The lone given answer earns the full 1000 and the 100 bonus without any vote; the
        // missing one earns nothing.
        Assert.Equal((1000, 100, 0), (first.Player1AnswerData.VoteScore, first.Player1AnswerData.BonusScore, first.Player2AnswerData.VoteScore));
        rig.HostDevice.AssertNoErrors();
    }

    [Fact]
    public void A_prompt_vote_ends_at_its_limit_when_an_eligible_voter_does_not_vote_and_at_once_when_he_leaves()
    {
        using var rig = new DededuzazRig();
        foreach (var name in new[] { "Ana", "Bo", "Cy", "Di" }) rig.JoinPhone(name);
        rig.StartActivity();
        rig.StartGame();
        var game = rig.Game;
        rig.Presented();
        rig.Presented();
        AnswerAll(rig);
        rig.Presented();
        var prompt = rig.Host.Run(() => game.CurrentFaceOffQuestion)!;
        var voters = rig.Phones.Where(p => !prompt.PlayerHasQuestion(p.ClientId)).ToList();
        // Four players less two authors leave two voters, so one vote is not enough to close the
        // face-off early.
        Assert.Equal(2, voters.Count);
        voters[0].Send(PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new PunchlineClientVotePayload(prompt.QuestionLibraryIndex, 0));
        // 29 seconds keep the same prompt open; 30.5 in total pass the 30 second limit and close
        // it with one vote missing.
        rig.Advance(29f);
        Assert.Same(prompt, rig.Host.Run(() => game.CurrentFaceOffQuestion));
        rig.Advance(1.5f);
        Assert.Null(rig.Host.Run(() => game.CurrentFaceOffQuestion));
        // The phone that did not vote must also be told that the timer stopped, and its last order
        // is the empty 10007 update.
        Assert.Equal("{\"p\":false,\"t\":30}", voters[1].Updates(PunchlineEventsEnum.ServerUpdateTimerStatus)[^1]);
        Assert.Equal("update 10007 ", voters[1].Orders[^1]);

        // The first call passes the result of the closed vote, the second the showing of the next
        // prompt, whose vote is then open.
        rig.Presented();
        rig.Presented();
        var next = rig.Host.Run(() => game.CurrentFaceOffQuestion)!;
        var nextVoters = rig.Phones.Where(p => !next.PlayerHasQuestion(p.ClientId)).ToList();
        nextVoters[0].Send(PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new PunchlineClientVotePayload(next.QuestionLibraryIndex, 0));
        rig.Frames();
        // One of two voters has voted, so the prompt must still be open. Otherwise the leave below
        // would prove nothing.
        Assert.Same(next, rig.Host.Run(() => game.CurrentFaceOffQuestion));
        rig.Host.Run(() => nextVoters[1].Net.Controller.Equals(null));
        nextVoters[1].Net.Run(() => nextVoters[1].Net.Manager.ClientManager.StopConnection());
        // The host learns of the lost connection some frames later, so the test waits for the
        // effect. No time limit is advanced here: removing the last missing voter has to complete
        // the vote.
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.CurrentFaceOffQuestion) is null, "vote ended by the leave");
        // The vote that remains is the only one cast, hence unanimous: 1000 plus 100 for option
        // 0's author.
        Assert.Equal(1000 + 100, next.Player1AnswerData!.VoteScore + next.Player1AnswerData.BonusScore);
    }

    [Fact]
    public void With_two_rounds_configured_there_is_no_bonus_round_and_the_game_ends_after_round_one()
    {
        // Two rounds have the indexes 0 and 1, and both run as normal rounds with three prompts
        // each.
        using var rig = ThreePhones(c => c["roundCount"] = 2);
        var game = rig.Game;
        for (var r = 0; r < 2; r++)
        {
            rig.RunUntilPhase(PunchlineGamePhase.RoundAnnouncement);
            rig.Presented();
            rig.Presented();
            // Phones keep the prompts of earlier rounds in their record. AnswerAll takes the last
            // two of each phone, so it must run after the new round's prompts have arrived.
            AnswerAll(rig, "r" + r);
            for (var i = 0; i < 3; i++)
            {
                rig.Presented();
                var prompt = rig.Host.Run(() => game.CurrentFaceOffQuestion)!;
                rig.Phones.Single(p => !prompt.PlayerHasQuestion(p.ClientId)).Send(PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new PunchlineClientVotePayload(prompt.QuestionLibraryIndex, 0));
                rig.Frames();
                rig.Presented();
            }
        }
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.State) == MiniGameState.GameFinished, "game finished");
        // Once the game is finished the phase is back to None, not left at the last vote or
        // result.
        Assert.Equal(PunchlineGamePhase.None, rig.Phase);
        // Six distinct prompts over the two rounds: the library is drawn without repeats.
        Assert.Equal(6, rig.Host.Run(() => game.QuestionsByRound.Values.SelectMany(q => q).Select(q => q.QuestionLibraryIndex).Distinct().Count()));
        rig.HostDevice.AssertNoErrors();
    }
}

public sealed class PunchlineBonusEndsTests
{
    /// <summary>
    /// Makes round 0 the bonus round and passes its announcement and opening, so a test starts with
    /// the question-writing clock running. The caller disposes the rig.
    /// </summary>
    private static DededuzazRig BonusFirst()
    {
        var rig = new DededuzazRig();
        rig.JoinPhone("Ana");
        rig.JoinPhone("Bo");
        rig.JoinPhone("Cy");
        rig.StartActivity(c => c["bonusRoundIndex"] = 0);
        rig.StartGame();
        rig.Presented();
        rig.Presented();
        return rig;
    }

    [Fact]
    public void Without_any_bonus_question_the_game_finishes_after_the_empty_vote_opening()
    {
        using var rig = BonusFirst();
        // Nobody writes a question, so the phase runs to its limit. The vote phase is still
        // entered with nothing to choose from, and passing its opening leads to the end.
        rig.Advance(60.5f);
        Assert.Equal(PunchlineGamePhase.FinalRoundVoteQuestion, rig.Phase);
        rig.Presented();
        Assert.Equal(PunchlineGamePhase.GameFinish, rig.Phase);
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => rig.Game.State) == MiniGameState.GameFinished, "game finished");
    }

    [Fact]
    public void Without_any_answer_to_the_chosen_question_the_answer_vote_resolves_empty_and_the_game_finishes()
    {
        using var rig = BonusFirst();
        var game = rig.Game;
        // A bonus question is sent with index -1, and it is the only one written.
        rig.Phones[0].Send(PunchlineEventsEnum.ClientSendBonusRoundQuestion, new PunchlineClientResponsePayload(-1, "Only question"));
        rig.Advance(60.5f);
        rig.Presented();
        // Nobody votes for it within the 30 seconds; the only question is still chosen.
        rig.Advance(30.5f);
        Assert.Equal("Only question", rig.Host.Run(() => game.SelectedBonusRoundQuestion!.QuestionText));
        rig.Presented();
        rig.Presented();
        // The answering phase now runs out with no answers at all, and the game goes on to show
        // the question.
        rig.Advance(60.5f);
        Assert.Equal(PunchlineGamePhase.ShowQuestion, rig.Phase);
        rig.Presented();
        // Subscribing must come before the next Presented, which raises the event; a later handler
        // would collect nothing.
        var resolved = PunchlinePlay.Collect<PunchlineBonusQuestionData?>(rig, h => PunchlineMGC.OnBonusRoundVotingResolution += h);
        rig.Presented();
        Assert.True(rig.Host.Run(() => game.FinalRoundEnded));
        Assert.Single(resolved);
        // The event still carries the chosen question, only with no best answer on it.
        Assert.Null(resolved[0]!.FinalRoundBestAnswerData);
        rig.Presented();
        Assert.Equal(PunchlineGamePhase.GameFinish, rig.Phase);
    }
}
