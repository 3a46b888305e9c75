namespace Lounge.Party.MiniGame;

/// <summary>What the host tells the phones about a running game.</summary>
public enum HostEvent
{
    NotSet = 0,
    GameStart = 1,
    RoundStart = 2,
    RoundFinish = 3,
    GameFinish = 4,
    GameWinner = 5,
}
