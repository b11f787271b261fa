using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Framework.SaveManagement;

/// <summary>
/// The string-keyed values of one saved object, in the order they were first set, held in the object's store itself
/// (see <see cref="ObjectPropertiesStore"/>), so a store makes no object of its own for them. Most saved objects hold a
/// few values, so these live in the table itself, searched in order (the keys are mostly the same literals, so the
/// comparison is one of references); a table that outgrows that room keeps its values in an array, and an object with
/// many values also keeps an index by key. A mutable struct: used only in place, never copied.
/// </summary>
internal struct PropertyTable
{
    private const int IndexedFrom = 8;
    private const int RecentKeys = 4;
    private const int InlineCount = 4;

    // The values while they fit in the table itself: an object read from a save then makes no array of its own for them.
    private InlineEntries _inline;

    // The values once there are more than that: all of them, in their places.
    private Entry[]? _entries;
    private int _count;
    private Dictionary<string, int>? _index;

    // With an index, the places of the last few keys found: the game reads the same few values by the same literal
    // keys every frame. A value keeps its place for the table's life, and a place counts only while the key found
    // there is the very string asked with, so a stale or half-written place is only a miss.
    private int[]? _recent;
    private int _recentNext;

    public readonly int Count => _count;

    // Every place, those not used yet included.
    [UnscopedRef]
    private Span<Entry> Entries => _entries is { } entries ? entries : _inline;

    /// <summary>The key at <paramref name="position"/> in the order of first setting.</summary>
    public string KeyAt(int position) => Entries[position].Key;

    /// <summary>The value at <paramref name="position"/> in the order of first setting, for a walk that makes no enumerator.</summary>
    public object? ValueAt(int position) => Entries[position].Value;

    /// <summary>The place of the value of <paramref name="key"/>; -1 when the key is not held.</summary>
    public int IndexOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_index is not null)
        {
            return IndexedPosition(key);
        }

        var entries = Entries[.._count];
        for (var i = 0; i < entries.Length; i++)
        {
            if (string.Equals(entries[i].Key, key))
            {
                return i;
            }
        }

        return -1;
    }

    public bool TryGetValue(string key, out object? value)
    {
        var i = IndexOf(key);
        value = i >= 0 ? Entries[i].Value : null;
        return i >= 0;
    }

    /// <summary>The place of the value of <paramref name="key"/>, added holding null when the key is new.</summary>
    [UnscopedRef]
    public ref object? GetValueRefOrAdd(string key, out bool existed)
    {
        var i = IndexOf(key);
        existed = i >= 0;
        if (!existed)
        {
            i = Add(key);
        }

        return ref Entries[i].Value;
    }

    /// <summary>
    /// Room for <paramref name="capacity"/> values, and in their index when that many need one (made now, then), so
    /// adding keys up to that many grows nothing.
    /// </summary>
    public void Reserve(int capacity)
    {
        if (capacity > Entries.Length)
        {
            Grow(capacity);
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

    private int IndexedPosition(string key)
    {
        var recent = _recent!;
        var entries = Entries;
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
        if (_count == Entries.Length)
        {
            Grow(_count * 2);
        }

        var position = _count++;
        Entries[position] = new Entry(key);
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

    /// <summary>Moves the values into an array of <paramref name="capacity"/> places, each keeping its place.</summary>
    private void Grow(int capacity)
    {
        var entries = new Entry[capacity];
        Entries[.._count].CopyTo(entries);
        _entries = entries;
        ((Span<Entry>)_inline).Clear();
    }

    /// <summary>The index of every key held, with room for <paramref name="capacity"/>.</summary>
    private void BuildIndex(int capacity)
    {
        _index = new Dictionary<string, int>(capacity, StringComparer.Ordinal);
        _recent = new int[RecentKeys];
        Array.Fill(_recent, -1);
        var entries = Entries;
        for (var i = 0; i < _count; i++)
        {
            _index[entries[i].Key] = i;
        }
    }

    private struct Entry(string key)
    {
        public readonly string Key = key;
        public object? Value;
    }

    [InlineArray(InlineCount)]
    private struct InlineEntries
    {
        private Entry _first;
    }
}
