/*
 * Holds user-property names as constants, which the compiler copies into callers, so a changed
 * value needs them rebuilt.
 */
namespace Lounge.Services.Analytics;

/// <summary>The product's user-property names.</summary>
public static class UserPropertiesQX
{
    public const string GameMode = "game_mode";
    public const string MinigameStarted = "minigame_started";
    public const string MinigameFinished = "minigame_finished";
    public const string MinigameWon = "minigame_won";
}
