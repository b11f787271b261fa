namespace Framework;

/// <summary>
/// Something that happens once, with an argument. A callback registered after the event fired runs at once with
/// the argument of the last trigger; the argument is stored only after the trigger's own callbacks have run, and
/// it stays through <see cref="OnceEventBase{TCallback, TArg}.ResetEvent"/>.
/// Main thread only.
/// </summary>
public class OnceEvent<T> : OnceEventBase<Action<T>, T>
{
    private T savedArg = default!;

    public OnceEvent(int capacity = DefaultCapacity)
        : base(capacity)
    {
    }

    public void TriggerEvent(T arg)
    {
        Trigger(arg);
        savedArg = arg;
    }

    public void WhenReady(Action<T>? a, Action? onEventCancel = null) => Wait(a, onEventCancel, savedArg);

    protected override void Run(Action<T> callback, T arg) => callback(arg);
}
