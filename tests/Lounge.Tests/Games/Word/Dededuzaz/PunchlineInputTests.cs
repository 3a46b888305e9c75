/*
 * Checks how the game takes, replaces or refuses what phones send, in the normal rounds and in the
 * bonus round. Game brings a rig to the point where writing is open; a test then sends client
 * events, steps frames so that they arrive, and reads the game's state, its logged errors and the
 * events gathered by Collect. Collect has to be attached before the sends it should witness. Which
 * messages count depends on the phase, so the order of sends and Presented calls matters
 * throughout.
 */
using Lounge.Games.Word.Dededuzaz;
using Lounge.Games.Word.Dededuzaz.Payloads;
using static Lounge.Tests.Games.Word.Dededuzaz.PunchlinePlay;

namespace Lounge.Tests.Games.Word.Dededuzaz;

public sealed class PunchlineInputTests
{
    /// <summary>
    /// Phones join before the activity starts, and the two Presented calls then lead to open
    /// writing, so a test may send at once. The optional callback edits the configuration JSON
    /// handed to StartActivity. The caller owns the rig and disposes it.
    /// </summary>
    private static DededuzazRig Game(int phones, Action<System.Text.Json.Nodes.JsonObject>? configure = null)
    {
        var rig = new DededuzazRig();
        for (var i = 0; i < phones; i++) rig.JoinPhone("P" + i);
        rig.StartActivity(configure);
        rig.StartGame();
        rig.Presented();
        rig.Presented();
        return rig;
    }

    /// <summary>
    /// Matches a part of the message, case-sensitively. Tests compare the count with 1, which
    /// catches a missing error as well as a repeated one.
    /// </summary>
    private static int Errors(DededuzazRig rig, string text) => rig.HostDevice.Errors.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_player_finishes_writing_when_both_his_prompts_are_answered_and_again_on_each_later_answer()
    {
        using var rig = Game(3);
        var finished = Collect<int>(rig, h => PunchlineMGC.OnPlayerRoundInputFinished += h);
        var ana = rig.Phones[0];
        var prompts = Prompts(ana);
        ana.Send(PunchlineEventsEnum.ClientSendNormalRoundAnswer, new PunchlineClientResponsePayload(prompts[0].QuestionIndex, "one"));
        rig.Frames();
        // One answer of two is not enough to report the player as finished.
        Assert.Empty(finished);
        ana.Send(PunchlineEventsEnum.ClientSendNormalRoundAnswer, new PunchlineClientResponsePayload(prompts[1].QuestionIndex, "two"));
        rig.Frames();
        // Answers the first prompt a second time, with spaces and a line break around the text to
        // show that they are trimmed.
        ana.Send(PunchlineEventsEnum.ClientSendNormalRoundAnswer, new PunchlineClientResponsePayload(prompts[0].QuestionIndex, "  one again\n"));
        rig.Frames();
        // The first entry comes from the answer that completed the pair, the second from the
        // changed answer after it.
        Assert.Equal([ana.ClientId, ana.ClientId], finished);
        var game = rig.Game;
        var first = rig.Host.Run(() => game.QuestionsByRound[0].Single(q => q.QuestionLibraryIndex == prompts[0].QuestionIndex));
        // A player can be the first author of one prompt and the second of another, so look up
        // which side is Ana's.
        var mine = first.Player1AnswerData!.PlayerId == ana.ClientId ? first.Player1AnswerData : first.Player2AnswerData!;
        Assert.Equal("one again", mine.AnswerText);
        rig.HostDevice.AssertNoErrors();
    }

    [Fact]
    public void An_answer_after_the_writing_phase_is_dropped_and_changes_no_prompt()
    {
        using var rig = Game(3);
        AnswerAll(rig, "kept ");
        // The last missing answer ended the writing at once, without waiting for its time limit.
        Assert.Equal(PunchlineGamePhase.ShowQuestion, rig.Phase);
        var ana = rig.Phones[0];
        var prompt = Prompts(ana)[0];
        ana.Send(PunchlineEventsEnum.ClientSendNormalRoundAnswer, new PunchlineClientResponsePayload(prompt.QuestionIndex, "late"));
        rig.Frames();
        // While the question is being shown client events are refused as a whole, and the refusal
        // is logged once.
        Assert.Equal(1, Errors(rig, "[CHECK YOUR CODE] Not allowed to receive client events right now."));
        // During the vote the window is open, but the answers stay as they were sent.
        rig.Presented();
        ana.Send(PunchlineEventsEnum.ClientSendNormalRoundAnswer, new PunchlineClientResponsePayload(prompt.QuestionIndex, "late again"));
        rig.Frames();
        var game = rig.Game;
        // The prefix "late" covers both attempts, and both authors' sides are searched in case the
        // text landed on the wrong one.
        Assert.DoesNotContain(rig.Host.Run(() => game.QuestionsByRound[0].ToList()), q => q.Player1AnswerData!.AnswerText!.StartsWith("late", StringComparison.Ordinal) || q.Player2AnswerData!.AnswerText!.StartsWith("late", StringComparison.Ordinal));
    }

