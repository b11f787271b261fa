using Helm;

namespace Framework.VelmWin;

/// <summary>What to open and how: the window's id, its view lock, data, animations, ready callback and flags.</summary>
public struct OpenWindowParameters
{
    public string WindowName;
    public bool HideOnClose;
    public bool LockView;
    public object? DataContext;
    public VLWAnimation[]? OpenAnimation;
    public Action<VLWContainer>? ReadyCallback;

    /// <summary>Overwritten with the UI root by the window manager when it opens the window.</summary>
    public SceneObject? Parent;
    public bool AlwaysOnTop;
    public bool CanBeCurrent;

    /// <summary>Filled in by the window manager with the new copy.</summary>
    public VLWContainer? Window;

    /// <summary>Filled in by the window manager with the registration the copy was built from.</summary>
    public WindowInfo? WindowInfo;

    public OpenWindowParameters(string windowName, bool alwaysOnTop, bool canBeCurrent)
    {
        WindowName = windowName;
        AlwaysOnTop = alwaysOnTop;
        CanBeCurrent = canBeCurrent;
        HideOnClose = false;
        LockView = false;
        DataContext = null;
        OpenAnimation = null;
        ReadyCallback = null;
        Parent = null;
        Window = null;
        WindowInfo = null;
    }
}
