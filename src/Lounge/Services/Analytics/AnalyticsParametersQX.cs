/*
 * Fixes the text keys under which game, round and host values travel as event parameters, so that
 * code sending them shares one spelling.
 */
namespace Lounge.Services.Analytics;

/// <summary>The product's analytics parameter names.</summary>
public static class AnalyticsParametersQX
{
    public const string GameMode = "game_mode";
    public const string MinigameId = "minigame_id";
    public const string MinigameAlias = "minigame_alias";
    public const string PlayersCount = "players_count";
    /// <summary>
    /// As constants, these texts are copied into calling assemblies at compile time; after a
    /// change, each assembly that uses them must be rebuilt.
    /// </summary>
    public const string MgSetupMaxRounds = "mg_setup_max_rounds";
    public const string MgCurrentRound = "mg_current_round";
    public const string MgRoundResult = "mg_round_result";
    public const string MgRoundSecondsPlayed = "mg_round_seconds_played";
    public const string MgGameResult = "mg_game_result";
    public const string MgSecondsPlayed = "mg_seconds_played";
    public const string MgRoundPlayersDefeated = "mg_round_players_defeated";
    public const string MgSetupTimeLimit = "mg_setup_time_limit";
    public const string MgSetupDifficulty = "mg_setup_difficulty";
    public const string HostPlatform = "host_platform";
}
