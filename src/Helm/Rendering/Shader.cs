namespace Helm;

/// <summary>What the backend does with the colour of what a shader draws.</summary>
public enum ShaderEffect
{
    /// <summary>Texture times colour, blended over what is behind by alpha.</summary>
    Plain,

    /// <summary>The texture's luminance times the colour, blended by alpha.</summary>
    Greyscale,

    /// <summary>Texture times colour, added to what is behind (weighted by alpha).</summary>
    Additive,

    /// <summary>As <see cref="Additive"/>, with the colour doubled first.</summary>
    AdditiveX2,

    /// <summary>Depth only: none of its colour shows, and what lies behind it does not draw.</summary>
    DepthOnly,

    /// <summary>
    /// A picture drawn larger with its edges kept sharp: each screen pixel takes the colour of the source pixel under
    /// it, blended along diagonal edges with the neighbours that form them; the material's "texture_size" vector
    /// (x, y) gives the source's size in pixels.
    /// </summary>
    EdgeUpscale,
}

/// <summary>
/// A built-in shader, found by name with <see cref="Find"/>. It says how the backend draws (<see cref="effect"/>),
/// the render queue its materials start with and its "RenderType" tag. There are no shader files: unknown names
/// find nothing.
/// </summary>
public sealed class Shader : HelmObject
{
    public const string RenderTypeTag = "RenderType";

    /// <summary>The edge-preserving 2x upscale of a camera's picture (<see cref="ShaderEffect.EdgeUpscale"/>).</summary>
    public const string UpscaleName = "Hidden/2xBR";

    /// <summary>The material vector the upscale reads the source picture's size from.</summary>
    public const string TextureSizeProperty = "texture_size";

    /// <summary>
    /// The queue of backdrops, such as a ground everything else stands on: drawn before the geometry, in their order,
    /// and neither tested against depth nor writing it, so whatever follows draws over them. A backdrop must lie behind
    /// everything else its cameras see; it is spared the depth work, the dearest part of a large surface's pixels.
    /// </summary>
    public const int BackgroundQueue = 1000;

    /// <summary>The queue of opaque geometry, drawn after the backdrops.</summary>
    public const int GeometryQueue = 2000;

    /// <summary>
    /// The last queue of opaque meshes. Meshes in the queues above it are see-through: each view draws them after all
    /// the opaque ones, farthest first (<see cref="SeeThroughOrder"/>), and without writing depth, so they hide nothing.
    /// </summary>
    public const int LastOpaqueQueue = 2500;

    /// <summary>The queue of transparent surfaces, drawn after opaque ones.</summary>
    public const int TransparentQueue = 3000;

    /// <summary>The queue of depth masks, drawn before the geometry they hide.</summary>
    public const int MaskQueue = GeometryQueue - 10;

    private static readonly Shader[] builtIn =
    [
        new("Unlit/Color", ShaderEffect.Plain, "Opaque", GeometryQueue),
        new("Unlit/Transparent Colored", ShaderEffect.Plain, "Transparent", TransparentQueue),
        new("Unlit/Transparent Greyscale", ShaderEffect.Greyscale, "Transparent", TransparentQueue),
        new("Unlit/Transparent Additive", ShaderEffect.Additive, "Transparent", TransparentQueue),
        new("Unlit/Transparent AdditiveX2", ShaderEffect.AdditiveX2, "Transparent", TransparentQueue),
        new("Unlit/Depth Mask", ShaderEffect.DepthOnly, "Opaque", MaskQueue),
        new(UpscaleName, ShaderEffect.EdgeUpscale, "Opaque", GeometryQueue),
    ];

    private readonly string shaderName;
    private readonly string renderType;

    private Shader(string name, ShaderEffect effect, string renderType, int renderQueue)
    {
        shaderName = name;
        this.effect = effect;
        this.renderType = renderType;
        this.renderQueue = renderQueue;
    }

    /// <summary>The opaque flat-colour shader mesh renderers draw with unless given another.</summary>
    public static Shader defaultShader => builtIn[0];

    /// <summary>Shaders are built in: the name is fixed, setting it does nothing.</summary>
    public override string name
    {
        get => shaderName;
        set
        {
        }
    }

    public ShaderEffect effect { get; }

    /// <summary>The render queue of a material that has not been given its own.</summary>
    public int renderQueue { get; }

    /// <summary>
    /// The highest level of detail the shader may draw at; -1 (the start) sets no limit. Built-in shaders have a
    /// single level each, so the value is kept for whoever reads it back and changes nothing that is drawn.
    /// </summary>
    public int maximumLOD
    {
        get => HelmWorld.Current.shaderLevels.TryGetValue(this, out var level) ? level : -1;
        set => HelmWorld.Current.shaderLevels[this] = value;
    }

    /// <summary>The built-in shader of that name, or null.</summary>
    public static Shader? Find(string? name)
    {
        foreach (var shader in builtIn)
        {
            if (string.Equals(shader.shaderName, name, StringComparison.Ordinal))
            {
                return shader;
            }
        }

        return null;
    }

    /// <summary>The value of a tag ("RenderType": "Opaque" or "Transparent"); the empty text for a tag the shader does not have.</summary>
    public string GetTag(string tag) => string.Equals(tag, RenderTypeTag, StringComparison.Ordinal) ? renderType : string.Empty;
}
