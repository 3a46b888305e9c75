/*
 * Plays short scripted games on test rigs and checks one rule of a word game in each scenario.
 * Cases maps the wording of a rule to the method that proves it, and Rules feeds those keys to the
 * theory, so a new entry there is enough to have it run. The Dededuzaz scenarios start from
 * Writing, which brings a rig to its writing phase, and go on with Vote, Until and TimerOn; the
 * Zariz and Zodarerudoz ones build their own rigs. Without screens a scenario calls Presented to
 * get past each presentation, while with screens it waits for phases on the harness clock.
 */
using Lounge.Engine;
using Lounge.Games.Word.Dededuzaz;
using Lounge.Games.Word.Dededuzaz.Host;
using Lounge.Games.Word.Dededuzaz.Payloads;
using Lounge.Games.Word.Zariz;
using Lounge.Games.Word.Zodarerudoz;
using Lounge.Games.Word.Zodarerudoz.Host;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Screens.Host.InGame;
using Lounge.Tests.Games.Word.Dededuzaz;
using Lounge.Tests.Games.Word.Zariz;
using Lounge.Tests.Games.Word.Zodarerudoz;
using static Lounge.Tests.Games.Word.Dededuzaz.PunchlinePlay;

namespace Lounge.Tests.Games.Word.Common;

/// <summary>Rules of the word games that a review and a hostile phone found broken, one row each.</summary>
public sealed class WordGameRuleTests
{
    /// <summary>
    /// Computed on access, when the Cases field declared below has already been filled.
    /// </summary>
    public static TheoryData<string> Rules => [.. Cases.Keys];

    /// <summary>
    /// The indexer form overwrites on a repeated key, so two rules with the same wording would
    /// silently leave only the later one.
    /// </summary>
    private static readonly Dictionary<string, Action> Cases = new()
    {
        ["Dededuzaz: a vote for another prompt than the one under vote is refused and does not end the vote"] = VoteForAnotherPrompt,
        ["Dededuzaz: a player who joined mid-round may not vote, so the eligible voter is still waited for"] = MidRoundJoinerVote,
        ["Dededuzaz: a player who joined during a bonus vote is not waited for and may not vote in it"] = BonusVoteJoiner,
        ["Dededuzaz: a vote that no player may cast ends at once"] = VoteWithoutVoters,
        ["Zariz: a player dealt no cards does not keep the round open once everyone else answered right"] = ZarizCardlessJoiner,
        ["Dededuzaz: the next game of the run draws none of the prompts already drawn"] = PromptsKeptAcrossGames,
        ["Dededuzaz: the question winner's points are gone when the answer vote's header shows"] = BonusPointsCleared,
        ["Dededuzaz: the losing face-off card flies off and stays off"] = LoserFliesOff,
        ["Zodarerudoz: the setup offers the round count and no grid size or guessing time"] = ZodarerudozSetupRows,
    };

    /// <summary>
    /// The theory's argument is the rule's text, so a failing test names the broken rule itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void A_word_game_rule_holds(string rule) => Cases[rule]();

    /// <summary>
    /// Joins the phones P0, P1 and so on, starts the game and returns it when players can write.
    /// The caller owns the rig and must dispose it. The configure callback edits the activity's
    /// JSON, for example to make the first round the bonus round.
    /// </summary>
    private static DededuzazRig Writing(int phones, bool withScreens = false, Action<System.Text.Json.Nodes.JsonObject>? configure = null)
    {
        var rig = new DededuzazRig { WithScreens = withScreens };
        for (var i = 0; i < phones; i++) rig.JoinPhone("P" + i);
        rig.StartActivity(configure);
        rig.StartGame();
        // Either phase counts as writing: a normal round opens with answers, a bonus round with
        // the players' own questions.
        if (withScreens) Until(rig, () => rig.Phase == PunchlineGamePhase.WriteAnswer || rig.Phase == PunchlineGamePhase.FinalRoundWriteQuestion, "writing");
        else
        {
            // With no screens to play the presentations, the scenario reports two of them as done
            // before writing opens.
            rig.Presented();
            rig.Presented();
        }
        return rig;
    }

