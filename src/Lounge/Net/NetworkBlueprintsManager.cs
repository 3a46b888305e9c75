using Lounge.Engine;
using Lounge.Framework.Core;
namespace Lounge.Net;

/// <summary>Spawns a fixed set of networked objects on the host and takes them out again (bound in scene content).</summary>
public sealed class NetworkBlueprintsManager : ZelkBehaviour
{
    /// <summary>Templates, each carrying a networked object (set in the scene).</summary>
    internal List<GameObject>? _blueprints;

    /// <summary>The instances of the last spawn, in blueprint order; null before the first spawn and after a despawn.</summary>
    internal List<GameObject>? _spawnedBlueprints;

    public void SpawnBlueprints()
    {
        if (_blueprints is null) return;
        _spawnedBlueprints = new List<GameObject>(_blueprints.Count);
        var controller = ZNetNetworkController.Instance;
        foreach (var blueprint in _blueprints)
        {
            var instance = Instantiate(blueprint);
            // A template kept dormant in the device is inactive; its copy is meant to run.
            instance.SetActive(true);
            _spawnedBlueprints.Add(instance);
            controller?.Spawn(instance);
        }
    }

    public void DespawnBlueprints()
    {
        if (_spawnedBlueprints is null) return;
        var controller = ZNetNetworkController.Instance;
        foreach (var instance in _spawnedBlueprints)
        {
            controller?.Despawn(instance);
            Destroy(instance);
        }
        _spawnedBlueprints = null;
    }
}
