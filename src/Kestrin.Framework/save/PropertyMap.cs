using System.Collections;

namespace Framework.SaveManagement;

/// <summary>
/// The string-keyed values of one saved object, in the order they were first set. Most saved objects hold a few
/// values, so these live in one small array searched in order (the keys are mostly the same literals, so the
/// comparison is one of references); an object with many values also keeps an index by key.
/// </summary>
internal sealed class PropertyMap : IReadOnlyDictionary<string, object?>
{
    private const int IndexedFrom = 8;
    private const int RecentKeys = 4;

    private Entry[] _entries = [];
    private int _count;
    private Dictionary<string, int>? _index;

    // With an index, the places of the last few keys found: the game reads the same few values by the same literal
    // keys every frame. A value keeps its place for the map's life, and a place counts only while the key found
    // there is the very string asked with, so a stale or half-written place is only a miss.
    private int[]? _recent;
    private int _recentNext;

    public int Count => _count;

    public IEnumerable<string> Keys
    {
        get
        {
            for (var i = 0; i < _count; i++)
            {
                yield return _entries[i].Key;
            }
        }
    }

    public IEnumerable<object?> Values
    {
        get
        {
            for (var i = 0; i < _count; i++)
            {
                yield return _entries[i].Value;
            }
        }
    }

    public object? this[string key] => IndexOf(key) is var i and >= 0 ? _entries[i].Value : throw new KeyNotFoundException("No property '" + key + "'.");

    /// <summary>The value at <paramref name="position"/> in the order of first setting, for a walk that makes no enumerator.</summary>
    public object? ValueAt(int position) => _entries[position].Value;

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    public bool TryGetValue(string key, out object? value)
    {
        var i = IndexOf(key);
        value = i >= 0 ? _entries[i].Value : null;
        return i >= 0;
    }

    /// <summary>The place of the value of <paramref name="key"/>, added holding null when the key is new.</summary>
    public ref object? GetValueRefOrAdd(string key, out bool existed)
    {
        var i = IndexOf(key);
        existed = i >= 0;
        if (!existed)
        {
            i = Add(key);
        }

        return ref _entries[i].Value;
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
    {
        for (var i = 0; i < _count; i++)
        {
            yield return new KeyValuePair<string, object?>(_entries[i].Key, _entries[i].Value);
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Room for <paramref name="capacity"/> values, and in their index when that many need one (made now, then), so
    /// adding keys up to that many grows nothing.
    /// </summary>
    public void Reserve(int capacity)
    {
        if (capacity > _entries.Length)
        {
            Array.Resize(ref _entries, capacity);
        }

        if (_index is not null)
        {
            _index.EnsureCapacity(capacity);
        }
        else if (capacity > IndexedFrom)
        {
            BuildIndex(capacity);
        }
    }

    private int IndexOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_index is not null)
        {
            return IndexedPosition(key);
        }

        for (var i = 0; i < _count; i++)
        {
            if (string.Equals(_entries[i].Key, key))
            {
                return i;
            }
        }

        return -1;
    }

    private int IndexedPosition(string key)
    {
        var recent = _recent!;
        var entries = _entries;
        for (var i = 0; i < recent.Length; i++)
        {
            var place = recent[i];
            if ((uint)place < (uint)entries.Length && ReferenceEquals(entries[place].Key, key))
            {
                return place;
            }
        }

        if (!_index!.TryGetValue(key, out var indexed))
        {
            return -1;
        }

        recent[_recentNext] = indexed;
        _recentNext = (_recentNext + 1) % RecentKeys;
        return indexed;
    }

    private int Add(string key)
    {
        if (_count == _entries.Length)
        {
            // Most saved objects hold a few values: the first array is made outright, without a copy of none.
            if (_count == 0)
            {
                _entries = new Entry[4];
            }
            else
            {
                Array.Resize(ref _entries, _count * 2);
            }
        }

        var position = _count++;
        _entries[position] = new Entry(key);
        if (_index is not null)
        {
            _index[key] = position;
        }
        else if (_count > IndexedFrom)
        {
            BuildIndex(IndexedFrom * 2);
        }

        return position;
    }

    /// <summary>The index of every key held, with room for <paramref name="capacity"/>.</summary>
    private void BuildIndex(int capacity)
    {
        _index = new Dictionary<string, int>(capacity, StringComparer.Ordinal);
        _recent = new int[RecentKeys];
        Array.Fill(_recent, -1);
        for (var i = 0; i < _count; i++)
        {
            _index[_entries[i].Key] = i;
        }
    }

    private struct Entry(string key)
    {
        public readonly string Key = key;
        public object? Value;
    }
}
