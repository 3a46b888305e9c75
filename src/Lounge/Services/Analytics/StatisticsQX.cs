namespace Lounge.Services.Analytics;

/// <summary>
/// The product's statistic names in the "Statistics" table. Per-game names are built from the game's alias and,
/// for results, the result's name (Win, Loss, Draw, NotEnoughPlayers).
/// </summary>
public static class StatisticsQX
{
    public const string RatedApp = "RatedApp";
    public const string RatedAppRated = "Rated";
    public const string RatedAppSkipped = "Skipped";
    public const string RatedAppSnoozed = "Snoozed";

    public const string GamesStarted = "games_started";
    public const string GamesFinished = "games_finished";
    public const string GamesWon = "games_won";

    public const string GamesStartedPrefix = "games_started_";
    public const string RoundsPlayedSuffix = "_rounds_played";
    public const string RoundResultInfix = "round_result_";
    public const string TimePlayedSuffix = "_time_played";
    public const string GamesFinishedSuffix = "_games_finished";
    public const string GameResultInfix = "_game_result_";

    /// <summary>Mini-games of the game started on this host.</summary>
    public static string GamesStartedOf(string alias) => GamesStartedPrefix + alias;

    public static string RoundsPlayedOf(string alias) => alias + RoundsPlayedSuffix;

    /// <summary>Rounds of the game with the result; the name has no underscore between the alias and "round_result_".</summary>
    public static string RoundResultOf(string alias, string resultName) => alias + RoundResultInfix + resultName;

    /// <summary>Whole seconds played, summed over the game's finished games.</summary>
    public static string TimePlayedOf(string alias) => alias + TimePlayedSuffix;

    public static string GamesFinishedOf(string alias) => alias + GamesFinishedSuffix;

    public static string GameResultOf(string alias, string resultName) => alias + GameResultInfix + resultName;
}
