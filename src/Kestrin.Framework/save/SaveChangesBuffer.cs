namespace Framework.SaveManagement;

/// <summary>
/// A ring of change queues. A save switches to the next (cleared) queue, so the changes that belong to the save in
/// progress stay apart, in the previous queue, from those made while it runs.
/// </summary>
public sealed class SaveChangesBuffer<TQueue, TItem>
    where TQueue : class, IQueue<TItem>, new()
{
    public const int DefaultSize = 2;

    private readonly Lock _lock = new();
    private readonly TQueue[] _queues;
    private int _currentIndex;
    private int _previousIndex = -1;

    public SaveChangesBuffer()
        : this(DefaultSize)
    {
    }

    public SaveChangesBuffer(int capacity)
        : this(capacity, static () => new TQueue())
    {
    }

    /// <summary>
    /// The queues made by <paramref name="create"/>: code that names the queue type makes them directly, where the
    /// constraint's creation goes through the runtime's activator, made and compiled per type on first use.
    /// </summary>
    public SaveChangesBuffer(int capacity, Func<TQueue> create)
    {
        if (capacity <= 0)
        {
            throw new ArgumentException("Capacity cannot be inferior or equal to zero", nameof(capacity));
        }

        _queues = new TQueue[capacity];
        for (var i = 0; i < capacity; i++)
        {
            _queues[i] = create();
        }
    }

    public TQueue CurrentQueue
    {
        get
        {
            lock (_lock)
            {
                return _queues[_currentIndex];
            }
        }
    }

    /// <summary>The queue of the last save begun; null before the first switch.</summary>
    public TQueue? PreviousQueue
    {
        get
        {
            lock (_lock)
            {
                return _previousIndex < 0 ? null : _queues[_previousIndex];
            }
        }
    }

    public void Enqueue(TItem item)
    {
        lock (_lock)
        {
            _queues[_currentIndex].Enqueue(item);
        }
    }

    public void EnqueueOnPrevious(TItem item)
    {
        lock (_lock)
        {
            _queues[_previousIndex].Enqueue(item);
        }
    }

    public void SwitchQueue()
    {
        lock (_lock)
        {
            _previousIndex = _currentIndex;
            _currentIndex = _currentIndex + 1 == _queues.Length ? 0 : _currentIndex + 1;
            _queues[_currentIndex].Clear();
        }
    }
}
