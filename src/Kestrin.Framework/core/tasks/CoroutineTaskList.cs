using System.Collections;
using Helm;

namespace Framework;

/// <summary>Routines started together on the updater, with a routine that waits until all of them have ended.</summary>
public class CoroutineTaskList
{
    static CoroutineTaskList() => FrameworkReset.Register(Reset);

    private static Behaviour? runner;

    private readonly List<Entry> tasks = [];

    public CoroutineTaskList()
    {
        if (HelmObject.IsNull(runner))
        {
            runner = SystemUpdaterComponent.Instance;
        }
    }

    /// <summary>The number of entries not yet dropped by <see cref="WaitEnd"/>.</summary>
    public int Count => tasks.Count;

    /// <summary>Forgets the host the lists start their routines on.</summary>
    public static void Reset() => runner = null;

    /// <summary>Starts the routine at once on the updater.</summary>
    public void AddTask(IEnumerator enumerator)
    {
        var host = runner ?? throw new InvalidOperationException("A CoroutineTaskList needs the updater to run its routines.");
        var entry = new Entry();
        tasks.Add(entry);
        host.StartCoroutine(RunToEnd(enumerator, entry));
    }

    /// <summary>A routine to wait on: ends once every routine has ended, dropping the finished entries each frame.</summary>
    public IEnumerator WaitEnd()
    {
        while (tasks.Count > 0)
        {
            for (var i = tasks.Count - 1; i >= 0; i--)
            {
                if (tasks[i].isFinished)
                {
                    tasks.RemoveAt(i);
                }
            }

            yield return null;
        }
    }

    private static IEnumerator RunToEnd(IEnumerator enumerator, Entry entry)
    {
        yield return enumerator;
        entry.isFinished = true;
    }

    private sealed class Entry
    {
        public bool isFinished;
    }
}
