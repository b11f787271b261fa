using Helm;

namespace Framework;

/// <summary>
/// The main-thread dispatcher, on the persistent "Loom" object. Any thread queues actions that run on the main
/// thread at the dispatcher's next update, in the order queued; the main thread hands actions to worker threads,
/// at most <see cref="maxThreads"/> at once. Each action is guarded: one that throws is logged and the others go on.
/// The queues are locked only while appending or copying, never while an action runs.
/// </summary>
public sealed class Loom : Behaviour
{
    static Loom() => FrameworkReset.Register(Reset);

    public static int maxThreads = 8;

    private static readonly List<Action<Loom>> startWaiters = new();
    private static int numThreads;
    private static Loom? _current;
    private static bool initialized;

    private readonly ListNotReleased<Action> _actions = new();
    private readonly ListNotReleased<DelayedQueueItem> _delayed = new();
    private readonly ListNotReleased<Action> _currentActions = new();
    private readonly ListNotReleased<DelayedQueueItem> _currentDelayed = new();

    /// <summary>The dispatcher, made on first use while the application runs.</summary>
    public static Loom? Current
    {
        get
        {
            Initialize();
            return _current;
        }
    }

    /// <summary>Worker actions running now.</summary>
    public static int RunningThreads => Volatile.Read(ref numThreads);

    public static void Initialize()
    {
        if (initialized || !Application.isPlaying)
        {
            return;
        }

        initialized = true;
        var host = new SceneObject("Loom");
        HelmObject.DontDestroyOnLoad(host);
        _current = host.AddComponent<Loom>();
    }

    public static void Reset()
    {
        _current = null;
        initialized = false;
        startWaiters.Clear();
    }

    /// <summary>
    /// Runs <paramref name="action"/> with the dispatcher now when it runs, else once it is made (in the order of
    /// the calls): a service first used before the application plays still gets its routines on the main thread.
    /// </summary>
    public static void WhenRunning(Action<Loom> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Current is { } loom)
        {
            action(loom);
            return;
        }

        startWaiters.Add(action);
    }

    public static void QueueOnMainThread(Action action) => QueueOnMainThread(action, 0f);

    /// <summary>With a time of 0 the action runs at the next update; otherwise at the first update at least that many game seconds from now (main thread only).</summary>
    public static void QueueOnMainThread(Action action, float time)
    {
        var loom = Current;
        if (loom is null)
        {
            Log.Error("The main-thread dispatcher is not running; an action queued for the main thread is dropped.");
            return;
        }

        if (time == 0f)
        {
            lock (loom._actions)
            {
                loom._actions.Add(action);
            }
        }
        else
        {
            lock (loom._delayed)
            {
                loom._delayed.Add(new DelayedQueueItem { time = Time.time + time, action = action });
            }
        }
    }

    /// <summary>
    /// Runs the action on a worker thread, first waiting in 1 ms sleeps while <see cref="maxThreads"/> run; at once on
    /// this thread when the platform has no threads.
    /// </summary>
    public static void RunAsync(Action action)
    {
        if (!SystemCoreBase.Instance.AllowThreading)
        {
            Interlocked.Increment(ref numThreads);
            RunAction(action);
            return;
        }

        Initialize();
        // The throttle: the caller waits for a free slot, and every worker frees its slot whatever happens.
#pragma warning disable RS0030
        while (Volatile.Read(ref numThreads) >= maxThreads)
        {
            Thread.Sleep(1);
        }
#pragma warning restore RS0030

        Interlocked.Increment(ref numThreads);
        ThreadPool.UnsafeQueueUserWorkItem(static a => RunAction(a), action, false);
    }

    /// <summary>Runs a worker action; a failure is logged, and the slot is freed whatever happens.</summary>
    public static void RunAction(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, "A worker action failed");
        }
        finally
        {
            Interlocked.Decrement(ref numThreads);
        }
    }

    protected override void Awake()
    {
        _current = this;
        initialized = true;
    }

    // The actions waiting for the dispatcher run once it is enabled, so they may start routines on it.
    protected override void OnEnable()
    {
        if (startWaiters.Count == 0 || !ReferenceEquals(_current, this))
        {
            return;
        }

        var waiting = startWaiters.ToArray();
        startWaiters.Clear();
        foreach (var action in waiting)
        {
            Run(() => action(this));
        }
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }

    protected override void Update()
    {
        lock (_actions)
        {
            _currentActions.Clear();
            _currentActions.AddRange(_actions);
            _actions.Clear();
        }

        for (var i = 0; i < _currentActions.size; i++)
        {
            Run(_currentActions.buffer![i]);
        }

        _currentActions.Clear();
        var now = Time.time;
        lock (_delayed)
        {
            _currentDelayed.Clear();
            for (var i = 0; i < _delayed.size; i++)
            {
                if (_delayed.buffer![i].time <= now)
                {
                    _currentDelayed.Add(_delayed.buffer[i]);
                }
            }

            RemoveDue(now);
        }

        for (var i = 0; i < _currentDelayed.size; i++)
        {
            Run(_currentDelayed.buffer![i].action);
        }

        _currentDelayed.Clear();
    }

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, "An action queued for the main thread failed");
        }
    }

    private void RemoveDue(float now)
    {
        var kept = 0;
        var items = _delayed.buffer;
        for (var i = 0; i < _delayed.size; i++)
        {
            if (items![i].time > now)
            {
                items[kept++] = items[i];
            }
        }

        for (var i = kept; i < _delayed.size; i++)
        {
            items![i] = default;
        }

        _delayed.size = kept;
    }
}
