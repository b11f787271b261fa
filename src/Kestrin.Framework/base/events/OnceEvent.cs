namespace Framework;

/// <summary>
/// Something that happens once. A callback registered after the event fired runs at once, so registration order
/// against the event does not matter; a cancel callback registered after a cancel runs at once too.
/// Main thread only.
/// </summary>
public class OnceEvent : OnceEventBase<Action, ValueTuple>
{
    public OnceEvent(int capacity = DefaultCapacity)
        : base(capacity)
    {
    }

    public void TriggerEvent() => Trigger(default);

    public void WhenReady(Action? a, Action? onEventCancel = null) => Wait(a, onEventCancel, default);

    protected override void Run(Action callback, ValueTuple arg) => callback();
}
