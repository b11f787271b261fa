using System.Numerics;
using Helm;

namespace Framework.VelmWin;

/// <summary>The front-to-back order and panel depths of the open windows, the view locks and the layout size.</summary>
public sealed partial class VLWWindowManager
{
    /// <summary>Panels are numbered this far apart, so a window's widgets fit between two panels.</summary>
    public const int PanelDepthStep = 1000;

    private readonly List<WidgetPanel> panels = new();
    private SceneObject? uiRoot;
    private int _refreshDepthLocksCount;
    private int _panelDepthParsing;
    private bool _isViewInputLocked;
    private int _lastInputUnlockedFrame;
    private Vector2 layoutSize;
    private Vector2 projectLayoutSize;
    private Rect safeArea;

    /// <summary>The parent of every opened window; it should carry the widget kit's root.</summary>
    public SceneObject? UIRoot
    {
        get => uiRoot;
        set
        {
            uiRoot = value;
            if (value is not null && value.GetComponent<WidgetRoot>() is null)
            {
                Log.Error("VLWWindowManager: UIRoot not found on " + value.name);
            }
        }
    }

    /// <summary>The width-to-height ratio the layouts are drawn for: 1334 by 750 until the project's size is set.</summary>
    public float LayoutAspectRatioReference { get; private set; }

    /// <summary>1, or the layout's width-to-height ratio divided by the reference when it is below it; element scaling reads it.</summary>
    public float LayoutAspectAdapter { get; private set; }

    /// <summary>The offset of the safe area's centre from the screen's centre, in layout units (y up).</summary>
    public Vector2 LayoutRootSafeAreaPos { get; private set; }

    /// <summary>The safe area's size as a share of the screen's.</summary>
    public Vector2 LayoutRootSafeAreaScale { get; private set; }

    /// <summary>The design size; setting it fixes the UI root's height and refreshes the layout for the screen.</summary>
    public Vector2 ProjectLayoutSize
    {
        get => projectLayoutSize;
        set
        {
            projectLayoutSize = value;
            LayoutAspectRatioReference = value.X / value.Y;
            if (uiRoot?.GetComponent<WidgetRoot>() is { } root)
            {
                var height = (int)value.Y;
                root.manualHeight = height;
                root.minimumHeight = height;
                root.maximumHeight = height;
            }

            RefreshScreenSize();
        }
    }

    /// <summary>The current layout size in layout units; setting it sets the aspect adapter by the same rule.</summary>
    public Vector2 LayoutSize
    {
        get => layoutSize;
        set
        {
            layoutSize = value;
            LayoutAspectAdapter = AspectAdapter(value.X, value.Y);
        }
    }

    public bool IsViewInputLocked => _isViewInputLocked;

    /// <summary>The frame of the last window opening or closing.</summary>
    public int LastInputUnlockedFrame => _lastInputUnlockedFrame;

    /// <summary>Moves the window to the front; one that is not open logs an error and changes nothing.</summary>
    public void PushWindowToFront(VLWContainer window, bool refreshDepth)
    {
        if (!_windowsStack.Remove(window))
        {
            Log.Error("Panel '{0}' isn't a root UIPanel", window.Id);
            return;
        }

        _windowsStack.Add(window);
        if (refreshDepth)
        {
            RefreshDepth();
        }
    }

    /// <summary>Puts <paramref name="newPanel"/> directly in front of <paramref name="refPanel"/>, unless it is already in front of it.</summary>
    public void SetWindowInFrontOf(VLWContainer newPanel, VLWContainer refPanel)
    {
        var newIndex = _windowsStack.IndexOf(newPanel);
        var refIndex = _windowsStack.IndexOf(refPanel);
        if (ReferenceEquals(newPanel, refPanel) || newIndex < 0 || refIndex < 0 || newIndex > refIndex)
        {
            return;
        }

        _windowsStack.RemoveAt(newIndex);
        _windowsStack.Insert(_windowsStack.IndexOf(refPanel) + 1, newPanel);
        RefreshDepth();
    }

    /// <summary>Puts <paramref name="newPanel"/> directly behind <paramref name="refPanel"/>, unless it is already behind it.</summary>
    public void SetWindowBehind(VLWContainer newPanel, VLWContainer refPanel)
    {
        if (ReferenceEquals(newPanel, refPanel))
        {
            return;
        }

        var newIndex = _windowsStack.IndexOf(newPanel);
        var refIndex = _windowsStack.IndexOf(refPanel);
        if (newIndex < 0 || refIndex < 0)
        {
            Log.Error("Invalid panel order");
            return;
        }

        if (newIndex < refIndex)
        {
            return;
        }

        _windowsStack.RemoveAt(newIndex);
        _windowsStack.Insert(_windowsStack.IndexOf(refPanel), newPanel);
        RefreshDepth();
    }

    /// <summary>
    /// Numbers the widget panels of the shown windows back to front, 1000 apart: the normal windows first, then the
    /// always-on-top ones. Nothing while an opening or closing holds the depth lock.
    /// </summary>
    public void RefreshDepth()
    {
        if (_refreshDepthLocksCount != 0)
        {
            return;
        }

        _panelDepthParsing = 0;
        NumberPanels(false);
        NumberPanels(true);
    }

    /// <summary>Refreshes the depths when the container's objects carry a widget panel (inactive ones included).</summary>
    public void RefreshDepthIfNeeded(VLWContainer container)
    {
        if (container.UISceneObject?.GetComponentInChildren<WidgetPanel>(true) is not null)
        {
            RefreshDepth();
        }
    }

