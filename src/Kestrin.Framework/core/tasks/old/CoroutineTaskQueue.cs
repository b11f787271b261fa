using System.Collections;

namespace Framework;

/// <summary>Starts each task from a routine on the updater, one task per frame; the end is raised on the main thread.</summary>
public sealed class CoroutineTaskQueue : BaseTaskQueue
{
    public CoroutineTaskQueue(TaskQueueMode mode, bool preserveTasks)
        : base(mode, preserveTasks)
    {
    }

    public override void Load()
    {
        lock (_lock)
        {
            if (TakeNext(out var next, out var finished))
            {
                Loom.QueueOnMainThread(() => SystemUpdater.Updater?.StartCoroutine(DoCoroutine(next!)));
            }
            else if (finished)
            {
                Loom.QueueOnMainThread(OnFinished);
            }
        }
    }

    private static IEnumerator DoCoroutine(ITask task)
    {
        task.Start();
        yield return null;
    }
}
