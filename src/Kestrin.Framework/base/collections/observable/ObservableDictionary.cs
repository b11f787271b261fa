/*
 * Wraps a Dictionary so that subscribers hear of its changes, whether callers use the typed
 * members or the untyped IDictionary ones, which cast and pass on changes to the typed ones. The
 * indexer setter, Add and Remove change _maps and pass pooled records from Record to Announce,
 * which calls the subscribers and then gives the records back. Clear raises its event itself,
 * without records. Subscribers see the map already changed and must read the records before they
 * return.
 */
using System.Collections;

namespace Framework;

/// <summary>
/// A map that announces each change through <see cref="CollectionChanged"/>, after making it. Pairs are announced
/// as pooled <see cref="KeyValuePairEventArgs{K, V}"/> records that are reset once the subscribers have run.
/// Clearing a non-empty map announces <see cref="NotifyCollectionChangedAction.Reset"/>, so a saved map that is
/// emptied is saved too. Main thread only.
/// </summary>
public class ObservableDictionary<K, V> : IDictionary<K, V>, IDictionary, INotifyCollectionChanged
    where K : notnull
{
    private readonly Pool<KeyValuePairEventArgs<K, V>> _eventArgsPool;

    private readonly Dictionary<K, V> _maps = [];

    /// <summary>
    /// Events are raised from this field, so a subclass that overrides CollectionChanged and keeps
    /// its own handlers must call them itself.
    /// </summary>
    private NotifyCollectionChangedEventHandler? _collectionChanged;

    public ObservableDictionary()
    {
        // Resetting Pair keeps an idle record from holding on to the last key and value.
        _eventArgsPool = new Pool<KeyValuePairEventArgs<K, V>>(2, PoolMode.Automatic)
        {
            onItemDispose = record => record.Pair = default,
        };
    }

    public ObservableDictionary(IDictionary<K, V>? dict)
        : this()
    {
        if (dict is null)
        {
            return;
        }

        foreach (var pair in dict)
        {
            // Add takes records from the pool even with no subscriber, so the chained constructor
            // has to create the pool first.
            Add(pair.Key, pair.Value);
        }
    }

    public virtual event NotifyCollectionChangedEventHandler? CollectionChanged
    {
        add => _collectionChanged += value;
        remove => _collectionChanged -= value;
    }

    public virtual ICollection<K> Keys => _maps.Keys;

    public virtual ICollection<V> Values => _maps.Values;

    public virtual int Count => _maps.Count;

    public virtual bool IsReadOnly => false;

    public virtual bool IsFixedSize => ((IDictionary)_maps).IsFixedSize;

    public virtual bool IsSynchronized => ((ICollection)_maps).IsSynchronized;

    public virtual object SyncRoot => ((ICollection)_maps).SyncRoot;

    ICollection IDictionary.Keys => _maps.Keys;

    ICollection IDictionary.Values => _maps.Values;

    public virtual V this[K key]
    {
        get => _maps[key];
        set
        {
            // The old value is recorded before the write replaces it. With a = 1 stored, setting a
            // to 2 announces Replace with (a, 2) and (a, 1), while setting an unknown b announces
            // Add. Writing an equal value still announces Replace.
            KeyValuePairEventArgs<K, V>? old = null;
            if (_maps.TryGetValue(key, out var current))
            {
                old = Record(key, current);
            }

            _maps[key] = value;
            Announce(old is null ? NotifyCollectionChangedAction.Add : NotifyCollectionChangedAction.Replace, Record(key, value), old);
        }
    }

    object? IDictionary.this[object key]
    {
        get => this[(K)key];
        set => this[(K)key] = (V)value!;
    }

    public virtual void Add(K key, V value)
    {
        // Throws on a key already present, before a record is taken or anything is announced.
        _maps.Add(key, value);
        Announce(NotifyCollectionChangedAction.Add, Record(key, value), null);
    }

    public virtual bool Remove(K key)
    {
        if (!_maps.Remove(key, out var removed))
        {
            return false;
        }

        Announce(NotifyCollectionChangedAction.Remove, null, Record(key, removed));
        return true;
    }

    public virtual bool ContainsKey(K key) => _maps.ContainsKey(key);

    public virtual bool TryGetValue(K key, out V value) => _maps.TryGetValue(key, out value!);

    public virtual void Add(KeyValuePair<K, V> item) => Add(item.Key, item.Value);

    public virtual bool Contains(KeyValuePair<K, V> item) =>
        _maps.TryGetValue(item.Key, out var value) && EqualityComparer<V>.Default.Equals(value, item.Value);

    /// <summary>
    /// The stored value has to equal the given one too: with a = 1 stored, removing (a, 2) returns
    /// false and changes nothing.
    /// </summary>
    public virtual bool Remove(KeyValuePair<K, V> item) => Contains(item) && Remove(item.Key);

    public virtual void Clear()
    {
        // Read before clearing, since the count is 0 afterwards; an empty map stays silent.
        var hadPairs = _maps.Count > 0;
        _maps.Clear();
        if (hadPairs)
        {
            _collectionChanged?.Invoke(this, new NotifyCollectionChangedEventArgs(NotifyCollectionChangedAction.Reset));
        }
    }

    public virtual void CopyTo(KeyValuePair<K, V>[] array, int arrayIndex) => throw new NotImplementedException();

    void ICollection.CopyTo(Array array, int index) => throw new NotImplementedException();

    public virtual IEnumerator<KeyValuePair<K, V>> GetEnumerator() => _maps.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    IDictionaryEnumerator IDictionary.GetEnumerator() => ((IDictionary)_maps).GetEnumerator();

    bool IDictionary.Contains(object key) => ContainsKey((K)key);

    void IDictionary.Add(object key, object? value) => Add((K)key, (V)value!);

    void IDictionary.Remove(object key) => Remove((K)key);

    private KeyValuePairEventArgs<K, V> Record(K key, V value)
    {
        var record = _eventArgsPool.Get()!;
        record.Pair = new KeyValuePair<K, V>(key, value);
        return record;
    }

    private void Announce(NotifyCollectionChangedAction action, KeyValuePairEventArgs<K, V>? newRecord, KeyValuePairEventArgs<K, V>? oldRecord)
    {
        try
        {
            _collectionChanged?.Invoke(this, new NotifyCollectionChangedEventArgs(action, (object?)newRecord, (object?)oldRecord));
        }
        finally
        {
            // Runs even when a subscriber throws: the exception reaches the caller and the change
            // stays in the map, but the records still go back.
            _eventArgsPool.Dispose(newRecord);
            _eventArgsPool.Dispose(oldRecord);
        }
    }
}
