using System.Numerics;

namespace Framework.VelmWin;

/// <summary>
/// The parameters of a data binding of a scroll area: which template window serves which data type, how a datum
/// picks or transforms its template, the spacing and size rules of the list and the switches of the virtualised
/// content.
/// </summary>
public sealed class ScrollElementInfo
{
    private readonly Dictionary<Type, string> _windowsMap = new();

    public VLWElementModel? windowModel;

    public Func<object?, VLWElementModel?>? windowModelResolver;

    public ScrollElementInfo()
        : this(null, null)
    {
    }

    public ScrollElementInfo(Func<object?, string?>? resolveWindow, Func<object?, object?>? resolveData)
    {
        ResolveWindow = resolveWindow;
        ResolveData = resolveData;
    }

    /// <summary>Template window id by data type, in insertion order.</summary>
    public IReadOnlyDictionary<Type, string> WindowsMap => _windowsMap;

    public float DetectZoneScale { get; set; } = 1f;

    public Vector2 Scale { get; set; } = Vector2.One;

    public Vector2 BetweenSpace { get; set; }

    public bool IncludeElementWidth { get; set; }

    public bool IncludeElementHeight { get; set; }

    public bool IsMultiLine { get; set; }

    public bool LockWhenMoving { get; set; }

    public Func<object?, string?>? ResolveWindow { get; set; }

    public Func<object?, object?>? ResolveData { get; set; }

    public Func<object?, string?>? SetTag { get; set; }

    public void AddTemplate(Type type, string template)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(template);
        _windowsMap.Add(type, template);
    }

    public void AddTemplate(string typename, string template)
    {
        var type = AssemblyHelper.GetTypeFromPartialName(typename)
            ?? throw new ArgumentException(string.Format("Failed to find type {0}", typename), nameof(typename));
        AddTemplate(type, template);
    }

    public void ResetTemplate() => _windowsMap.Clear();
}

/// <summary>One entry model with its footprint: the model's scaled size plus the spacing.</summary>
public sealed class ScrollElementTemplate
{
    private readonly VLWElementModel _element;

    public ScrollElementTemplate(VLWElementModel element, ScrollElementInfo info)
    {
        _element = element;
        ComputeSize(info.Scale, info.BetweenSpace);
    }

    public VLWElementModel Element => _element;

    public bool IsAssetLoaded { get; set; }

    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>The scale is handed over but does not enter the footprint, as with the content's own templates.</summary>
    public void ComputeSize(Vector2 scale, Vector2 margin)
    {
        Width = margin.X + (_element.Width * _element.XScale);
        Height = margin.Y + (_element.Height * _element.YScale);
    }
}

/// <summary>The templates of one binding, by window id and by data type, with the largest footprint seen.</summary>
public sealed class ScrollElementTemplateManager
{
    private readonly ScrollElementInfo _info;
    private readonly Dictionary<Type, ScrollElementTemplate> _templatesByType = new();
    private readonly Dictionary<string, ScrollElementTemplate> _templatesMap = new(StringComparer.Ordinal);

    internal ScrollElementTemplateManager(ScrollElementInfo info)
    {
        _info = info;
        foreach (var (type, window) in info.WindowsMap)
        {
            RegisterTemplate(window, type);
        }
    }

    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>The entry model of a registered window: its first child, or the window itself without children.</summary>
    internal static VLWElementModel GetTemplate(string windowId)
    {
        var window = (VLWWindowManager.Instance ?? throw new InvalidOperationException("No window manager.")).GetRegisteredWindow(windowId);
        return window.Children is { Count: > 0 } children ? children[0] : window;
    }

    internal ScrollElementTemplate RegisterTemplate(string windowId, Type? type) => RegisterTemplate(windowId, GetTemplate(windowId), type);

    internal ScrollElementTemplate RegisterTemplate(string windowId, VLWElementModel model, Type? type)
    {
        var template = new ScrollElementTemplate(model, _info);
        _templatesMap[windowId] = template;
        if (type is not null)
        {
            _templatesByType[type] = template;
        }

        UpdateSize(template);
        return template;
    }

    internal ScrollElementTemplate EnsureTemplate(string window) =>
        _templatesMap.TryGetValue(window, out var template) ? template : RegisterTemplate(window, null);

    internal ScrollElementTemplate EnsureTemplate(VLWElementModel model) => RegisterTemplate(model.Id ?? string.Empty, model, null);

    internal ScrollElementTemplate? GetTemplate(Type type, object? data)
    {
        if (_templatesByType.TryGetValue(type, out var byType))
        {
            return byType;
        }

        if (_info.ResolveWindow is { } resolveWindow)
        {
            return resolveWindow(data) is { } window ? EnsureTemplate(window) : null;
        }

        if (_info.windowModel is { } model)
        {
            return EnsureTemplate(model);
        }

        return _info.windowModelResolver?.Invoke(data) is { } resolved ? EnsureTemplate(resolved) : null;
    }

    internal void UpdateSize(ScrollElementTemplate template)
    {
        Width = MathF.Max(Width, template.Width);
        Height = MathF.Max(Height, template.Height);
    }
}
