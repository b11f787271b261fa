using Framework.AssetManagement;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>
/// The application's face of the window toolkit: it loads window files and keeps the screen stack, the windows
/// opened as screens, each on a layer, drawn in layer order in front of every other window (the debug layer in front
/// of the canvases as well), with "OnActivated" and "OnDeactivated" sent to their scripts and back navigation within
/// a layer.
/// </summary>
public sealed class UIManager : LazySingleton<UIManager>
{
    public const string UIExtension = ".protovlw";
    public const string LogCategory = "UIManager";

    /// <summary>The layer value that <see cref="SaveContext"/> reads as every layer.</summary>
    public const int AllLayers = int.MinValue;

    private readonly List<OpenWindowConfig> stackWindows = new();
    private readonly Dictionary<UILayer, List<VLWContainer>> sortingLists = new();
    private readonly List<UILayer> layersInCreationOrder = new();
    private List<VLWContainer>? lastHiddenWindows;

    static UIManager() => FrameworkReset.Register(static () => OnWindowChanged = null);

    public delegate void WindowChanged(VLWContainer window);

    /// <summary>Raised when a screen is added or a layer's lower screen becomes its top again.</summary>
    public static event WindowChanged? OnWindowChanged;

    public enum UILayer
    {
        Background = -1,
        Default = 0,
        SimplePopup = 1,
        Navigation = 2,
        Popup = 3,
        Overlay = 4,
        Debug = 1000,
    }

    public VLWContainer? CurrentWindow => Windows?.CurrentWindow;

    /// <summary>The windows of the stack, bottom first.</summary>
    public List<VLWContainer> AllScreens => stackWindows.ConvertAll(static entry => entry.Window);

    public VLWContainer? TopScreen => stackWindows.Count > 0 ? stackWindows[^1].Window : null;

    public string? TopScreenName => TopScreen?.Id;

    /// <summary>Whether the widget kit's last pointer ray hit anything.</summary>
    public bool IsPointingWindow() => PointingWindow is not null;

    public Transform? PointingWindow => WidgetCamera.lastHit.transform;

    private static VLWWindowManager? Windows => VLWWindowManager.Instance;

    private static VLWWindowManager RequiredWindows => VLWWindowManager.Instance ?? throw new InvalidOperationException("The window manager does not exist yet");

    /// <summary>Loads the window file path + ".protovlw", which registers its windows: at once, or with a callback when given.</summary>
    public void LoadVLW(string assetPath, Action? onFinished = null)
    {
        var id = assetPath + UIExtension;
        var assets = RequiredAssets;
        if (onFinished is not null)
        {
            assets.GetAssetWithCallback(id, onFinished);
        }
        else
        {
            assets.GetAsset(id, true);
        }
    }

    /// <summary>Appends ".protovlw" to every path of the array in place and loads them as one batch.</summary>
    public void LoadVLWs(string[] assetPathes, Action? onFinished = null)
    {
        for (var i = 0; i < assetPathes.Length; i++)
        {
            assetPathes[i] += UIExtension;
        }

        var assets = RequiredAssets;
        if (onFinished is not null)
        {
            assets.GetAssetWithCallback(assetPathes, onFinished);
        }
        else
        {
            assets.LoadAssets(assetPathes, true);
        }
    }

    public VLWContainer? OpenScreen(string screenName) => OpenScreen(screenName, UILayer.Default);

    /// <summary>Closes every screen of the layer, then adds the screen.</summary>
    public VLWContainer? OpenScreen(string screenName, UILayer layer)
    {
        CloseLayerFromTop(layer);
        return AddScreen(screenName, layer);
    }

    public VLWContainer OpenEmptyScreen(string screenName) => OpenEmptyScreen(screenName, UILayer.Default);

    public VLWContainer OpenEmptyScreen(string screenName, UILayer layer)
    {
        CloseLayerFromTop(layer);
        return AddEmptyScreen(screenName, layer);
    }

    /// <summary>Opens the registered window as a screen on the layer; none for a name with no model. Other screens stay.</summary>
    public VLWContainer? AddScreen(string screenName, UILayer layer)
    {
        var windows = RequiredWindows;
        return windows.HasModel(screenName) ? AddScreenImpl(windows.OpenWindow(screenName), layer) : null;
    }

    public VLWContainer AddEmptyScreen(string screenName, UILayer layer) => AddScreenImpl(RequiredWindows.OpenEmptyWindow(screenName, null), layer);

    /// <summary>Hides the layer's top screen (it stays in the stack) and adds the new one; closing that shows the hidden one again.</summary>
    public VLWContainer? SwitchScreen(string screenName, UILayer layer)
    {
        if (!RequiredWindows.HasModel(screenName))
        {
            return null;
        }

        if (GetTopScreen(layer) is { } top)
        {
            top.CallEvent("OnDeactivated", top.RootWindow);
            top.Visible = false;
        }

        return AddScreen(screenName, layer);
    }

