/*
 * Checks the scoring rules by calling the controller's static methods directly on hand-built
 * records, with no running game. Face-offs share a base value by votes, while bonus questions and
 * answers earn a fixed amount per vote. Where a draw decides between equals, a seeded Random is
 * passed in, so the tests can repeat it and look at many seeds. The percentages shown with a
 * face-off result are tested apart from the points.
 */
using Lounge.Games.Word.Dededuzaz;

namespace Lounge.Tests.Games.Word.Dededuzaz;

public sealed class PunchlineScoringTests
{
    // A prompt whose two answers (given or not) got these votes from voters 100, 101, ...
    private static PunchlineQuestionData Prompt(bool answeredA, int votesA, bool answeredB, int votesB)
    {
        var q = new PunchlineQuestionData
        {
            Player1AnswerData = new PunchlineAnswerData { PlayerId = 1, IsAnswered = answeredA, PlayersThatVoted = [] },
            Player2AnswerData = new PunchlineAnswerData { PlayerId = 2, IsAnswered = answeredB, PlayersThatVoted = [] },
        };
        // The voter numbers run on from the first answer to the second, so nobody votes twice and
        // no vote is dropped as a repeat.
        var voter = 100;
        for (var i = 0; i < votesA; i++) q.AddPlayerVote(voter++, 0);
        for (var i = 0; i < votesB; i++) q.AddPlayerVote(voter++, 1);
        return q;
    }

    /// <summary>
    /// Shares drop the fraction: 1000 at 2:1 gives 666 and 333, so a point can be lost. A winner
    /// with all the votes, or with the only given answer, gets a tenth on top: 1500 becomes 1500 +
    /// 150 even with no votes. Two given answers without votes earn nothing, and a split vote such
    /// as 1:4 carries no bonus.
    /// </summary>
    [Theory]
    [InlineData(1000, true, 2, true, 1, 666, 0, 333, 0)]
    [InlineData(1500, true, 2, true, 1, 1000, 0, 500, 0)]
    [InlineData(1000, true, 3, true, 0, 1000, 100, 0, 0)]
    [InlineData(1000, true, 0, true, 0, 0, 0, 0, 0)]
    [InlineData(1500, false, 0, true, 0, 0, 0, 1500, 150)]
    [InlineData(1000, true, 0, false, 0, 1000, 100, 0, 0)]
    [InlineData(1000, true, 2, true, 2, 500, 0, 500, 0)]
    [InlineData(2000, true, 1, true, 4, 400, 0, 1600, 0)]
    [InlineData(1000, false, 0, false, 0, 0, 0, 0, 0)]
    public void A_prompt_is_shared_by_votes_with_a_tenth_more_for_a_unanimous_or_lone_winner(
        int baseValue, bool answeredA, int votesA, bool answeredB, int votesB, int scoreA, int bonusA, int scoreB, int bonusB)
    {
        var q = Prompt(answeredA, votesA, answeredB, votesB);
        PunchlineMGC.AwardFaceOffVotingScore(q, baseValue);
        Assert.Equal((scoreA, bonusA, scoreB, bonusB), (q.Player1AnswerData!.VoteScore, q.Player1AnswerData.BonusScore, q.Player2AnswerData!.VoteScore, q.Player2AnswerData.BonusScore));
    }

    /// <summary>
    /// The winner's share is rounded up and the loser gets the rest, so the two add up to 100: at
    /// 1:6, 85.7 becomes 86 and leaves 14. With no votes a winner still shows 100, and without a
    /// winner both show 0.
    /// </summary>
    [Theory]
    [InlineData(1, 2, false, true, 33, 67)]
    [InlineData(2, 1, true, false, 67, 33)]
    [InlineData(1, 1, false, false, 50, 50)]
    [InlineData(1, 6, false, true, 14, 86)]
    [InlineData(3, 0, true, false, 100, 0)]
    [InlineData(0, 0, true, false, 100, 0)]
    [InlineData(0, 0, false, true, 0, 100)]
    [InlineData(0, 0, false, false, 0, 0)]
    public void Face_off_percentages_round_up_and_the_loser_gives_way(int a, int b, bool firstWins, bool secondWins, int pa, int pb) =>
        Assert.Equal((pa, pb), PunchlineResults.Percentages(a, b, firstWins, secondWins));

