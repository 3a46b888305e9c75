namespace Lounge.Party.MiniGame;

/// <summary>Why a game may or may not start.</summary>
public enum StartGameResult
{
    Success = 0,
    NotEnoughPlayers = 1,
    TooManyPlayers = 2,
    InvalidState = 3,
    NotServer = 4,
    PlayersNotReady = 5,
}
