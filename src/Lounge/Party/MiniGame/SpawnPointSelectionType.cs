namespace Lounge.Party.MiniGame;

/// <summary>The order in which spawn points are handed out.</summary>
public enum SpawnPointSelectionType
{
    Random = 0,
    Linear = 1,
    LinearReverse = 2,
    InsideOut = 3,
    OutsideIn = 4,
}
