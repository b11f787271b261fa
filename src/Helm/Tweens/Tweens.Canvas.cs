namespace Helm;

/// <summary>Tweens of canvas values; each one's target is the component it animates, so it ends quietly when that is destroyed.</summary>
public static partial class Tweens
{
    private static readonly Func<object, Vector4> ReadGroupAlpha = static o => new Vector4(((CanvasGroup)o).alpha, 0f, 0f, 0f);
    private static readonly Action<object, Vector4> WriteGroupAlpha = static (o, v) => ((CanvasGroup)o).alpha = v.X;
    private static readonly Func<object, Vector4> ReadGraphicAlpha = static o => new Vector4(((Graphic)o).color.a, 0f, 0f, 0f);
    private static readonly Func<object, Vector4> ReadGraphicColor = static o => Accessors.Pack(((Graphic)o).color);
    private static readonly Action<object, Vector4> WriteGraphicColor = static (o, v) => ((Graphic)o).color = Accessors.Unpack(v);
    private static readonly Func<object, Vector4> ReadAnchored = static o => new Vector4(((RectTransform)o).anchoredPosition, 0f, 0f);
    private static readonly Action<object, Vector4> WriteAnchored = static (o, v) => ((RectTransform)o).anchoredPosition = new Vector2(v.X, v.Y);

    private static readonly Action<object, Vector4> WriteGraphicAlpha = static (o, v) =>
    {
        var graphic = (Graphic)o;
        var c = graphic.color;
        graphic.color = new Color(c.r, c.g, c.b, v.X);
    };

    /// <summary>A canvas group's alpha to <paramref name="end"/>.</summary>
    public static Tween Fade(CanvasGroup group, float end, float duration) =>
        ObjectTo(group, ReadGroupAlpha, WriteGroupAlpha, new Vector4(end, 0f, 0f, 0f), duration);

    /// <summary>A graphic's colour alpha to <paramref name="end"/>.</summary>
    public static Tween Fade(Graphic graphic, float end, float duration) =>
        ObjectTo(graphic, ReadGraphicAlpha, WriteGraphicAlpha, new Vector4(end, 0f, 0f, 0f), duration);

    /// <summary>A graphic's colour to <paramref name="end"/>.</summary>
    public static Tween Color(Graphic graphic, Color end, float duration) =>
        ObjectTo(graphic, ReadGraphicColor, WriteGraphicColor, Accessors.Pack(end), duration);

    /// <summary>A rect transform's anchored position to <paramref name="end"/>.</summary>
    public static Tween AnchorPos(RectTransform rect, Vector2 end, float duration) =>
        ObjectTo(rect, ReadAnchored, WriteAnchored, new Vector4(end, 0f, 0f), duration);
}
