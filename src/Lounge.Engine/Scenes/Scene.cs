/*
 * Holds a scene's identity and its root objects in a list whose order callers see through
 * RootObjects and engine code changes through the internal methods.
 */
namespace Lounge.Engine.Scenes;

/// <summary>A loaded scene of one device: a name and its ordered root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    /// <summary>
    /// The index applies after removal: in [A, B, C], moving A to 2 gives [B, C, A], and 5 clamps
    /// to the same place.
    /// </summary>
    internal void MoveRoot(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => Name;
}
