using Helm;

namespace Framework;

/// <summary>
/// The framework's per-frame driver, on the persistent "SystemUpdater" object. Each frame it raises the
/// screen-size event when the size changed, updates the registered systems in registration order, then runs
/// the frame-delayed calls that are due, then the time-delayed ones. Each of these callbacks is guarded: an
/// exception is logged under "SystemUpdater" and the rest of the frame goes on. It relays pause, focus and
/// quit, and hosts the framework's routines that span frames.
/// <para>Both delayed lists are walked from the last entry to the first, so removing the visited entry never
/// moves one still to visit, and calls scheduled during a walk are first seen by the next update. Delayed-call
/// ids come from one counter shared by both lists; an id cancelled during a walk keeps its slot (as a no-op)
/// until the walks are over.</para>
/// </summary>
public sealed class SystemUpdaterComponent : Behaviour
{
    static SystemUpdaterComponent() => FrameworkReset.Register(ResetStatics);

    public const long invalidDelayedId = long.MinValue;

    public const int defaultPoolSize = 30;

    private const string Category = "SystemUpdater";

    // Frame times in floats that add up to a delay (five frames of 0.02 s for 0.1 s) must reach it.
    internal const float DueTolerance = 1e-5f;

    private static readonly Action DoNothingAction = DoNothing;

    private static SystemUpdaterComponent? instance;

    private static long callDelayedNextId;

    internal readonly List<OnPauseHandler> onPauseEvent = [];
    internal readonly List<OnEditorPauseHandler> onEditorPauseEvent = [];
    internal readonly List<Action> onQuitEvent = [];
    internal readonly List<Action> onScreenSizeChanged = [];
    internal readonly List<Action> onScreenSizeChangedGUI = [];

    private readonly List<ISystem> _systems = [];
    private readonly ListNotReleased<CallActionFrame> pendingActionsFrames = new(defaultPoolSize);
    private readonly ListNotReleased<CallActionDuration> pendingActionsTime = new(defaultPoolSize);
    private readonly ListNotReleased<long> toRemove = new(defaultPoolSize);

    private int lastScreenWidth;
    private int lastScreenHeight;
    private int lastScreenWidthGUI;
    private int lastScreenHeightGUI;
    private Action? toExec;
    private bool isLoopingFrameActions;
    private bool isLoopingTimeActions;

    /// <summary>The updater; null before <see cref="SystemUpdater.Initialize"/>.</summary>
    public static SystemUpdaterComponent? Instance => instance;

    /// <summary>The engine's frame count taken at the start of the last update.</summary>
    public static int frameCount { get; private set; }

    public int PendingFrameActions => pendingActionsFrames.size;

    public int PendingTimeActions => pendingActionsTime.size;

    public event OnPauseHandler OnPauseEvent
    {
        add => Subscribe(onPauseEvent, value);
        remove => onPauseEvent.Remove(value);
    }

    public event OnEditorPauseHandler OnEditorPauseEvent
    {
        add => Subscribe(onEditorPauseEvent, value);
        remove => onEditorPauseEvent.Remove(value);
    }

    public event Action OnQuitEvent
    {
        add => Subscribe(onQuitEvent, value);
        remove => onQuitEvent.Remove(value);
    }

    public event Action OnScreenSizeChanged
    {
        add => Subscribe(onScreenSizeChanged, value);
        remove => onScreenSizeChanged.Remove(value);
    }

    public event Action OnScreenSizeChangedGUI
    {
        add => Subscribe(onScreenSizeChangedGUI, value);
        remove => onScreenSizeChangedGUI.Remove(value);
    }

    public static void DoNothing()
    {
    }

    /// <summary>Forgets the updater, the frame count and the id counter.</summary>
    internal static void ResetStatics()
    {
        instance = null;
        frameCount = 0;
        callDelayedNextId = 0;
    }

