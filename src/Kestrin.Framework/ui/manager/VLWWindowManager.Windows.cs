using Framework.AssetManagement;
using Helm;

namespace Framework.VelmWin;

public sealed partial class VLWWindowManager
{
    /// <summary>The current window, or none.</summary>
    public VLWContainer? CurrentWindow => _currentWindow?.Window;

    /// <summary>The root of dynamic windows, made on first use from the registered window "DynamicUIRoot".</summary>
    public VLWContainer DynamicUIRoot => dynamicUIRoot ??= CreateWindow(DynamicUIRootId, UIRoot);

    /// <summary>A copy of the list of free-standing (3D) windows.</summary>
    public List<VLWContainer> OpenedWindowInstances => [.. _openWindowInstances];

    public VLWContainer OpenWindow(string name) => OpenWindow(new OpenWindowParameters(name, false, true));

    public VLWContainer OpenWindow(string name, object? dataContext) =>
        OpenWindow(new OpenWindowParameters(name, false, true) { DataContext = dataContext });

    public VLWContainer OpenWindow(string name, bool lockView) =>
        OpenWindow(new OpenWindowParameters(name, false, true) { LockView = lockView });

    public VLWContainer OpenWindow(string name, bool lockView, object? dataContext) =>
        OpenWindow(new OpenWindowParameters(name, false, true) { LockView = lockView, DataContext = dataContext });

    public VLWContainer OpenWindow(string name, bool lockView, object? dataContext, VLWAnimation[]? openAnimation) =>
        OpenWindow(new OpenWindowParameters(name, false, true) { LockView = lockView, DataContext = dataContext, OpenAnimation = openAnimation });

    public VLWContainer OpenWindow(string name, VLWAnimation openAnimation) =>
        OpenWindow(new OpenWindowParameters(name, false, true) { OpenAnimation = [openAnimation] });

    public VLWContainer OpenWindow(string name, VLWAnimation[]? openAnimationSequence) =>
        OpenWindow(new OpenWindowParameters(name, false, true) { OpenAnimation = openAnimationSequence });

    public VLWContainer OpenWindowAnimated(string name, bool lockView, VLWOpenAnimation anim) =>
        OpenWindow(new OpenWindowParameters(name, false, true) { LockView = lockView, OpenAnimation = [anim] });

    /// <summary>A window that never becomes current, bound to the value false.</summary>
    public VLWContainer OpenSubWindow(string name) => OpenWindow(new OpenWindowParameters(name, false, false) { DataContext = false });

    public VLWContainer OpenSubWindowAnimated(string name, VLWOpenAnimation anim) =>
        OpenWindow(new OpenWindowParameters(name, false, false) { DataContext = false, OpenAnimation = [anim] });

    /// <summary>
    /// Opens a fresh copy of a registered window under the UI root, front-most: its record is kept, it becomes
    /// current when it may, its data is bound, its assets loaded and it is updated; it is shown (ready callback, open
    /// animations) once the windows its initialisation opened are shown. Depths are numbered once, at the end.
    /// </summary>
    public VLWContainer OpenWindow(OpenWindowParameters parameters)
    {
        if (!_windowModels.TryGetValue(parameters.WindowName ?? string.Empty, out var info))
        {
            throw new ArgumentException(string.Format("Failed to find Window '{0}'", parameters.WindowName), "windowName");
        }

        _refreshDepthLocksCount++;
        var window = info.GetCopy();
        parameters.Window = window;
        parameters.WindowInfo = info;
        parameters.Parent = UIRoot;
        var record = new OpenWindowInfo(parameters);
        _openedWindowsInfo.Add(record);
        if (record.CanBeCurrent)
        {
            _currentWindow = record;
        }

        _windowsStack.Add(window);
        _isViewInputLocked = parameters.LockView;
        _lastInputUnlockedFrame = Time.frameCount;
        _viewLocks[info.Id ?? string.Empty] = parameters.LockView;
        return Initialize(record);
    }

