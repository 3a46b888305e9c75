/*
 * Walks the map's slot arrays directly and holds only a reference to the map, an index and a copy
 * of the current pair. The map's version is captured at construction and compared on each MoveNext
 * and Reset, so a change in between throws instead of yielding a mixed view. Current is the
 * default pair before the first advance and after the last.
 */
using System.Collections;

namespace Lounge.Framework.Collections;

public partial class SerializableDictionary<TKey, TValue>
{
    /// <summary>Enumerates pairs in slot order; any change to the map makes the next advance throw.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private readonly SerializableDictionary<TKey, TValue> _dictionary;
        private readonly int _version;
        private int _index;
        private KeyValuePair<TKey, TValue> _current;

        internal Enumerator(SerializableDictionary<TKey, TValue> dictionary)
        {
            _dictionary = dictionary;
            _version = dictionary._Version;
            _index = 0;
            _current = default;
        }

        public readonly KeyValuePair<TKey, TValue> Current => _current;

        readonly object IEnumerator.Current => _current;

        public bool MoveNext()
        {
            CheckVersion();
            var d = _dictionary;
            while (_index < d._Count)
            {
                var i = _index++;
                // A negative hash code marks a removed entry, whose key and value are already
                // cleared.
                if (d._HashCodes![i] < 0) continue;
                _current = new KeyValuePair<TKey, TValue>(d._Keys![i], d._Values![i]);
                return true;
            }
            // Past the end, so further calls skip the loop and keep returning false.
            _index = d._Count + 1;
            _current = default;
            return false;
        }

        public void Reset()
        {
            CheckVersion();
            _index = 0;
            _current = default;
        }

        public readonly void Dispose() { }

        private readonly void CheckVersion()
        {
            if (_version != _dictionary._Version)
                throw new InvalidOperationException(string.Format("Enumerator version {0} != Dictionary version {1}", _version, _dictionary._Version));
        }
    }
}
