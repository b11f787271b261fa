namespace Helm;

/// <summary>How a <see cref="Texture2D"/> lays out its pixels' bytes.</summary>
public enum TextureFormat
{
    /// <summary>Four bytes a pixel: red, green, blue, alpha.</summary>
    RGBA32,

    /// <summary>
    /// Two bytes a pixel: a grey level drawn as all three colours, then alpha. Half the bytes of RGBA for a texture
    /// whose colour is one level, such as white glyphs whose alpha is their coverage.
    /// </summary>
    GrayAlpha,
}
