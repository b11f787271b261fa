using System.Numerics;
using Framework.UI;
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// What start-up asks of the window toolkit: the window manager, made once the UI root exists, then given the main
/// object, the UI root, the cameras and the project's layout size, in that order; the blueprint folder of the
/// element kinds and the labels' default font.
/// </summary>
public sealed class WindowServices : IWindowServices
{
    /// <summary>The blueprint start-up instantiates when no scene object "UI Root" exists.</summary>
    public const string UIRootBlueprint = "Utils/Blueprints/UIRoot";

    public string? BlueprintPath
    {
        set => BlueprintCacheManager.Initialize(value);
    }

    public string? DefaultFontPath
    {
        set => VLWLabel.DefaultFontPath = value;
    }

    /// <summary>
    /// Registers the UI-root blueprint: the widget kit's root with its panel and camera, the UI process that batches
    /// element updates and watches the screen, and the resize detector that restarts that watch on the desktop.
    /// </summary>
    public static void RegisterUIRootBlueprint() => Blueprints.Register(UIRootBlueprint, static root =>
    {
        WidgetRoot.AddTo(root);
        root.AddComponent<ScreenResizeDetector>();
        root.AddComponent<UIProcess>();
    });

    public void Instantiate() => VLWWindowManager.Instantiate();

    public void Initialize(SceneObject mainObject, SceneObject? uiRoot, Camera? camera, Camera? camera3D, Vector2 layoutSize)
    {
        var windows = VLWWindowManager.Instantiate();
        windows.MainObject = mainObject;
        windows.UIRoot = uiRoot;
        windows.Camera = camera;
        windows.Camera3D = camera3D;
        windows.ProjectLayoutSize = layoutSize;
    }
}
