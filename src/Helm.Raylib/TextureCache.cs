using Raylib_cs;
using static Raylib_cs.Raylib;
using HelmTexture = Helm.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Helm.Raylib;

/// <summary>
/// The GPU copies of the engine's textures: uploaded when first drawn, updated when the texture's pixels
/// changed (its update count rose; only the changed rows when the texture marked no more), sampled with the
/// texture's filter mode, and dropped when it is destroyed or the window closes.
/// </summary>
internal sealed class TextureCache
{
    private readonly Dictionary<HelmTexture, Entry> entries = new();
    private readonly List<HelmTexture> dropped = new();

    public unsafe uint Get(HelmTexture texture)
    {
        if (entries.TryGetValue(texture, out var entry) && entry.updateCount == texture.updateCount)
        {
            if (entry.filter != texture.filterMode)
            {
                SetTextureFilter(entry.native, ToNative(texture.filterMode));
                entry.filter = texture.filterMode;
                entries[texture] = entry;
            }

            return entry.native.Id;
        }

        var pixels = texture.pixels;
        var bytesPerPixel = texture.bytesPerPixel;
        if (texture.width == 0 || texture.height == 0 || pixels.Length < texture.width * texture.height * bytesPerPixel)
        {
            return 0;
        }

        // Rows taken here are uploaded below whichever way: a new copy holds them all.
        var rowsOnly = texture.TakeChangedRows(out var firstRow, out var rowCount);
        fixed (byte* data = pixels)
        {
            if (entry.native.Id != 0 && entry.native.Width == texture.width && entry.native.Height == texture.height)
            {
                if (!rowsOnly)
                {
                    UpdateTexture(entry.native, data);
                }
                else if (rowCount > 0)
                {
                    UploadRows(entry.native, data, texture.width * bytesPerPixel, firstRow, rowCount);
                }
            }
            else
            {
                // A copy of another size with only some rows marked since is of a texture grown, transparent black
                // elsewhere, whose owner marks the rows it draws into later before they are drawn from: the new copy
                // is made without pixels and only the marked rows are sent, not the whole texture's several times
                // their bytes. A texture with no copy yet goes up whole.
                var grown = rowsOnly && entry.native.Id != 0;
                if (entry.native.Id != 0)
                {
                    UnloadTexture(entry.native);
                }

                var image = new Raylib_cs.Image
                {
                    Data = grown ? null : data,
                    Width = texture.width,
                    Height = texture.height,
                    Mipmaps = 1,
                    Format = texture.format == TextureFormat.GrayAlpha ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8,
                };
                entry.native = LoadTextureFromImage(image);
                if (grown && rowCount > 0)
                {
                    UploadRows(entry.native, data, texture.width * bytesPerPixel, firstRow, rowCount);
                }
            }
        }

        SetTextureFilter(entry.native, ToNative(texture.filterMode));
        entry.filter = texture.filterMode;
        entry.updateCount = texture.updateCount;
        entries[texture] = entry;
        return entry.native.Id;
    }

    /// <summary>Sends whole rows, one run in the pixels, to the GPU copy.</summary>
    private static unsafe void UploadRows(RlTexture native, byte* pixels, int rowBytes, int firstRow, int rowCount) =>
        UpdateTextureRec(native, new Rectangle(0, firstRow, native.Width, rowCount), pixels + ((long)firstRow * rowBytes));

    /// <summary>Frees the copies of textures destroyed since the last call.</summary>
    public void DropDestroyed()
    {
        foreach (var (texture, entry) in entries)
        {
            if (texture.IsDestroyed)
            {
                UnloadTexture(entry.native);
                dropped.Add(texture);
            }
        }

        foreach (var texture in dropped)
        {
            entries.Remove(texture);
        }

        dropped.Clear();
    }

    /// <summary>Trilinear needs smaller copies the textures here do not have, so it samples as bilinear.</summary>
    public static TextureFilter ToNative(FilterMode mode) => mode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear;

    public void Clear()
    {
        foreach (var entry in entries.Values)
        {
            UnloadTexture(entry.native);
        }

        entries.Clear();
    }

    private struct Entry
    {
        public RlTexture native;
        public int updateCount;
        public FilterMode filter;
    }
}
