namespace Helm;

/// <summary>
/// A list of listeners a canvas control calls (a button's click, an input field's end of editing). Listeners may be
/// added and removed at any time, even by a listener: a call runs the ones listed when it began. Each listener is
/// guarded: one that throws is logged and the others still run.
/// </summary>
public abstract class UIEventBase<TListener>
    where TListener : Delegate
{
    private readonly List<TListener> listeners = new();
    private TListener[] snapshot = [];
    private bool changed;

    public int listenerCount => listeners.Count;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(TListener listener)
    {
        if (listeners.Remove(listener))
        {
            changed = true;
        }
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    /// <summary>The listeners a call made now runs (the array is kept until the list changes).</summary>
    protected TListener[] Current()
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }

        return snapshot;
    }
}

/// <summary>Listeners without a value; see <see cref="UIEventBase{TListener}"/>.</summary>
public sealed class UIEvent : UIEventBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in Current())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                MessageDispatcher.Report(e, null);
            }
        }
    }
}

/// <summary>Listeners taking one value; see <see cref="UIEventBase{TListener}"/>.</summary>
public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Current())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                MessageDispatcher.Report(e, null);
            }
        }
    }
}
