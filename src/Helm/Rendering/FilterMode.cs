namespace Helm;

/// <summary>How a texture is sampled between its pixels when drawn larger or smaller.</summary>
public enum FilterMode
{
    /// <summary>The nearest pixel: hard, blocky edges.</summary>
    Point,

    /// <summary>A blend of the four nearest pixels (the default).</summary>
    Bilinear,

    /// <summary>As bilinear; textures here have no smaller copies to blend between.</summary>
    Trilinear,
}