    [Fact]
    public void Votes_by_an_author_twice_with_a_bad_option_or_unreadable_are_refused_and_do_not_end_the_vote()
    {
        // Four phones leave two voters for each prompt, so a single accepted vote cannot close the
        // face-off.
        using var rig = Game(4);
        AnswerAll(rig);
        rig.Presented();
        var game = rig.Game;
        var prompt = rig.Host.Run(() => game.CurrentFaceOffQuestion)!;
        var author = rig.Phones.First(p => prompt.PlayerHasQuestion(p.ClientId));
        var voters = rig.Phones.Where(p => !prompt.PlayerHasQuestion(p.ClientId)).ToList();
        // The event has two arguments, but Collect gathers one value, so the lambda packs player
        // and option into a tuple.
        var votes = Collect<(Lounge.Party.Players.PlayerData, int)>(rig, h => PunchlineMGC.OnPlayerRoundOptionVoteQuestion += (p, o) => h((p, o)));

        // Three sends, one of them valid: the author may not vote on his own prompt, and the first
        // voter's second vote comes too late to change the first.
        author.Send(PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new PunchlineClientVotePayload(prompt.QuestionLibraryIndex, 0));
        voters[0].Send(PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new PunchlineClientVotePayload(prompt.QuestionLibraryIndex, 1));
        voters[0].Send(PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new PunchlineClientVotePayload(prompt.QuestionLibraryIndex, 0));
        // A flood of options that name no answer, unreadable payloads and ids the game does not take.
        for (var i = 0; i < 200; i++) voters[1].Send(PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new PunchlineClientVotePayload(prompt.QuestionLibraryIndex, 2 + i));
        voters[1].SendRaw((int)PunchlineEventsEnum.ClientVoteNormalRoundQuestion, "{\"p\":");
        voters[1].SendRaw((int)PunchlineEventsEnum.ServerSetNormalRoundVoteOptions, "{\"p\":0,\"a\":0}");
        voters[1].SendRaw((int)PunchlineEventsEnum.ServerUpdateTimerStatus, "{}");
        rig.Frames(5);

        Assert.Equal(1, Errors(rig, "Can't add vote because player " + author.ClientId));
        Assert.Equal(1, Errors(rig, PunchlineMGC.AlreadyVotedError));
        // Of everything sent above, one vote was announced and counted. The face-off is still the
        // same object, so none of the refused messages closed or replaced it.
        Assert.Single(votes);
        Assert.Same(prompt, rig.Host.Run(() => game.CurrentFaceOffQuestion));
        Assert.Equal(1, prompt.TotalVotesCount);
        // The second voter is not listed, so his refused messages did not use up his vote.
        Assert.Equal([voters[0].ClientId], rig.Host.Run(() => game.PlayersThatVotedThisPhase.ToList()));

        voters[1].Send(PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new PunchlineClientVotePayload(prompt.QuestionLibraryIndex, 1));
        rig.Frames();
        // The second valid vote was the last one awaited and closed the face-off.
        Assert.Null(rig.Host.Run(() => game.CurrentFaceOffQuestion));
        // Both votes went to the second answer, which takes 1000 points and a bonus of 100, as
        // much as a unanimous vote by a single voter.
        Assert.Equal((0, 1000 + 100), (prompt.Player1AnswerData!.VoteScore, prompt.Player2AnswerData!.VoteScore + prompt.Player2AnswerData.BonusScore));
    }

