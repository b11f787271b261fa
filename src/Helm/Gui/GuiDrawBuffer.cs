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

        vertices.Add(new Vertex2D(new Vector2(rect.x, rect.y), Vector2.Zero, color));
        vertices.Add(new Vertex2D(new Vector2(rect.xMax, rect.y), new Vector2(1f, 0f), color));
        vertices.Add(new Vertex2D(new Vector2(rect.xMax, rect.yMax), Vector2.One, color));
        vertices.Add(new Vertex2D(new Vector2(rect.x, rect.yMax), new Vector2(0f, 1f), color));
    }

    /// <summary>Adds the glyphs <paramref name="layout"/> placed, each line moved by its alignment inside <paramref name="area"/>.</summary>
    public void AddText(TextLayout layout, string text, Rect area, TextAnchor alignment, Color32 color, int layer, int clip)
    {
        var atlas = Fonts.atlas.texture;
        commands.Add(new Command(DrawKind2D.TextRun, atlas, layer, clip, vertices.Count, text, layout.fontSize));
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = area.y + (row * (area.height - layout.printedHeight) / 2f);
        var glyphs = layout.glyphs;
        var widths = layout.lineWidths;
        for (var g = 0; g < glyphs.Count; g++)
        {
            var placed = glyphs[g];
            if (placed.glyph.width == 0)
            {
                continue;
            }

            var lineWidth = placed.line < widths.Count ? widths[placed.line] : 0f;
            var left = area.x + (column * (area.width - lineWidth) / 2f);
            var x = MathF.Round(left) + placed.x;
            var y = MathF.Round(top) + placed.y;
            var uv = WidgetSystem.GlyphUv(placed.glyph, atlas);
            var w = placed.glyph.width;
            var h = placed.glyph.height;
            vertices.Add(new Vertex2D(new Vector2(x, y), new Vector2(uv.x, uv.y), color));
            vertices.Add(new Vertex2D(new Vector2(x + w, y), new Vector2(uv.xMax, uv.y), color));
            vertices.Add(new Vertex2D(new Vector2(x + w, y + h), new Vector2(uv.xMax, uv.yMax), color));
            vertices.Add(new Vertex2D(new Vector2(x, y + h), new Vector2(uv.x, uv.yMax), color));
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

            list.Begin(command.kind, command.texture, int.MaxValue, command.layer, command.clip < 0 ? -1 : firstClip + command.clip, null, null, command.text, command.fontSize);
            source[command.firstVertex..end].CopyTo(list.AppendVertices(end - command.firstVertex));
        }
    }

    private readonly record struct Command(DrawKind2D kind, Texture texture, int layer, int clip, int firstVertex, string? text, int fontSize);
}
