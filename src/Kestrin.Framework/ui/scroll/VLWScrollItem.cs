using System.Numerics;
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// One datum's slot in a virtualised scroll list: its template's window id, its size, its place in content
/// coordinates (x rightward from the left edge, y downward from the top) and in viewport coordinates after
/// scrolling, its line, its neighbours and the window now showing it.
/// </summary>
public sealed class VLWScrollItem
{
    private float x;
    private float y;

    public VLWScrollItem(object? data, string? window)
    {
        Data = data;
        Window = window;
        Line = -1;
    }

    public object? Data { get; }

    public string? Window { get; }

    /// <summary>The item's place in the viewport as of its last test against the detection zone.</summary>
    public Rect Bounds => new(x, y, Width, Height);

    public float Width { get; set; }

    public float Height { get; set; }

    public float OffsetX { get; set; }

    public float OffsetY { get; set; }

    public bool IsVisible { get; set; }

    public bool IsAssetLoaded { get; set; }

    public int Index { get; set; }

    public int Line { get; set; }

    public VLWElement? Element { get; set; }

    public VLWScrollItem? PreviousItem { get; set; }

    public VLWScrollItem? NextItem { get; set; }

    /// <summary>The viewport position: the content position minus the scroll offset.</summary>
    public void UpdateBounds(Vector2 offset)
    {
        x = OffsetX - offset.X;
        y = OffsetY - offset.Y;
    }

    /// <summary>
    /// Whether the item counts as inside the zone: a sized item when the interiors intersect (touching edges do
    /// not count), a 0 by 0 item when its point lies in the zone with the left and top edges included.
    /// </summary>
    public bool Overlaps(Rect zone)
    {
        if (Width != 0f || Height != 0f)
        {
            return x < zone.xMax && x + Width > zone.x && y < zone.yMax && y + Height > zone.y;
        }

        return x >= zone.x && x < zone.xMax && y >= zone.y && y < zone.yMax;
    }
}

/// <summary>A row of a vertical layout or a column of a horizontal one.</summary>
public sealed class VLWScrollItemLine
{
    public int Index { get; set; }

    public int ItemCount { get; set; }

    public int FirstItem { get; set; }

    public float Width { get; set; }

    public float Height { get; set; }

    public float MaxWidth { get; set; }

    public float MaxHeight { get; set; }

    public float OffsetX { get; set; }

    public float OffsetY { get; set; }

    public void AddItem(VLWScrollItem item, bool isHorizontal)
    {
        MaxHeight = MathF.Max(MaxHeight, item.Height);
        MaxWidth = MathF.Max(MaxWidth, item.Width);
        if (isHorizontal)
        {
            Width = MaxWidth;
            Height += item.Height;
        }
        else
        {
            Width += item.Width;
            Height = MaxHeight;
        }

        ItemCount++;
        item.Line = Index;
        if (ItemCount == 1)
        {
            FirstItem = item.Index;
        }
    }

    public void Reset()
    {
        ItemCount = 0;
        OffsetX = OffsetY = MaxWidth = MaxHeight = Width = Height = 0f;
    }
}

/// <summary>One template window of a content: every item of it takes its size, spacing included.</summary>
public sealed class VLWScrollItemTemplate
{
    private readonly string _window;
    private readonly VLWElementModel _element;
    private readonly float _width;
    private readonly float _height;

    public VLWScrollItemTemplate(string window, VLWElementModel element, Vector2 scale, Vector2 betweenSpace)
    {
        _window = window;
        _element = element;
        _width = (element.Width * element.XScale) + betweenSpace.X;
        _height = (element.Height * element.YScale) + betweenSpace.Y;
    }

    public string Window => _window;

    public VLWElementModel Element => _element;

    public float Width => _width;

    public float Height => _height;

    public bool IsAssetLoaded { get; set; }
}
