using Helm;

namespace Framework.VelmWin;

/// <summary>
/// Builds the element kind of a window-model record by the record's exact class, and instantiates a registered
/// window's template by id. Kinds outside this table's first rows add theirs with <see cref="Register"/>.
/// </summary>
public sealed class VLWFactory
{
    private static readonly Dictionary<Type, Func<VLWElementModel, VLWElement>> CreateFuncMap = new();
    private static readonly Dictionary<Type, Type> ModelToElementMap = new();

    static VLWFactory()
    {
        Register<VLWContainerModel, VLWContainer>(static m => new VLWContainer(null, m, null));
        Register<VLWToggleModel, VLWToggle>(static m => new VLWToggle(null, m, null));
        Register<VLWLabelModel, VLWLabel>(static m => new VLWLabel(null, m, null));
        Register<VLWImageModel, VLWImage>(static m => new VLWImage(null, m, null));
        Register<VLWButtonModel, VLWButton>(static m => new VLWButton(null, m, null));
        Register<VLWEditTextModel, VLWEditText>(static m => new VLWEditText(null, m, null));
        Register<VLWProgressBarModel, VLWProgressBar>(static m => new VLWProgressBar(null, m, null));
        Register<VLWScrollBarModel, VLWScrollBar>(static m => new VLWScrollBar(null, m, null));
        Register<VLWSpriteModel, VLWSprite>(static m => new VLWSprite(null, m, null));
        Register<VLWScrollAreaModel, VLWScrollArea>(static m => new VLWScrollArea(null, m, null));
        Register<VLWReferenceModel, VLWElement>(static m => new VLWReference((VLWReferenceModel)m).Resolve());
        Register<VLWBlueprintModel, VLWBlueprint>(static m => new VLWBlueprint(null, m, null));
    }

    /// <summary>The model classes with the element class each builds, in the order of the rows above (kinds added later come after them).</summary>
    public static IReadOnlyDictionary<Type, Type> modelToElementMap => ModelToElementMap;

    /// <summary>Adds or replaces the row of a model class.</summary>
    public static void Register<TModel, TElement>(Func<VLWElementModel, VLWElement> create)
        where TModel : VLWElementModel
        where TElement : VLWElement
    {
        CreateFuncMap[typeof(TModel)] = create;
        ModelToElementMap[typeof(TModel)] = typeof(TElement);
    }

    public static VLWElement Create(VLWElementModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        return CreateFuncMap.TryGetValue(model.GetType(), out var create)
            ? create(model)
            : throw new ArgumentException(string.Format("{0} is not a valid VLW type", model.GetType()), nameof(model));
    }

    public static bool Exists(string? windowId) => windowId is not null && VLWWindowManager.Instance?[windowId] is not null;

    public static VLWElement Resolve(string windowId) => Resolve(windowId, null, false, false);

    /// <summary>
    /// Builds the template of a registered window with the window's id at (0, 0), adds it to the parent, loads its
    /// assets as one batch and updates it. Any failure is raised as "Factory could not resolve" with its cause.
    /// </summary>
    public static VLWElement Resolve(string windowId, VLWContainer? parent, bool allowResize, bool useNewModel)
    {
        try
        {
            var reference = new VLWReference(new VLWReferenceModel { WindowId = windowId, Id = windowId }) { UseNewModel = useNewModel };
            var element = reference.Resolve();
            parent?.AddChild(element);
            var assets = element.GetRequiredAssets();
            if (assets.Length > 0)
            {
                AssetManagement.AssetManager.Instance?.LoadAssets(assets, true);
            }

            element.ResolveAsset();
            element.Update();
            return element;
        }
        catch (Exception e)
        {
            throw new InvalidOperationException(
                string.Format("Factory could not resolve:\n\tWindow: '{0}'\n\tParent {1}\n{2}", windowId, parent?.ToString() ?? string.Empty, e.Message), e);
        }
    }
}

/// <summary>Embeds, in place of one element, the template (first child) of another registered window, with the reference's own values laid over it.</summary>
public sealed class VLWReference
{
    private readonly VLWReferenceModel? _model;

    public VLWReference()
    {
    }

    public VLWReference(string windowId) => WindowId = windowId;

    internal VLWReference(VLWReferenceModel model)
    {
        _model = model;
        InitializeFromModel();
    }

    /// <summary>Take the anchor and margins from the template instead of the reference.</summary>
    public bool UseNewModel { get; set; }

    public string? WindowId { get; set; }

    public bool AllowResize { get; set; }

    public VLWElement Resolve()
    {
        var manager = VLWWindowManager.Instance ?? throw new InvalidOperationException("There is no window manager to find " + WindowId + " in");
        var window = manager.GetRegisteredWindow(WindowId!);
        if (window.Children is not { Count: > 0 } children)
        {
            throw new InvalidOperationException("The window " + WindowId + " holds no template");
        }

        var template = children[0];
        var element = VLWFactory.Create(template);
        if (_model is null)
        {
            return element;
        }

        element.Id = _model.Id;
        element.X = _model.X;
        element.Y = _model.Y;
        element.Opacity = _model.Opacity;
        if (AllowResize)
        {
            element.Width = _model.Width;
            element.Height = _model.Height;
        }

        if (!string.IsNullOrEmpty(_model.Color))
        {
            element.Color = _model.Color;
        }

        var source = UseNewModel ? template : _model;
        element.Anchor = VLWUtils.ConvertAnchorBitField(source.Anchor);
        element.RightMargin = source.RightMargin;
        element.LeftMargin = source.LeftMargin;
        element.BottomMargin = source.BottomMargin;
        element.TopMargin = source.TopMargin;
        element.Visible = _model.Visible;
        element.Enabled = _model.Enabled;
        if (_model.CompiledScript is { } script)
        {
            element.Script = script;
        }

        return element;
    }

    private void InitializeFromModel()
    {
        WindowId = _model!.WindowId;
        AllowResize = _model.AllowResize;
    }
}

/// <summary>The registry entry of one registered window.</summary>
public sealed class WindowInfo
{
    public WindowInfo(string id) => Id = id;

    public WindowInfo(VLWContainerModel window, string? origin = null)
    {
        Window = window ?? throw new ArgumentNullException(nameof(window));
        Id = window.Id;
        Origin = origin;
    }

    public string? Id { get; }

    /// <summary>The path of the window file that registered it.</summary>
    public string? Origin { get; }

    public VLWContainerModel? Window { get; }

    /// <summary>Builds the window and makes the built root its own root window.</summary>
    public VLWContainer GetCopy() => VLWContainer.CopyWindow(Window!);
}
