using System.Numerics;
using Framework.AssetManagement;
using Framework.Data;
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// The window manager, made once at start-up and kept for the run. It registers the window models of loaded window
/// files by id, opens fresh copies of them under the UI root, keeps the open windows' records, their front-to-back
/// order and panel depths, the view locks and the layout size, and sequences windows opened while another one
/// initialises. Its constructor builds the script-event table of every element class the factory makes, the
/// default element blueprints, and hooks the touch dispatcher for the view locks.
/// </summary>
public sealed partial class VLWWindowManager : StrictSingleton<VLWWindowManager>, IWindowRegistry
{
    public const string LogCategory = "VLWWindowManager";
    public const string DynamicUIRootId = "DynamicUIRoot";

    private readonly Dictionary<string, WindowInfo> _windowModels = new(StringComparer.Ordinal);
    private readonly List<OpenWindowInfo> _openedWindowsInfo = new();
    private readonly List<string> _switchStack = new();
    private readonly List<VLWContainer> _openWindowInstances = new();
    private readonly List<VLWContainer> _windowsStack = new();
    private readonly Dictionary<string, bool> _viewLocks = new(StringComparer.Ordinal);
    private readonly HashSet<string> loadedFiles = new(StringComparer.Ordinal);
    private readonly List<VLWElement> registeredBackButtons = new();
    private readonly Action<OpenWindowStack> onOpeningStackCompleted;
    private OpenWindowInfo? _currentWindow;
    private VLWContainer? dynamicUIRoot;
    private OpenWindowStack? _currentOpening;

    public VLWWindowManager()
    {
        onOpeningStackCompleted = OnOpeningStackCompleted;
        LayoutAspectRatioReference = 1334f / 750f;
        LayoutAspectAdapter = 1f;
        LayoutRootSafeAreaPos = Vector2.Zero;
        LayoutRootSafeAreaScale = Vector2.One;
        var touches = ElementInput.Touches;
        touches.AddTouchBegan(OnTouchBegan);
        touches.AddTouchEnded(OnTouchEnded);
        foreach (var (model, element) in VLWFactory.modelToElementMap)
        {
            EventMethodDispatcher.RegisterEvents(element, model, typeof(VLWContainer));
        }

        ElementBlueprints.Register();
        GUIProcessor.Windows = this;
    }

    public Camera? Camera { get; set; }

    public Camera? Camera3D { get; set; }

    /// <summary>The application's main scene object, kept for callers.</summary>
    public SceneObject? MainObject { get; set; }

    /// <summary>The ids of the registered windows.</summary>
    public IReadOnlyCollection<string> AvailableWindows => _windowModels.Keys;

    /// <summary>The registered window root of that id, or none.</summary>
    public VLWContainerModel? this[string? windowName] => windowName is not null && _windowModels.TryGetValue(windowName, out var info) ? info.Window : null;

    /// <summary>The registered window root of that id; an id not registered raises the map's missing-key error.</summary>
    public VLWContainerModel GetRegisteredWindow(string windowName) => _windowModels[windowName].Window!;

    public bool HasModel(string? name) => !string.IsNullOrEmpty(name) && _windowModels.ContainsKey(name);

    public VLWContainerModel? GetModel(string? name) => string.IsNullOrEmpty(name) ? null : this[name];

    /// <summary>The window file that registered the id, or none.</summary>
    public string? GetFileOrigin(string? name) => !string.IsNullOrEmpty(name) && _windowModels.TryGetValue(name, out var info) ? info.Origin : null;

    /// <summary>
    /// Registers each root by id at the layout size (the width rounded up), replacing a window of the same id; open
    /// copies of a replaced window are untouched. Every model learns its file and its dotted path from the root, so
    /// a script that fails to compile says where it stands.
    /// </summary>
    public void RegisterWindow(List<VLWContainerModel> windows, string fileFrom)
    {
        var width = MathF.Ceiling(LayoutSize.X);
        var height = LayoutSize.Y;
        LayoutAspectAdapter = AspectAdapter(width, height);
        foreach (var window in windows)
        {
            ArgumentNullException.ThrowIfNull(window);
            window.Width = width;
            window.Height = height;
            window.hierarchyPath = window.Id;
            NameModels(window, fileFrom);
            var id = window.Id ?? string.Empty;
            _windowModels.Remove(id);
            _windowModels[id] = new WindowInfo(window, fileFrom);
        }
    }

    /// <summary>Decodes a window file's bytes and registers its roots; a decoding failure propagates and registers nothing.</summary>
    public void RegisterWindow(byte[] buffer, string fileFrom)
    {
        List<VLWContainerModel> list;
        using (var stream = new MemoryStream(buffer, false))
        {
            list = (List<VLWContainerModel>)new ProtobufSerializer().Deserialize(stream, null, typeof(List<VLWContainerModel>))!;
        }

        RegisterWindow(list, fileFrom);
    }

    public void RegisterWindows(IEnumerable<byte[]> buffers, string fileFrom)
    {
        foreach (var buffer in buffers)
        {
            RegisterWindow(buffer, fileFrom);
        }
    }

    public void UnregisterWindow(string id) => _windowModels.Remove(id);

    public void UnregisterWindow(List<VLWContainerModel> windows)
    {
        foreach (var window in windows)
        {
            _windowModels.Remove(window.Id ?? string.Empty);
        }
    }

    public void UnregisterWindows() => _windowModels.Clear();

    public void TrackFile(string path) => loadedFiles.Add(path);

    public string[] LoadedFiles => [.. loadedFiles];

    public void RegisterBackButton(VLWElement element)
    {
        if (!registeredBackButtons.Contains(element))
        {
            registeredBackButtons.Add(element);
        }
    }

    public void UnregisterBackButton(VLWElement element) => registeredBackButtons.Remove(element);

    /// <summary>The most recently registered back button still registered, or none.</summary>
    public VLWElement? GetBackButton() => registeredBackButtons.Count > 0 ? registeredBackButtons[^1] : null;

    /// <summary>1, or the width-to-height ratio divided by the reference ratio when it is below it.</summary>
    private float AspectAdapter(float width, float height) =>
        width / height < LayoutAspectRatioReference ? width / height / LayoutAspectRatioReference : 1f;

    private static void NameModels(VLWElementModel model, string fileFrom)
    {
        model.fileOrigin = fileFrom;
        if (model is VLWContainerModel { ChildModels: { } children })
        {
            foreach (var child in children)
            {
                child.NameUnder(model);
                NameModels(child, fileFrom);
            }
        }
    }
}
