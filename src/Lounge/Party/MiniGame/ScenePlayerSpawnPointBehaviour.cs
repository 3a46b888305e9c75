using Lounge.Engine;

namespace Lounge.Party.MiniGame;

/// <summary>A place in the scene where a player's avatar appears. Spawn points compare by descending index.</summary>
public sealed class ScenePlayerSpawnPointBehaviour : Behaviour, IComparable
{
    public const string NotASpawnPointError = "Object is not a ScenePlayerSpawnPointBehaviour";

    internal int _index;

    public bool IsAvailable { get; set; } = true;

    public int Index
    {
        get => _index;
        set => _index = value;
    }

    public int CompareTo(object? obj) =>
        obj is ScenePlayerSpawnPointBehaviour other ? other._index - _index : throw new ArgumentException(NotASpawnPointError, nameof(obj));
}
