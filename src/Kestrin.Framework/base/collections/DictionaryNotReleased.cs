/*
 * Finds a value by scanning the key list and reading the value list at the same index. Keyed
 * members start from IndexOfKey and new pairs enter through AddImpl, so index i in both lists must
 * belong to one pair. The lists are public, and code that changes one directly has to change the
 * other to match. The nested enumerator walks these same lists live, without a copy.
 */
using System.Collections;

namespace Framework;

/// <summary>
/// A small map over two parallel <see cref="ListNotReleased{T}"/> lists, searched linearly: keyed operations
/// allocate nothing and pairs stay in insertion order. Suits maps of a few dozen entries; main thread only.
/// </summary>
public class DictionaryNotReleased<K, V>
{
    public ListNotReleased<K> keys;

    public ListNotReleased<V> values;

    private readonly EqualityComparer<K> keyComparer = EqualityComparer<K>.Default;

    private readonly EqualityComparer<V> valueComparer = EqualityComparer<V>.Default;

    /// <summary>
    /// The capacity doesn't size the storage: each list starts with 32 slots and doubles when full,
    /// so asking for 100 still gives 32, then 64, then 128.
    /// </summary>
    public DictionaryNotReleased(int capacity)
    {
        keys = new ListNotReleased<K>(capacity);
        values = new ListNotReleased<V>(capacity);
    }

    public int Count => keys.Count;

    public V this[K key]
    {
        get
        {
            var i = IndexOfKey(key);
            if (i < 0)
            {
                throw new InvalidOperationException(string.Format(null, "Key {0} doesn't exist", key));
            }

            return values[i];
        }

        set
        {
            var i = IndexOfKey(key);
            if (i < 0)
            {
                AddImpl(key, value);
            }
            else
            {
                values[i] = value;
            }
        }
    }

    public void Add(K key, V value)
    {
        // AddImpl doesn't look for duplicates, and a second pair with the same key would stay
        // hidden, since IndexOfKey returns the first match.
        if (ContainsKey(key))
        {
            throw new ArgumentException("Key " + key + " is already present in the dictionary");
        }

        AddImpl(key, value);
    }

    public bool ContainsKey(K key) => IndexOfKey(key) >= 0;

    public bool ContainsValue(V value)
    {
        for (var i = 0; i < values.Count; i++)
        {
            if (valueComparer.Equals(values[i], value))
            {
                return true;
            }
        }

        return false;
    }

    public bool TryGetValue(K key, out V value)
    {
        var i = IndexOfKey(key);
        if (i < 0)
        {
            value = default!;
            return false;
        }

        value = values[i];
        return true;
    }

    public void Remove(K key)
    {
        var i = IndexOfKey(key);
        if (i >= 0)
        {
            keys.RemoveAt(i);
            values.RemoveAt(i);
        }
    }

    public DictionaryNotReleaseEnumerator GetEnumerator() => new(this);

    private int IndexOfKey(K key)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            if (keyComparer.Equals(keys[i], key))
            {
                return i;
            }
        }

        return -1;
    }

    private void AddImpl(K key, V value)
    {
        // ReserveOne grows the storage if needed and raises Count. The list's indexer can't grow
        // it, so the write to Count - 1 comes second.
        keys.ReserveOne();
        keys[keys.Count - 1] = key;
        values.ReserveOne();
        values[values.Count - 1] = value;
    }

    /// <summary>Walks the pairs in insertion order; the count is read again at every step.</summary>
    public sealed class DictionaryNotReleaseEnumerator : IEnumerator<KeyValuePair<K, V>>, IEnumerable<KeyValuePair<K, V>>
    {
        private DictionaryNotReleased<K, V>? originalDic;

        private int currentIndex = -1;

        public DictionaryNotReleaseEnumerator(DictionaryNotReleased<K, V> dictionary) => originalDic = dictionary;

        public KeyValuePair<K, V> Current => new(originalDic!.keys[currentIndex], originalDic.values[currentIndex]);

        object IEnumerator.Current => Current;

        /// <summary>
        /// Must run before Current, as the index starts at -1. Removing the current pair moves the
        /// next one into its index: with three pairs, removing index 1 mid-walk ends the walk
        /// without visiting the third.
        /// </summary>
        public bool MoveNext() => ++currentIndex < originalDic!.Count;

        public void Reset() => currentIndex = -1;

        public void Dispose() => originalDic = null;

        /// <summary>
        /// Returns itself, so a foreach continues from the present position and disposes this
        /// enumerator at the end.
        /// </summary>
        public IEnumerator<KeyValuePair<K, V>> GetEnumerator() => this;

        IEnumerator IEnumerable.GetEnumerator() => this;
    }
}
