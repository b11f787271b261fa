using System.Collections;

namespace Framework.SaveManagement;

/// <summary>
/// The values of a saved object's store (see <see cref="PropertyTable"/>) as a read-only dictionary, in the order they
/// were first set; a map made on its own has a store of its own to hold them.
/// </summary>
internal sealed class PropertyMap : IReadOnlyDictionary<string, object?>
{
    private readonly ObjectPropertiesStore _store;

    public PropertyMap()
        : this(new ObjectPropertiesStore())
    {
    }

    internal PropertyMap(ObjectPropertiesStore store) => _store = store;

    public int Count => Table.Count;

    public IEnumerable<string> Keys
    {
        get
        {
            for (var i = 0; i < Count; i++)
            {
                yield return Table.KeyAt(i);
            }
        }
    }

    public IEnumerable<object?> Values
    {
        get
        {
            for (var i = 0; i < Count; i++)
            {
                yield return Table.ValueAt(i);
            }
        }
    }

    private ref PropertyTable Table => ref _store.Table;

    public object? this[string key] => Table.IndexOf(key) is var i and >= 0 ? Table.ValueAt(i) : throw new KeyNotFoundException("No property '" + key + "'.");

    /// <summary>The value at <paramref name="position"/> in the order of first setting, for a walk that makes no enumerator.</summary>
    public object? ValueAt(int position) => Table.ValueAt(position);

    public bool ContainsKey(string key) => Table.IndexOf(key) >= 0;

    public bool TryGetValue(string key, out object? value) => Table.TryGetValue(key, out value);

    /// <summary>The place of the value of <paramref name="key"/>, added holding null when the key is new.</summary>
    public ref object? GetValueRefOrAdd(string key, out bool existed) => ref Table.GetValueRefOrAdd(key, out existed);

    /// <summary>
    /// Room for <paramref name="capacity"/> values, and in their index when that many need one (made now, then), so
    /// adding keys up to that many grows nothing.
    /// </summary>
    public void Reserve(int capacity) => Table.Reserve(capacity);

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return new KeyValuePair<string, object?>(Table.KeyAt(i), Table.ValueAt(i));
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
