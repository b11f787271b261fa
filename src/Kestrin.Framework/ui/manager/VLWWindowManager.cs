using System.Numerics;
using Framework.AssetManagement;
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// The registry of window models, made once and kept for the run. Its constructor builds the script-event table
/// of every element class the factory makes and the default element blueprints; loaded window files register
/// their roots here by id. The layout size and the cameras are what the elements read of it.
/// </summary>
public sealed class VLWWindowManager : StrictSingleton<VLWWindowManager>, IWindowRegistry
{
    /// <summary>The width-to-height ratio the layouts are drawn for (1334 by 750).</summary>
    public const float LayoutAspectRatioReference = 1334f / 750f;

    private readonly Dictionary<string, WindowInfo> registeredWindows = new(StringComparer.Ordinal);

    public VLWWindowManager()
    {
        foreach (var (model, element) in VLWFactory.modelToElementMap)
        {
            EventMethodDispatcher.RegisterEvents(element, model, typeof(VLWContainer));
        }

        ElementBlueprints.Register();
        GUIProcessor.Windows = this;
    }

    public Camera? Camera { get; set; }

    public Camera? Camera3D { get; set; }

    public SceneObject? UIRoot { get; set; }

    /// <summary>The layout size of the project, layout units.</summary>
    public Vector2 projectLayoutSize { get; set; } = new(1334f, 750f);

    public Vector2 LayoutSize { get; set; } = new(1334f, 750f);

    /// <summary>1, or the layout's width-to-height ratio divided by the reference ratio when it is below it.</summary>
    public float LayoutAspectAdapter
    {
        get
        {
            var ratio = LayoutSize.X / LayoutSize.Y;
            return ratio < LayoutAspectRatioReference ? ratio / LayoutAspectRatioReference : 1f;
        }
    }

    /// <summary>The registered window root of that id, or none.</summary>
    public VLWContainerModel? this[string windowName] => registeredWindows.TryGetValue(windowName, out var info) ? info.Window : null;

    /// <summary>The registered window root of that id; an id not registered raises the map's missing-key error.</summary>
    public VLWContainerModel GetRegisteredWindow(string windowName) => registeredWindows[windowName].Window!;

    /// <summary>
    /// Registers each root by id at the layout size, replacing a window of the same id. Every model learns its file
    /// and its dotted path from the root, so a script that fails to compile says where it stands.
    /// </summary>
    public void RegisterWindow(List<VLWContainerModel> windows, string fileFrom)
    {
        foreach (var window in windows)
        {
            window.Width = MathF.Ceiling(LayoutSize.X);
            window.Height = LayoutSize.Y;
            NameModels(window, fileFrom, window.Id);
            var id = window.Id ?? string.Empty;
            registeredWindows.Remove(id);
            registeredWindows[id] = new WindowInfo(window);
        }
    }

    private static void NameModels(VLWElementModel model, string fileFrom, string? path)
    {
        model.fileOrigin = fileFrom;
        model.hierarchyPath = path;
        if (model is VLWContainerModel { Children: { } children })
        {
            foreach (var child in children)
            {
                NameModels(child, fileFrom, path + "." + child.Id);
            }
        }
    }
}
