/*
 * Checks how prompts are drawn from the library and dealt to players, and how bots write and vote.
 * Bots builds and starts a rig, but leaves the Presented calls to the tests: the first deals the
 * round's prompts and the second opens the writing, when the bots' delayed answers become pending.
 * Tests then advance the clock far enough for those answers or votes to arrive, or end the phase
 * before they do. Library changes have to be made before the round draws its prompts.
 */
using Lounge.Framework.Core;
using Lounge.Games.Word.Dededuzaz;
using Lounge.Platform.Localization;
using static Lounge.Tests.Games.Word.Dededuzaz.PunchlinePlay;

namespace Lounge.Tests.Games.Word.Dededuzaz;

public sealed class PunchlineLibraryAndBotsTests
{
    /// <summary>
    /// An empty entry still takes up an index: in the second case "three" stays at 2 instead of
    /// moving to 1.
    /// </summary>
    [Theory]
    [InlineData("one;;two;;three", new[] { "one", "two", "three" })]
    [InlineData("one;;;;three", new[] { "one", "", "three" })]
    [InlineData("alone", new[] { "alone" })]
    public void A_library_text_splits_at_double_semicolons_keeping_empty_entries(string text, string[] entries) =>
        Assert.Equal(entries, PunchlineMGC.SplitLibrary(text));

