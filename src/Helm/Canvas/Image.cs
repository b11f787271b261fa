namespace Helm;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle (fitted inside it when the aspect is preserved).</summary>
    Simple,

    /// <summary>Nine slices: corners keep the sprite's borders, edges stretch along, the centre both ways.</summary>
    Sliced,

    /// <summary>A part of the sprite, by <see cref="Image.fillAmount"/> and <see cref="Image.fillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    /// <summary>A strip from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,

    /// <summary>A strip from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,

    /// <summary>A sweep around the centre from the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>
/// A canvas graphic showing a sprite in its colour: simple, sliced or filled. Without a sprite it draws a flat
/// rectangle in its colour, a clear stand-in for a picture that is missing.
/// </summary>
public sealed class Image : Graphic
{
    private CanvasSprite? spriteValue;
    private ImageType typeValue;
    private FillMethod fillMethodValue = FillMethod.Radial360;
    private float fillAmountValue = 1f;
    private bool fillClockwiseValue = true;
    private int fillOriginValue;
    private bool preserveAspectValue;
    private bool fillCenterValue = true;

    public CanvasSprite? sprite
    {
        get => spriteValue is { IsDestroyed: false } ? spriteValue : null;
        set
        {
            if (!ReferenceEquals(spriteValue, value))
            {
                spriteValue = value;
                SetVerticesDirty();
            }
        }
    }

    public ImageType type
    {
        get => typeValue;
        set => Set(ref typeValue, value);
    }

    public FillMethod fillMethod
    {
        get => fillMethodValue;
        set => Set(ref fillMethodValue, value);
    }

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        set => Set(ref fillAmountValue, Math.Clamp(value, 0f, 1f));
    }

    public bool fillClockwise
    {
        get => fillClockwiseValue;
        set => Set(ref fillClockwiseValue, value);
    }

    /// <summary>Where a fill starts; see <see cref="FillMethod"/> for the values of each method.</summary>
    public int fillOrigin
    {
        get => fillOriginValue;
        set => Set(ref fillOriginValue, value);
    }

    /// <summary>Whether a simple or filled image keeps its sprite's aspect, fitted and centred in the rectangle.</summary>
    public bool preserveAspect
    {
        get => preserveAspectValue;
        set => Set(ref preserveAspectValue, value);
    }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool fillCenter
    {
        get => fillCenterValue;
        set => Set(ref fillCenterValue, value);
    }

    public override Vector2 preferredSize => sprite?.size ?? Vector2.Zero;

    internal override Texture? mainTexture => sprite?.texture;

    internal override DrawKind2D drawKind => sprite is null ? DrawKind2D.ColoredQuad : typeValue switch
    {
        ImageType.Sliced => DrawKind2D.NineSlice,
        ImageType.Filled => DrawKind2D.FilledSprite,
        _ => DrawKind2D.TexturedQuad,
    };

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is { } shown)
        {
            var rt = rectTransform;
            rt.anchorMax = rt.anchorMin;
            rt.sizeDelta = shown.size;
        }
    }

    protected override void OnPopulateMesh(WidgetGeometry target, Rect rect)
    {
        var shown = sprite;
        var uv = shown?.uv ?? new Rect(0f, 0f, 1f, 1f);
        Color32 colour = color;
        if (preserveAspectValue && shown is not null && typeValue != ImageType.Sliced)
        {
            rect = Fitted(rect, shown.size);
        }

        switch (typeValue)
        {
            case ImageType.Sliced when shown is not null && shown.area.hasBorder:
                SpriteShapes.NineSlice(target, rect, uv, shown.area, shown.texture, 1f, fillCenterValue, colour);
                break;
            case ImageType.Filled:
                Fill(target, rect, uv, colour);
                break;
            default:
                target.AddQuad(rect, uv, colour);
                break;
        }
    }

    private void Fill(WidgetGeometry target, Rect rect, Rect uv, Color32 colour)
    {
        switch (fillMethodValue)
        {
            case FillMethod.Horizontal:
                SpriteShapes.Fill(target, rect, uv, FillDirection.Horizontal, fillAmountValue, fillOriginValue == 1, colour);
                break;
            case FillMethod.Vertical:
                SpriteShapes.Fill(target, rect, uv, FillDirection.Vertical, fillAmountValue, fillOriginValue == 1, colour);
                break;
            default:
                // The shapes sweep clockwise from the top, in quarters; an anticlockwise sweep is the mirror image,
                // so it starts from the mirrored side.
                var start = (fillOriginValue & 3) switch { 0 => 2, 1 => 1, 2 => 0, _ => 3 };
                if (!fillClockwiseValue && (start & 1) == 1)
                {
                    start ^= 2;
                }

                SpriteShapes.Fill(target, rect, uv, FillDirection.Radial360, fillAmountValue, !fillClockwiseValue, colour, start);
                break;
        }
    }

    private static Rect Fitted(Rect rect, Vector2 size)
    {
        if (size.X <= 0f || size.Y <= 0f || rect.width <= 0f || rect.height <= 0f)
        {
            return rect;
        }

        var scale = MathF.Min(rect.width / size.X, rect.height / size.Y);
        var w = size.X * scale;
        var h = size.Y * scale;
        return new Rect(rect.x + ((rect.width - w) / 2f), rect.y + ((rect.height - h) / 2f), w, h);
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetVerticesDirty();
        }
    }
}
