namespace Helm;

/// <summary>
/// One rasterised character at one pixel size: how far it moves the pen, its box relative to the pen on the
/// baseline (pixels, y down) and where its coverage sits in the glyph atlas.
/// </summary>
public readonly record struct Glyph(int index, float advance, int offsetX, int offsetY, int width, int height, int atlasX, int atlasY);
