namespace Lounge.Games.Word.Dededuzaz;

/// <summary>What a face-off's result shows: the two cards' percentages.</summary>
public static class PunchlineResults
{
    /// <summary>Each side's share of the votes rounded up, the loser's cut so the two never pass 100; without votes the winner shows 100.</summary>
    public static (int First, int Second) Percentages(int votesFirst, int votesSecond, bool firstWins, bool secondWins)
    {
        var total = votesFirst + votesSecond;
        if (total == 0) return (firstWins ? 100 : 0, secondWins ? 100 : 0);
        var pa = (int)MathF.Ceiling((float)votesFirst / total * 100f);
        var pb = (int)MathF.Ceiling((float)votesSecond / total * 100f);
        if (pa + pb > 100)
        {
            if (firstWins) pb = 100 - pa;
            else pa = 100 - pb;
        }
        return (pa, pb);
    }
}
