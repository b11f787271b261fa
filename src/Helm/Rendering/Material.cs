namespace Helm;

/// <summary>
/// What a renderer or widget draws with: a <see cref="Shader"/>, a colour, a main texture and the render queue that
/// orders it among the 3D renderers (lower first; a material given none takes its shader's).
/// </summary>
public sealed class Material : HelmAsset
{
    private Shader shaderValue;
    private int queue = -1;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        shaderValue = shader;
        name = shader.name;
    }

    /// <summary>A copy of <paramref name="source"/>: shader, colour, texture, queue and name.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderValue = source.shaderValue;
        color = source.color;
        mainTexture = source.mainTexture;
        queue = source.queue;
        name = source.name;
    }

    public Shader shader
    {
        get => shaderValue;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            shaderValue = value;
        }
    }

    public Color color { get; set; } = Color.white;

    public Texture? mainTexture { get; set; }

    /// <summary>The material's own queue once set; -1 (or any negative value) goes back to the shader's.</summary>
    public int renderQueue
    {
        get => queue >= 0 ? queue : shaderValue.renderQueue;
        set => queue = value < 0 ? -1 : value;
    }

    /// <summary>The shader's value of <paramref name="tag"/>, or <paramref name="defaultValue"/> when it has none.</summary>
    public string GetTag(string tag, bool searchFallbacks, string defaultValue = "")
    {
        var value = shaderValue.GetTag(tag);
        return value.Length > 0 ? value : defaultValue;
    }
}
