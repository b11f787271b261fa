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
        if (texture.width == 0 || texture.height == 0 || pixels.Length < texture.width * texture.height * 4)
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
                    // The changed rows are whole rows, one run in the pixels: only they go up.
                    UpdateTextureRec(entry.native, new Rectangle(0, firstRow, texture.width, rowCount), data + ((long)firstRow * texture.width * 4));
                }
            }
            else
            {
                if (entry.native.Id != 0)
                {
                    UnloadTexture(entry.native);
                }

                var image = new Raylib_cs.Image
                {
                    Data = data,
                    Width = texture.width,
                    Height = texture.height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                entry.native = LoadTextureFromImage(image);
            }
        }

        SetTextureFilter(entry.native, ToNative(texture.filterMode));
        entry.filter = texture.filterMode;
        entry.updateCount = texture.updateCount;
        entries[texture] = entry;
        return entry.native.Id;
    }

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