    /// <summary>Opens a new empty container named <paramref name="name"/> as a window under the parent (the UI root for none).</summary>
    public VLWContainer OpenEmptyWindow(string name, SceneObject? parent)
    {
        _refreshDepthLocksCount++;
        var window = new VLWContainer { Id = name };
        window.RootWindow = window;
        var record = new OpenWindowInfo(window, parent ?? UIRoot);
        _openedWindowsInfo.Add(record);
        _windowsStack.Add(window);
        _lastInputUnlockedFrame = Time.frameCount;
        _viewLocks[name] = false;
        return Initialize(record);
    }

    /// <summary>
    /// Initialises an opened record inside its opening stack. A failure closes the window, hands the opening in
    /// progress back to its parent and releases the depth lock before it propagates, so later openings are shown.
    /// </summary>
    private VLWContainer Initialize(OpenWindowInfo record)
    {
        var parent = _currentOpening;
        var stack = new OpenWindowStack(record, parent);
        parent?.PushSubWindow(stack);
        SetCurrentOpeningWindow(stack, parent is null);
        try
        {
            stack.Initialize();
        }
        catch
        {
            stack.StopListening();
            if (ReferenceEquals(_currentOpening, stack))
            {
                UnsetCurrentOpeningWindow();
                if (parent is not null)
                {
                    SetCurrentOpeningWindow(parent, parent.Parent is null);
                }
            }

            parent?.AbandonSubWindow(stack);
            _refreshDepthLocksCount--;
            CloseWindow(record.Window, null, true);
            throw;
        }

        _refreshDepthLocksCount--;
        RefreshDepthIfNeeded(record.Window);
        return record.Window;
    }

    /// <summary>Builds a free-standing window (a "3D window", not an open record) under the parent, with its assets loaded.</summary>
    public VLWContainer CreateWindow(string name, SceneObject? parent)
    {
        if (!_windowModels.TryGetValue(name, out var info))
        {
            throw new ArgumentException(string.Format("Failed to find a window {0}", name));
        }

        var window = info.GetCopy();
        _openWindowInstances.Add(window);
        window.SceneObjectParent = parent;
        if (window.UISceneObject is { } sceneObject)
        {
            TagTree(sceneObject.transform);
        }

        var assets = window.GetRequiredAssets();
        if (assets.Length > 0)
        {
            AssetManager.Instance?.LoadAssets(assets, true);
        }

        window.ResolveAsset();
        window.Update();
        return window;
    }

    public VLWContainer CreateDynamicWindow(string name) => CreateWindow(name, DynamicUIRoot.UISceneObject);

    public void CloseWindow(string name) => CloseWindow(name, null, true);

    public void CloseWindow(string name, VLWAnimation closeAnimation) => CloseWindow(name, [closeAnimation], true);

    public void CloseWindow(string name, VLWAnimation[]? closeAnimations) => CloseWindow(name, closeAnimations, true);

    public void CloseWindow(string id, bool destroy) => CloseWindow(id, null, destroy);

    private void CloseWindow(string id, VLWAnimation[]? animations, bool destroy)
    {
        if (FindRecord(id) is { } record)
        {
            CloseWindow(record.Window, animations, destroy);
        }
    }

