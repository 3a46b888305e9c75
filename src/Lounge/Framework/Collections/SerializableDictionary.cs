/*
 * Stores entry i as element i of parallel arrays, while _Buckets holds the first slot of each
 * chain and _Next links the rest. Lookups go through FindSlot, and additions and assignments
 * through Insert, which reuses a freed slot before it takes a new one and grows the arrays when
 * none is left. Changes to entries raise _Version, which the enumerators compare. Loops over live
 * entries run to _Count, not Count, and must skip negative hash codes, the mark of a removed
 * entry.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Lounge.Framework.Collections;

/// <summary>
/// A hash map whose whole state lives in flat arrays with integer links and no per-entry objects. Enumeration is
/// in slot order: insertion order until a removal, after which the next new key takes the freed slot.
/// </summary>
public partial class SerializableDictionary<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue> where TKey : notnull
{
#pragma warning disable IDE1006 // the product's own names
    /// <summary>
    /// Indexed by hash modulo length; -1 means an empty chain, because 0 is a valid slot.
    /// </summary>
    private int[]? _Buckets;
    /// <summary>
    /// The comparer's hash with its sign bit cleared, so live entries are never negative and -1 can
    /// mark a freed slot.
    /// </summary>
    private int[]? _HashCodes;
    /// <summary>
    /// Next slot in the same bucket's chain, or in the free list once the entry is removed; -1 ends
    /// either.
    /// </summary>
    private int[]? _Next;
    /// <summary>
    /// Slots handed out so far, freed ones included: after three additions and one removal it is 3
    /// while Count is 2.
    /// </summary>
    private int _Count;
    private int _Version;
    /// <summary>
    /// Head of the chain of freed slots, last freed first; -1 when there are none.
    /// </summary>
    private int _FreeList;
    private int _FreeCount;
    private TKey[]? _Keys;
    private TValue[]? _Values;
    private readonly IEqualityComparer<TKey> _Comparer;
#pragma warning restore IDE1006

    public SerializableDictionary() : this(0, null) { }

    public SerializableDictionary(int capacity) : this(capacity, null) { }

    public SerializableDictionary(IEqualityComparer<TKey>? comparer) : this(0, comparer) { }

    public SerializableDictionary(int capacity, IEqualityComparer<TKey>? comparer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _Comparer = comparer ?? EqualityComparer<TKey>.Default;
        Initialize(capacity);
    }

    public SerializableDictionary(IDictionary<TKey, TValue> dictionary) : this(dictionary, null) { }

    /// <summary>
    /// A null source throws before any array is built. Keys that differ in the source but are equal
    /// under this comparer throw as duplicates, such as "a" and "A" when case is ignored.
    /// </summary>
    public SerializableDictionary(IDictionary<TKey, TValue> dictionary, IEqualityComparer<TKey>? comparer)
        : this(dictionary?.Count ?? throw new ArgumentNullException(nameof(dictionary)), comparer)
    {
        foreach (var pair in dictionary) Insert(pair.Key, pair.Value, add: true);
    }

    /// <summary>The common length of the slot arrays.</summary>
    public int Capacity => _Buckets?.Length ?? 0;

    public int Count => _Count - _FreeCount;

    public bool IsReadOnly => false;

    public TValue this[TKey key]
    {
        get
        {
            var slot = FindSlot(key);
            if (slot < 0) throw new KeyNotFoundException(key.ToString());
            return _Values![slot];
        }
        set => Insert(key, value, add: false);
    }

    public TValue this[TKey key, TValue defaultValue]
    {
        get
        {
            var slot = FindSlot(key);
            return slot < 0 ? defaultValue : _Values![slot];
        }
    }

    /// <summary>A new array of the keys, in slot order.</summary>
    public TKey[] Keys => Collect(static (d, i) => d._Keys![i]);

    /// <summary>A new array of the values, in slot order.</summary>
    public TValue[] Values => Collect(static (d, i) => d._Values![i]);

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => Keys;
    ICollection<TValue> IDictionary<TKey, TValue>.Values => Values;
    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => Keys;
    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => Values;

    /// <summary>A new standard map with the key type's default equality, filled in slot order.</summary>
    public Dictionary<TKey, TValue> AsDictionary
    {
        get
        {
            var result = new Dictionary<TKey, TValue>(Count);
            // Assignment rather than Add: keys distinct under this map's comparer may be equal
            // under the default one, and then the later slot wins.
            foreach (var pair in this) result[pair.Key] = pair.Value;
            return result;
        }
    }

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        var slot = FindSlot(key);
        if (slot < 0)
        {
            value = default;
            return false;
        }
        value = _Values![slot];
        return true;
    }

    public bool ContainsKey(TKey key) => FindSlot(key) >= 0;

    public bool ContainsValue(TValue value)
    {
        var comparer = EqualityComparer<TValue>.Default;
        for (var i = 0; i < _Count; i++)
            if (_HashCodes![i] >= 0 && comparer.Equals(_Values![i], value)) return true;
        return false;
    }

    public void Add(TKey key, TValue value) => Insert(key, value, add: true);

    public void Add(KeyValuePair<TKey, TValue> item) => Insert(item.Key, item.Value, add: true);

    public bool Contains(KeyValuePair<TKey, TValue> item)
    {
        var slot = FindSlot(item.Key);
        return slot >= 0 && EqualityComparer<TValue>.Default.Equals(_Values![slot], item.Value);
    }

    /// <summary>Removes the entry of the pair's key, whatever its value.</summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => Remove(item.Key);

    public bool Remove(TKey key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_Buckets is null) return false;
        var hash = _Comparer.GetHashCode(key) & 0x7FFFFFFF;
        var bucket = hash % _Buckets.Length;
        var previous = -1;
        for (var i = _Buckets[bucket]; i >= 0; previous = i, i = _Next![i])
        {
            if (_HashCodes![i] != hash || !_Comparer.Equals(_Keys![i], key)) continue;
            // Without a previous slot the entry heads its chain, so the bucket itself must skip
            // it.
            if (previous < 0) _Buckets[bucket] = _Next![i];
            else _Next![previous] = _Next![i];
            _HashCodes[i] = -1;
            // Must follow the unlinking above, which still reads the old link.
            _Next[i] = _FreeList;
            _Keys[i] = default!;
            _Values![i] = default!;
            _FreeList = i;
            _FreeCount++;
            _Version++;
            return true;
        }
        return false;
    }

    /// <summary>Empties the map and keeps its capacity; a map never used is left untouched, version too.</summary>
    public void Clear()
    {
        // Tests slots used, not Count, so a map emptied by removals still resets its free list
        // here.
        if (_Count <= 0) return;
        Array.Fill(_Buckets!, -1);
        Array.Clear(_Keys!, 0, _Count);
        Array.Clear(_Values!, 0, _Count);
        Array.Clear(_HashCodes!, 0, _Count);
        Array.Clear(_Next!, 0, _Count);
        _FreeList = -1;
        _FreeCount = 0;
        _Count = 0;
        _Version++;
    }

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int index)
    {
        // All checks come before the first write, so a rejected call leaves the array unchanged.
        ArgumentNullException.ThrowIfNull(array);
        if (index < 0 || index > array.Length)
            throw new ArgumentOutOfRangeException(string.Format("index = {0} array.Length = {1}", index, array.Length));
        if (array.Length - index < Count)
            throw new ArgumentException(string.Format("The number of elements in the dictionary ({0}) is greater than the available space from index to the end of the destination array {1}.", Count, array.Length));
        for (var i = 0; i < _Count; i++)
            if (_HashCodes![i] >= 0) array[index++] = new KeyValuePair<TKey, TValue>(_Keys![i], _Values![i]);
    }

    public Enumerator GetEnumerator() => new(this);

    /// <summary>
    /// Boxes the struct; a foreach over the map type itself uses it without allocating.
    /// </summary>
    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Initialize(int capacity)
    {
        // A capacity of 0 gives 3, the smallest prime in the table, so the modulo never divides by
        // zero.
        var size = PrimeHelper.GetPrime(capacity);
        _Buckets = new int[size];
        Array.Fill(_Buckets, -1);
        _HashCodes = new int[size];
        _Next = new int[size];
        _Keys = new TKey[size];
        _Values = new TValue[size];
        _FreeList = -1;
    }

    private int FindSlot(TKey key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_Buckets is null) return -1;
        var hash = _Comparer.GetHashCode(key) & 0x7FFFFFFF;
        for (var i = _Buckets[hash % _Buckets.Length]; i >= 0; i = _Next![i])
            if (_HashCodes![i] == hash && _Comparer.Equals(_Keys![i], key)) return i;
        return -1;
    }

    private void Insert(TKey key, TValue value, bool add)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_Buckets is null) Initialize(0);
        var existing = FindSlot(key);
        if (existing >= 0)
        {
            if (add) throw new ArgumentException("Key already exists: " + key);
            _Values![existing] = value;
            // Replacing a value counts as a change, so assigning to an existing key during a
            // foreach makes the next advance throw.
            _Version++;
            return;
        }
        var hash = _Comparer.GetHashCode(key) & 0x7FFFFFFF;
        int slot;
        if (_FreeCount > 0)
        {
            slot = _FreeList;
            _FreeList = _Next![slot];
            _FreeCount--;
        }
        else
        {
            if (_Count == _Buckets!.Length) Resize(PrimeHelper.ExpandPrime(_Count), forceNewHashCodes: false);
            slot = _Count++;
        }
        // Taken after a possible resize, because the bucket depends on the new length.
        var bucket = hash % _Buckets!.Length;
        _HashCodes![slot] = hash;
        // The new entry becomes the head of its chain. With 3 buckets, hash 1 in slot 0 and then
        // hash 4 in slot 1 share bucket 1: the bucket holds 1, _Next[1] is 0 and _Next[0] is -1.
        _Next![slot] = _Buckets[bucket];
        _Keys![slot] = key;
        _Values![slot] = value;
        _Buckets[bucket] = slot;
        _Version++;
    }

    /// <summary>
    /// Needs every slot below _Count to be live, as a freed slot's -1 would give a negative bucket
    /// index. Insert ensures this by calling it only when no freed slot is left. Slots keep their
    /// numbers, so enumeration order survives growth.
    /// </summary>
    private void Resize(int newSize, bool forceNewHashCodes)
    {
        var buckets = new int[newSize];
        Array.Fill(buckets, -1);
        var hashCodes = new int[newSize];
        var next = new int[newSize];
        var keys = new TKey[newSize];
        var values = new TValue[newSize];
        Array.Copy(_HashCodes!, hashCodes, _Count);
        Array.Copy(_Next!, next, _Count);
        Array.Copy(_Keys!, keys, _Count);
        Array.Copy(_Values!, values, _Count);
        if (forceNewHashCodes)
            for (var i = 0; i < _Count; i++)
                if (hashCodes[i] != -1) hashCodes[i] = _Comparer.GetHashCode(keys[i]) & 0x7FFFFFFF;
        // Chains are rebuilt because the modulo changed: going from 3 to 7 buckets moves hash 4
        // from bucket 1 to bucket 4.
        for (var i = 0; i < _Count; i++)
        {
            var bucket = hashCodes[i] % newSize;
            next[i] = buckets[bucket];
            buckets[bucket] = i;
        }
        _Buckets = buckets;
        _HashCodes = hashCodes;
        _Next = next;
        _Keys = keys;
        _Values = values;
    }

    private T[] Collect<T>(Func<SerializableDictionary<TKey, TValue>, int, T> read)
    {
        var result = new T[Count];
        var n = 0;
        for (var i = 0; i < _Count; i++)
            if (_HashCodes![i] >= 0) result[n++] = read(this, i);
        return result;
    }
}
