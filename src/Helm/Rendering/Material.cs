namespace Helm;

/// <summary>
/// What a renderer or widget draws with: a <see cref="Shader"/>, a colour, a main texture, named vectors its shader
/// reads and the render queue that orders it among the 3D renderers (lower first; a material given none takes its
/// shader's).
/// </summary>
public sealed class Material : HelmAsset
{
    private Shader shaderValue;
    private int queue = -1;
    private Dictionary<string, Vector4>? vectors;
    private Texture? mainTextureValue;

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
        if (source.vectors is not null)
        {
            vectors = new Dictionary<string, Vector4>(source.vectors, StringComparer.Ordinal);
        }
    }

    public Shader shader
    {
        get => shaderValue;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            shaderValue = value;
            HelmWorld.Current.widgets.MarkDrawSourcesChanged();
        }
    }

    public Color color { get; set; } = Color.white;

    public Texture? mainTexture
    {
        get => mainTextureValue;
        set
        {
            mainTextureValue = value;
            HelmWorld.Current.widgets.MarkDrawSourcesChanged();
        }
    }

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

    /// <summary>Sets the named vector the shader reads (the upscale shader's "texture_size", for one).</summary>
    public void SetVector(string name, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        vectors ??= new Dictionary<string, Vector4>(StringComparer.Ordinal);
        vectors[name] = value;
    }

    /// <summary>The named vector; zero when it was never set.</summary>
    public Vector4 GetVector(string name) => vectors is not null && vectors.TryGetValue(name, out var value) ? value : Vector4.Zero;

    /// <summary>Makes this the material of the immediate-mode quads (<see cref="GL"/>) given from now on; there is one pass, so <paramref name="pass"/> is not read.</summary>
    public bool SetPass(int pass)
    {
        HelmWorld.Current.immediate.material = this;
        return true;
    }
}
