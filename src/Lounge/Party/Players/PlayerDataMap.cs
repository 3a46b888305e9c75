/*
 * Finds a player by id in two steps: a dictionary gives the slot number, and a list holds the
 * entry at that slot. Remove blanks the slot and pushes its number on a stack, which Add pops
 * before it lets the list grow. The enumerator steps over blank slots, and Keys, Values and
 * CopyKeys are built on it. The three collections must change together, so that each id points at
 * a filled slot and each blank slot's number lies on the stack once.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Lounge.Party.Players;

/// <summary>
/// The registry's map of connection id to player, kept in slots: a new entry takes the slot freed most recently,
/// or else the slot after the last used one; enumeration runs by slot (join order while nobody left).
/// </summary>
public sealed class PlayerDataMap : IReadOnlyDictionary<int, PlayerData>
{
    private readonly List<KeyValuePair<int, PlayerData>?> _slots = [];
    private readonly Dictionary<int, int> _slotOfId = [];
    private readonly Stack<int> _freedSlots = new();

    public int Count => _slotOfId.Count;

    public PlayerData this[int key] => TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"No player with id {key}.");

    public IEnumerable<int> Keys
    {
        get
        {
            foreach (var entry in this) yield return entry.Key;
        }
    }

    public IEnumerable<PlayerData> Values
    {
        get
        {
            foreach (var entry in this) yield return entry.Value;
        }
    }

    public bool ContainsKey(int key) => _slotOfId.ContainsKey(key);

    public bool TryGetValue(int key, [MaybeNullWhen(false)] out PlayerData value)
    {
        if (_slotOfId.TryGetValue(key, out var slot))
        {
            value = _slots[slot]!.Value.Value;
            return true;
        }
        value = null;
        return false;
    }

    internal void Add(int key, PlayerData value)
    {
        // Checked before anything changes, so a duplicate id throws and leaves the map as it was.
        if (_slotOfId.ContainsKey(key)) throw new ArgumentException($"A player with id {key} is registered already.", nameof(key));
        var entry = new KeyValuePair<int, PlayerData>(key, value);
        int slot;
        if (_freedSlots.Count > 0)
        {
            // Ids 5, 6 and 7 fill slots 0, 1 and 2. After 5 and then 6 leave, the stack gives slot
            // 1 first, so a new id 8 is enumerated before 7.
            slot = _freedSlots.Pop();
            _slots[slot] = entry;
        }
        else
        {
            slot = _slots.Count;
            _slots.Add(entry);
        }
        _slotOfId[key] = slot;
    }

    internal bool Remove(int key)
    {
        if (!_slotOfId.Remove(key, out var slot)) return false;
        _slots[slot] = null;
        _freedSlots.Push(slot);
        if (_slotOfId.Count == 0)
        {
            // With nobody left the blank slots are dropped, so numbering starts at 0 again and
            // enumeration follows join order once more.
            _slots.Clear();
            _freedSlots.Clear();
        }
        return true;
    }

    /// <summary>The ids in slot order, copied (for walks that remove players).</summary>
    internal int[] CopyKeys()
    {
        var keys = new int[Count];
        var i = 0;
        foreach (var entry in this) keys[i++] = entry.Key;
        return keys;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<int, PlayerData>> IEnumerable<KeyValuePair<int, PlayerData>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the slots in order without allocating.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<int, PlayerData>>
    {
        private readonly PlayerDataMap _map;
        private int _slot;

        internal Enumerator(PlayerDataMap map)
        {
            _map = map;
            _slot = -1;
            Current = default;
        }

        public KeyValuePair<int, PlayerData> Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var slots = _map._slots;
            while (++_slot < slots.Count)
            {
                // The list is read live, without a version check: an entry removed during a walk
                // is skipped, and one added to a slot already passed is missed.
                if (slots[_slot] is not { } entry) continue;
                Current = entry;
                return true;
            }
            return false;
        }

        public void Reset() => _slot = -1;

        public readonly void Dispose() { }
    }
}
