using System.Globalization;
using VelmScript;

namespace Framework.VelmWin;

/// <summary>
/// The base of every window model: layout, look, script and behaviours of one element. Models are shared,
/// read-only, by every element built from them; each compiles its element script once.
/// </summary>
public abstract class VLWElementModel
{
    private bool _scriptCompiled;
    private VelmScriptBaseProgram? _compiledScript;
    private string? hierarchyPathValue;

    // The model this one was named under: its path is that one's and its own id, joined when first read (only a
    // script's code context reads it, and most models have no script).
    private VLWElementModel? pathParent;
    private List<VLWBehaviorModel>? behaviours;

    static VLWElementModel() => FrameworkReset.Register(static () => OnCompilationStart = OnCompilationEnd = null);

    protected VLWElementModel()
    {
    }

    /// <summary>Run just before a model's script is compiled (for tools that measure compilation).</summary>
    public static Action? OnCompilationStart { get; set; }

    /// <summary>Run just after a model's script has compiled.</summary>
    public static Action? OnCompilationEnd { get; set; }

    /// <summary>The behaviours the element is built with (the list is made when first asked for: most models have none).</summary>
    public List<VLWBehaviorModel>? VLWBehaviors
    {
        get => behaviours ??= new();
        set => behaviours = value;
    }

    /// <summary>Whether the model names any behaviour, read without making its list.</summary>
    internal bool HasBehaviors => behaviours is { Count: > 0 };

    public float X { get; set; }

    public float Y { get; set; }

    public string? Id { get; set; }

    public float Width { get; set; } = 200f;

    public float Height { get; set; } = 50f;

    public string? Script { get; set; }

    public float XRotation { get; set; }

    public float YRotation { get; set; }

    public float ZRotation { get; set; }

    public float XScale { get; set; } = 1f;

    public float YScale { get; set; } = 1f;

    public float Opacity { get; set; } = 1f;

    public float TouchTolerance { get; set; } = 1f;

    public string? Anchor { get; set; }

    public bool AutoScaleWithAspectRatio { get; set; }

    public bool AutoPositionWithAspectRatio { get; set; }

    public float RightMargin { get; set; }

    public float LeftMargin { get; set; }

    public float TopMargin { get; set; }

    public float BottomMargin { get; set; }

    public int BorderXPadding { get; set; }

    public int BorderYPadding { get; set; }

    public string? StretchId { get; set; }

    public VLWStretch StretchStyle { get; set; } = VLWStretch.Both;

    public string? Color { get; set; }

    public string? Style { get; set; }

    public bool Enabled { get; set; } = true;

    public bool Visible { get; set; } = true;

    /// <summary>The ids from the window root down to this model joined by "."; used in the code context.</summary>
    public string? hierarchyPath
    {
        get => hierarchyPathValue ??= pathParent is null ? null : pathParent.hierarchyPath + "." + Id;
        set
        {
            hierarchyPathValue = value;
            pathParent = null;
        }
    }

    /// <summary>The window file the model came from; used in the code context.</summary>
    public string? fileOrigin { get; set; }

    /// <summary>Where the model's script comes from: "file: path".</summary>
    public string codeContext => string.Format(CultureInfo.InvariantCulture, "{0}: {1}", fileOrigin, hierarchyPath);

    /// <summary>Names the model as a child of <paramref name="parent"/> in its window: its path continues the parent's.</summary>
    internal void NameUnder(VLWElementModel parent)
    {
        hierarchyPathValue = null;
        pathParent = parent;
    }

    /// <summary>
    /// The element script compiled once: none for no text, a native program for "@" and a class name, else a
    /// program compiled from source. A compile error passes to the caller and the next read compiles again.
    /// </summary>
    public VelmScriptBaseProgram? CompiledScript
    {
        get
        {
            if (_scriptCompiled)
            {
                return _compiledScript;
            }

            OnCompilationStart?.Invoke();
            _compiledScript = string.IsNullOrEmpty(Script) ? null : VelmScriptBaseProgram.CompileNewScript(Script, this, codeContext);
            _scriptCompiled = true;
            OnCompilationEnd?.Invoke();
            return _compiledScript;
        }
    }
}

/// <summary>A window behaviour named by its type.</summary>
public class VLWBehaviorModel
{
    public string? Type { get; set; }
}

/// <summary>An element with ordered children; every window root is one.</summary>
public class VLWContainerModel : VLWElementModel
{
    public List<VLWElementModel>? Children { get; set; } = new();
}
