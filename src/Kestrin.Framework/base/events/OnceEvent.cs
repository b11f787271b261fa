namespace Framework;

/// <summary>
/// Something that happens once. A callback registered after the event fired runs at once, so registration order
/// against the event does not matter; a cancel callback registered after a cancel runs at once too.
/// Main thread only.
/// </summary>
public class OnceEvent
{
    private const int DefaultCapacity = 4;

    private ListNotReleased<Action> waitingList;

    private ListNotReleased<Action> waitingCancelList;

    private bool _isDone;

    private bool _isCanceled;

    public OnceEvent(int capacity = DefaultCapacity)
    {
        waitingList = new ListNotReleased<Action>(capacity);
        waitingCancelList = new ListNotReleased<Action>(capacity);
    }

    public bool isDone => _isDone;

    public bool isCanceled => _isCanceled;

    public void TriggerEvent()
    {
        _isDone = true;
        for (var i = 0; i < waitingList.Count; i++)
        {
            waitingList[i]();
        }

        waitingList.Clear();
        waitingCancelList.Clear();
    }

    public void WhenReady(Action? a, Action? onEventCancel = null)
    {
        if (a is not null)
        {
            if (_isDone)
            {
                a();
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

    /// <summary>Makes the event new again; pending callbacks are dropped without running.</summary>
    public void ResetEvent()
    {
        waitingList = new ListNotReleased<Action>(DefaultCapacity);
        waitingCancelList = new ListNotReleased<Action>(DefaultCapacity);
        _isDone = false;
        _isCanceled = false;
    }
}
