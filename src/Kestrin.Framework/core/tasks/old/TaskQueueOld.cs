/*
 * Wraps one BaseTaskQueue, chosen at construction, and forwards Enqueue and Start to it. When a
 * finite queue runs dry, its Finished event reaches OnQueueFinished, which hands the stored data
 * to the callback.
 */
namespace Framework;

/// <summary>The facade over the older lock-based queues: picks the runner by type and calls back once a finite queue ends.</summary>
public sealed class TaskQueueOld
{
    private readonly BaseTaskQueue _queue;
    private readonly object? _data;
    private Action<object?>? _callback;

    public TaskQueueOld()
        : this(TaskQueueMode.Finite)
    {
    }

    public TaskQueueOld(TaskQueueMode mode)
        : this(mode, TaskQueueType.Sync)
    {
    }

    public TaskQueueOld(TaskQueueMode mode, TaskQueueType type)
        : this(mode, type, null, false)
    {
    }

    public TaskQueueOld(TaskQueueMode mode, TaskQueueType type, object? data, bool preserveTasks)
    {
        _data = data;
        _queue = CreateQueue(type, mode, preserveTasks);
        // TakeNext reports an end only in Finite mode, so a callback set on a continuous queue is
        // never called.
        if (mode == TaskQueueMode.Finite)
        {
            _queue.Finished += OnQueueFinished;
        }
    }

    public IEnumerable<ITask> ProcessedTasks => _queue.ProcessedTasks;

    public BaseTaskQueue Queue => _queue;

    /// <summary>
    /// Async falls back to the synchronous queue where blocking threads is not allowed;
    /// DelayedCoroutine has no runner here and throws.
    /// </summary>
    public static BaseTaskQueue CreateQueue(TaskQueueType type, TaskQueueMode mode, bool preserverTasks) => type switch
    {
        TaskQueueType.Coroutine => new CoroutineTaskQueue(mode, preserverTasks),
        TaskQueueType.Async when SystemCoreBase.Instance.AllowThreadBlock => new AsyncTaskQueue(mode, preserverTasks),
        TaskQueueType.Async or TaskQueueType.Sync => new SyncTaskQueue(mode, preserverTasks),
        _ => throw new InvalidOperationException("Invalid type provided"),
    };

    public TaskQueueOld Enqueue(ITask task)
    {
        // Throws once a finite queue has started; a continuous queue starts itself on this call.
        _queue.Queue(task);
        return this;
    }

    public void Start() => _queue.Start();

    public void SetCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Both overloads share one field, so the later call wins; this wrapper drops the data.
        _callback = _ => callback();
    }

    public void SetCallback(Action<object?> callback) => _callback = callback;

    private void OnQueueFinished(object? sender, EventArgs e)
    {
        // Unsubscribing first limits the callback to one call.
        _queue.Finished -= OnQueueFinished;
        _callback?.Invoke(_data);
    }
}
