/*
 * Owned items sit in a set and an ordered list, free ones in a queue with a set beside it for
 * quick membership tests. Construction fills the pool, Get takes from the head of the queue and
 * Dispose appends at the tail, so items rotate first in, first out. An item handed out stays
 * owned, which lets Reset reclaim it and Clear drop it without the caller's help. The free queue
 * and its set must change together, or Dispose misjudges what is already free.
 */
namespace Framework;

/// <summary>
/// Keeps objects of one type for reuse. <see cref="Get"/> hands out the oldest free item; <see cref="Dispose"/>
/// takes one back through <see cref="onItemDispose"/> or the item's own <see cref="IPoolable.Reset"/>.
/// Main thread only.
/// </summary>
public class Pool<T> : IPool
    where T : class
{
    public Action<T>? onItemGet;

    public Action<T>? onItemDispose;

    private readonly PoolMode _mode;

    private readonly HashSet<T> _items = [];

    // Kept beside the set so Reset can walk the items in the order they were first stored.
    private readonly List<T> _itemsInOrder = [];

    private readonly Queue<T> _freeItems = new();

    private readonly HashSet<T> _freeItemsSet = [];

    private readonly Func<T> _createItemAction;

    public Pool(int capacity)
        : this(null, capacity, PoolMode.Automatic)
    {
    }

    public Pool(int capacity, PoolMode mode)
        : this(null, capacity, mode)
    {
    }

    public Pool(Func<T>? createItemAction, int capacity)
        : this(createItemAction, capacity, PoolMode.Automatic)
    {
    }

    public Pool(Func<T>? createItemAction, int capacity, PoolMode mode)
    {
        _mode = mode;
        _createItemAction = createItemAction ?? CreateItemDefault;
        // Prefilling happens in either mode and needs the factory assigned above; capacity 2 gives
        // two items, owned and free.
        for (var i = 0; i < capacity; i++)
        {
            CreateItem();
        }
    }

    /// <summary>The owned items themselves (live).</summary>
    public HashSet<T> Items => _items;

    public T? Get()
    {
        if (_mode == PoolMode.Automatic && _freeItems.Count == 0)
        {
            CreateItem();
        }

        if (_freeItems.Count == 0)
        {
            return null;
        }

        var item = _freeItems.Dequeue();
        _freeItemsSet.Remove(item);
        onItemGet?.Invoke(item);
        return item;
    }

    public void Dispose(T? item)
    {
        // Manual mode also accepts items it does not own. The last test keeps a second return from
        // queueing an item twice.
        if (item is null || (_mode == PoolMode.Automatic && !_items.Contains(item)) || _freeItemsSet.Contains(item))
        {
            return;
        }

        // Cleanup comes before queueing, so an item whose cleanup throws does not become free.
        if (onItemDispose is not null)
        {
            onItemDispose(item);
        }
        else if (item is IPoolable poolable)
        {
            poolable.Reset();
        }

        _freeItems.Enqueue(item);
        _freeItemsSet.Add(item);
    }

    public void Put(T? item)
    {
        if (_mode == PoolMode.Manual && item is not null && !_items.Contains(item))
        {
            StoreItem(item);
        }
    }

    public virtual void Reset()
    {
        // Emptied first, or Dispose would skip the items already free; the queue ends up in stored
        // order.
        _freeItems.Clear();
        _freeItemsSet.Clear();
        for (var i = 0; i < _itemsInOrder.Count; i++)
        {
            Dispose(_itemsInOrder[i]);
        }
    }

    public virtual void Clear()
    {
        _freeItems.Clear();
        _freeItemsSet.Clear();
        for (var i = 0; i < _itemsInOrder.Count; i++)
        {
            // This reaches items still handed out too; those that are not IPoolable are merely
            // forgotten.
            if (_itemsInOrder[i] is IPoolable poolable)
            {
                poolable.IsPooled = false;
                poolable.Dispose();
            }
        }

        _items.Clear();
        _itemsInOrder.Clear();
    }

    private static T CreateItemDefault() => Activator.CreateInstance<T>();

    private T CreateItem()
    {
        var item = _createItemAction();
        StoreItem(item);
        return item;
    }

    private void StoreItem(T item)
    {
        _items.Add(item);
        _itemsInOrder.Add(item);
        _freeItems.Enqueue(item);
        _freeItemsSet.Add(item);
        if (item is IPoolable poolable)
        {
            poolable.IsPooled = true;
        }
    }
}
