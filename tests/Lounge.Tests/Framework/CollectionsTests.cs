/*
 * Exercises the hash map, priority queue and integer range of the collections namespace directly,
 * with no device harness. The map tests pin what callers can observe of the slot storage: prime
 * capacities, reuse of freed slots, enumeration order and the version check that stops a stale
 * enumerator. Most of them start from Map, which numbers its keys from zero so that an expected
 * value shows which key it came with. The JSON, queue and range tests stand alone, and no state is
 * shared between tests.
 */
using System.Numerics;
using System.Text.Json;
using Lounge.Framework.Collections;
using Lounge.Framework.Core;
namespace Lounge.Tests.Framework;

public sealed class CollectionsTests
{
    /// <summary>
    /// Gives each key its position as value, so Map("A", "B", "C") holds A=0, B=1, C=2. It goes
    /// through Add, so a repeated key throws.
    /// </summary>
    private static SerializableDictionary<string, int> Map(params string[] keys)
    {
        var map = new SerializableDictionary<string, int>();
        for (var i = 0; i < keys.Length; i++) map.Add(keys[i], i);
        return map;
    }

    /// <summary>
    /// Growth is seen from outside by noting Capacity whenever it changes. A new map already
    /// reports 3, and each later step is a prime at least twice the one before, as in 3 to 7 and 7
    /// to 17. The keys must still come back in insertion order after all those moves.
    /// </summary>
    [Fact]
    public void Capacity_grows_through_the_expected_primes()
    {
        var map = new SerializableDictionary<int, int>();
        var capacities = new List<int> { map.Capacity };
        for (var i = 0; i < 1000; i++)
        {
            map.Add(i, i);
            if (map.Capacity != capacities[^1]) capacities.Add(map.Capacity);
        }
        Assert.Equal([3, 7, 17, 37, 89, 197, 431, 919, 1931], capacities);
        Assert.Equal(1000, map.Count);
        Assert.Equal(Enumerable.Range(0, 1000), map.Keys);
    }

    /// <summary>
    /// A size that is itself in the table comes back unchanged, and 8 goes up to 11. One past
    /// 7199369 the answer is the next odd prime, 7199371.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(8, 11)]
    [InlineData(7199369, 7199369)]
    [InlineData(7199370, 7199371)]
    public void GetPrime(int min, int expected) => Assert.Equal(expected, SerializableDictionary<int, int>.PrimeHelper.GetPrime(min));

    [Fact]
    public void Beyond_the_table_the_prime_is_searched_and_negative_sizes_are_refused()
    {
        var found = SerializableDictionary<int, int>.PrimeHelper.GetPrime(10_000_000);
        Assert.True(SerializableDictionary<int, int>.PrimeHelper.IsPrime(found));
        // A prime is accepted only if one less than it is not a multiple of 101, so being prime is
        // not enough for a searched size.
        Assert.NotEqual(0, (found - 1) % 101);
        Assert.Throws<ArgumentException>(() => SerializableDictionary<int, int>.PrimeHelper.GetPrime(-1));
        // Doubling this size gives one more than 0x7FEFFFFD, and the result is held at that cap
        // instead of passing it.
        Assert.Equal(0x7FEFFFFD, SerializableDictionary<int, int>.PrimeHelper.ExpandPrime(0x7FEFFFFD / 2 + 1));
    }

    [Fact]
    public void Adding_a_key_twice_fails_and_the_indexer_overwrites()
    {
        var map = Map("a");
        var error = Assert.Throws<ArgumentException>(() => map.Add("a", 5));
        Assert.Equal("Key already exists: a", error.Message);
        map["a"] = 5;
        Assert.Equal(5, map["a"]);
        // The second index argument is the value returned for a missing key; without it the lookup
        // throws, with the key as the message.
        Assert.Equal(9, map["missing", 9]);
        Assert.Equal("b", Assert.Throws<KeyNotFoundException>(() => map["b"]).Message);
        Assert.Throws<ArgumentNullException>(() => map.ContainsKey(null!));
    }

    /// <summary>
    /// Removing A frees the first slot and D takes it, so enumeration gives D, B, C and not
    /// insertion order. Keys, Values, pairs and CopyTo must agree on that order.
    /// </summary>
    [Fact]
    public void A_freed_slot_is_reused_by_the_next_key_at_its_position()
    {
        var map = Map("A", "B", "C");
        Assert.True(map.Remove("A"));
        map.Add("D", 3);
        Assert.Equal(3, map.Count);
        Assert.Equal(["D", "B", "C"], map.Keys);
        Assert.Equal([3, 1, 2], map.Values);
        Assert.Equal(["D", "B", "C"], map.Select(p => p.Key));
        var copy = new KeyValuePair<string, int>[4];
        map.CopyTo(copy, 1);
        Assert.Equal("D", copy[1].Key);
        Assert.False(map.Remove("A"));
    }

    [Fact]
    public void Keys_and_values_never_hold_freed_slots()
    {
        var map = Map("A", "B", "C");
        map.Remove("B");
        Assert.Equal(["A", "C"], map.Keys);
        Assert.Equal([0, 2], map.Values);
        Assert.False(map.ContainsValue(1));
        Assert.True(map.ContainsValue(2));
    }

