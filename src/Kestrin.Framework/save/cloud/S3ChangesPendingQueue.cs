namespace Framework.SaveManagement;

/// <summary>
/// A queue of changes that keeps at most one pending change per storage, for a provider that uploads whole
/// storages: a later change of a queued storage replaces its change in place, an earlier one is dropped. Its
/// entries come from a pool. Safe from any thread.
/// </summary>
internal sealed class S3ChangesPendingQueue : IQueue<SaveChangesInfo>
{
    private readonly Lock _locker = new();
    private readonly Pool<S3SaveChangesInfo> _saveChangePool = new(8);
    private readonly Queue<S3SaveChangesInfo> _changesList = new();
    private readonly Dictionary<LocalStorage, S3SaveChangesInfo> _changesMap = new(ReferenceEqualityComparer.Instance);

    public int Count
    {
        get
        {
            lock (_locker)
            {
                return _changesList.Count;
            }
        }
    }

    /// <summary>The entries the pool owns, handed out or free.</summary>
    internal int PooledEntries => _saveChangePool.Items.Count;

    public void Clear()
    {
        lock (_locker)
        {
            foreach (var entry in _changesList)
            {
                ReleaseS3Change(entry);
            }

            _changesList.Clear();
            _changesMap.Clear();
        }
    }

    public void Enqueue(SaveChangesInfo item) => Enqueue(ref item);

    /// <summary>Queues the change, or replaces the queued change of its storage when this one is strictly later.</summary>
    public void Enqueue(ref SaveChangesInfo item)
    {
        var storage = item.Storage ?? throw new ArgumentException("A change without a storage cannot be queued.", nameof(item));
        lock (_locker)
        {
            if (_changesMap.TryGetValue(storage, out var queued))
            {
                if (item.FrameTime > queued.SaveChange.FrameTime)
                {
                    queued.SaveChange = item;
                }

                return;
            }

            var entry = _saveChangePool.Get()!;
            entry.SaveChange = item;
            _changesMap[storage] = entry;
            _changesList.Enqueue(entry);
        }
    }

    public SaveChangesInfo Dequeue()
    {
        lock (_locker)
        {
            if (_changesList.Count == 0)
            {
                throw new InvalidOperationException("Failed to dequeue an empty queue");
            }

            var entry = _changesList.Dequeue();
            _changesMap.Remove(entry.SaveChange.Storage!);
            var change = entry.SaveChange;
            ReleaseS3Change(entry);
            return change;
        }
    }

    private void ReleaseS3Change(S3SaveChangesInfo entry)
    {
        entry.Reset();
        lock (_locker)
        {
            _saveChangePool.Dispose(entry);
        }
    }

    /// <summary>One pooled entry: the change it holds.</summary>
    internal sealed class S3SaveChangesInfo
    {
        public SaveChangesInfo SaveChange { get; set; }

        public void Reset() => SaveChange = default;
    }
}