    /// <summary>
    /// Closes a window: with animations, once they have played (then destroyed); an open window leaves the lists (a
    /// hide-on-close one keeps its record, hidden), reveals the window it was switched from and hands the current
    /// window on; a free-standing window or plain container is forgotten and, with <paramref name="destroy"/>, destroyed.
    /// </summary>
    public void CloseWindow(VLWElement? window, VLWAnimation[]? animations, bool destroy)
    {
        if (window is null)
        {
            return;
        }

        if (animations is not null)
        {
            window.AnimateElement(animations, static closed =>
            {
                if (closed is VLWContainer container)
                {
                    Instance?.CloseWindow(container, null, true);
                }
            });
            return;
        }

        var record = FindRecord(window);
        if (record is null)
        {
            var freeStanding = window is VLWContainer container && _openWindowInstances.Remove(container);
            if (destroy)
            {
                if (freeStanding)
                {
                    window.ReleaseAsset();
                }

                window.Destroy();
            }

            return;
        }

        var revealed = RevealSwitchedFrom(record.Window);
        if (ReferenceEquals(record, _currentWindow))
        {
            var revealedRecord = revealed is null ? null : FindRecord(revealed);
            _currentWindow = revealedRecord is { CanBeCurrent: true } ? revealedRecord : FrontMostCurrentCandidate(record);
        }

        _refreshDepthLocksCount++;
        if (record.HideOnClose)
        {
            record.IsHiddenFromClose = true;
        }
        else
        {
            record.IsClosed = true;
            _openedWindowsInfo.Remove(record);
        }

        _windowsStack.Remove(record.Window);
        if (destroy)
        {
            if (record.HideOnClose)
            {
                record.Window.Visible = false;
            }
            else
            {
                DestroyWindow(record.Window);
            }
        }

        _refreshDepthLocksCount--;
        if (revealed is not null)
        {
            revealed.Visible = true;
            revealed.Update();
        }

        CheckViewInputLocked();
        _lastInputUnlockedFrame = Time.frameCount;
        RefreshDepth();
    }

    public void CloseAll2DWindows() => CloseAll2DWindows(null);

    /// <summary>Closes every open record, last opened first, but those whose window id is one of the exceptions.</summary>
    public void CloseAll2DWindows(IList<string>? exceptions)
    {
        for (var i = _openedWindowsInfo.Count - 1; i >= 0; i--)
        {
            if (i >= _openedWindowsInfo.Count)
            {
                continue;
            }

            var window = _openedWindowsInfo[i].Window;
            if (exceptions is null || !exceptions.Contains(window.Id ?? string.Empty))
            {
                CloseWindow(window, null, true);
            }
        }

        CheckViewInputLocked();
    }

    /// <summary>Destroys and forgets every free-standing window but the dynamic root, last made first, but the exceptions.</summary>
    public void CloseAll3DWindows(IList<string>? exceptions)
    {
        for (var i = _openWindowInstances.Count - 1; i >= 0; i--)
        {
            if (i >= _openWindowInstances.Count)
            {
                continue;
            }

            var window = _openWindowInstances[i];
            if (!ReferenceEquals(window, dynamicUIRoot) && (exceptions is null || !exceptions.Contains(window.Id ?? string.Empty)))
            {
                _openWindowInstances.RemoveAt(i);
                DestroyWindow(window);
            }
        }
    }

    public void CloseAllWindows() => CloseAllWindows(null);

    public void CloseAllWindows(IList<string>? exceptions)
    {
        CloseAll3DWindows(exceptions);
        CloseAll2DWindows(exceptions);
    }

    /// <summary>
    /// Leaves <paramref name="window"/> for the registered window <paramref name="windowToSwitch"/>: the window left is
    /// hidden and remembered, so closing the new one shows it again.
    /// </summary>
    public VLWContainer SwitchWindow(string windowToSwitch, VLWElement? window, bool shouldLock)
    {
        var left = window?.RootWindow;
        if (window is not null && left?.Id == windowToSwitch)
        {
            PushWindowToFront(left, true);
            return left;
        }

        _switchStack.Remove(windowToSwitch);
        if (window is not null)
        {
            var id = left?.Id ?? string.Empty;
            if (IsOpen(id))
            {
                if (!_switchStack.Contains(id))
                {
                    _switchStack.Add(id);
                }
            }
            else
            {
                Log.Error("VLWContainer '" + id + "' is not a valid window");
            }
        }

        _switchStack.Add(windowToSwitch);
        if (left is not null)
        {
            left.Visible = false;
        }

        var opened = OpenWindow(new OpenWindowParameters(windowToSwitch, false, true) { LockView = shouldLock });
        if (left is not null)
        {
            SetWindowInFrontOf(opened, left);
        }

        return opened;
    }

    /// <summary>Updates the window of every open record, in opening order.</summary>
    public void UpdateAllOpenedWindows()
    {
        for (var i = 0; i < _openedWindowsInfo.Count; i++)
        {
            _openedWindowsInfo[i].Window.Update();
        }
    }

