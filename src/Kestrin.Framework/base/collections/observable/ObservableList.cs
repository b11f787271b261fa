/*
 * Wraps a List so that subscribers hear of its changes. Mutators change _objects first and raise
 * the event afterwards, so a subscriber sees the new state and an exception from it doesn't undo
 * the change. The untyped IList members go through the typed ones, so both ways announce alike.
 * Those that store a value throw on a wrong type, while those that search treat it as absent.
 */
using System.Collections;

namespace Framework;

/// <summary>
/// A list that announces each change through <see cref="CollectionChanged"/>, after making it. Indices are given
/// for insertions and indexer writes only. Clearing a non-empty list announces <see cref="NotifyCollectionChangedAction.Reset"/>,
/// so a saved collection that is emptied is saved too. Main thread only.
/// </summary>
public class ObservableList<T> : IList<T>, IList, INotifyCollectionChanged
{
    private readonly List<T> _objects;

    private object? _syncRoot;

    private NotifyCollectionChangedEventHandler? _collectionChanged;

    public ObservableList() => _objects = [];

    public ObservableList(int capacity)
    {
        if (capacity < 0)
        {
            throw new ArgumentException("Capacity cannot be inferior to zero", nameof(capacity));
        }

        _objects = new List<T>(capacity);
    }

    public ObservableList(IEnumerable<T> collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        _objects = [];
        foreach (var item in collection)
        {
            // Add is virtual, so a subclass override runs here before that subclass's constructor
            // body.
            Add(item);
        }
    }

    public virtual event NotifyCollectionChangedEventHandler? CollectionChanged
    {
        add => _collectionChanged += value;
        remove => _collectionChanged -= value;
    }

    public virtual int Count => _objects.Count;

    public virtual bool IsReadOnly => false;

    public virtual bool IsFixedSize => false;

    public virtual bool IsSynchronized => false;

    public virtual object SyncRoot => _syncRoot ??= new object();

    public virtual T this[int index]
    {
        get => _objects[index];
        set
        {
            // Read first so that it can be announced, and so that a bad index throws before
            // anything changes. An equal value is announced as well.
            var old = _objects[index];
            _objects[index] = value;
            if (_collectionChanged is not null)
            {
                Raise(new NotifyCollectionChangedEventArgs(NotifyCollectionChangedAction.Replace, (object?)value, (object?)old, index));
            }
        }
    }

    object? IList.this[int index]
    {
        get => this[index];
        set => this[index] = Cast(value);
    }

    public virtual int IndexOf(T item) => _objects.IndexOf(item);

    /// <summary>
    /// An index equal to Count appends; unlike Add, the event then carries the real position.
    /// </summary>
    public virtual void Insert(int index, T item)
    {
        _objects.Insert(index, item);
        if (_collectionChanged is not null)
        {
            Raise(new NotifyCollectionChangedEventArgs(NotifyCollectionChangedAction.Add, (object?)item, index));
        }
    }

    public virtual void RemoveAt(int index)
    {
        // Fetched before the removal because the event's OldItems has to hold it.
        var old = _objects[index];
        _objects.RemoveAt(index);
        RaiseRemove(old);
    }

    public virtual void Add(T item)
    {
        _objects.Add(item);
        if (_collectionChanged is not null)
        {
            // No index is passed: an item added to a list of three sits at 3, but NewStartingIndex
            // reads 0.
            Raise(new NotifyCollectionChangedEventArgs(NotifyCollectionChangedAction.Add, (object?)item));
        }
    }

    public virtual void Clear()
    {
        var hadItems = _objects.Count > 0;
        _objects.Clear();
        if (hadItems && _collectionChanged is not null)
        {
            Raise(new NotifyCollectionChangedEventArgs(NotifyCollectionChangedAction.Reset));
        }
    }

    public virtual bool Contains(T item) => _objects.Contains(item);

    /// <summary>
    /// The array needs room for arrayIndex + Count items: three items copied to index 2 fill slots
    /// 2 to 4.
    /// </summary>
    public virtual void CopyTo(T[] array, int arrayIndex)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            array[arrayIndex + i] = _objects[i];
        }
    }

    public virtual bool Remove(T item)
    {
        var index = _objects.IndexOf(item);
        if (index < 0)
        {
            return false;
        }

        // Only the first equal item goes, and RemoveAt makes the announcement, so none is raised
        // here.
        RemoveAt(index);
        return true;
    }

    public virtual IEnumerator<T> GetEnumerator() => _objects.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    int IList.Add(object? value)
    {
        Add(Cast(value));
        // Read after the subscribers have run: adding to a list of three returns 3, unless one of
        // them changed the list meanwhile.
        return Count - 1;
    }

    bool IList.Contains(object? value) => IsCompatible(value) && Contains((T)value!);

    int IList.IndexOf(object? value) => IsCompatible(value) ? IndexOf((T)value!) : -1;

    void IList.Insert(int index, object? value) => Insert(index, Cast(value));

    void IList.Remove(object? value)
    {
        if (IsCompatible(value))
        {
            Remove((T)value!);
        }
    }

    void ICollection.CopyTo(Array array, int index)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            // SetValue checks types at run time, so the target may be an object[] as well as a
            // T[].
            array.SetValue(_objects[i], index + i);
        }
    }

    /// <summary>
    /// The type test fails for null, so null is let in only where T can hold it: yes for string or
    /// int?, no for int. A boxed long is refused by a list of int, since unboxing doesn't convert.
    /// </summary>
    private static bool IsCompatible(object? value) => value is T || (value is null && default(T) is null);

    private static T Cast(object? value) =>
        IsCompatible(value) ? (T)value! : throw new ArgumentException(string.Format(null, "Failed to cast to {0}", typeof(T).Name), nameof(value));

    private void RaiseRemove(T old)
    {
        if (_collectionChanged is not null)
        {
            Raise(new NotifyCollectionChangedEventArgs(NotifyCollectionChangedAction.Remove, (object?)null, (object?)old));
        }
    }

    /// <summary>Announces a change; callers make its arguments only when someone listens, so an unwatched list allocates nothing per change.</summary>
    private void Raise(NotifyCollectionChangedEventArgs e) => _collectionChanged?.Invoke(this, e);
}
