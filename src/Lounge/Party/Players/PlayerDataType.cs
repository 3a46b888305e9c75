namespace Lounge.Party.Players;

/// <summary>What changed about a player.</summary>
public enum PlayerDataType
{
    InitialData = 0,
    Name = 1,
    Index = 2,
    Color = 3,
    Icon = 4,
    IconAddress = 5,
    Model = 6,
    ModelAddress = 7,
    LeaderStatus = 8,
}
