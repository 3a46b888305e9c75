namespace Lounge.Engine;

/// <summary>
/// An ordered list of behaviours with O(1) removal: a removed entry leaves a hole that is compacted at the end of
/// the frame. Each behaviour keeps its index in one int field, chosen by the list's selector.
/// </summary>
internal sealed class BehaviourList(BehaviourList.IndexAccessor index)
{
    internal delegate ref int IndexAccessor(Behaviour b);

    private Behaviour?[] _items = new Behaviour?[64];
    private int _holes;

    public int Count { get; private set; }

    public Behaviour? this[int i] => _items[i];

    public void Add(Behaviour b)
    {
        ref var idx = ref index(b);
        if (idx >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        idx = Count;
        _items[Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        ref var idx = ref index(b);
        if (idx < 0) return;
        _items[idx] = null;
        idx = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        var w = 0;
        for (var r = 0; r < Count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            index(b) = w;
            _items[w++] = b;
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
    }
}
