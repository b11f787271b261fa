namespace Framework;

/// <summary>An action for the main thread, due at a game time in seconds.</summary>
public struct DelayedQueueItem
{
    public float time;
    public Action action;
}