    /// <summary>
    /// The author number goes only into the text, as the question's player is null. Voters start at
    /// 100 and differ within a question.
    /// </summary>
    private static PunchlineBonusQuestionData Question(int author, int votes)
    {
        var q = new PunchlineBonusQuestionData(null, "q" + author);
        for (var i = 0; i < votes; i++) q.AddPlayerVoteQuestion(100 + i);
        return q;
    }

    [Fact]
    public void Bonus_questions_score_per_vote_and_the_most_voted_are_drawn_evenly()
    {
        var chosenFirst = 0;
        for (var seed = 0; seed < 400; seed++)
        {
            // Fresh questions for each seed, because awarding writes the scores into them. Two tie
            // at 2 votes and the third has 1.
            List<PunchlineBonusQuestionData> questions = [Question(1, 2), Question(2, 2), Question(3, 1)];
            var chosen = PunchlineMGC.AwardAndSelectBonusRoundQuestion(questions, 500, new Random(seed));
            // All questions earn 500 per vote, not only the chosen one: 2 votes give 1000, 1 vote
            // gives 500.
            Assert.Equal([1000, 1000, 500], questions.Select(q => q.VoteScore));
            Assert.NotSame(questions[2], chosen);
            if (ReferenceEquals(chosen, questions[0])) chosenFirst++;
        }
        // An even draw between the two tied questions gives about 200 of 400. The band of 50
        // either way allows for chance but catches a draw that favours the first or last.
        Assert.InRange(chosenFirst, 150, 250);
    }

    [Fact]
    public void Without_votes_nobody_scores_and_the_choice_is_among_all()
    {
        // Collects the texts chosen over 60 seeds; all three must turn up, since with no votes
        // every question ties at zero.
        var seen = new HashSet<string?>();
        for (var seed = 0; seed < 60; seed++)
        {
            List<PunchlineBonusQuestionData> questions = [Question(1, 0), Question(2, 0), Question(3, 0)];
            seen.Add(PunchlineMGC.AwardAndSelectBonusRoundQuestion(questions, 500, new Random(seed)).QuestionText);
            Assert.All(questions, q => Assert.Equal(0, q.VoteScore));
        }
        Assert.Equal(3, seen.Count);

        // A question without answers must pass through without failing and keep a null best
        // answer.
        var chosen = new PunchlineBonusQuestionData(null, "q");
        PunchlineMGC.AwardBonusRoundAnswerVotingScore(chosen, 500, new Random(1));
        Assert.Null(chosen.FinalRoundBestAnswerData);
    }

    [Fact]
    public void Bonus_answers_add_per_vote_and_the_most_voted_is_the_best()
    {
        var chosen = new PunchlineBonusQuestionData(null, "q");
        chosen.AnswersByPlayer[1] = new PunchlineBonusAnswerData { PlayerId = 1, AnswerText = "one" };
        chosen.AnswersByPlayer[2] = new PunchlineBonusAnswerData { PlayerId = 2, AnswerText = "two" };
        chosen.AddPlayerVoteAnswer(5, 2);
        chosen.AddPlayerVoteAnswer(6, 2);
        // Voter 6 repeats the same vote, which must not count again: player 2 ends with 2 votes,
        // 1000 points, not 1500.
        chosen.AddPlayerVoteAnswer(6, 2);
        chosen.AddPlayerVoteAnswer(7, 1);
        // Player 9 has no answer here, so this vote is ignored without an exception.
        chosen.AddPlayerVoteAnswer(8, 9);
        PunchlineMGC.AwardBonusRoundAnswerVotingScore(chosen, 500, new Random(3));
        Assert.Equal((500, 1000), (chosen.AnswersByPlayer[1].VoteScore, chosen.AnswersByPlayer[2].VoteScore));
        Assert.Same(chosen.AnswersByPlayer[2], chosen.FinalRoundBestAnswerData);
    }
}
