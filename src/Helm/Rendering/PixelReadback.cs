namespace Helm;

/// <summary>
/// A copy of a render texture's pixels into a CPU texture, asked for with <see cref="RenderTexture.ReadPixelsInto"/>
/// and done by the backend once the frame has drawn into the render texture, before the 2D layer draws, so a widget
/// showing the copy shows it in that same frame.
/// </summary>
public sealed class PixelReadback
{
    internal PixelReadback(RenderTexture source, Texture2D destination, ImageBlur? blur)
    {
        this.source = source;
        this.destination = destination;
        this.blur = blur;
    }

    public RenderTexture source { get; }

    public Texture2D destination { get; }

    /// <summary>The blur the copy gets, or null for none.</summary>
    public ImageBlur? blur { get; }

    public bool done { get; private set; }

    /// <summary>
    /// Takes the pixels (RGBA, rows from the top) of a picture of the source's size: a destination of another size
    /// gets the top-left part that fits, the rest left as it was; then the blur, and the destination is marked changed.
    /// </summary>
    public void Complete(ReadOnlySpan<byte> pixels, int width, int height)
    {
        if (done || destination.IsDestroyed)
        {
            done = true;
            return;
        }

        var rows = Math.Min(height, destination.height);
        var bytesAcross = Math.Min(width, destination.width) * 4;
        for (var y = 0; y < rows; y++)
        {
            pixels.Slice(y * width * 4, bytesAcross).CopyTo(destination.pixels.AsSpan(y * destination.width * 4, bytesAcross));
        }

        blur?.Apply(destination);
        destination.Apply();
        done = true;
    }
}