    /// <summary>
    /// Turns the time limit into a frame count: with frames of 0.02 s, 40 s would allow about 2000
    /// frames. Running out of frames fails the test with the text in what.
    /// </summary>
    private static void Until(DededuzazRig rig, Func<bool> condition, string what, float seconds = 40f) =>
        rig.Harness.RunUntilOrFail(condition, what, (int)(seconds / rig.Harness.FrameSeconds));

    /// <summary>
    /// Scenarios with screens wait for this together with the phase, so that they send votes and
    /// answers only once the phase's time is running.
    /// </summary>
    private static bool TimerOn(DededuzazRig rig) => rig.Host.Run(() => rig.Game.GamePhaseTimerEnabled);

    /// <summary>
    /// The vote names its prompt by library index, which lets a scenario send one for a prompt that
    /// is not under vote.
    /// </summary>
    private static void Vote(PunchlineDevice phone, PunchlineQuestionData prompt, int option) =>
        phone.Send(PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new PunchlineClientVotePayload(prompt.QuestionLibraryIndex, option));

    /// <summary>
    /// Uses four phones so that one player can be outside both the current prompt and a second one,
    /// and so that one valid vote does not yet end the vote.
    /// </summary>
    private static void VoteForAnotherPrompt()
    {
        using var rig = Writing(4);
        var game = rig.Game;
        AnswerAll(rig);
        rig.Presented();
        var prompt = rig.Host.Run(() => game.CurrentFaceOffQuestion)!;
        var voter = rig.Phones.First(p => !prompt.PlayerHasQuestion(p.ClientId));
        // The voter must not have written for this prompt either; otherwise the refusal could come
        // from that rule and not from the prompt being the wrong one.
        var other = rig.Host.Run(() => game.QuestionsByRound[0].First(q => q != prompt && !q.PlayerHasQuestion(voter.ClientId)));
        // The stray vote goes first: had it used up the voter's turn, the valid one after it would
        // not be counted.
        Vote(voter, other, 0);
        Vote(voter, prompt, 0);
        rig.Frames();
        Assert.Same(prompt, rig.Host.Run(() => game.CurrentFaceOffQuestion));
        // One vote on the current prompt and none on the other shows that the stray vote was
        // dropped, not moved over.
        Assert.Equal((1, 0), (prompt.TotalVotesCount, other.TotalVotesCount));
        // Builds the expected warning from the game's own format string, so the log must name the
        // voter, the prompt sent and the prompt under vote.
        Assert.True(rig.HostDevice.Log.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, PunchlineMGC.OtherPromptVoteWarning, voter.ClientId, other.QuestionLibraryIndex, prompt.QuestionLibraryIndex)));
    }

    /// <summary>
    /// With three phones just one player is outside each prompt, so a single vote decides whether
    /// the vote stays open or ends.
    /// </summary>
    private static void MidRoundJoinerVote()
    {
        using var rig = Writing(3);
        var game = rig.Game;
        var late = rig.JoinPhone("Late");
        // The late phone is a full player of the game by now, so its vote must be refused for
        // joining mid-round and not for being unknown.
        Assert.True(rig.Host.Run(() => game.PlayersData.ContainsKey(late.ClientId)));
        AnswerAll(rig);
        rig.Presented();
        var prompt = rig.Host.Run(() => game.CurrentFaceOffQuestion)!;
        // The late phone is not offered the options; a vote it sends anyway is refused.
        Assert.Equal("", late.Updates(PunchlineEventsEnum.ServerSetNormalRoundVoteOptions)[^1]);
        Vote(late, prompt, 0);
        rig.Frames();
        Assert.Same(prompt, rig.Host.Run(() => game.CurrentFaceOffQuestion));
        Assert.Equal(0, prompt.TotalVotesCount);
        // The late phone is in Phones too and has not written for this prompt, so it must be
        // excluded for Single to find the one real voter.
        var voter = rig.Phones.Single(p => p != late && !prompt.PlayerHasQuestion(p.ClientId));
        Vote(voter, prompt, 1);
        rig.Frames();
        // The same prompt stayed open after the late vote and closes on this one, so the game was
        // waiting for the eligible voter.
        Assert.Null(rig.Host.Run(() => game.CurrentFaceOffQuestion));
    }

    /// <summary>
    /// Making round 0 the bonus round reaches the question vote without playing normal rounds
    /// first. The payloads carry -1 where a normal round sends a prompt's library index.
    /// </summary>
    private static void BonusVoteJoiner()
    {
        using var rig = Writing(3, configure: c => c["bonusRoundIndex"] = 0);
        var game = rig.Game;
        var (a, b, c) = (rig.Phones[0], rig.Phones[1], rig.Phones[2]);
        foreach (var phone in rig.Phones) phone.Send(PunchlineEventsEnum.ClientSendBonusRoundQuestion, new PunchlineClientResponsePayload(-1, "Question of " + phone.ClientId));
        rig.Frames();
        Assert.Equal(PunchlineGamePhase.FinalRoundVoteQuestion, rig.Phase);
        rig.Presented();
        var late = rig.JoinPhone("Late");
        late.Send(PunchlineEventsEnum.ClientVoteBonusRoundQuestion, new PunchlineClientVotePayload(-1, b.ClientId));
        a.Send(PunchlineEventsEnum.ClientVoteBonusRoundQuestion, new PunchlineClientVotePayload(-1, c.ClientId));
        b.Send(PunchlineEventsEnum.ClientVoteBonusRoundQuestion, new PunchlineClientVotePayload(-1, c.ClientId));
        rig.Frames();
        // Three votes have been sent for three original players, yet nothing is selected: the late
        // one did not make up the number, and the game still waits for c.
        Assert.Null(rig.Host.Run(() => game.SelectedBonusRoundQuestion));
        Assert.DoesNotContain(late.ClientId, rig.Host.Run(() => game.PlayersThatVotedThisPhase.ToList()));
        // The last eligible vote ends the phase. The tally is two for c and one for a, so c's
        // question wins.
        c.Send(PunchlineEventsEnum.ClientVoteBonusRoundQuestion, new PunchlineClientVotePayload(-1, a.ClientId));
        rig.Frames();
        Assert.Equal(c.ClientId, rig.Host.Run(() => game.SelectedBonusRoundQuestion)?.PlayerId);
    }

    /// <summary>
    /// With two phones both players write for the prompt, which leaves nobody to vote on it.
    /// </summary>
    private static void VoteWithoutVoters()
    {
        using var rig = Writing(2);
        var game = rig.Game;
        AnswerAll(rig);
        var prompt = rig.Host.Run(() => game.CurrentFaceOffQuestion)!;
        Assert.Empty(prompt.PlayersEligibleToVote);
        rig.Presented();
        // No frames are run after Presented, so the vote must end within that call and not through
        // a timeout.
        Assert.Null(rig.Host.Run(() => game.CurrentFaceOffQuestion));
        Assert.False(TimerOn(rig));
    }

    /// <summary>
    /// A player who joins during a Zariz round is known to the game but holds no cards until later,
    /// so the round must depend on the dealt players alone.
    /// </summary>
    private static void ZarizCardlessJoiner()
    {
        using var rig = new ZarizRig();
        var ana = rig.JoinPhone("Ana");
        var bo = rig.JoinPhone("Bo");
        var game = rig.StartActivity(rounds: 3, roundTime: 25);
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.RoundStarted), "round under way", 900);
        var late = rig.JoinPhone("Late");
        Assert.True(rig.Host.Run(() => game.PlayersData.ContainsKey(late.ClientId)));
        Assert.DoesNotContain(late.ClientId, rig.Host.Run(() => game.DealtRoundPlayers.ToList()));
        // A card that is in the round with the current round index is a right answer, so the late
        // player's tap can be turned down only for lack of cards.
        var right = rig.Host.Run(() => ScreenDataPayloadExtensions.ToJson(new CardSelectedEvent(1.0, game.CurrentRoundCards.Keys.First(), game.CurrentRoundIndex)));
        // A tap from the player without cards is not a right answer: it scores nothing and ends nothing.
        rig.Host.Run(() => game.HandleClientGameEvent(game.PlayersData[late.ClientId], 10003, right));
        rig.Frames(2);
        Assert.Equal((0, true), rig.Host.Run(() => (game.PlayersData[late.ClientId].Score, game.RoundStarted)));
        rig.Host.Run(() =>
        {
            // Both dealt players answer within one host step; the round then ends although the
            // late player has no right answer.
            game.HandleClientGameEvent(ana.OnHost(rig.Host), 10003, right);
            game.HandleClientGameEvent(bo.OnHost(rig.Host), 10003, right);
        });
        rig.Frames(2);
        Assert.False(rig.Host.Run(() => game.RoundStarted));
    }

    /// <summary>
    /// Plays two games on one rig, since the drawn prompts are remembered by the run and not by a
    /// single game.
    /// </summary>
    private static void PromptsKeptAcrossGames()
    {
        using var rig = Writing(3);
        var first = rig.Game;
        // Copied to a list before the first game is left, so the comparison does not depend on
        // that game's later state.
        var drawn = rig.Host.Run(() => first.QuestionsByRound[0].Select(q => q.QuestionLibraryIndex).ToList());
        // Goes to the front of the queue so that the messages still waiting do not delay leaving.
        rig.Host.Run(() => Lounge.Party.MiniGame.MessageController.Instance!.AddMessage(new Lounge.Party.MiniGame.Messages.ServerLeaveGameMsg(), addAsFirst: true));
        rig.WaitForState(Lounge.Framework.States.ZelkStateMachine.MainMenuGameStateName);
        var second = rig.StartActivity();
        var available = rig.Host.Run(() => second.AvailableLibraryQuestionIndexes.ToList());
        Assert.NotSame(first, second);
        // The count and the empty overlap work together: with 100 prompts and 3 drawn, 97 must
        // remain and none of them may be one of the 3. The count alone would accept the wrong
        // prompts missing.
        Assert.Equal(rig.Host.Run(() => second.LibraryQuestionTexts.Count) - drawn.Count, available.Count);
        Assert.Empty(available.Intersect(drawn));
    }

    /// <summary>
    /// Needs real screens, because the rule is about what the host shows and not about the score.
    /// </summary>
    private static void BonusPointsCleared()
    {
        using var rig = Writing(3, withScreens: true, configure: c => c["bonusRoundIndex"] = 0);
        var bonus = rig.Host.Run(() => EngineObject.FindFirstObjectByType<PunchlineServerBonusRoundScreen>()!);
        var (a, b, c) = (rig.Phones[0], rig.Phones[1], rig.Phones[2]);
        Until(rig, () => rig.Phase == PunchlineGamePhase.FinalRoundWriteQuestion && TimerOn(rig), "bonus questions");
        foreach (var phone in rig.Phones) phone.Send(PunchlineEventsEnum.ClientSendBonusRoundQuestion, new PunchlineClientResponsePayload(-1, "Question of " + phone.ClientId));
        Until(rig, () => rig.Phase == PunchlineGamePhase.FinalRoundVoteQuestion && TimerOn(rig), "question vote");
        // Two votes against one make c's question the winner, so the winner card has points to
        // show.
        a.Send(PunchlineEventsEnum.ClientVoteBonusRoundQuestion, new PunchlineClientVotePayload(-1, c.ClientId));
        b.Send(PunchlineEventsEnum.ClientVoteBonusRoundQuestion, new PunchlineClientVotePayload(-1, c.ClientId));
        c.Send(PunchlineEventsEnum.ClientVoteBonusRoundQuestion, new PunchlineClientVotePayload(-1, a.ClientId));
        var score = rig.Host.Run(() => bonus._questionWinnerCardUI!._scoreText!);
        // Waits until the points have really appeared; without this the last check would also pass
        // if they were never shown.
        Until(rig, () => rig.Host.Run(() => score.Content).StartsWith('+'), "the winner's points");
        Until(rig, () => rig.Phase == PunchlineGamePhase.FinalRoundWriteAnswer && TimerOn(rig), "bonus answers");
        foreach (var phone in rig.Phones) phone.Send(PunchlineEventsEnum.ClientSendBonusRoundAnswer, new PunchlineClientResponsePayload(-1, "Answer of " + phone.ClientId));
        Until(rig, () => rig.Host.Run(() => bonus._answerPhaseHeader!.ActiveSelf && bonus.IsScreenVisible), "answer vote header");
        rig.Frames(2);
        // Either an empty text or a fully transparent colour counts as gone.
        Assert.True(rig.Host.Run(() => score.Content.Length == 0 || score.Color.A == 0), "the question's points still show: " + rig.Host.Run(() => score.Content));
    }

    /// <summary>
    /// The only eligible vote goes to option 1, the second card, so the first card can be called
    /// the loser before anything is sent.
    /// </summary>
    private static void LoserFliesOff()
    {
        using var rig = Writing(3, withScreens: true);
        var game = rig.Game;
        var screen = rig.Host.Run(() => EngineObject.FindFirstObjectByType<PunchlineServerScreen>()!);
        AnswerAll(rig);
        Until(rig, () => rig.Phase == PunchlineGamePhase.VoteAnswer && TimerOn(rig), "vote");
        var prompt = rig.Host.Run(() => game.CurrentFaceOffQuestion)!;
        var (loser, winner) = rig.Host.Run(() => (screen._card1UI!.Transform, screen._card2UI!.Transform));
        // Positions are taken before the vote, while both cards are still at rest.
        var (start, winnerStart) = rig.Host.Run(() => (loser.Position, winner.Position));
        Vote(rig.Phones.Single(p => !prompt.PlayerHasQuestion(p.ClientId)), prompt, 1);
        // Votes, names, percentages, points and bonus (7 s), then the punch and the fly-off (0.55 s).
        rig.Harness.AdvanceSeconds(8.5);
        var (x, winnerX) = rig.Host.Run(() => (loser.Position.X, winner.Position.X));
        // If the card started at 0 the expected end would be 0 as well, and a card that never
        // moved would pass.
        Assert.NotEqual(0f, start.X);
        // The card ends on the other side of the centre, two and a half times as far out: from -4
        // it would go to 10, give or take 1. The winner must be back at its start.
        Assert.Equal(-2.5f * start.X, x, 1f);
        Assert.Equal(winnerStart.X, winnerX, 1f);
    }

    private static void ZodarerudozSetupRows()
    {
        foreach (var mode in new[] { ZodarRig.VersusId, ZodarRig.CoopId })
        {
            // Each mode gets a fresh rig, disposed before the next one is built.
            using var rig = new ZodarRig();
            rig.JoinPhone("Ana");
            rig.JoinPhone("Bo");
            if (mode == ZodarRig.VersusId) rig.StartActivity<ZodarerudozVersusMGC>(mode);
            else rig.StartActivity<ZodarerudozCoopMGC>(mode);
            rig.Frames(6);
            var setup = rig.Host.Run(() => EngineObject.FindFirstObjectByType<ZodarerudozSetupScreenBase>()!);
            // Compares the whole list, so an extra selector fails the test just as a missing round
            // count does.
            Assert.Equal([setup._roundCountSelectorUI!], rig.Host.Run(() => setup.GetComponentsInChildren<GameSetupSelectorUI>()));
        }
    }
}
