namespace Framework;

public enum TaskQueueMode
{
    /// <summary>Ends when it runs out of tasks and refuses new tasks once started.</summary>
    Finite = 0,

    /// <summary>Waits for more tasks and starts again when one is added.</summary>
    Continuous = 1,
}
