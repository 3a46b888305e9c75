/*
 * Keeps a heap in one list, where slot i has its children at 2i + 1 and 2i + 2 and no parent
 * compares greater than a child. Enqueue lifts a new item from the end, Dequeue sinks the last
 * item from the root, and Peek reads slot 0. An item whose ordering changes while queued breaks
 * this order, since nothing re-sorts it.
 */
using System.Text;

namespace Lounge.Framework.Collections;

/// <summary>A binary min-heap over a list of items that compare themselves; not stable.</summary>
public sealed class PriorityQueue<T> where T : IComparable<T>
{
    private readonly List<T> _data = [];

    public void Enqueue(T item)
    {
        _data.Add(item);
        var child = _data.Count - 1;
        while (child > 0)
        {
            var parent = (child - 1) / 2;
            if (_data[child].CompareTo(_data[parent]) >= 0) break;
            (_data[child], _data[parent]) = (_data[parent], _data[child]);
            child = parent;
        }
    }

    /// <summary>The smallest item; the queue must not be empty.</summary>
    public T Dequeue()
    {
        var last = _data.Count - 1;
        var front = _data[0];
        // Moving the last item to the root leaves no gap in the list; a lone item overwrites
        // itself, is removed, and the loop ends at once.
        _data[0] = _data[last];
        _data.RemoveAt(last);
        last--;
        var parent = 0;
        while (true)
        {
            var child = parent * 2 + 1;
            if (child > last) break;
            // The smaller child must go up, or it would end below its larger sibling.
            if (child + 1 <= last && _data[child + 1].CompareTo(_data[child]) < 0) child++;
            if (_data[parent].CompareTo(_data[child]) <= 0) break;
            (_data[parent], _data[child]) = (_data[child], _data[parent]);
            parent = child;
        }
        return front;
    }

    public T Peek() => _data[0];

    public int Count() => _data.Count;

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var item in _data) text.Append(item).Append(' ');
        return text.Append("count = ").Append(_data.Count).ToString();
    }

    public bool IsConsistent()
    {
        for (var parent = 0; parent < _data.Count; parent++)
        {
            var left = 2 * parent + 1;
            var right = left + 1;
            if (left < _data.Count && _data[parent].CompareTo(_data[left]) > 0) return false;
            if (right < _data.Count && _data[parent].CompareTo(_data[right]) > 0) return false;
        }
        return true;
    }
}
