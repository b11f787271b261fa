namespace Helm;

public enum SpriteType
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine slices: corners unstretched, edges stretched along, the centre both ways.</summary>
    Sliced,

    /// <summary>A part of the picture, by <see cref="Sprite.fillAmount"/> and <see cref="Sprite.fillDirection"/>.</summary>
    Filled,
}

public enum FillDirection
{
    /// <summary>From the left (the right when inverted).</summary>
    Horizontal,

    /// <summary>From the bottom (the top when inverted).</summary>
    Vertical,

    /// <summary>Clockwise from the top (anticlockwise when inverted), around the centre.</summary>
    Radial360,
}

/// <summary>
/// A widget drawing one sprite of an atlas: simple, sliced or filled. Without an atlas or a sprite of the
/// given name it draws a flat rectangle in its colour, a clear stand-in.
/// </summary>
public sealed class Sprite : Widget
{
    private SpriteAtlas? atlasValue;
    private string? spriteNameValue;
    private SpriteType typeValue;
    private FillDirection fillDirectionValue = FillDirection.Horizontal;
    private float fillAmountValue = 1f;
    private bool invertValue;
    private bool fillCenterValue = true;

    public SpriteAtlas? atlas
    {
        get => atlasValue;
        set
        {
            atlasValue = value;
            geometryDirty = true;
        }
    }

    public string? spriteName
    {
        get => spriteNameValue;
        set
        {
            if (!string.Equals(spriteNameValue, value, StringComparison.Ordinal))
            {
                spriteNameValue = value;
                geometryDirty = true;
            }
        }
    }

    public SpriteType type
    {
        get => typeValue;
        set => Set(ref typeValue, value);
    }

    public FillDirection fillDirection
    {
        get => fillDirectionValue;
        set => Set(ref fillDirectionValue, value);
    }

    /// <summary>How much of a filled sprite shows, 0 to 1.</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        set => Set(ref fillAmountValue, Math.Clamp(value, 0f, 1f));
    }

    public bool invert
    {
        get => invertValue;
        set => Set(ref invertValue, value);
    }

    /// <summary>Whether a sliced sprite draws its centre.</summary>
    public bool fillCenter
    {
        get => fillCenterValue;
        set => Set(ref fillCenterValue, value);
    }

    /// <summary>The sprite drawn, or null when the atlas has none of that name.</summary>
    public SpriteData? sprite => atlasValue?.GetSprite(spriteNameValue);

    /// <summary>The atlas's texture when the sprite is found in it; null for the flat stand-in.</summary>
    public Texture2D? mainTexture => sprite is not null ? atlasValue?.texture : null;

    internal override Texture? drawTexture => mainTexture;

    internal override DrawKind2D drawKind => mainTexture is null ? DrawKind2D.ColoredQuad : typeValue switch
    {
        SpriteType.Sliced => DrawKind2D.NineSlice,
        SpriteType.Filled => DrawKind2D.FilledSprite,
        _ => DrawKind2D.TexturedQuad,
    };

    /// <summary>Takes the sprite's own size in units (its pixels times the atlas's pixel size).</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (sprite is { } data)
        {
            var size = atlasValue!.pixelSize;
            width = (int)MathF.Round(data.width * size);
            height = (int)MathF.Round(data.height * size);
        }
    }

    protected override void OnFill(WidgetGeometry target)
    {
        var rect = localRect;
        var data = sprite;
        var texture = mainTexture;
        var uv = data is null || texture is null
            ? new Rect(0f, 0f, 1f, 1f)
            : new Rect(data.x / (float)texture.width, data.y / (float)texture.height, data.width / (float)texture.width, data.height / (float)texture.height);
        switch (typeValue)
        {
            case SpriteType.Sliced when data is not null && texture is not null && data.hasBorder:
                SpriteShapes.NineSlice(target, rect, uv, data, texture, atlasValue!.pixelSize, fillCenterValue, QuadColor);
                break;
            case SpriteType.Filled:
                SpriteShapes.Fill(target, rect, uv, fillDirectionValue, fillAmountValue, invertValue, QuadColor);
                break;
            default:
                target.AddQuad(rect, uv, QuadColor);
                break;
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            geometryDirty = true;
        }
    }
}
