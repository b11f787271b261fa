namespace Helm;

/// <summary>
/// A picture a canvas image shows: a rectangle of a texture (pixels from the top-left) with the borders a sliced
/// image keeps unstretched. Loaded by resource path (<c>Resources.Load&lt;CanvasSprite&gt;("Icons/Coin")</c>) from a
/// PNG or JPEG file, it covers the whole picture. One texture pixel is one canvas unit.
/// </summary>
public sealed class CanvasSprite : HelmAsset
{
    private CanvasSprite(Texture2D texture, SpriteData area)
    {
        this.texture = texture;
        this.area = area;
    }

    public Texture2D texture { get; }

    /// <summary>The sprite's rectangle and borders in texture pixels.</summary>
    public SpriteData area { get; }

    /// <summary>The sprite's size in pixels.</summary>
    public Vector2 size => new(area.width, area.height);

    /// <summary>A sprite of the whole texture, or of <paramref name="pixels"/> (x and y from the top-left) of it.</summary>
    public static CanvasSprite Create(Texture2D texture, RectInt? pixels = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var r = pixels ?? new RectInt(0, 0, texture.width, texture.height);
        var area = new SpriteData { name = name ?? texture.name };
        area.SetRect(r.x, r.y, r.width, r.height);
        return new CanvasSprite(texture, area) { name = name ?? texture.name };
    }

    /// <summary>The sprite's rectangle as texture coordinates from the top-left.</summary>
    internal Rect uv => new(area.x / (float)texture.width, area.y / (float)texture.height, area.width / (float)texture.width, area.height / (float)texture.height);
}

/// <summary>A rectangle of whole pixels.</summary>
public readonly record struct RectInt(int x, int y, int width, int height);