    [Fact]
    public void Bonus_questions_replace_per_author_and_votes_go_by_phase_once_each_never_for_ones_own()
    {
        // Setting the bonus round's index to 0 makes it the first round, so the test needs no
        // normal rounds before it.
        using var rig = Game(3, c => c["bonusRoundIndex"] = 0);
        Assert.Equal(PunchlineGamePhase.FinalRoundWriteQuestion, rig.Phase);
        var game = rig.Game;
        var finished = Collect<int>(rig, h => PunchlineMGC.OnPlayerRoundInputFinished += h);
        var (a, b, c) = (rig.Phones[0], rig.Phones[1], rig.Phones[2]);
        a.Send(PunchlineEventsEnum.ClientSendBonusRoundQuestion, new PunchlineClientResponsePayload(-1, "first try"));
        a.Send(PunchlineEventsEnum.ClientSendBonusRoundQuestion, new PunchlineClientResponsePayload(-1, "Why is A asking?"));
        b.Send(PunchlineEventsEnum.ClientSendBonusRoundQuestion, new PunchlineClientResponsePayload(-1, "B asks"));
        rig.Frames();
        // A is reported twice because a replaced question counts as finished input again, yet the
        // list below holds one question per author.
        Assert.Equal([a.ClientId, a.ClientId, b.ClientId], finished);
        Assert.Equal(["Why is A asking?", "B asks"], rig.Host.Run(() => game.BonusRoundQuestions.Select(q => q.QuestionText).ToList()));
        c.Send(PunchlineEventsEnum.ClientSendBonusRoundQuestion, new PunchlineClientResponsePayload(-1, "C asks"));
        rig.Frames();
        Assert.Equal(PunchlineGamePhase.FinalRoundVoteQuestion, rig.Phase);

        rig.Presented();
        // The options sent to A leave out A's own question.
        Assert.Equal([b.ClientId, c.ClientId], BonusOptions(a, PunchlineEventsEnum.ServerSetBonusRoundVoteOptionsQuestion).Keys);
        // A's vote for himself and the vote for an unknown id do not use up his vote: the one for
        // B after them counts, and the one for C then comes too late.
        a.Send(PunchlineEventsEnum.ClientVoteBonusRoundQuestion, new PunchlineClientVotePayload(-1, a.ClientId));
        a.Send(PunchlineEventsEnum.ClientVoteBonusRoundQuestion, new PunchlineClientVotePayload(-1, 9999));
        a.Send(PunchlineEventsEnum.ClientVoteBonusRoundQuestion, new PunchlineClientVotePayload(-1, b.ClientId));
        a.Send(PunchlineEventsEnum.ClientVoteBonusRoundQuestion, new PunchlineClientVotePayload(-1, c.ClientId));
        // B sends the event meant for answers during the question vote, and it is taken as a vote
        // for C's question.
        b.Send(PunchlineEventsEnum.ClientVoteBonusRoundAnswer, new PunchlineClientVotePayload(-1, c.ClientId));
        rig.Frames();
        Assert.Equal(1, Errors(rig, "Could not find question for player " + a.ClientId));
        Assert.Equal([a.ClientId, b.ClientId], rig.Host.Run(() => game.PlayersThatVotedThisPhase.ToList()));
        c.Send(PunchlineEventsEnum.ClientVoteBonusRoundQuestion, new PunchlineClientVotePayload(-1, b.ClientId));
        rig.Frames();
        // Two votes for B's question, one for C's: B's is chosen.
        var chosen = rig.Host.Run(() => game.SelectedBonusRoundQuestion)!;
        // Each vote here is worth 500, so the votes of A and C make 1000.
        Assert.Equal(("B asks", 1000), (chosen.QuestionText, chosen.VoteScore));

        rig.Presented();
        Assert.Equal(PunchlineGamePhase.FinalRoundWriteAnswer, rig.Phase);
        // Reads the newest update C received: the chosen question goes out with -1 as its prompt
        // index.
        Assert.Equal("{\"p\":-1,\"t\":\"B asks\"}", c.Updates(PunchlineEventsEnum.ServerAddBonusRoundQuestion)[^1]);
        rig.Presented();
        // The index is 0 here and -1 elsewhere in the bonus round; the answers are accepted all
        // the same.
        foreach (var phone in rig.Phones) phone.Send(PunchlineEventsEnum.ClientSendBonusRoundAnswer, new PunchlineClientResponsePayload(0, "answer of " + phone.ClientId));
        rig.Frames();
        Assert.Equal(PunchlineGamePhase.ShowQuestion, rig.Phase);
        rig.Presented();
        Assert.Equal(PunchlineGamePhase.FinalRoundVoteAnswer, rig.Phase);
        rig.Presented();
        Assert.Equal([a.ClientId, c.ClientId], BonusOptions(b, PunchlineEventsEnum.ServerSetBonusRoundVoteOptionsAnswer).Keys);
        // Gathers the option of each answer vote, which in the bonus round is the client id of the
        // answer's author.
        var answerVotes = Collect<int>(rig, h => PunchlineMGC.OnPlayerRoundOptionVoteAnswer += (_, o) => h(o));
        // Routing is by phase: a question vote now is a vote for an answer.
        a.Send(PunchlineEventsEnum.ClientVoteBonusRoundQuestion, new PunchlineClientVotePayload(-1, c.ClientId));
        b.Send(PunchlineEventsEnum.ClientVoteBonusRoundAnswer, new PunchlineClientVotePayload(-1, c.ClientId));
        rig.Frames();
        Assert.Equal([c.ClientId, c.ClientId], answerVotes);
        c.Send(PunchlineEventsEnum.ClientVoteBonusRoundAnswer, new PunchlineClientVotePayload(-1, a.ClientId));
        rig.Frames();
        // C's vote was the third of three, which ends the final round.
        Assert.True(rig.Host.Run(() => game.FinalRoundEnded));
        Assert.Equal(c.ClientId, chosen.FinalRoundBestAnswerData!.PlayerId);
        rig.Presented();
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.State) == Lounge.Party.MiniGame.MiniGameState.GameFinished, "game finished");
        // B: 1000 for the question; C: 500 for the question and 1000 for the answer; A: 500 for the answer.
        Assert.Equal([(b.ClientId, 1000), (c.ClientId, 1500), (a.ClientId, 500)], rig.Players.Select(p => (p.ConnectionId, p.Score)).OrderBy(p => p.ConnectionId == b.ClientId ? 0 : p.ConnectionId == c.ClientId ? 1 : 2));
    }
}
