namespace Framework;

/// <summary>
/// A first-in-first-out queue of tasks behind a re-entrant lock. <see cref="Load"/> takes the next task when the
/// current one finishes; a task that finishes inside its start re-enters it on the same thread.
/// </summary>
public abstract class BaseTaskQueue
{
    protected readonly object _lock = new();
    private readonly TaskQueueMode _mode;
    private readonly bool _preserveTasks;
    private readonly Queue<ITask> _tasks = new();
    private TaskQueueState _state = TaskQueueState.Waiting;
    private List<ITask>? _processedTasks;

    protected BaseTaskQueue(TaskQueueMode mode, bool preserveTasks)
    {
        _mode = mode;
        _preserveTasks = preserveTasks;
    }

    public event EventHandler? Finished;

    public ITask? Current { get; set; }

    public object SyncRoot => _lock;

    public Queue<ITask> TasksQueue => _tasks;

    public TaskQueueMode Mode => _mode;

    public TaskQueueState State
    {
        get => _state;
        set => _state = value;
    }

    public IEnumerable<ITask> ProcessedTasks => _processedTasks ?? Enumerable.Empty<ITask>();

    /// <summary>Appends a task; a started finite queue refuses it, a continuous one starts again.</summary>
    public void Queue(ITask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        lock (_lock)
        {
            if (_mode == TaskQueueMode.Finite && _state != TaskQueueState.Waiting)
            {
                throw new InvalidOperationException("Failed to add task when queue use Finite mode and has been started");
            }

            _tasks.Enqueue(task);
        }

        if (_mode == TaskQueueMode.Continuous)
        {
            Start();
        }
    }

    public void Start()
    {
        lock (_lock)
        {
            if (_state != TaskQueueState.Waiting)
            {
                return;
            }

            _state = TaskQueueState.Processing;
        }

        Load();
    }

    /// <summary>Takes the next task and starts it; the handler of each started task's end.</summary>
    public abstract void Load();

    protected void OnFinished() => Finished?.Invoke(this, EventArgs.Empty);

    protected void PreserveTask(ITask task)
    {
        if (_preserveTasks)
        {
            (_processedTasks ??= new List<ITask>()).Add(task);
        }
    }

    /// <summary>
    /// The shared steps under the lock: retire the current task, then either end (finite: true, to raise
    /// <see cref="Finished"/>) or take the next one into <see cref="Current"/>. False and no task when the queue is empty.
    /// </summary>
    protected bool TakeNext(out ITask? next, out bool finished)
    {
        if (Current is { } done)
        {
            done.Finished -= Load;
            PreserveTask(done);
            Current = null;
        }

        finished = false;
        if (_tasks.Count == 0)
        {
            if (_mode == TaskQueueMode.Finite)
            {
                _state = TaskQueueState.Finished;
                finished = true;
            }
            else
            {
                _state = TaskQueueState.Waiting;
            }

            next = null;
            return false;
        }

        next = _tasks.Dequeue();
        Current = next;
        next.Finished += Load;
        return true;
    }
}
