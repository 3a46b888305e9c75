namespace Lounge.Party.MiniGame;

/// <summary>The result of a round or of a game.</summary>
public enum GameResultType
{
    NotSet = 0,
    Win = 1,
    Loss = 2,
    Draw = 3,
    NotEnoughPlayers = 4,
}
