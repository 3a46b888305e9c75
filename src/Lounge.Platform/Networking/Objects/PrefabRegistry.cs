using Lounge.Engine;

namespace Lounge.Platform.Networking.Objects;

/// <summary>The objects a client can create when the server spawns them, by prefab name.</summary>
public sealed class PrefabRegistry
{
    private readonly Dictionary<string, Func<GameObject>> _factories = new(StringComparer.Ordinal);

    /// <summary>Registers a template object; the client spawns copies of it. Its network object names the prefab.</summary>
    public void Register(GameObject template)
    {
        var nob = template.GetComponent<NetworkObject>()
            ?? throw new ArgumentException($"\"{template.Name}\" has no NetworkObject.", nameof(template));
        if (string.IsNullOrEmpty(nob.PrefabName)) throw new ArgumentException($"The NetworkObject of \"{template.Name}\" has no prefab name.", nameof(template));
        _factories[nob.PrefabName] = () =>
        {
            var copy = EngineObject.Instantiate(template);
            copy.SetActive(true);
            return copy;
        };
    }

    /// <summary>Registers a factory that builds the object; it must carry a NetworkObject.</summary>
    public void Register(string prefabName, Func<GameObject> create)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefabName);
        ArgumentNullException.ThrowIfNull(create);
        _factories[prefabName] = create;
    }

    public bool Contains(string prefabName) => _factories.ContainsKey(prefabName);

    internal bool TryCreate(string prefabName, out GameObject created)
    {
        created = null!;
        if (!_factories.TryGetValue(prefabName, out var create)) return false;
        created = create();
        return true;
    }
}