    public bool IsOpen(VLWElement? window) => window is not null && FindRecord(window) is { IsHiddenFromClose: false };

    public bool IsOpen(string? name) => GetOpenWindow(name) is not null;

    /// <summary>The first shown open window of that id in opening order, or none.</summary>
    public VLWContainer? GetOpenWindow(string? name)
    {
        foreach (var record in _openedWindowsInfo)
        {
            if (!record.IsHiddenFromClose && record.Window.Id == name)
            {
                return record.Window;
            }
        }

        return null;
    }

    /// <summary>The last shown open window of that id in opening order, or none.</summary>
    public VLWContainer? GetLastOpenedWindow(string? name)
    {
        for (var i = _openedWindowsInfo.Count - 1; i >= 0; i--)
        {
            var record = _openedWindowsInfo[i];
            if (!record.IsHiddenFromClose && record.Window.Id == name)
            {
                return record.Window;
            }
        }

        return null;
    }

    private OpenWindowInfo? FindRecord(VLWElement window)
    {
        foreach (var record in _openedWindowsInfo)
        {
            if (ReferenceEquals(record.Window, window))
            {
                return record;
            }
        }

        return null;
    }

    private OpenWindowInfo? FindRecord(string id)
    {
        foreach (var record in _openedWindowsInfo)
        {
            if (record.Window.Id == id)
            {
                return record;
            }
        }

        return null;
    }

    /// <summary>
    /// Drops the closing window's id from the switch stack; when it was the top, the window it was switched from
    /// (the first entry below still open) comes directly in front of it and is answered.
    /// </summary>
    private VLWContainer? RevealSwitchedFrom(VLWContainer closing)
    {
        var index = _switchStack.LastIndexOf(closing.Id ?? string.Empty);
        if (index < 0)
        {
            return null;
        }

        var wasTop = index == _switchStack.Count - 1;
        _switchStack.RemoveAt(index);
        if (!wasTop)
        {
            return null;
        }

        for (var i = index - 1; i >= 0; i--)
        {
            if (GetOpenWindow(_switchStack[i]) is { } open)
            {
                SetWindowInFrontOf(open, closing);
                return open;
            }

            _switchStack.RemoveAt(i);
        }

        return null;
    }

    private OpenWindowInfo? FrontMostCurrentCandidate(OpenWindowInfo closing)
    {
        for (var i = _windowsStack.Count - 1; i >= 0; i--)
        {
            if (FindRecord(_windowsStack[i]) is { CanBeCurrent: true } candidate && !ReferenceEquals(candidate, closing))
            {
                return candidate;
            }
        }

        return null;
    }

    private void SetCurrentOpeningWindow(OpenWindowStack? stack, bool isRoot)
    {
        if (_currentOpening is not null)
        {
            UnsetCurrentOpeningWindow();
        }

        if (stack is null)
        {
            return;
        }

        _currentOpening = stack;
        if (isRoot)
        {
            stack.Finished += onOpeningStackCompleted;
        }
        else
        {
            stack.SubWindowsLoaded += onOpeningStackCompleted;
        }
    }

    private void UnsetCurrentOpeningWindow()
    {
        if (_currentOpening is null)
        {
            return;
        }

        _currentOpening.Finished -= onOpeningStackCompleted;
        _currentOpening.SubWindowsLoaded -= onOpeningStackCompleted;
        _currentOpening = null;
    }

    private void OnOpeningStackCompleted(OpenWindowStack stack)
    {
        UnsetCurrentOpeningWindow();
        if (stack.Parent is { } parent)
        {
            SetCurrentOpeningWindow(parent, parent.Parent is null);
        }
    }

    /// <summary>Gives back the asset references the window took when it was opened or made, then destroys it.</summary>
    private static void DestroyWindow(VLWContainer window)
    {
        window.ReleaseAsset();
        window.Destroy();
    }

    private static void TagTree(Transform transform)
    {
        transform.sceneObject.tag = "3DUI";
        for (var i = 0; i < transform.childCount; i++)
        {
            TagTree(transform.GetChild(i));
        }
    }
}
