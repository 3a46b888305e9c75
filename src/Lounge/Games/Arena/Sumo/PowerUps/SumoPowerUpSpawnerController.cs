using Lounge.Engine;

namespace Lounge.Games.Arena.Sumo.PowerUps;

/// <summary>The arena's crate spawner: the crates lying on the field. It drops none yet, so bots never head for one.</summary>
public sealed class SumoPowerUpSpawnerController : Behaviour
{
    private readonly List<Transform> _spawnedPowerUps = [];

    /// <summary>The crates on the field.</summary>
    public IReadOnlyList<Transform> SpawnedPowerUps => _spawnedPowerUps;
}
