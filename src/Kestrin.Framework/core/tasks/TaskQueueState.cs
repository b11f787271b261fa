/*
 * Stages of a task or queue; a continuous BaseTaskQueue returns from Processing to Waiting.
 */
namespace Framework;

public enum TaskQueueState
{
    Waiting = 0,
    Processing = 1,
    Finished = 2,
}
