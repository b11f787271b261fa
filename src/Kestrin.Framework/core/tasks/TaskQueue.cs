using System.Collections;
using Helm;

namespace Framework;

/// <summary>
/// Runs tasks one after another from a routine on the updater. The routine takes its first step inside
/// <see cref="Start"/> and then one step at the end of each frame: it looks at the current task, passes it once
/// it is finished and starts the next. <see cref="TaskQueueType.DelayedCoroutine"/> adds one step before each
/// task's start; <see cref="TaskQueueType.Sync"/> takes its steps without waiting while its tasks finish at once.
/// <see cref="BaseTask.Finished"/> is raised when the last task has been passed, <see cref="onQueueEnd"/> at the
/// step after. A task whose start throws is logged with its name and the queue stops there.
/// </summary>
public class TaskQueue : BaseTask
{
    internal const string Category = "TaskQueue";

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    private readonly TaskQueueType type;
    private readonly List<ITask> tasks = [];
    private int currentTaskIndex;

    public TaskQueue(TaskQueueType type)
        : this(type, string.Empty)
    {
    }

    public TaskQueue(TaskQueueType type, string name)
        : base(name)
    {
        this.type = type;
    }

    /// <summary>Raised right before a task starts.</summary>
    public event Action<ITask>? onTaskStart;

    /// <summary>Raised for a task that is already finished when its start returns.</summary>
    public event Action<ITask>? onTaskEnd;

    /// <summary>Raised once when the queue's routine ends, and by <see cref="Start"/> on an empty queue.</summary>
    public event Action? onQueueEnd;

    public TaskQueueType Type => type;

    /// <summary>The number of tasks, finished ones included.</summary>
    public int Count => tasks.Count;

    public ITask? CurrentTask => IsFinished || currentTaskIndex >= tasks.Count ? null : tasks[currentTaskIndex];

    public override float Progress
    {
        get
        {
            switch (state)
            {
                case TaskQueueState.Waiting:
                    return 0f;
                case TaskQueueState.Finished:
                    return 1f;
            }

            return MeanProgress(tasks);
        }
    }

    /// <summary>Appends a task; allowed at any time.</summary>
    public void Enqueue(ITask task) => tasks.Add(task);

    public override void Start()
    {
        if (tasks.Count == 0)
        {
            onQueueEnd?.Invoke();
            return;
        }

        SystemUpdater.StartCoroutine(Process());
    }

    /// <summary>Cancels the current task and finishes the queue without raising <see cref="BaseTask.Finished"/>; <see cref="onQueueEnd"/> follows at the routine's next step.</summary>
    public override void Cancel()
    {
        CurrentTask?.Cancel();
        state = TaskQueueState.Finished;
    }

    public void Clear()
    {
        Cancel();
        tasks.Clear();
    }

    private IEnumerator Process()
    {
        while (true)
        {
            if (IsFinished)
            {
                onQueueEnd?.Invoke();
                yield break;
            }

            var moved = false;
            if (currentTaskIndex < tasks.Count)
            {
                ITask? next = null;
                if (state == TaskQueueState.Waiting)
                {
                    state = TaskQueueState.Processing;
                    next = tasks[currentTaskIndex];
                }
                else if (tasks[currentTaskIndex].IsFinished)
                {
                    currentTaskIndex++;
                    moved = true;
                    next = currentTaskIndex < tasks.Count ? tasks[currentTaskIndex] : null;
                }

                if (next is not null)
                {
                    if (type == TaskQueueType.DelayedCoroutine)
                    {
                        yield return EndOfFrame;
                        if (IsFinished)
                        {
                            continue;
                        }
                    }

                    if (!StartTask(next))
                    {
                        yield break;
                    }

                    moved = true;
                }
            }
            else if (state != TaskQueueState.Finished)
            {
                state = TaskQueueState.Finished;
                onFinished?.Invoke();
                moved = true;
            }

            // A Sync queue goes on at once while it makes progress; every other step ends at the end of the frame.
            if (type != TaskQueueType.Sync || !moved || !IsCurrentTaskDone())
            {
                yield return EndOfFrame;
            }
        }
    }

    private bool IsCurrentTaskDone() => IsFinished || currentTaskIndex >= tasks.Count || tasks[currentTaskIndex].IsFinished;

    private bool StartTask(ITask task)
    {
        try
        {
            onTaskStart?.Invoke(task);
            task.Start();
        }
        catch (Exception e)
        {
            Log.ExceptionCategory(Category, e, "Task '{0}' failed to start; queue '{1}' stops here", task.Name, ToString());
            return false;
        }

        if (task.IsFinished)
        {
            onTaskEnd?.Invoke(task);
        }

        return true;
    }
}
