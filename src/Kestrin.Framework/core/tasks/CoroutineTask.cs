using System.Collections;
using Helm;

namespace Framework;

public delegate IEnumerator Process();

public delegate IEnumerator ProcessTask(CoroutineTask ownerTask);

/// <summary>
/// A task that runs a routine on the updater and finishes when the routine ends. A routine that throws, itself or in
/// a routine it yields, is logged with the task's name, raises <see cref="Failed"/>, and leaves the task unfinished.
/// </summary>
public class CoroutineTask : BaseTask
{
    private readonly Process? process;
    private Routine? coroutine;
    private float progress;

    public CoroutineTask(Process? process)
        : this(process, string.Empty)
    {
    }

    public CoroutineTask(Process? process, string name)
        : base(name)
    {
        this.process = process;
    }

    public CoroutineTask(ProcessTask? process)
        : this(process, string.Empty)
    {
    }

    public CoroutineTask(ProcessTask? process, string name)
        : base(name)
    {
        if (process is not null)
        {
            this.process = () => process(this);
        }
    }

    public override float Progress => state switch
    {
        TaskQueueState.Waiting => 0f,
        TaskQueueState.Processing => progress,
        _ => 1f,
    };

    public override void Start()
    {
        state = TaskQueueState.Processing;
        coroutine = SystemUpdater.StartCoroutine(StartCoroutine());
    }

    public override void Cancel()
    {
        if (coroutine is not null)
        {
            SystemUpdater.StopCoroutine(coroutine);
            coroutine = null;
        }

        state = TaskQueueState.Finished;
    }

    /// <summary>Raised with the error when the routine throws; the task then never finishes.</summary>
    public event Action<Exception>? Failed;

    public void SetProgress(float value) => progress = value;

    public void AddProgress(float value) => progress = Math.Clamp(progress + value, 0f, 1f);

    private IEnumerator StartCoroutine()
    {
        if (process is not null)
        {
            IEnumerator routine;
            try
            {
                routine = process();
            }
            catch (Exception e)
            {
                LogFailure(e);
                yield break;
            }

            // Stepped here rather than yielded whole, so that a failure names the task. A routine it yields runs
            // nested in this one: when that throws, the runner disposes this one, and the finally block disposes the
            // task's routine too and reports the failure, so the task never waits for ever on a routine that is gone.
            var settled = false;
            try
            {
                while (true)
                {
                    bool moved;
                    try
                    {
                        moved = routine.MoveNext();
                    }
                    catch (Exception e)
                    {
                        settled = true;
                        LogFailure(e);
                        yield break;
                    }

                    if (!moved)
                    {
                        break;
                    }

                    yield return routine.Current;
                }

                settled = true;
            }
            finally
            {
                if (!settled)
                {
                    (routine as IDisposable)?.Dispose();
                    LogFailure(new InvalidOperationException("A routine the task waited on threw"));
                }
            }
        }

        coroutine = null;
        DoFinish();
    }

    private void LogFailure(Exception e)
    {
        coroutine = null;
        Log.ExceptionCategory(TaskQueue.Category, e, "Task '{0}' failed and stays unfinished", ToString());
        Failed?.Invoke(e);
    }
}
