namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>The decision and the points of a Versus round.</summary>
public static class ZodarerudozVersusScoring
{
    /// <summary>
    /// The result of the picks (connection id → cell, in pick order) against the clue, the right guessers in that
    /// order, and the points each player gains (the narrator's under its id). Only some right: the narrator gains
    /// the narrator score per right guesser and each right guesser the guesser score; all or none right: every
    /// guesser who picked gains the all-or-none score, the narrator nothing.
    /// </summary>
    public static (ZodarerudozVersusRoundResult Result, List<int> RightGuessers, Dictionary<int, int> Points) Score(
        int narratorId, IEnumerable<KeyValuePair<int, ClueCard>> guesses, ClueCard clue, ZodarerudozVersusConfiguration config)
    {
        var right = new List<int>();
        var guessers = new List<int>();
        foreach (var (id, card) in guesses)
        {
            guessers.Add(id);
            if (card == clue) right.Add(id);
        }
        var result = right.Count == 0 ? ZodarerudozVersusRoundResult.AllGuessesWrong
            : right.Count == guessers.Count ? ZodarerudozVersusRoundResult.AllGuessesRight
            : ZodarerudozVersusRoundResult.SomeGuessesRight;
        var points = new Dictionary<int, int>();
        void Add(int id, int value) => points[id] = points.GetValueOrDefault(id) + value;
        if (result == ZodarerudozVersusRoundResult.SomeGuessesRight)
        {
            foreach (var id in right)
            {
                Add(narratorId, config.SomeAnswersRightNarratorScore);
                Add(id, config.SomeAnswersRightGuesserScore);
            }
        }
        else
        {
            foreach (var id in guessers)
                if (id != narratorId) Add(id, config.AllOrNoneAnswersRightGuesserScore);
        }
        return (result, right, points);
    }
}