    /// <summary>
    /// The third key fits the initial capacity of 3, so it is the change itself and not a resize
    /// that invalidates the enumerator.
    /// </summary>
    [Fact]
    public void A_change_during_enumeration_breaks_the_enumerator_and_Reset_needs_an_unchanged_map()
    {
        var map = Map("A", "B");
        var e = map.GetEnumerator();
        Assert.True(e.MoveNext());
        e.Reset();
        Assert.True(e.MoveNext());
        map["C"] = 2;
        var error = Assert.Throws<InvalidOperationException>(() => e.MoveNext());
        Assert.StartsWith("Enumerator version ", error.Message);
    }

    [Fact]
    public void Clear_keeps_capacity_and_an_unused_map_is_left_untouched()
    {
        var map = Map("A", "B", "C", "D");
        var capacity = map.Capacity;
        map.Clear();
        Assert.Empty(map);
        Assert.Equal(capacity, map.Capacity);

        // Clearing a map that was never filled does not count as a change: the enumerator taken
        // earlier ends normally instead of throwing.
        var unused = new SerializableDictionary<string, int>();
        var e = unused.GetEnumerator();
        unused.Clear();
        Assert.False(e.MoveNext());
    }

    /// <summary>
    /// The value matters to Contains but not to Remove: the pair (A, 9) is not contained, yet
    /// removing it deletes A=0.
    /// </summary>
    [Fact]
    public void Pairs_remove_by_key_and_contain_by_value()
    {
        var map = Map("A");
        var withOtherValue = map.Contains(new KeyValuePair<string, int>("A", 9));
        var withSameValue = map.Contains(new KeyValuePair<string, int>("A", 0));
        Assert.False(withOtherValue);
        Assert.True(withSameValue);
        Assert.True(map.Remove(new KeyValuePair<string, int>("A", 9)));
        Assert.Empty(map);
    }

    [Fact]
    public void CopyTo_checks_its_arguments()
    {
        var map = Map("A", "B");
        Assert.Throws<ArgumentNullException>(() => map.CopyTo(null!, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => map.CopyTo(new KeyValuePair<string, int>[2], 3));
        // Index 1 of a two-element array leaves room for one pair while the map holds two.
        var tooSmall = Assert.Throws<ArgumentException>(() => map.CopyTo(new KeyValuePair<string, int>[2], 1));
        Assert.Equal("The number of elements in the dictionary (2) is greater than the available space from index to the end of the destination array 2.", tooSmall.Message);
        // The copied key "a" and the added "A" collide because the comparer passed to the
        // constructor ignores case.
        Assert.Throws<ArgumentException>(() => new SerializableDictionary<string, int>(new Dictionary<string, int> { ["a"] = 1 }, StringComparer.OrdinalIgnoreCase) { { "A", 2 } });
    }

    [Fact]
    public void A_text_map_in_an_asset_reads_from_a_JSON_object()
    {
        var map = JsonSerializer.Deserialize<StringStringSerializableDictionary>("{\"b\":\"2\",\"a\":\"1\"}", AssetLoader.JsonOptions)!;
        Assert.Equal(["b", "a"], map.Keys);
        Assert.Equal("1", map["a"]);
        Assert.Equal("{\"b\":\"2\",\"a\":\"1\"}", JsonSerializer.Serialize(map));
        Assert.Equal(new Dictionary<string, string> { ["b"] = "2", ["a"] = "1" }, map.AsDictionary);
    }

    [Fact]
    public void The_priority_queue_yields_in_order_and_stays_a_heap()
    {
        var queue = new Lounge.Framework.Collections.PriorityQueue<int>();
        foreach (var n in new[] { 5, 3, 8, 1 })
        {
            queue.Enqueue(n);
            Assert.True(queue.IsConsistent());
        }
        Assert.Equal(1, queue.Peek());
        var order = new List<int>();
        while (queue.Count() > 0)
        {
            order.Add(queue.Dequeue());
            Assert.True(queue.IsConsistent());
        }
        Assert.Equal([1, 3, 5, 8], order);
        Assert.Throws<ArgumentOutOfRangeException>(() => queue.Peek());

        // Enqueuing 3 and then 1 makes them swap, so the text lists the heap with the smallest
        // first.
        queue.Enqueue(3);
        queue.Enqueue(1);
        Assert.Equal("1 3 count = 2", queue.ToString());
    }

    [Fact]
    public void MinMaxInt_converts_to_and_from_vectors()
    {
        // Floats are rounded down, not truncated: 2.7 gives 2 and -0.5 gives -1, where truncation
        // would give 0.
        MinMaxInt fromFloats = new Vector2(2.7f, -0.5f);
        Assert.Equal((2, -1), ((int, int))fromFloats);
        Vector2 asFloats = new MinMaxInt(1, 99);
        Assert.Equal(new Vector2(1, 99), asFloats);
        MinMaxInt fromInts = (3, 8);
        Assert.Equal(3, fromInts.Min);
        Assert.Equal(8, fromInts.Max);
    }
}
