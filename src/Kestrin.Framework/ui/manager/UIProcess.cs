using System.Collections;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>A component under the UI root that re-fits itself when the screen's size or safe area changed.</summary>
public interface IScreenSizeListener
{
    void OnScreenSizeUpdated();
}

/// <summary>
/// The window toolkit's per-frame service. Element code reports structure and size changes here; once per frame,
/// after the update pass, the depths of every reported subtree are recomputed once, from its top-most reported
/// container, and each reported element is updated once; a subtree or element that fails is logged and the others
/// go on, and the frame's batch is emptied whatever happens. It also checks the screen's size and safe area on the
/// ten frames after it wakes (is enabled), after every resume and focus gain, and, on the desktop, after every window resize,
/// and passes a change on to the window manager's layout and to the UI's components.
/// </summary>
public sealed class UIProcess : ComponentSingleton<UIProcess>
{
    public const string LogCategory = "UI";
    public const int monitoringFramesCount = 10;

    private readonly HashSet<VLWContainer> eltsThatNeedRecomputeDepthRec = new();
    private readonly HashSet<VLWElement> eltsThatNeedUpdate = new();
    private readonly List<VLWContainer> roots = new();
    private readonly List<VLWElement> updates = new();
    private readonly List<IScreenSizeListener> listeners = new();
    private float width;
    private float height;
    private Rect safeArea;
    private int monitoringFramesLeft = monitoringFramesCount;
    private Routine? monitoringRoutine;

    /// <summary>Whether a screen monitor is running.</summary>
    public bool IsMonitoring => monitoringRoutine is not null;

    public void OnContainerElementAdded(VLWContainer ct) => eltsThatNeedRecomputeDepthRec.Add(ct);

    public void NotifyElementNeedsFullUpdate(VLWElement elt) => eltsThatNeedUpdate.Add(elt);

    /// <summary>Starts ten fresh checks of the screen, ending a run in progress.</summary>
    public void RestartMonitoring()
    {
        if (monitoringRoutine is not null)
        {
            StopCoroutine(monitoringRoutine);
        }

        monitoringFramesLeft = monitoringFramesCount;
        monitoringRoutine = StartCoroutine(Monitor());
    }

    /// <summary>One check: a new screen size or safe area re-lays the windows out and tells the UI's components.</summary>
    public void CheckRenderingUpdate()
    {
        float screenWidth = Screen.width;
        float screenHeight = Screen.height;
        var area = Screen.safeArea;
        if (screenWidth == width && screenHeight == height && area == safeArea)
        {
            return;
        }

        width = screenWidth;
        height = screenHeight;
        safeArea = area;
        var windows = VLWWindowManager.Instance;
        windows?.RefreshScreenSize();
        if (windows?.UIRoot is { } root)
        {
            listeners.Clear();
            root.GetComponentsInChildren(true, listeners);
            foreach (var listener in listeners)
            {
                listener.OnScreenSizeUpdated();
            }

            listeners.Clear();
        }

        Log.TraceCategory(LogCategory, "OnScreenSizeUpdated");
    }

    protected override void Awake() => ScreenResizeDetector.screenDidResizeDelegate ??= RestartMonitoring;

    // The monitor is a routine, which needs the behaviour enabled: it starts when the woken component is enabled.
    protected override void OnEnable() => RestartMonitoring();

    protected override void OnDisable() => monitoringRoutine = null;

    protected override void LateUpdate()
    {
        RecomputeDepthsRec();
        DoFullUpdates();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            RestartMonitoring();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            RestartMonitoring();
        }
    }

    protected override void OnDestroy()
    {
        if (ScreenResizeDetector.screenDidResizeDelegate == RestartMonitoring)
        {
            ScreenResizeDetector.screenDidResizeDelegate = null;
        }
    }

    private IEnumerator Monitor()
    {
        while (VLWWindowManager.Instance is null)
        {
            yield return null;
        }

        while (monitoringFramesLeft-- > 0)
        {
            CheckRenderingUpdate();
            yield return null;
        }

        monitoringRoutine = null;
    }

    private void RecomputeDepthsRec()
    {
        if (eltsThatNeedRecomputeDepthRec.Count == 0)
        {
            return;
        }

        foreach (var container in eltsThatNeedRecomputeDepthRec)
        {
            if (!HasReportedAncestor(container))
            {
                roots.Add(container);
            }
        }

        eltsThatNeedRecomputeDepthRec.Clear();
        foreach (var root in roots)
        {
            try
            {
                UIUtils.RecalculateDepthRec(root);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Depth recompute failed on {0}", root);
            }
        }

        roots.Clear();
    }

    private bool HasReportedAncestor(VLWContainer container)
    {
        for (var parent = container.Parent; parent is not null; parent = parent.Parent)
        {
            if (eltsThatNeedRecomputeDepthRec.Contains(parent))
            {
                return true;
            }
        }

        return false;
    }

    private void DoFullUpdates()
    {
        if (eltsThatNeedUpdate.Count == 0)
        {
            return;
        }

        // Over a copy: an update may report further elements, which wait for the next frame.
        updates.AddRange(eltsThatNeedUpdate);
        eltsThatNeedUpdate.Clear();
        foreach (var element in updates)
        {
            Log.DebugCategory(LogCategory, "Full update on " + element);
            try
            {
                element.Update();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Full update failed on {0}", element);
            }
        }

        updates.Clear();
    }
}

/// <summary>Reports a change of the screen's pixel size to one static listener.</summary>
public sealed class ScreenResizeDetector : Behaviour
{
    private int _screenWidth;
    private int _screenHeight;

    public delegate void ScreenDidResize();

    static ScreenResizeDetector() => FrameworkReset.Register(static () => screenDidResizeDelegate = null);

    public static ScreenDidResize? screenDidResizeDelegate { get; set; }

    protected override void Awake()
    {
        _screenWidth = Screen.width;
        _screenHeight = Screen.height;
    }

    protected override void Update()
    {
        if (Screen.width == _screenWidth && Screen.height == _screenHeight)
        {
            return;
        }

        _screenWidth = Screen.width;
        _screenHeight = Screen.height;
        screenDidResizeDelegate?.Invoke();
    }
}