    public void CloseScreen(string screeName) => CloseScreen(Get(screeName));

    /// <summary>Closes the screen; when it was its layer's top, the screen below on that layer becomes visible and active again.</summary>
    public void CloseScreen(VLWContainer? screen)
    {
        if (screen is null)
        {
            return;
        }

        var layer = GetScreenLayer(screen);
        var top = GetTopScreen(layer);
        CloseScreenImpl(screen);
        if (ReferenceEquals(screen, top) && GetTopScreen(layer) is { } below && !ReferenceEquals(below, top))
        {
            below.Visible = true;
            below.CallEvent("OnActivated", below);
            OnWindowChanged?.Invoke(below);
        }
    }

    /// <summary>Closes every screen from the bottom up, then every window of the window manager.</summary>
    public void CloseAll()
    {
        // Over a snapshot: an entry that cannot be closed stays in the stack instead of being tried for ever.
        foreach (var entry in stackWindows.ToArray())
        {
            CloseScreenImpl(entry.Window);
        }

        ClearSortingLists();
        Windows?.CloseAllWindows();
    }

    /// <summary>Closes the layer's screens, top first.</summary>
    public void CloseAll(UILayer layer)
    {
        if (!sortingLists.TryGetValue(layer, out var list))
        {
            return;
        }

        foreach (var screen in Enumerable.Reverse(list.ToArray()))
        {
            CloseScreen(screen);
        }
    }

    /// <summary>Closes every screen and window from the top down but those whose id is one of the exceptions.</summary>
    public void CloseAll(IList<string> exceptions)
    {
        ArgumentNullException.ThrowIfNull(exceptions);
        for (var i = stackWindows.Count - 1; i >= 0; i--)
        {
            if (i < stackWindows.Count && !exceptions.Contains(stackWindows[i].Window.Id ?? string.Empty))
            {
                CloseScreenImpl(stackWindows[i].Window);
            }
        }

        ClearSortingLists();
        Windows?.CloseAllWindows(exceptions);
    }

    /// <summary>Closes, through the window manager only, every visible screen but the bottom one; their entries stay.</summary>
    public void CloseVisibleScreen()
    {
        for (var i = stackWindows.Count - 1; i >= 1; i--)
        {
            if (i < stackWindows.Count && stackWindows[i].Window.Visible)
            {
                stackWindows[i].Window.Close();
            }
        }
    }

    /// <summary>Closes every visible screen but the bottom one as a screen.</summary>
    public void PopVisibleScreen()
    {
        for (var i = stackWindows.Count - 1; i >= 1; i--)
        {
            if (i < stackWindows.Count && stackWindows[i].Window.Visible)
            {
                CloseScreen(stackWindows[i].Window);
            }
        }
    }

    public void ShowScreen(string windowName, bool showState)
    {
        if (Windows?.GetOpenWindow(windowName) is { } window)
        {
            window.Visible = showState;
            window.Update();
        }
    }

    /// <summary>Remembers the visible screens of the layer (of every layer for <see cref="AllLayers"/>).</summary>
    public void SaveContext(UILayer layer)
    {
        lastHiddenWindows = new List<VLWContainer>();
        foreach (var entry in stackWindows)
        {
            if (entry.Window.Visible && (entry.Layer == layer || (int)layer == AllLayers))
            {
                lastHiddenWindows.Add(entry.Window);
            }
        }
    }

    /// <summary>Shows or hides the remembered screens and activates or deactivates each layer's top screen.</summary>
    public void ShowLastContext(bool visible)
    {
        var saved = lastHiddenWindows ?? throw new InvalidOperationException("ShowLastContext needs an earlier SaveContext");
        foreach (var window in saved)
        {
            window.Visible = visible;
        }

        foreach (var layer in layersInCreationOrder)
        {
            if (GetTopScreen(layer) is { } top)
            {
                top.CallEvent(visible ? "OnActivated" : "OnDeactivated", top);
            }
        }
    }

    public void CallEventOn(string eventName, VLWContainer? window) => window?.CallEvent(eventName);

    public void CallEventOn(string eventName, string windowName) => CallEventOn(eventName, Windows?.GetOpenWindow(windowName));

    public void CallEvent(string eventName) => CallEventOn(eventName, CurrentWindow);

    public VLWContainer? GetTopScreen(UILayer layer)
    {
        for (var i = stackWindows.Count - 1; i >= 0; i--)
        {
            if (stackWindows[i].Layer == layer)
            {
                return stackWindows[i].Window;
            }
        }

        return null;
    }

    public string? GetTopScreenName(UILayer layer) => GetTopScreen(layer)?.Id;

    /// <summary>The highest layer in the stack, never below <see cref="UILayer.Default"/>.</summary>
    public UILayer GetTopLayer()
    {
        var top = UILayer.Default;
        foreach (var entry in stackWindows)
        {
            if (entry.Layer > top)
            {
                top = entry.Layer;
            }
        }

        return top;
    }

