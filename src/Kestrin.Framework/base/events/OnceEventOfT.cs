namespace Framework;

/// <summary>
/// Something that happens once, with an argument. A callback registered after the event fired runs at once with
/// the argument of the last trigger; the argument is stored only after the trigger's own callbacks have run.
/// Main thread only.
/// </summary>
public class OnceEvent<T>
{
    private const int DefaultCapacity = 4;

    private ListNotReleased<Action<T>> waitingList;

    private ListNotReleased<Action> waitingCancelList;

    private T savedArg = default!;

    private bool _isDone;

    private bool _isCanceled;

    public OnceEvent(int capacity = DefaultCapacity)
    {
        waitingList = new ListNotReleased<Action<T>>(capacity);
        waitingCancelList = new ListNotReleased<Action>(capacity);
    }

    public bool isDone => _isDone;

    public bool isCanceled => _isCanceled;

    public void TriggerEvent(T arg)
    {
        _isDone = true;
        for (var i = 0; i < waitingList.Count; i++)
        {
            waitingList[i](arg);
        }

        waitingList.Clear();
        waitingCancelList.Clear();
        savedArg = arg;
    }

    public void WhenReady(Action<T>? a, Action? onEventCancel = null)
    {
        if (a is not null)
        {
            if (_isDone)
            {
                a(savedArg);
            }
            else
            {
                waitingList.Add(a);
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
                waitingCancelList.Add(onEventCancel);
            }
        }
    }

    public void CancelEvent()
    {
        _isCanceled = true;
        waitingList.Clear();
        for (var i = 0; i < waitingCancelList.Count; i++)
        {
            waitingCancelList[i]();
        }

        waitingCancelList.Clear();
    }

    /// <summary>Makes the event new again; pending callbacks are dropped without running. The last argument stays.</summary>
    public void ResetEvent()
    {
        waitingList = new ListNotReleased<Action<T>>(DefaultCapacity);
        waitingCancelList = new ListNotReleased<Action>(DefaultCapacity);
        _isDone = false;
        _isCanceled = false;
    }
}
