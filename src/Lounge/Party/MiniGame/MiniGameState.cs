namespace Lounge.Party.MiniGame;

/// <summary>Where a running mini-game is in its life.</summary>
public enum MiniGameState
{
    NotInitialized = 0,
    GameSetup = 1,
    InGame = 2,
    RoundFinished = 3,
    GameFinished = 4,
    GameExiting = 5,
}
