namespace Framework;

/// <summary>
/// The waiting lists and state shared by <see cref="OnceEvent"/> and <see cref="OnceEvent{T}"/>: callbacks wait
/// until the trigger or run at once when it already happened, cancel callbacks likewise for the cancel.
/// <typeparamref name="TArg"/> is what a callback is run with. Main thread only.
/// </summary>
public abstract class OnceEventBase<TCallback, TArg>
    where TCallback : Delegate
{
    protected const int DefaultCapacity = 4;

    // Both lists are made at the first callback that has to wait: most events never get one.
    private readonly int capacity;

    private ListNotReleased<TCallback>? waitingList;

    private ListNotReleased<Action>? waitingCancelList;

    private bool _isDone;

    private bool _isCanceled;

    protected OnceEventBase(int capacity) => this.capacity = capacity;

    public bool isDone => _isDone;

    public bool isCanceled => _isCanceled;

    public void CancelEvent()
    {
        _isCanceled = true;
        waitingList?.Clear();
        for (var i = 0; i < (waitingCancelList?.Count ?? 0); i++)
        {
            waitingCancelList![i]();
        }

        waitingCancelList?.Clear();
    }

    /// <summary>Makes the event new again; pending callbacks are dropped without running.</summary>
    public void ResetEvent()
    {
        waitingList = null;
        waitingCancelList = null;
        _isDone = false;
        _isCanceled = false;
    }

    /// <summary>Marks the event done and runs the waiting callbacks with <paramref name="arg"/>.</summary>
    protected void Trigger(TArg arg)
    {
        _isDone = true;
        for (var i = 0; i < (waitingList?.Count ?? 0); i++)
        {
            Run(waitingList![i], arg);
        }

        waitingList?.Clear();
        waitingCancelList?.Clear();
    }

    /// <summary>Registers the callbacks; one whose moment has already come runs at once, <paramref name="a"/> with <paramref name="lateArg"/>.</summary>
    protected void Wait(TCallback? a, Action? onEventCancel, TArg lateArg)
    {
        if (a is not null)
        {
            if (_isDone)
            {
                Run(a, lateArg);
            }
            else
            {
                (waitingList ??= new ListNotReleased<TCallback>(capacity)).Add(a);
            }
        }

        if (onEventCancel is not null)
        {
            if (_isCanceled)
            {
                onEventCancel();
            }
            else
            {
                (waitingCancelList ??= new ListNotReleased<Action>(capacity)).Add(onEventCancel);
            }
        }
    }

    protected abstract void Run(TCallback callback, TArg arg);
}
