using System.Text;

namespace Helm;

/// <summary>Text read from a file: the bytes as stored and their UTF-8 text (a byte-order mark is honoured).</summary>
public sealed class TextAsset : HelmAsset
{
    private string? decoded;

    public TextAsset(byte[] bytes) => this.bytes = bytes;

    public TextAsset(string text)
    {
        decoded = text;
        bytes = Encoding.UTF8.GetBytes(text);
    }

    public byte[] bytes { get; private set; }

    public string text => decoded ??= Decode(bytes);

    public override string ToString() => text;

    internal static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, false), Encoding.UTF8, true);
        return reader.ReadToEnd();
    }

    protected override void OnDestroyed()
    {
        bytes = [];
        decoded = string.Empty;
    }
}

/// <summary>Turns file content into the engine object of a type, by the file's extension.</summary>
internal static class AssetDecoding
{
    private static readonly string[] textureExtensions = [".png", ".jpg", ".jpeg", ".psd"];
    private static readonly string[] audioExtensions = [".ogg", ".mp3", ".wav"];
    private static readonly string[] fontExtensions = [".ttf", ".otf"];
    private static readonly string[] textExtensions = [".txt", ".json", ".csv", ".bytes", ".xml", ".atlas"];

    /// <summary>The extensions whose files can become an object of <paramref name="type"/>, in lookup order.</summary>
    public static IEnumerable<string> ExtensionsFor(Type type)
    {
        if (type == typeof(Texture2D) || type == typeof(CanvasSprite))
        {
            return textureExtensions;
        }

        if (type == typeof(AudioClip))
        {
            return audioExtensions;
        }

        if (type == typeof(Font))
        {
            return fontExtensions;
        }

        if (type == typeof(TextAsset))
        {
            return textExtensions;
        }

        return type.IsAssignableFrom(typeof(TextAsset))
            ? textureExtensions.Concat(audioExtensions).Concat(fontExtensions).Concat(textExtensions)
            : [];
    }

    /// <summary>
    /// The object of <paramref name="type"/> made from a file of <paramref name="extension"/>, or null. A picture
    /// file that does not decode is logged as an error naming <paramref name="source"/> and what is wrong with it,
    /// once per world, as a caller may ask for it again every frame.
    /// </summary>
    public static HelmAsset? Decode(byte[] bytes, string extension, Type type, string name, string source)
    {
        HelmAsset? asset = null;
        string? fault = null;
        if (Accepts(type, typeof(Texture2D)) && textureExtensions.Contains(extension, StringComparer.OrdinalIgnoreCase))
        {
            asset = Texture2D.FromImage(bytes, null, out fault);
        }
        else if (type == typeof(CanvasSprite) && textureExtensions.Contains(extension, StringComparer.OrdinalIgnoreCase))
        {
            asset = Texture2D.FromImage(bytes, name, out fault) is { } picture ? CanvasSprite.Create(picture, name: name) : null;
        }
        else if (Accepts(type, typeof(AudioClip)) && audioExtensions.Contains(extension, StringComparer.OrdinalIgnoreCase))
        {
            asset = new AudioClip(bytes);
        }
        else if (Accepts(type, typeof(Font)) && fontExtensions.Contains(extension, StringComparer.OrdinalIgnoreCase))
        {
            asset = new Font(bytes);
        }
        else if (type == typeof(TextAsset) || type.IsAssignableFrom(typeof(TextAsset)))
        {
            asset = new TextAsset(bytes);
        }

        if (fault is not null && HelmWorld.Current.damagedAssetsReported.Add(source))
        {
            HelmLog.Log(LogType.Error, "The picture " + source + " cannot be read: " + fault);
        }

        if (asset is not null)
        {
            asset.name = name;
        }

        return asset;
    }

    private static bool Accepts(Type requested, Type made) => requested.IsAssignableFrom(made);
}
