using StbImageSharp;

namespace Helm;

/// <summary>
/// A texture on the CPU: pixels in its <see cref="format"/> (RGBA, 4 bytes each, unless made otherwise), rows from
/// the top. The window backend uploads it to the GPU when it is first drawn; nothing here needs a window.
/// </summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height)
        : this(width, height, TextureFormat.RGBA32)
    {
    }

    public Texture2D(int width, int height, TextureFormat format)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        this.width = width;
        this.height = height;
        this.format = format;
        pixels = new byte[width * height * BytesPerPixel(format)];
    }

    /// <summary>The pixels' bytes in the texture's format, row after row from the top.</summary>
    public byte[] pixels { get; private set; }

    /// <summary>How <see cref="pixels"/> lays out a pixel; a decoded image is always RGBA.</summary>
    public TextureFormat format { get; private set; }

    /// <summary>The bytes of one pixel in <see cref="format"/>.</summary>
    public int bytesPerPixel => BytesPerPixel(format);

    public static int BytesPerPixel(TextureFormat format) => format == TextureFormat.GrayAlpha ? 2 : 4;

    /// <summary>
    /// Replaces size and pixels with the image decoded from PNG or JPEG bytes. False, with the texture unchanged,
    /// when the bytes are no image the decoder knows.
    /// </summary>
    public bool LoadImage(byte[]? data) => LoadImage(data, out _);

    /// <summary>As <see cref="LoadImage(byte[])"/>, with what is wrong with bytes that are no image; null when they are one.</summary>
    public bool LoadImage(byte[]? data, out string? fault)
    {
        if (data is null || data.Length == 0)
        {
            fault = "it is empty";
            return false;
        }

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            fault = "it is no PNG or JPEG image that can be decoded (" + e.Message + ")";
            return false;
        }

        fault = null;
        width = image.Width;
        height = image.Height;
        format = TextureFormat.RGBA32;
        pixels = image.Data;
        Apply();
        return true;
    }

    /// <summary>A texture decoded from image bytes, or null when they are no image.</summary>
    public static Texture2D? FromImage(byte[]? data, string? name = null) => FromImage(data, name, out _);

    /// <summary>As <see cref="FromImage(byte[], string)"/>, with what is wrong with bytes that are no image.</summary>
    public static Texture2D? FromImage(byte[]? data, string? name, out string? fault)
    {
        var texture = new Texture2D(2, 2) { name = name ?? string.Empty };
        return texture.LoadImage(data, out fault) ? texture : null;
    }

    /// <summary>A 1 x 1 white texture: what untextured quads of the 2D layer are drawn with.</summary>
    public static Texture2D whiteTexture { get; } = CreateWhite();

    /// <summary>Rises each time <see cref="Apply()"/> is called, so a backend knows to upload the pixels again.</summary>
    public int updateCount { get; private set; }

    // The rows changed since the backend last took them: none while changedRowsEnd is 0; all when allRowsChanged.
    private int changedRowsStart;
    private int changedRowsEnd;
    private bool allRowsChanged = true;

    /// <summary>Marks the pixels as changed since the backend last uploaded them.</summary>
    public void Apply()
    {
        updateCount++;
        allRowsChanged = true;
    }

    /// <summary>
    /// Marks only the rows from <paramref name="firstRow"/> on, <paramref name="rowCount"/> of them, as changed since
    /// the backend last uploaded the pixels, so it may upload those rows alone. Rows outside the texture are ignored.
    /// </summary>
    public void Apply(int firstRow, int rowCount)
    {
        var start = Math.Max(0, firstRow);
        var end = Math.Min(height, firstRow + Math.Max(0, rowCount));
        updateCount++;
        if (start >= end)
        {
            return;
        }

        changedRowsStart = changedRowsEnd == 0 ? start : Math.Min(changedRowsStart, start);
        changedRowsEnd = Math.Max(changedRowsEnd, end);
    }

    /// <summary>
    /// The band of rows changed since the last call, which the caller is taken to upload: true with the band when
    /// only some rows changed (none: a count of 0), false when the whole texture must be uploaded. The next call
    /// reports only what changes after this one.
    /// </summary>
    internal bool TakeChangedRows(out int firstRow, out int rowCount)
    {
        var partial = !allRowsChanged;
        firstRow = partial ? changedRowsStart : 0;
        rowCount = partial ? changedRowsEnd - changedRowsStart : height;
        allRowsChanged = false;
        changedRowsStart = 0;
        changedRowsEnd = 0;
        return partial;
    }

    public Color32 GetPixel(int x, int y)
    {
        var i = ((y * width) + x) * bytesPerPixel;
        return format == TextureFormat.GrayAlpha
            ? new Color32(pixels[i], pixels[i], pixels[i], pixels[i + 1])
            : new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>
    /// Sets one pixel (rows from the top), in a grey texture its red as the grey level; call <see cref="Apply()"/>
    /// once the changes are made.
    /// </summary>
    public void SetPixel(int x, int y, Color32 color)
    {
        var i = ((y * width) + x) * bytesPerPixel;
        if (format == TextureFormat.GrayAlpha)
        {
            pixels[i] = color.r;
            pixels[i + 1] = color.a;
            return;
        }

        pixels[i] = color.r;
        pixels[i + 1] = color.g;
        pixels[i + 2] = color.b;
        pixels[i + 3] = color.a;
    }

    /// <summary>
    /// Gives the texture a larger size keeping its first <paramref name="keptRows"/> rows of pixels in its top-left
    /// corner, every other pixel transparent black, and marks only those rows as changed: a backend makes its new
    /// copy transparent black and uploads them alone, where the whole texture is several times their bytes.
    /// </summary>
    internal void Grow(int newWidth, int newHeight, int keptRows)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(newWidth, width);
        ArgumentOutOfRangeException.ThrowIfLessThan(newHeight, height);
        var kept = Math.Clamp(keptRows, 0, height);
        var oldStride = width * bytesPerPixel;
        var stride = newWidth * bytesPerPixel;

        // Every byte is written below, each once: the kept rows copied with the rest of their row cleared, and the
        // rows under them cleared in one run, so the new array is not cleared first as well.
        var grown = GC.AllocateUninitializedArray<byte>(newWidth * newHeight * bytesPerPixel);
        for (var y = 0; y < kept; y++)
        {
            pixels.AsSpan(y * oldStride, oldStride).CopyTo(grown.AsSpan(y * stride));
            grown.AsSpan((y * stride) + oldStride, stride - oldStride).Clear();
        }

        grown.AsSpan(kept * stride).Clear();
        width = newWidth;
        height = newHeight;
        pixels = grown;
        Apply(0, kept);
    }

    protected override void OnDestroyed() => pixels = [];

    private static Texture2D CreateWhite()
    {
        var white = new Texture2D(1, 1) { name = "white" };
        white.pixels.AsSpan().Fill(255);
        return white;
    }
}
