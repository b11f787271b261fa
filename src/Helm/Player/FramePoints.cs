namespace Helm;

/// <summary>
/// The listeners of the <see cref="FramePoint"/>s, called in the order they were added with the point reached. A
/// listener added while a point is raised first hears the next one; one removed is not called again. A listener
/// that throws is logged and the others go on. Raising a point allocates nothing.
/// </summary>
public sealed class FramePoints
{
    private readonly List<Action<FramePoint>?> listeners = new();
    private bool removedAny;

    public void Add(Action<FramePoint> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the first registration of <paramref name="listener"/>; false when it was not there.</summary>
    public bool Remove(Action<FramePoint> listener)
    {
        var at = listeners.IndexOf(listener);
        if (at < 0)
        {
            return false;
        }

        listeners[at] = null;
        removedAny = true;
        return true;
    }

    public bool Contains(Action<FramePoint> listener) => listeners.Contains(listener);

    internal void Raise(FramePoint point)
    {
        var count = listeners.Count;
        for (var i = 0; i < count; i++)
        {
            if (listeners[i] is { } listener)
            {
                try
                {
                    listener(point);
                }
                catch (Exception e)
                {
                    MessageDispatcher.Report(e, null);
                }
            }
        }

        if (removedAny)
        {
            removedAny = false;
            listeners.RemoveAll(static listener => listener is null);
        }
    }
}
