using System.Runtime.InteropServices;

namespace Helm;

/// <summary>
/// A widget's quads in its own space (units, y up from its pivot), kept between frames and made again only
/// when the widget changes. Texture coordinates run from the texture's top-left corner.
/// </summary>
public sealed class WidgetGeometry
{
    private readonly List<Vertex2D> corners = new();

    public int vertexCount => corners.Count;

    public int quadCount => corners.Count / 4;

    internal List<Vertex2D> vertices => corners;

    /// <summary>The smallest rectangle holding every corner (units, the widget's own space), as of the last <see cref="UpdateBounds"/>.</summary>
    internal Rect bounds { get; private set; }

    public void Clear() => corners.Clear();

    /// <summary>Makes room for <paramref name="quads"/> quads in all, so adding up to that many grows nothing.</summary>
    public void Reserve(int quads) => corners.EnsureCapacity(quads * 4);

    /// <summary>Takes <see cref="bounds"/> from the corners as they are now.</summary>
    internal void UpdateBounds()
    {
        if (corners.Count == 0)
        {
            bounds = default;
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in CollectionsMarshal.AsSpan(corners))
        {
            min = Vector2.Min(min, corner.position);
            max = Vector2.Max(max, corner.position);
        }

        bounds = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Adds an axis-aligned quad: <paramref name="rect"/> in local units (y up), <paramref name="uv"/> from the texture's top-left.</summary>
    public void AddQuad(Rect rect, Rect uv, Color32 color)
    {
        var quad = NextQuad();
        quad[0] = new Vertex2D(new Vector2(rect.x, rect.yMax), new Vector2(uv.x, uv.y), color);
        quad[1] = new Vertex2D(new Vector2(rect.xMax, rect.yMax), new Vector2(uv.xMax, uv.y), color);
        quad[2] = new Vertex2D(new Vector2(rect.xMax, rect.y), new Vector2(uv.xMax, uv.yMax), color);
        quad[3] = new Vertex2D(new Vector2(rect.x, rect.y), new Vector2(uv.x, uv.yMax), color);
    }

    /// <summary>Adds an axis-aligned quad with a colour at its top and another at its bottom.</summary>
    public void AddQuad(Rect rect, Rect uv, Color32 top, Color32 bottom)
    {
        corners.Add(new Vertex2D(new Vector2(rect.x, rect.yMax), new Vector2(uv.x, uv.y), top));
        corners.Add(new Vertex2D(new Vector2(rect.xMax, rect.yMax), new Vector2(uv.xMax, uv.y), top));
        corners.Add(new Vertex2D(new Vector2(rect.xMax, rect.y), new Vector2(uv.xMax, uv.yMax), bottom));
        corners.Add(new Vertex2D(new Vector2(rect.x, rect.y), new Vector2(uv.x, uv.yMax), bottom));
    }

    /// <summary>Adds a quad of four free corners (top-left, top-right, bottom-right, bottom-left).</summary>
    public void AddQuad(in Vertex2D topLeft, in Vertex2D topRight, in Vertex2D bottomRight, in Vertex2D bottomLeft)
    {
        corners.Add(topLeft);
        corners.Add(topRight);
        corners.Add(bottomRight);
        corners.Add(bottomLeft);
    }

    public Vertex2D this[int index] => corners[index];

    /// <summary>Four more corners at the end, to be written.</summary>
    private Span<Vertex2D> NextQuad()
    {
        var start = corners.Count;
        CollectionsMarshal.SetCount(corners, start + 4);
        return CollectionsMarshal.AsSpan(corners).Slice(start, 4);
    }
}
