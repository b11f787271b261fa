/*
 * Runs tasks on whichever thread calls Load, first from Start and then from each task's Finished
 * event.
 */
namespace Framework;

/// <summary>Starts each task on the calling thread, inside the lock.</summary>
public sealed class SyncTaskQueue : BaseTaskQueue
{
    public SyncTaskQueue(TaskQueueMode mode, bool preserveTasks)
        : base(mode, preserveTasks)
    {
    }

    public override void Load()
    {
        lock (_lock)
        {
            if (TakeNext(out var next, out var finished))
            {
                // A task that finishes inside Start re-enters Load here, nesting one call deeper.
                next!.Start();
            }
            else if (finished)
            {
                OnFinished();
            }
        }
    }
}