    public void AddSystem(ISystem system)
    {
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
        }
    }

    public bool RemoveSystem(ISystem system) => _systems.Remove(system);

    /// <summary>
    /// Runs <paramref name="action"/> in the <paramref name="framesCountDelay"/>-th frame-delayed walk from now.
    /// A count of 0 or less runs it at once, unguarded. The id, or <see cref="invalidDelayedId"/> when nothing is pending.
    /// </summary>
    public long CallDelayedFrames(int framesCountDelay, Action? action)
    {
        if (action is null)
        {
            return invalidDelayedId;
        }

        if (framesCountDelay <= 0)
        {
            action();
            return invalidDelayedId;
        }

        var id = callDelayedNextId++;
        pendingActionsFrames.Add(new CallActionFrame { id = id, action = action, framesLeft = framesCountDelay });
        return id;
    }

    /// <summary>
    /// Runs <paramref name="action"/> once <paramref name="secondsDelay"/> scaled seconds of updates have passed.
    /// A delay of 0 or less (or not a number) runs it at once, unguarded. The id, or <see cref="invalidDelayedId"/>.
    /// </summary>
    public long CallDelayed(float secondsDelay, Action? action)
    {
        if (action is null)
        {
            return invalidDelayedId;
        }

        if (!(secondsDelay > 0f))
        {
            action();
            return invalidDelayedId;
        }

        var id = callDelayedNextId++;
        pendingActionsTime.Add(new CallActionDuration { id = id, action = action, delay = secondsDelay });
        return id;
    }

    /// <summary>Withdraws a pending call of either list; true when one had that id.</summary>
    public bool CancelDelayedAction(long id)
    {
        var index = IndexOfFrameAction(id);
        if (index >= 0)
        {
            if (isLoopingFrameActions)
            {
                ref var entry = ref pendingActionsFrames.buffer![index];
                entry.action = DoNothingAction;
                entry.framesLeft = 0;
                toRemove.Add(id);
            }
            else
            {
                pendingActionsFrames.RemoveAt(index);
            }

            return true;
        }

        index = IndexOfTimeAction(id);
        if (index < 0)
        {
            return false;
        }

        if (isLoopingTimeActions)
        {
            ref var entry = ref pendingActionsTime.buffer![index];
            entry.action = DoNothingAction;
            entry.delay = 0f;
            toRemove.Add(id);
        }
        else
        {
            pendingActionsTime.RemoveAt(index);
        }

        return true;
    }

    /// <summary>Gives the pending time-delayed call with that id a new delay; true when found.</summary>
    public bool RefreshDelayedAction(long id, float secondsDelay)
    {
        var index = IndexOfTimeAction(id);
        if (index < 0)
        {
            return false;
        }

        pendingActionsTime.buffer![index].delay = secondsDelay;
        return true;
    }

    /// <summary>Gives the pending frame-delayed call with that id a new frame count; true when found.</summary>
    public bool RefreshDelayedAction(long id, int framesCountDelay)
    {
        var index = IndexOfFrameAction(id);
        if (index < 0)
        {
            return false;
        }

        pendingActionsFrames.buffer![index].framesLeft = framesCountDelay;
        return true;
    }

    /// <summary>Raises the editor-pause event; nothing in the application calls it.</summary>
    public void onEditorPauseEventInternal(bool pause)
    {
        foreach (var handler in onEditorPauseEvent.ToArray())
        {
            handler(pause);
        }
    }

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        frameCount = Time.frameCount;
        UpdateScreenSize();
        UpdateSystems();
        RunFrameActions();
        RunTimeActions();
        ClearActionsToRemove();
    }

    protected override void OnGUI()
    {
        if (Screen.width == lastScreenWidthGUI && Screen.height == lastScreenHeightGUI)
        {
            return;
        }

        lastScreenWidthGUI = Screen.width;
        lastScreenHeightGUI = Screen.height;
        foreach (var handler in onScreenSizeChangedGUI.ToArray())
        {
            handler();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].OnPause(paused);
        }

        RaisePause(paused);
    }

    protected override void OnApplicationFocus(bool focused) => RaisePause(!focused);

    protected override void OnApplicationQuit()
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].OnQuit();
        }

        foreach (var handler in onQuitEvent.ToArray())
        {
            handler();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private static void Subscribe<THandler>(List<THandler> handlers, THandler handler)
        where THandler : Delegate
    {
        handlers.Remove(handler);
        handlers.Add(handler);
    }

    private void RaisePause(bool pause)
    {
        foreach (var handler in onPauseEvent.ToArray())
        {
            handler(pause);
        }
    }

    private void UpdateScreenSize()
    {
        if (Screen.width == lastScreenWidth && Screen.height == lastScreenHeight)
        {
            return;
        }

        lastScreenWidth = Screen.width;
        lastScreenHeight = Screen.height;
        try
        {
            foreach (var handler in onScreenSizeChanged.ToArray())
            {
                handler();
            }
        }
        catch (Exception e)
        {
            Log.ExceptionCategory(Category, e, "onScreenSizeChanged");
        }
    }

    private void UpdateSystems()
    {
        // The count is read at every step: a system added during the pass is updated in the same pass.
        for (var i = 0; i < _systems.Count; i++)
        {
            try
            {
                _systems[i].Update();
            }
            catch (Exception e)
            {
                Log.ExceptionCategory(Category, e, "ISystem.Update");
            }
        }
    }

    private void RunFrameActions()
    {
        isLoopingFrameActions = true;
        for (var i = pendingActionsFrames.size - 1; i >= 0; i--)
        {
            ref var entry = ref pendingActionsFrames.buffer![i];
            if (entry.framesLeft - 1 > 0)
            {
                entry.framesLeft--;
                continue;
            }

            toExec = entry.action;
            pendingActionsFrames.RemoveAt(i);
            try
            {
                toExec();
            }
            catch (Exception e)
            {
                Log.ExceptionCategory(Category, e, "CallDelayedFrames");
            }
        }

        toExec = null;
    }

    private void RunTimeActions()
    {
        isLoopingTimeActions = true;
        isLoopingFrameActions = false;
        var deltaTime = Time.deltaTime;
        for (var i = pendingActionsTime.size - 1; i >= 0; i--)
        {
            ref var entry = ref pendingActionsTime.buffer![i];
            var left = entry.delay - deltaTime;
            if (left > DueTolerance)
            {
                entry.delay = left;
                continue;
            }

            toExec = entry.action;
            pendingActionsTime.RemoveAt(i);
            try
            {
                toExec();
            }
            catch (Exception e)
            {
                Log.ExceptionCategory(Category, e, "CallDelayed");
            }
        }

        toExec = null;
        isLoopingTimeActions = false;
    }

    private void ClearActionsToRemove()
    {
        for (var i = 0; i < toRemove.size; i++)
        {
            var id = toRemove.buffer![i];
            var index = IndexOfFrameAction(id);
            if (index >= 0)
            {
                pendingActionsFrames.RemoveAt(index);
                continue;
            }

            index = IndexOfTimeAction(id);
            if (index >= 0)
            {
                pendingActionsTime.RemoveAt(index);
            }
        }

        // Cancelled ids are never issued again, so they need not be kept.
        toRemove.Clear();
    }

    private int IndexOfFrameAction(long id)
    {
        var items = pendingActionsFrames.buffer;
        for (var i = 0; i < pendingActionsFrames.size; i++)
        {
            if (items![i].id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private int IndexOfTimeAction(long id)
    {
        var items = pendingActionsTime.buffer;
        for (var i = 0; i < pendingActionsTime.size; i++)
        {
            if (items![i].id == id)
            {
                return i;
            }
        }

        return -1;
    }
}
