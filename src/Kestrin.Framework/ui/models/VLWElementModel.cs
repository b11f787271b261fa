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

    // The model this one was named under: its path is that one's and its own id, joined when first read (only a
    // script's code context reads it, and most models have no script).
    private VLWElementModel? pathParent;

    // What few models carry (a script, its compiled program and path, rotations, margins, padding, a touch
    // tolerance, a stretch id), in one object made when one of them is first set to other than its default: a
    // window file of thousands of models then reads into one empty reference each.
    private RareValues? rare;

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
        get => Rare.behaviours ??= new();
        set => RareFor(value is not null)?.behaviours = value;
    }

    /// <summary>Whether the model names any behaviour, read without making its list.</summary>
    internal bool HasBehaviors => rare?.behaviours is { Count: > 0 };

    /// <summary>The behaviours when the model has a list of them, read without making one (for writing the model).</summary>
    internal List<VLWBehaviorModel>? BehaviorsIfAny => rare?.behaviours;

    public float X { get; set; }

    public float Y { get; set; }

    public string? Id { get; set; }

    public float Width { get; set; } = 200f;

    public float Height { get; set; } = 50f;

    public string? Script { get => rare?.script; set => RareFor(value is not null)?.script = value; }

    public float XRotation { get => rare?.xRotation ?? 0f; set => RareFor(Differs(value, 0f))?.xRotation = value; }

    public float YRotation { get => rare?.yRotation ?? 0f; set => RareFor(Differs(value, 0f))?.yRotation = value; }

    public float ZRotation { get => rare?.zRotation ?? 0f; set => RareFor(Differs(value, 0f))?.zRotation = value; }

    public float XScale { get; set; } = 1f;

    public float YScale { get; set; } = 1f;

    public float Opacity { get; set; } = 1f;

    public float TouchTolerance
    {
        get => rare?.touchTolerance ?? 1f;
        set => RareFor(Differs(value, 1f))?.touchTolerance = value;
    }

    public string? Anchor { get; set; }

    public bool AutoScaleWithAspectRatio { get; set; }

    public bool AutoPositionWithAspectRatio { get; set; }

    public float RightMargin { get => rare?.rightMargin ?? 0f; set => RareFor(Differs(value, 0f))?.rightMargin = value; }

    public float LeftMargin { get => rare?.leftMargin ?? 0f; set => RareFor(Differs(value, 0f))?.leftMargin = value; }

    public float TopMargin { get => rare?.topMargin ?? 0f; set => RareFor(Differs(value, 0f))?.topMargin = value; }

    public float BottomMargin { get => rare?.bottomMargin ?? 0f; set => RareFor(Differs(value, 0f))?.bottomMargin = value; }

    public int BorderXPadding { get => rare?.borderXPadding ?? 0; set => RareFor(value != 0)?.borderXPadding = value; }

    public int BorderYPadding { get => rare?.borderYPadding ?? 0; set => RareFor(value != 0)?.borderYPadding = value; }

    public string? StretchId { get => rare?.stretchId; set => RareFor(value is not null)?.stretchId = value; }

    public VLWStretch StretchStyle { get; set; } = VLWStretch.Both;

    public string? Color { get; set; }

    public string? Style { get; set; }

    public bool Enabled { get; set; } = true;

    public bool Visible { get; set; } = true;

    /// <summary>The ids from the window root down to this model joined by "."; used in the code context.</summary>
    public string? hierarchyPath
    {
        get => rare?.hierarchyPath ?? (pathParent is null ? null : Rare.hierarchyPath = pathParent.hierarchyPath + "." + Id);
        set
        {
            RareFor(value is not null)?.hierarchyPath = value;
            pathParent = null;
        }
    }

    /// <summary>The window file the model came from; used in the code context.</summary>
    public string? fileOrigin { get; set; }

    /// <summary>Where the model's script comes from: "file: path".</summary>
    public string codeContext => string.Format(CultureInfo.InvariantCulture, "{0}: {1}", fileOrigin, hierarchyPath);

    /// <summary>
    /// Whether a value read or set differs from its default bit for bit: a -0 stays -0, so a model written back
    /// holds the bytes it was read from.
    /// </summary>
    internal static bool Differs(float value, float byDefault) =>
        BitConverter.SingleToInt32Bits(value) != BitConverter.SingleToInt32Bits(byDefault);

    /// <summary>Names the model as a child of <paramref name="parent"/> in its window: its path continues the parent's.</summary>
    internal void NameUnder(VLWElementModel parent)
    {
        rare?.hierarchyPath = null;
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
                return rare?.compiledScript;
            }

            OnCompilationStart?.Invoke();
            var compiled = string.IsNullOrEmpty(Script) ? null : VelmScriptBaseProgram.CompileNewScript(Script, this, codeContext);
            RareFor(compiled is not null)?.compiledScript = compiled;
            _scriptCompiled = true;
            OnCompilationEnd?.Invoke();
            return compiled;
        }
    }

    // The model's own rare values when it has them or must have them for a value other than the default; null
    // when neither, so a default set on a plain model makes nothing.
    private RareValues? RareFor(bool needed) => needed ? Rare : rare;

    private RareValues Rare => rare ??= new RareValues();

    private sealed class RareValues : RareLayoutValues
    {
        public string? script;
        public VelmScriptBaseProgram? compiledScript;
        public string? hierarchyPath;
        public List<VLWBehaviorModel>? behaviours;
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
    private List<VLWElementModel>? children;

    /// <summary>The child models in order (the list is made when first asked for: most models are leaves).</summary>
    public List<VLWElementModel>? Children
    {
        get => children ??= new();
        set => children = value;
    }

    /// <summary>The list of child models when there is one, read without making it.</summary>
    internal List<VLWElementModel>? ChildModels => children;
}
