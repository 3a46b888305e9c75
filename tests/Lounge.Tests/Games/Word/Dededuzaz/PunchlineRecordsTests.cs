/*
 * Checks the data records of a prompt and of a bonus question on their own, without a host, phones
 * or phases. Votes, answers and departures are applied by direct calls, and the counts, winner and
 * eligibility lists are read back. The game's scoring and its decision to end a vote rest on these
 * rules.
 */
using Lounge.Games.Word.Dededuzaz;

namespace Lounge.Tests.Games.Word.Dededuzaz;

public sealed class PunchlineRecordsTests
{
    /// <summary>
    /// Builds a fresh prompt per test: authors 1 and 2 with no answer given yet, voters 3 and 4.
    /// The vote lists start empty, not null, so votes can be recorded.
    /// </summary>
    private static PunchlineQuestionData Prompt() => new()
    {
        Player1AnswerData = new PunchlineAnswerData { PlayerId = 1, PlayersThatVoted = [] },
        Player2AnswerData = new PunchlineAnswerData { PlayerId = 2, PlayersThatVoted = [] },
        PlayersEligibleToVote = [3, 4],
    };

    [Fact]
    public void A_vote_with_an_option_other_than_0_or_1_records_nothing()
    {
        var q = Prompt();
        q.AddPlayerVote(3, 2);
        q.AddPlayerVote(4, -1);
        Assert.Equal(0, q.TotalVotesCount);
        Assert.Empty(q.Player1AnswerData!.PlayersThatVoted!);
        Assert.Empty(q.Player2AnswerData!.PlayersThatVoted!);
    }

    [Fact]
    public void The_winner_is_the_only_given_answer_or_the_more_voted_and_none_on_a_tie()
    {
        // The steps build on one another: no answers give no winner, one given answer wins without
        // votes, both given at 0:0 tie, 1:0 wins for the first, and 1:1 ties again.
        var q = Prompt();
        Assert.Null(q.GetWinnerAnswer());
        q.Player2AnswerData!.IsAnswered = true;
        Assert.Same(q.Player2AnswerData, q.GetWinnerAnswer());
        q.Player1AnswerData!.IsAnswered = true;
        Assert.Null(q.GetWinnerAnswer());
        q.AddPlayerVote(3, 0);
        Assert.Same(q.Player1AnswerData, q.GetWinnerAnswer());
        q.AddPlayerVote(4, 1);
        Assert.Null(q.GetWinnerAnswer());
    }

    [Fact]
    public void Answer_slots_fill_in_order_and_a_later_answer_replaces_the_text()
    {
        var q = new PunchlineQuestionData { QuestionLibraryIndex = 4 };
        // A null player takes no slot, and an answer from someone without a slot is refused with
        // false, not stored.
        Assert.False(q.SetPlayerWithQuestion(null));
        Assert.False(q.SetPlayerAnswer(1, "no slot"));
        Assert.Null(q.Player1AnswerData);
        q.Player1AnswerData = new PunchlineAnswerData { PlayerId = 1 };
        q.Player2AnswerData = new PunchlineAnswerData { PlayerId = 2 };
        Assert.True(q.SetPlayerAnswer(2, "first"));
        Assert.True(q.SetPlayerAnswer(2, "second"));
        // The second text replaces the first, and the other author's slot stays unanswered.
        Assert.Equal(("second", true, false), (q.Player2AnswerData.AnswerText, q.Player2AnswerData.IsAnswered, q.Player1AnswerData.IsAnswered));
        Assert.False(q.SetPlayerAnswer(7, "stranger"));
    }

    [Fact]
    public void A_leaving_player_loses_his_votes_eligibility_and_bonus_answer()
    {
        var q = Prompt();
        q.AddPlayerVote(3, 0);
        q.RemovePlayerData(3);
        Assert.Equal((0, 0), (q.TotalVotesCount, q.Player1AnswerData!.PlayersThatVoted!.Count));
        Assert.Equal([4], q.PlayersEligibleToVote);

        // Player 1 is at once an eligible voter, the author of an answer, a voter for player 2's
        // answer and a voter for the question, so a single removal has to clear all four traces.
        var bonus = new PunchlineBonusQuestionData(null, "q") { PlayersEligibleToVote = [1, 2, 3] };
        bonus.AnswersByPlayer[1] = new PunchlineBonusAnswerData { PlayerId = 1 };
        bonus.AnswersByPlayer[2] = new PunchlineBonusAnswerData { PlayerId = 2 };
        bonus.AddPlayerVoteAnswer(1, 2);
        bonus.AddPlayerVoteQuestion(1);
        bonus.RemovePlayerData(1);
        Assert.Equal([2], bonus.AnswersByPlayer.Keys);
        Assert.Equal(0, bonus.AnswersByPlayer[2].TotalVotesOntheAnswerCount);
        Assert.Equal([2, 3], bonus.PlayersEligibleToVote);
        Assert.Equal(0, bonus.TotalVotesCount);
    }
}
