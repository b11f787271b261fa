namespace Helm;

/// <summary>
/// The callbacks modules registered into each <see cref="FramePhase"/>. In a phase the engine's own work runs first,
/// then the callbacks in the order they were added. A callback added while its phase runs first runs the next time
/// the phase does; one removed is not called again. A callback that throws is logged and the others go on.
/// Callbacks may be added and removed from any thread (a measuring hook attaches from its own while the game adds its
/// own on the main thread): the lists change under a lock, and a phase reads its list up to the count it started
/// with, which a concurrent addition leaves in place. Running a phase allocates nothing.
/// </summary>
public sealed class FramePhases
{
    private readonly List<Action?>[] callbacks = CreateLists();
    private readonly bool[] removedAny = new bool[PhaseCount];

    private static int PhaseCount => (int)FramePhase.Drawing + 1;

    /// <summary>Adds <paramref name="callback"/> to the end of <paramref name="phase"/>.</summary>
    public void Add(FramePhase phase, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var list = callbacks[Index(phase)];
        lock (list)
        {
            list.Add(callback);
        }
    }

    /// <summary>Removes the first registration of <paramref name="callback"/> from <paramref name="phase"/>; false when it was not there.</summary>
    public bool Remove(FramePhase phase, Action callback)
    {
        var list = callbacks[Index(phase)];
        lock (list)
        {
            var at = list.IndexOf(callback);
            if (at < 0)
            {
                return false;
            }

            list[at] = null;
            removedAny[(int)phase] = true;
            return true;
        }
    }

    /// <summary>Whether <paramref name="callback"/> is registered in <paramref name="phase"/>.</summary>
    public bool Contains(FramePhase phase, Action callback)
    {
        var list = callbacks[Index(phase)];
        lock (list)
        {
            return list.Contains(callback);
        }
    }

    internal void Run(FramePhase phase)
    {
        var list = callbacks[(int)phase];
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var callback = list[i];
            if (callback is not null)
            {
                MessageDispatcher.Invoke(callback);
            }
        }

        if (removedAny[(int)phase])
        {
            lock (list)
            {
                removedAny[(int)phase] = false;
                list.RemoveAll(static callback => callback is null);
            }
        }
    }

    private static int Index(FramePhase phase)
    {
        if ((uint)phase >= (uint)PhaseCount)
        {
            throw new ArgumentOutOfRangeException(nameof(phase), phase, "Not a frame phase.");
        }

        return (int)phase;
    }

    private static List<Action?>[] CreateLists()
    {
        var lists = new List<Action?>[PhaseCount];
        for (var i = 0; i < lists.Length; i++)
        {
            lists[i] = new List<Action?>();
        }

        return lists;
    }
}
