using Helm;

namespace Framework.Device;

/// <summary>
/// Named on/off flags kept as the pixels of a 256 x 1 texture (white for on, black for off), so a shader could read
/// them; names get the next pixel on first use and are never removed. Past 256 names "no more room" is logged and
/// the flag is dropped.
/// </summary>
public static class PixelStorage
{
    public const int Capacity = 256;

    private static readonly Dictionary<string, int> pixelDic = new(StringComparer.Ordinal);
    private static Texture2D? tex;

    static PixelStorage() => FrameworkReset.Register(static () =>
    {
        pixelDic.Clear();
        tex = null;
    });

    /// <summary>The flags' texture, made on first use with every pixel black.</summary>
    public static Texture2D Texture => tex ??= MakeTexture();

    public static void Set(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!pixelDic.TryGetValue(name, out var index))
        {
            index = pixelDic.Count;
            if (index >= Capacity)
            {
                Log.Error("no more room");
                return;
            }

            pixelDic[name] = index;
        }

        var shade = value ? (byte)255 : (byte)0;
        var pixels = Texture.pixels;
        pixels[index * 4] = shade;
        pixels[(index * 4) + 1] = shade;
        pixels[(index * 4) + 2] = shade;
        Texture.Apply();
    }

    /// <summary>True when the flag's pixel is lit (red above 0.1); <paramref name="defaultValue"/> for a name never set.</summary>
    public static bool Get(string name, bool defaultValue)
    {
        ArgumentNullException.ThrowIfNull(name);
        return pixelDic.TryGetValue(name, out var index) ? Texture.GetPixel(index, 0).r / 255f > 0.1f : defaultValue;
    }

    private static Texture2D MakeTexture()
    {
        var texture = new Texture2D(Capacity, 1) { name = "PixelStorage" };
        for (var i = 3; i < texture.pixels.Length; i += 4)
        {
            texture.pixels[i] = 255;
        }

        texture.Apply();
        return texture;
    }
}
