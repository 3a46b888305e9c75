namespace Lounge.Party.MiniGame;

/// <summary>The axis along which spawn points are numbered by position.</summary>
public enum SpawnPointAxis
{
    X = 1,
    Y = 2,
    Z = 4,
}
