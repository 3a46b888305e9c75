namespace Lounge.Party.Configuration;

/// <summary>Release stage of a game; the host's game selection decides from it whether the game is listed and playable.</summary>
public enum MiniGameReleaseStatus
{
    NotSet = 0,
    EditorOnly = 1,
    Development = 2,
    Beta = 3,
    Production = 4,
    ComingSoon = 5,
}