    /// <summary>Numbers on, from the current counter, the panels of the windows whose always-on-top flag is <paramref name="alwaysOnTop"/>.</summary>
    public void UpdatePanelDepth(bool alwaysOnTop)
    {
        for (var i = 0; i < _windowsStack.Count; i++)
        {
            var window = _windowsStack[i];
            var record = FindRecord(window);
            if (record is null)
            {
                Log.Error("Invalid Window detected: " + window.Id);
            }
            else if (record.AlwaysOnTop == alwaysOnTop && window.UISceneObject is { } sceneObject)
            {
                NumberTree(sceneObject.transform);
            }
        }
    }

    public bool IsViewLocked(string windowName) => _viewLocks.GetValueOrDefault(windowName);

    public void LockViewInput(string windowToLock, bool value)
    {
        _viewLocks[windowToLock] = value;
        CheckViewInputLocked();
    }

    /// <summary>Reads the screen and the safe area and lays every registered and open window out at the new layout size.</summary>
    public void RefreshScreenSize()
    {
        var (width, height) = GetWorkingAreaSize();
        layoutSize = new Vector2(width, height);
        LayoutAspectAdapter = AspectAdapter(width, height);
        float screenWidth = Screen.width;
        float screenHeight = Screen.height;
        var centreX = safeArea.x + (safeArea.width * 0.5f);
        var centreY = safeArea.y + (safeArea.height * 0.5f);
        LayoutRootSafeAreaPos = new Vector2(width * (centreX - (screenWidth / 2f)) / screenWidth, height * -(centreY - (screenHeight / 2f)) / screenHeight);
        LayoutRootSafeAreaScale = new Vector2(safeArea.width / screenWidth, safeArea.height / screenHeight);
        foreach (var info in _windowModels.Values)
        {
            info.Window!.Width = width;
            info.Window.Height = height;
        }

        for (var i = 0; i < _openedWindowsInfo.Count; i++)
        {
            var window = _openedWindowsInfo[i].Window;
            window.Width = width;
            window.Height = height;
            window.MarkUpdatedNeededRecursive();
            window.Update();
        }
    }

    /// <summary>The layout size for the screen: the project height, and the width at the screen's aspect, to the nearest even-rounded unit.</summary>
    public (float Width, float Height) GetWorkingAreaSize()
    {
        UpdateSafeArea();
        var ratio = Screen.width / (float)Screen.height;
        var width = MathF.Round(projectLayoutSize.Y * ratio, MidpointRounding.ToEven);
        return (width, projectLayoutSize.Y);
    }

    /// <summary>The whole screen in layout units, centred on the origin.</summary>
    public Rect GetWorkingArea()
    {
        var height = projectLayoutSize.Y;
        var width = height * Screen.width / Screen.height;
        return new Rect(-width / 2f, -height / 2f, width, height);
    }

    /// <summary>The safe area last read, in layout units, centred on the origin.</summary>
    public Rect GetSafeArea()
    {
        float screenWidth = Screen.width;
        float screenHeight = Screen.height;
        var project = projectLayoutSize.Y;
        var layoutWidth = project * screenWidth / screenHeight;
        var centreX = safeArea.x + (safeArea.width * 0.5f);
        var centreY = safeArea.y + (safeArea.height * 0.5f);
        var width = safeArea.width * layoutWidth / screenWidth;
        var height = project * safeArea.height / screenHeight;
        return new Rect(
            (layoutWidth * (centreX - (screenWidth / 2f)) / screenWidth) - (width / 2f),
            (-(project * (centreY - (screenHeight / 2f))) / screenHeight) - (height / 2f),
            width,
            height);
    }

    public bool IsSafeAreaActive() => safeArea.width != Screen.width || safeArea.height != Screen.height;

    /// <summary>Copies the device safe area and flips it to a top-left origin.</summary>
    public void UpdateSafeArea()
    {
        var device = Screen.safeArea;
        float screenHeight = Screen.height;
        safeArea = new Rect(device.x, screenHeight - device.yMax, device.width, device.height);
    }

    /// <summary>The view lock follows the current window's own lock; off without a current window.</summary>
    private void CheckViewInputLocked() =>
        _isViewInputLocked = _currentWindow is not null && _viewLocks.GetValueOrDefault(_currentWindow.Window.Id ?? string.Empty);

    /// <summary>A touch beginning outside the locked window's content lifts the view lock for that touch.</summary>
    private void OnTouchBegan(SceneObject? touched, Vector3 position, Vector3 hit)
    {
        if (_isViewInputLocked && _currentWindow?.Window is { ChildrenCount: > 0 } window)
        {
            _isViewInputLocked = window.FindChild(0)!.CalculateScreenRect().Contains(new Vector2(position.X, position.Y));
        }
    }

    private void OnTouchEnded(SceneObject? touched, Vector3 position, Vector3 hit) => CheckViewInputLocked();

    private void NumberPanels(bool alwaysOnTop)
    {
        for (var i = 0; i < _windowsStack.Count; i++)
        {
            var window = _windowsStack[i];
            var record = FindRecord(window);
            if (record is null)
            {
                Log.Error("Invalid Window detected: " + window.Id);
                continue;
            }

            if (record.AlwaysOnTop != alwaysOnTop || window.UISceneObject is not { } sceneObject)
            {
                continue;
            }

            panels.Clear();
            sceneObject.GetComponentsInChildren(true, panels);
            for (var p = 0; p < panels.Count; p++)
            {
                panels[p].depth = _panelDepthParsing;
                _panelDepthParsing += PanelDepthStep;
            }
        }

        panels.Clear();
    }

    private void NumberTree(Transform transform)
    {
        if (transform.sceneObject.GetComponent<WidgetPanel>() is { } panel)
        {
            panel.depth = _panelDepthParsing;
            _panelDepthParsing += PanelDepthStep;
        }

        for (var i = 0; i < transform.childCount; i++)
        {
            NumberTree(transform.GetChild(i));
        }
    }
}