    public List<UILayer> GetLayers()
    {
        var layers = new HashSet<UILayer>();
        GetLayers(layers);
        return [.. layers.Order()];
    }

    /// <summary>Clears the set and fills it with the distinct layers of the stack.</summary>
    public void GetLayers(HashSet<UILayer> layers)
    {
        layers.Clear();
        foreach (var entry in stackWindows)
        {
            layers.Add(entry.Layer);
        }
    }

    public UILayer GetScreenLayer(VLWContainer? screen)
    {
        foreach (var entry in stackWindows)
        {
            if (ReferenceEquals(entry.Window, screen))
            {
                return entry.Layer;
            }
        }

        return UILayer.Default;
    }

    public UILayer GetScreenLayer(string screenName)
    {
        foreach (var entry in stackWindows)
        {
            if (entry.Window.Id == screenName)
            {
                return entry.Layer;
            }
        }

        return UILayer.Default;
    }

    public int IndexOf(VLWContainer screen) => stackWindows.FindIndex(entry => ReferenceEquals(entry.Window, screen));

    public bool IsOpened(string screenName) => Windows?.IsOpen(screenName) ?? false;

    public VLWContainer? Get(string screenName) => Windows?.GetOpenWindow(screenName);

    public VLWContainer? GetLast(string screenName) => Windows?.GetLastOpenedWindow(screenName);

    public bool IsPointingWindow(VLWContainer container) => container.UISceneObject is { } sceneObject && ReferenceEquals(PointingWindow?.sceneObject, sceneObject);

    public bool IsPointingWindow(Transform transform) => ReferenceEquals(PointingWindow, transform);

    private static AssetManager RequiredAssets => AssetManager.Instance ?? throw new InvalidOperationException("The asset manager does not exist yet");

    private VLWContainer AddScreenImpl(VLWContainer window, UILayer layer)
    {
        stackWindows.Add(new OpenWindowConfig(window, layer));

        // The developer tools on the debug layer must stay usable over whatever the game shows: they draw and take
        // the pointer in front of the canvas screens too.
        window.AddPanel().overlay = layer >= UILayer.Debug;
        Log.TraceCategory(LogCategory, "Screen {0} opened on layer {1}", window.Id, layer);
        window.OnInit(false);
        window.CallEvent("OnActivated", window.RootWindow);
        ReorderWindowsDisplay();
        OnWindowChanged?.Invoke(window);
        return window;
    }

    /// <summary>Screens come in front of every other window, by layer (lowest first) and within a layer in stack order.</summary>
    private void ReorderWindowsDisplay()
    {
        var windows = RequiredWindows;
        foreach (var list in sortingLists.Values)
        {
            list.Clear();
        }

        foreach (var entry in stackWindows)
        {
            if (!sortingLists.TryGetValue(entry.Layer, out var list))
            {
                list = new List<VLWContainer>();
                sortingLists[entry.Layer] = list;
                layersInCreationOrder.Add(entry.Layer);
            }

            if (windows.IsOpen(entry.Window))
            {
                list.Add(entry.Window);
            }
            else
            {
                Log.Error("Window isn't opened but is still referenced in Screen stack: " + entry.Window.Id);
            }
        }

        foreach (var layer in sortingLists.Keys.Order())
        {
            foreach (var window in sortingLists[layer])
            {
                windows.PushWindowToFront(window, false);
            }
        }

        windows.RefreshDepth();
    }

    private void CloseScreenImpl(VLWContainer? screen)
    {
        if (screen is null)
        {
            return;
        }

        if (!ReferenceEquals(screen.RootWindow, screen))
        {
            Log.Error("Could not close invalid screen {0}", screen);
            return;
        }

        if (sortingLists.TryGetValue(GetScreenLayer(screen), out var list))
        {
            list.Remove(screen);
        }

        screen.CallEvent("OnDeactivated", screen);
        Windows?.CloseWindow(screen, null, true);
        var index = IndexOf(screen);
        if (index >= 0)
        {
            stackWindows.RemoveAt(index);
        }
    }

    private void CloseLayerFromTop(UILayer layer)
    {
        for (var i = stackWindows.Count - 1; i >= 0; i--)
        {
            if (i < stackWindows.Count && stackWindows[i].Layer == layer)
            {
                CloseScreenImpl(stackWindows[i].Window);
            }
        }
    }

    private void ClearSortingLists()
    {
        sortingLists.Clear();
        layersInCreationOrder.Clear();
    }

    /// <summary>One entry of the screen stack.</summary>
    public sealed class OpenWindowConfig(VLWContainer window, UILayer layer)
    {
        public VLWContainer Window { get; } = window;

        /// <summary>Always none as entries are made here.</summary>
        public object? Context { get; set; }

        public UILayer Layer { get; } = layer;

        public override string ToString() => Window.ToString();
    }
}
