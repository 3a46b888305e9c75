namespace Lounge.Services.Analytics;

/// <summary>The player's answer to the ask-rating screen; the statistic "RatedApp" holds the last one's name.</summary>
public enum AskRatingResult
{
    Rated = 0,
    Skipped = 1,
    Snoozed = 2,
}
