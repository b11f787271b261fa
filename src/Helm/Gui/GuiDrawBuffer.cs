using System.Runtime.InteropServices;

namespace Helm;

/// <summary>
/// What the repaint pass of the immediate-mode GUI drew: quads and text runs with their clip rectangles, kept in lists
/// that keep their storage and copied in front of everything else into the frame's 2D draw list, windows above the
/// rest in the order they were opened.
/// </summary>
internal sealed class GuiDrawBuffer
{
    private readonly List<Vertex2D> vertices = new();
    private readonly List<Command> commands = new();
    private readonly List<Rect> clips = new();

    public int commandCount => commands.Count;

    public void Clear()
    {
        vertices.Clear();
        commands.Clear();
        clips.Clear();
    }

    public int AddClip(Rect rect)
    {
        clips.Add(rect);
        return clips.Count - 1;
    }

    public void AddRect(Rect rect, Texture texture, Color32 color, int layer, int clip)
    {
        if (commands.Count == 0 || commands[^1] is not { kind: DrawKind2D.TexturedQuad } last || !ReferenceEquals(last.texture, texture) || last.layer != layer || last.clip != clip)
        {
            commands.Add(new Command(DrawKind2D.TexturedQuad, texture, layer, clip, vertices.Count, null, 0));
        }

        var quad = Append(4);
        quad[0] = new Vertex2D(new Vector2(rect.x, rect.y), Vector2.Zero, color);
        quad[1] = new Vertex2D(new Vector2(rect.xMax, rect.y), new Vector2(1f, 0f), color);
        quad[2] = new Vertex2D(new Vector2(rect.xMax, rect.yMax), Vector2.One, color);
        quad[3] = new Vertex2D(new Vector2(rect.x, rect.yMax), new Vector2(0f, 1f), color);
    }

    /// <summary>Adds a laid-out text's glyphs, each line moved by its alignment inside <paramref name="area"/>.</summary>
    public void AddText(List<CachedGlyph> glyphs, int first, int count, float printedHeight, string text, int fontSize, Rect area, TextAnchor alignment, Color32 color, int layer, int clip)
    {
        commands.Add(new Command(DrawKind2D.TextRun, Fonts.atlas.texture, layer, clip, vertices.Count, text, fontSize));
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = MathF.Round(area.y + (row * (area.height - printedHeight) / 2f));
        var target = Append(count * 4);
        var source = CollectionsMarshal.AsSpan(glyphs).Slice(first, count);
        for (var g = 0; g < source.Length; g++)
        {
            ref readonly var glyph = ref source[g];
            var x = MathF.Round(area.x + (column * (area.width - glyph.LineWidth) / 2f)) + glyph.X;
            var y = top + glyph.Y;
            var uv = glyph.Uv;
            var v = g * 4;
            target[v] = new Vertex2D(new Vector2(x, y), new Vector2(uv.x, uv.y), color);
            target[v + 1] = new Vertex2D(new Vector2(x + glyph.Width, y), new Vector2(uv.xMax, uv.y), color);
            target[v + 2] = new Vertex2D(new Vector2(x + glyph.Width, y + glyph.Height), new Vector2(uv.xMax, uv.yMax), color);
            target[v + 3] = new Vertex2D(new Vector2(x, y + glyph.Height), new Vector2(uv.x, uv.yMax), color);
        }
    }

    /// <summary>Copies the commands into the draw list above its widgets and canvases.</summary>
    public void Emit(DrawList2D list)
    {
        if (commands.Count == 0)
        {
            return;
        }

        var firstClip = list.clips.Count;
        for (var c = 0; c < clips.Count; c++)
        {
            list.AddClip(clips[c], Vector2.Zero);
        }

        var source = CollectionsMarshal.AsSpan(vertices);
        for (var i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            var end = i + 1 < commands.Count ? commands[i + 1].firstVertex : vertices.Count;
            if (end == command.firstVertex)
            {
                continue;
            }

            list.Begin(command.kind, command.texture, int.MaxValue, command.layer, command.clip < 0 ? -1 : firstClip + command.clip, null, null, command.text, command.fontSize, overlay: true);
            source[command.firstVertex..end].CopyTo(list.AppendVertices(end - command.firstVertex));
        }
    }

    private Span<Vertex2D> Append(int count)
    {
        var start = vertices.Count;
        CollectionsMarshal.SetCount(vertices, start + count);
        return CollectionsMarshal.AsSpan(vertices).Slice(start, count);
    }

    private readonly record struct Command(DrawKind2D kind, Texture texture, int layer, int clip, int firstVertex, string? text, int fontSize);
}

/// <summary>A glyph of a laid-out GUI text: its box from the text's top-left, its place in the atlas, and the width of its line.</summary>
internal readonly record struct CachedGlyph(float X, float Y, float Width, float Height, Rect Uv, float LineWidth);
