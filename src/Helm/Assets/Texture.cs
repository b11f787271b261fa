namespace Helm;

/// <summary>What the 2D layer and the widgets can show: a picture of some size, on the CPU or drawn by a camera.</summary>
public abstract class Texture : HelmAsset
{
    public int width { get; protected set; }

    public int height { get; protected set; }

    /// <summary>How the backend samples it when it is drawn at another size.</summary>
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
}
