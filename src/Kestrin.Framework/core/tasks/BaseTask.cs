/*
 * Keeps the state, name and finish callbacks that tasks build on. Start just moves the state to
 * processing; a derived class does the work and ends it with DoFinish, as CoroutineTask does once
 * its routine has run out.
 */
namespace Framework;

/// <summary>A task with a state: <see cref="TaskQueueState.Waiting"/> until started, then processing, then finished.</summary>
public class BaseTask : ITask
{
    protected Action? onFinished;
    protected string name;
    protected TaskQueueState state = TaskQueueState.Waiting;

    public BaseTask()
        : this(string.Empty, null)
    {
    }

    public BaseTask(string name)
        : this(name, null)
    {
    }

    public BaseTask(Action? onFinish)
        : this(string.Empty, onFinish)
    {
    }

    public BaseTask(string name, Action? onFinish)
    {
        this.name = name ?? string.Empty;
        onFinished = onFinish;
    }

    public virtual event Action Finished
    {
        add => onFinished += value;
        remove => onFinished -= value;
    }

    public TaskQueueState State => state;

    public virtual bool IsFinished => state == TaskQueueState.Finished;

    public virtual float Progress => state switch
    {
        TaskQueueState.Waiting => 0f,
        TaskQueueState.Processing => 0.5f,
        _ => 1f,
    };

    public virtual string Name => name;

    public virtual void Start() => state = TaskQueueState.Processing;

    /// <summary>
    /// Ends the task without raising Finished, so listeners are not called although IsFinished
    /// turns true.
    /// </summary>
    public virtual void Cancel() => state = TaskQueueState.Finished;

    /// <summary>Marks the task finished, then raises <see cref="Finished"/>.</summary>
    public void DoFinish()
    {
        // Set before the callbacks run, so a handler that reads IsFinished or Progress already
        // sees a finished task.
        state = TaskQueueState.Finished;
        onFinished?.Invoke();
    }

    /// <summary>The mean progress of <paramref name="tasks"/>; no tasks at all count as done.</summary>
    protected static float MeanProgress(List<ITask> tasks)
    {
        if (tasks.Count == 0)
        {
            // Dividing 0f by a count of zero would give NaN.
            return 1f;
        }

        var sum = 0f;
        for (var i = 0; i < tasks.Count; i++)
        {
            sum += tasks[i].Progress;
        }

        // Tasks at 1, 0.5 and 0 give 1.5 / 3 = 0.5.
        return sum / tasks.Count;
    }

    /// <summary>
    /// An unnamed task shows its runtime type, so CoroutineTask's failure log still has something
    /// to print.
    /// </summary>
    public override string ToString() => string.IsNullOrEmpty(name) ? GetType().Name : name;
}
