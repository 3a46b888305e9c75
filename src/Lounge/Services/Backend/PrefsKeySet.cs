namespace Lounge.Services.Backend;

/// <summary>A set of preference keys that keeps the order they joined in, so batches go out in write order.</summary>
internal sealed class PrefsKeySet
{
    private readonly List<string> _order = [];
    private readonly HashSet<string> _members = new(StringComparer.Ordinal);

    public int Count => _order.Count;

    public bool Contains(string key) => _members.Contains(key);

    public bool Add(string key)
    {
        if (!_members.Add(key)) return false;
        _order.Add(key);
        return true;
    }

    public bool Remove(string key)
    {
        if (!_members.Remove(key)) return false;
        _order.Remove(key);
        return true;
    }

    public void Clear()
    {
        _order.Clear();
        _members.Clear();
    }

    /// <summary>The keys in joining order, copied so the set may change while a caller walks them.</summary>
    public string[] Snapshot() => [.. _order];
}