    /// <summary>
    /// Phones join before the bots, and both before the activity starts. The configure callback
    /// reaches the game object itself, which lets a test swap a library term. Tests that need bots
    /// to act pass a chance of 100.
    /// </summary>
    private static DededuzazRig Bots(int count, int chance = -1, Action<PunchlineMGC>? configure = null, int phones = 0)
    {
        var rig = new DededuzazRig { ConfigureGame = configure };
        for (var i = 0; i < phones; i++) rig.JoinPhone("P" + i);
        for (var i = 0; i < count; i++) rig.AddBot();
        rig.StartActivity(botChance: chance);
        rig.StartGame();
        return rig;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    public void Prompts_are_paired_in_a_ring_two_per_player_two_authors_each_who_may_not_vote(int players)
    {
        using var rig = Bots(players);
        rig.Presented();
        var game = rig.Game;
        var round = rig.Host.Run(() => game.QuestionsByRound[0].ToList());
        Assert.Equal(players, round.Count);
        var ids = rig.Players.Select(p => p.ConnectionId).ToList();
        // With three players A, B and C the authors run A-B, B-C, C-A; the modulo joins the last
        // prompt to the first. With two players both prompts have the same pair, and the list of
        // eligible voters is empty.
        for (var i = 0; i < players; i++)
        {
            var q = round[i];
            // The second author of each prompt is the first author of the next one, round the ring.
            Assert.Equal(q.Player2AnswerData!.PlayerId, round[(i + 1) % players].Player1AnswerData!.PlayerId);
            Assert.NotEqual(q.Player1AnswerData!.PlayerId, q.Player2AnswerData.PlayerId);
            Assert.Equal(ids.Where(id => !q.PlayerHasQuestion(id)), q.PlayersEligibleToVote);
        }
        // Together these two checks prove the deal is even: a player is first author once and has
        // two prompts in total.
        Assert.Equal(ids.Order(), round.Select(q => q.Player1AnswerData!.PlayerId).Order());
        Assert.All(ids, id => Assert.Equal(2, round.Count(q => q.PlayerHasQuestion(id))));
        Assert.Equal(round, rig.Host.Run(() => game.QuestionsByRound[0]));
    }

    [Fact]
    public void The_library_is_drawn_through_without_repeats_then_refreshed_with_a_logged_error()
    {
        // No Presented call follows, so no prompt has been dealt yet and the full library is still
        // there to draw.
        using var rig = Bots(2);
        var game = rig.Game;
        var size = rig.Host.Run(() => game.LibraryQuestionTexts.Count);
        Assert.True(size >= 60);
        // A failed draw is recorded as -1, which would break the comparison with the full range of
        // indexes below.
        var drawn = rig.Host.Run(() => Enumerable.Range(0, size).Select(_ => game.GetNextAvailableLibraryQuestionText(out var i, out string _) ? i : -1).ToList());
        Assert.Equal(Enumerable.Range(0, size), drawn.Order());
        Assert.Empty(rig.HostDevice.Errors);
        // One draw more than the library holds: it still succeeds, but logs the refresh.
        Assert.True(rig.Host.Run(() => game.GetNextAvailableLibraryQuestionText(out int _, out var text) && text.Length > 0));
        Assert.Single(rig.HostDevice.Errors, e => e.Message == PunchlineMGC.RefreshingLibraryError);
        // The pass was filled again and this draw took one prompt from it.
        Assert.Equal(size - 1, rig.Host.Run(() => game.AvailableLibraryQuestionIndexes.Count));
    }

    [Fact]
    public void A_library_that_runs_out_mid_round_is_refreshed_without_the_prompts_this_round_already_has()
    {
        using var rig = new DededuzazRig { ConfigureGame = g => g._questionLibraryTerm = "TEST/SMALL_LIBRARY" };
        // A library of six prompts, added to the host's current language.
        rig.Host.Run(() =>
        {
            var package = TermsPackage.Current!;
            // The cast gives write access to the loaded terms, so the test's library can be added
            // without a file.
            var terms = (Dictionary<string, string>)package.Languages.First(l => l.Name == package.CurrentLanguage).Terms;
            terms["TEST/SMALL_LIBRARY"] = "p0;;p1;;p2;;p3;;p4;;p5";
        });
        for (var i = 0; i < 5; i++) rig.AddBot();
        var game = rig.StartActivity();
        // Two prompts left in this pass: the round draws them, then three more from a fresh pass of six.
        rig.Host.Run(() =>
        {
            while (game.AvailableLibraryQuestionIndexes.Count > 2) game.GetNextAvailableLibraryQuestionText(out int _, out string _);
        });
        var left = rig.Host.Run(() => game.AvailableLibraryQuestionIndexes.ToList());
        rig.StartGame();
        rig.Presented();
        var round = rig.Host.Run(() => game.QuestionsByRound[0].Select(q => q.QuestionLibraryIndex).ToList());
        // The fresh pass contains the two prompts already dealt, so five different indexes show
        // that they were skipped.
        Assert.Equal(5, round.Distinct().Count());
        Assert.Equal(left.Order(), round.Take(2).Order());
        Assert.Single(rig.HostDevice.Errors, e => e.Message == PunchlineMGC.RefreshingLibraryError);
    }

    [Fact]
    public void Without_a_prompt_library_the_first_round_ends_in_the_critical_error_dialog()
    {
        using var rig = Bots(2, configure: g => g._questionLibraryTerm = "DEDEDUZAZ/NO_SUCH_TERM");
        rig.Presented();
        // The logged text is the general error message with the reason for the failure filled in.
        Assert.Contains(rig.HostDevice.Errors, e => e.Message == string.Format(PunchlineMGC.GenerateCatastrophicError, PunchlineMGC.NoNewQuestionMessage));
        // The dialog puts the leave first in the queue: the game closes.
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => Lounge.Party.MiniGame.BaseMiniGameController.DoesInstanceExist()) is null, "the game left");
    }

    [Fact]
    public void Bots_answer_their_two_prompts_and_end_the_writing_early_after_the_last_phone()
    {
        using var rig = Bots(2, chance: 100, phones: 1);
        rig.Presented();
        rig.Presented();
        var game = rig.Game;
        // Two bots with two prompts each make four pending answers; the phone's two are not among
        // them.
        Assert.Equal(4, rig.Host.Run(() => game.PendingBotRoutines));
        AnswerAll(rig);
        // The first round waits from 0 to 3 s (no timer had run before).
        rig.Advance(3.2f);
        Assert.Equal(PunchlineGamePhase.ShowQuestion, rig.Phase);
        // Flattens the prompts into their six answers and keeps the four written by bots.
        var answers = rig.Host.Run(() => game.QuestionsByRound[0].SelectMany(q => new[] { q.Player1AnswerData!, q.Player2AnswerData! }).Where(a => a.PlayerData!.IsBot).Select(a => a.AnswerText).ToList());
        Assert.Equal(4, answers.Count);
        var library = rig.Host.Run(() => game.LibraryRandomAnswersTexts!.ToList());
        Assert.All(answers, a => Assert.Contains(a, library));
    }

    [Fact]
    public void Without_ready_made_answers_bots_say_they_are_nice_robots()
    {
        // A term without a translation leaves the bots no answers to pick from, so they fall back
        // on a sentence with their own name.
        using var rig = Bots(3, chance: 100, configure: g => g._randomAnswerLibraryTerm = "DEDEDUZAZ/NO_SUCH_TERM");
        rig.Presented();
        rig.Presented();
        rig.Advance(3.2f);
        var game = rig.Game;
        var first = rig.Host.Run(() => game.QuestionsByRound[0][0]);
        Assert.Equal("Look! " + first.Player1AnswerData!.PlayerName + " is a nice robot!", first.Player1AnswerData.AnswerText);
    }

    [Fact]
    public void Answers_still_pending_when_the_writing_ends_are_cancelled_and_shown_as_too_slow()
    {
        using var rig = Bots(3, chance: 100);
        rig.Presented();
        rig.Presented();
        var game = rig.Game;
        Assert.Equal(6, rig.Host.Run(() => game.PendingBotRoutines));
        // Ends the writing before the clock has moved, while the six answers are still waiting.
        rig.Host.Run(game.EndCurrentGamePhase);
        Assert.Equal((PunchlineGamePhase.ShowQuestion, 0), (rig.Phase, rig.Host.Run(() => game.PendingBotRoutines)));
        rig.Advance(4f);
        var current = rig.Host.Run(() => game.CurrentFaceOffQuestion)!;
        Assert.Equal(current.Player1AnswerData!.PlayerName + " was too slow!", current.Player1AnswerData.AnswerText);
        // The "too slow" text is a filler for display, so the answer still counts as not given.
        Assert.False(current.Player1AnswerData.IsAnswered);
    }

    [Fact]
    public void Bots_vote_on_prompts_they_did_not_write_and_never_for_their_own_bonus_entries()
    {
        // Builds the rig by hand, because the Bots helper has no way to pass a change to the
        // configuration JSON.
        using var rig = new DededuzazRig();
        for (var i = 0; i < 3; i++) rig.AddBot();
        rig.StartActivity(c => c["bonusRoundIndex"] = 0, botChance: 100);
        rig.StartGame();
        var game = rig.Game;
        rig.Presented();
        rig.Presented();
        // Long enough for the three bots to write their questions, which moves the game on to the
        // vote.
        rig.Advance(20.5f);
        Assert.Equal(PunchlineGamePhase.FinalRoundVoteQuestion, rig.Phase);
        Assert.Equal(3, rig.Host.Run(() => game.BonusRoundQuestions.Count));
        rig.Presented();
        rig.Advance(10.5f);
        // Three votes, none for the voter's own question: the vote ended early and chose a question.
        Assert.NotNull(rig.Host.Run(() => game.SelectedBonusRoundQuestion));
        Assert.Equal(3, rig.Host.Run(() => game.BonusRoundQuestions.Sum(q => q.TotalVotesCount)));
        Assert.All(rig.Host.Run(() => game.BonusRoundQuestions.ToList()), q => Assert.DoesNotContain(q.PlayerId, q.PlayersThatVoted));
        rig.Presented();
        rig.Presented();
        rig.Advance(20.5f);
        Assert.Equal(PunchlineGamePhase.ShowQuestion, rig.Phase);
        rig.Presented();
        rig.Presented();
        rig.Advance(10.5f);
        Assert.True(rig.Host.Run(() => game.FinalRoundEnded));
        var chosen = rig.Host.Run(() => game.SelectedBonusRoundQuestion)!;
        // An answer's list of voters may be null, which is read as no votes.
        Assert.All(chosen.AnswersByPlayer.Values, a => Assert.DoesNotContain(a.PlayerId, a.PlayersThatVotedOnTheAnswer ?? []));
        rig.HostDevice.AssertNoErrors();
    }
}
