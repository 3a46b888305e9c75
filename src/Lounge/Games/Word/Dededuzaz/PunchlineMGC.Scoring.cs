/*
 * Turns votes into points and picks the winners of the bonus votes. Each award pairs an instance
 * method, which supplies the controller's configuration, round index or random source, with a
 * static one that works from its arguments. The face-off award runs as a prompt is resolved. In
 * the bonus round the question award has to come first, because the question it stores in
 * _selectedBonusRoundQuestion is the one whose answers are scored later.
 */
namespace Lounge.Games.Word.Dededuzaz;

public sealed partial class PunchlineMGC
{
    public const string InvalidScoreConfigurationText = "Invalid score value per round configuration";

    /// <summary>The authors share the prompt's base value by their votes; a unanimous (or lone) winner gets a tenth more.</summary>
    public void AwardFaceOffVotingScore(PunchlineQuestionData question)
    {
        var values = _punchlineGameConfiguration?.BaseScoreValuePerRound;
        // A missing configuration, or one with fewer values than rounds, shows the error dialog
        // and awards nothing.
        if (values is null || _currentRoundIndex < 0 || _currentRoundIndex >= values.Count)
        {
            FeedbackInvoker?.InvokeCatastrophicErrorDialog(InvalidScoreConfigurationText);
            return;
        }
        AwardFaceOffVotingScore(question, values[_currentRoundIndex]);
    }

    public static void AwardFaceOffVotingScore(PunchlineQuestionData question, int baseValue)
    {
        ArgumentNullException.ThrowIfNull(question);
        var a = question.Player1AnswerData;
        var b = question.Player2AnswerData;
        var total = question.TotalVotesCount;
        float shareA = 0f, shareB = 0f;
        // Without votes both shares stay zero, which also avoids dividing by zero.
        if (total >= 1)
        {
            shareA = (float)(a?.VotersCount ?? 0) / total;
            shareB = (float)(b?.VotersCount ?? 0) / total;
        }
        var answeredA = a is { IsAnswered: true };
        var answeredB = b is { IsAnswered: true };
        // A lone answer takes the whole base value whatever the votes; otherwise the shares
        // decide. With a base of 1000 and votes of 2 to 1 the points are 666 and 333, since Floor
        // drops the fractions.
        var (pointsA, pointsB) = (answeredA, answeredB) switch
        {
            (true, false) => (baseValue, 0),
            (false, true) => (0, baseValue),
            _ => (Floor(shareA * baseValue), Floor(shareB * baseValue)),
        };
        a?.SetRoundScore(pointsA);
        b?.SetRoundScore(pointsB);
        // The integer division comes first, so the bonus is ten for each full hundred: 1000 gives
        // 100 and 1250 gives 120.
        if (question.GetWinnerAnswer() is { IsAnswered: true } winner && winner.VotersCount == total)
            winner.SetBonusScore(baseValue / 100 * 10);
    }

    private static int Floor(float value) => (int)MathF.Floor(value);

    /// <summary>Every vote for a bonus question is worth the bonus value; the most voted question (drawn among equals) is chosen.</summary>
    public void AwardAndSelectBonusRoundQuestion()
    {
        // An existing selection means these votes were already scored, and an empty list leaves
        // nothing to draw.
        if (_selectedBonusRoundQuestion is not null || _bonusRoundQuestions.Count == 0) return;
        _selectedBonusRoundQuestion = AwardAndSelectBonusRoundQuestion(_bonusRoundQuestions, _punchlineGameConfiguration?.BonusRoundQuestionScoreValue ?? 0, Rng);
        s_onBonusRoundQuestionSelected.Handler?.Invoke(_selectedBonusRoundQuestion);
    }

    /// <summary>
    /// The list must not be empty, because the last step indexes into the candidates.
    /// </summary>
    public static PunchlineBonusQuestionData AwardAndSelectBonusRoundQuestion(List<PunchlineBonusQuestionData> questions, int perVote, Random random)
    {
        ArgumentNullException.ThrowIfNull(questions);
        ArgumentNullException.ThrowIfNull(random);
        var highest = 0;
        foreach (var q in questions)
        {
            if (q.TotalVotesCount < 1) continue;
            q.SetRoundScore(q.TotalVotesCount * perVote);
            highest = Math.Max(highest, q.TotalVotesCount);
        }
        // If nobody voted, highest is still 0 and the draw is among the questions without votes.
        var candidates = questions.FindAll(q => q.TotalVotesCount == highest);
        return candidates[random.Next(candidates.Count)];
    }

    /// <summary>Every vote for an answer to the chosen question is worth the bonus value; the most voted answer is the best.</summary>
    public void AwardBonusRoundAnswerVotingScore()
    {
        if (_selectedBonusRoundQuestion is { } chosen) AwardBonusRoundAnswerVotingScore(chosen, _punchlineGameConfiguration?.BonusRoundQuestionScoreValue ?? 0, Rng);
    }

    public static void AwardBonusRoundAnswerVotingScore(PunchlineBonusQuestionData chosen, int perVote, Random random)
    {
        ArgumentNullException.ThrowIfNull(chosen);
        ArgumentNullException.ThrowIfNull(random);
        var highest = 0;
        foreach (var answer in chosen.AnswersByPlayer.Values)
        {
            if (answer.TotalVotesOntheAnswerCount < 1) continue;
            answer.AddRoundScore(answer.TotalVotesOntheAnswerCount * perVote);
            highest = Math.Max(highest, answer.TotalVotesOntheAnswerCount);
        }
        var candidates = chosen.AnswersByPlayer.Values.Where(x => x.TotalVotesOntheAnswerCount == highest).ToList();
        // With no answers the best answer is left as it was.
        if (candidates.Count > 0) chosen.FinalRoundBestAnswerData = candidates[random.Next(candidates.Count)];
    }
}
