/*
 * Starts its tasks together and finishes by polling them, not by listening to their Finished
 * events. Start launches each unfinished task, then a routine on the updater tests IsFinished once
 * a frame and calls DoFinish when it holds. Tasks may join while the list is processing, and the
 * routine then waits for them too.
 */
using System.Collections;

namespace Framework;

/// <summary>Tasks started together; the list finishes once every one of them has.</summary>
public class ParallelTaskList : BaseTask
{
    private readonly List<ITask> tasks = [];

    public ParallelTaskList()
    {
    }

    public ParallelTaskList(string name)
        : base(name)
    {
    }

    public ParallelTaskList(Action? onFinish)
        : base(onFinish)
    {
    }

    public ParallelTaskList(string name, Action? onFinish)
        : base(name, onFinish)
    {
    }

    /// <summary>True when every task is finished (an empty list included), whatever the list's own state.</summary>
    public override bool IsFinished
    {
        get
        {
            for (var i = 0; i < tasks.Count; i++)
            {
                if (!tasks[i].IsFinished)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public override float Progress => MeanProgress(tasks);

    public void AddTask(ITask task)
    {
        tasks.Add(task);
        // Start's loop has already run by now, so a late task must be started here; before Start
        // it is only stored.
        if (state == TaskQueueState.Processing && !task.IsFinished)
        {
            task.Start();
        }
    }

    public override void Start()
    {
        state = TaskQueueState.Processing;
        for (var i = 0; i < tasks.Count; i++)
        {
            if (!tasks[i].IsFinished)
            {
                tasks[i].Start();
            }
        }

        // An empty list, or one whose tasks all finished inside their own Start, ends here without
        // a routine.
        if (IsFinished)
        {
            DoFinish();
            return;
        }

        SystemUpdater.StartCoroutine(WaitForTasks());
    }

    private IEnumerator WaitForTasks()
    {
        while (true)
        {
            // The state may have been set to Finished between two frames; leaving here keeps
            // DoFinish from running after that.
            if (state == TaskQueueState.Finished)
            {
                yield break;
            }

            if (IsFinished)
            {
                DoFinish();
                yield break;
            }

            yield return null;
        }
    }
}
