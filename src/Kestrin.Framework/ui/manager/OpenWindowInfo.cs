using Framework.AssetManagement;
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// The record of one open window: the window under its parent with its own widget panel, the data bound to it, the
/// animations and callback of its showing, and whether it was closed or only hidden on close.
/// </summary>
public sealed class OpenWindowInfo
{
    private readonly VLWAnimation[]? animations;
    private readonly object? dataContext;
    private readonly Action<VLWContainer>? readyCallback;

    public OpenWindowInfo(OpenWindowParameters parameters)
    {
        Window = parameters.Window!;
        Window.SceneObjectParent = parameters.Parent;
        Window.AddPanel();
        animations = parameters.OpenAnimation;
        HideOnClose = parameters.HideOnClose;
        LockView = parameters.LockView;
        dataContext = parameters.DataContext;
        AlwaysOnTop = parameters.AlwaysOnTop;
        CanBeCurrent = parameters.CanBeCurrent;
        readyCallback = parameters.ReadyCallback;
    }

    /// <summary>The record of an empty window: no flag, no data, no animation, no callback.</summary>
    public OpenWindowInfo(VLWContainer window, SceneObject? parent)
    {
        Window = window;
        Window.SceneObjectParent = parent;
        Window.AddPanel();
    }

    /// <summary>Raised when the window has bound its data, loaded its assets and updated.</summary>
    public event Action? Initialized;

    public VLWContainer Window { get; }

    public bool HideOnClose { get; }

    public bool LockView { get; }

    public bool AlwaysOnTop { get; }

    public bool CanBeCurrent { get; }

    public bool IsHiddenFromClose { get; set; }

    public bool IsClosed { get; set; }

    /// <summary>Binds the data, loads the window's assets in one batch, applies them and updates the window.</summary>
    public void Initialize()
    {
        if (dataContext is not null)
        {
            Window.BindData(dataContext);
        }

        var assets = Window.GetRequiredAssets();
        if (assets.Length > 0)
        {
            AssetManager.Instance?.LoadAssets(assets, true);
        }

        Window.ResolveAsset();
        Window.Update();
        Initialized?.Invoke();
    }

    /// <summary>Shows the window: its ready callback, then its open animations; nothing once it was closed.</summary>
    public void Show()
    {
        if (IsClosed)
        {
            return;
        }

        readyCallback?.Invoke(Window);
        if (animations is not null)
        {
            Window.AnimateElement(animations);
        }
    }
}
