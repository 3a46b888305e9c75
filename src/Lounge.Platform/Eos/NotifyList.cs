namespace Lounge.Platform.Eos;

/// <summary>The subscribers of one notification of a platform, by notification id.</summary>
internal sealed class NotifyList<TInfo>(Func<ulong> nextId)
{
    private readonly Dictionary<ulong, (Func<TInfo, bool>? Filter, Action<TInfo> Callback)> _entries = [];

    public bool IsEmpty => _entries.Count == 0;

    public ulong Add(Action<TInfo> callback, Func<TInfo, bool>? filter = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var id = nextId();
        _entries.Add(id, (filter, callback));
        return id;
    }

    public void Remove(ulong id) => _entries.Remove(id);

    /// <summary>Calls every subscriber whose filter takes the info; one removed by an earlier subscriber is skipped.</summary>
    public void Raise(TInfo info)
    {
        if (_entries.Count == 0) return;
        foreach (var (id, entry) in _entries.ToArray())
            if (_entries.ContainsKey(id) && (entry.Filter?.Invoke(info) ?? true)) entry.Callback(info);
    }
}
