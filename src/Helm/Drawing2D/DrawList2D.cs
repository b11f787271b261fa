using System.Runtime.InteropServices;

namespace Helm;

/// <summary>What a 2D draw command shows; the backend draws every kind as textured quads.</summary>
public enum DrawKind2D
{
    ColoredQuad,
    TexturedQuad,
    NineSlice,
    FilledSprite,
    TextRun,
}

/// <summary>One corner of a quad: screen pixels from the top-left, texture coordinates from the top-left, colour.</summary>
public struct Vertex2D
{
    public Vector2 position;
    public Vector2 uv;
    public Color32 color;

    public Vertex2D(Vector2 position, Vector2 uv, Color32 color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}

/// <summary>A scissor rectangle in screen pixels from the top-left, with the soft edge its panel asked for.</summary>
public readonly record struct Clip2D(Rect rect, Vector2 softness);

/// <summary>
/// One thing to draw: its quads (four vertices each, clockwise from the top-left, in
/// <see cref="DrawList2D.vertices"/>), texture, clip, shader and its place in the order. Text runs keep their
/// text and size so tests can read what would be drawn.
/// </summary>
public struct DrawCommand2D
{
    public DrawKind2D kind;
    public Texture texture;
    public int panelDepth;
    public int widgetDepth;
    public int order;

    /// <summary>Whether the command draws in the overlay: after every command outside it, whatever their depths.</summary>
    public bool overlay;
    public int firstVertex;
    public int vertexCount;

    /// <summary>Index into <see cref="DrawList2D.clips"/>, or -1 when unclipped.</summary>
    public int clip;

    /// <summary>The shader drawn with; null for the plain one.</summary>
    public Shader? shader;

    /// <summary>The material whose values the shader reads (immediate-mode quads and blits); null for widgets.</summary>
    public Material? material;
    public string? text;
    public int fontSize;

    /// <summary>The widget or script that added the command.</summary>
    public object? source;

    /// <summary>
    /// Set for a command whose quads lie wholly off the screen: it carries none, but keeps its place in the order
    /// and its batch, so what is drawn in which call is as if its quads were there.
    /// </summary>
    public bool culled;

    /// <summary>For a widget's command, the widget's place in the widget kit's draw order; -1 for any other.</summary>
    internal int widgetSlot;

    public readonly int quadCount => vertexCount / 4;

    /// <summary>How the backend draws the command's colour: its shader's effect.</summary>
    public readonly ShaderEffect effect => shader?.effect ?? ShaderEffect.Plain;
}

/// <summary>A run of commands drawn in one call: same texture, same clip, same shader and material, next to each other in the order.</summary>
public readonly record struct DrawBatch2D(Texture texture, int clip, Shader? shader, int firstCommand, int commandCount)
{
    public ShaderEffect effect => shader?.effect ?? ShaderEffect.Plain;
}

/// <summary>
/// The frame's 2D drawing, made once a frame and drawn by the backend over the 3D scene: commands ordered by
/// overlay (the overlay's commands last), then panel depth, then widget depth, then order of addition, and batched where neighbours share texture, clip and
/// shader. The lists keep their storage from frame to frame, so building it allocates nothing in steady state.
/// <para>The vertices begin with a kept part: ranges that widgets hold from frame to frame (<see cref="PlaceKept"/>), so
/// an unchanged widget's corners are not written again. Ranges given up stay in that part, unread, until it holds
/// more than twice what the last frame drew from it; it is then emptied and every range is placed afresh.</para>
/// </summary>
public sealed class DrawList2D
{
    // Below this many kept vertices the part is never emptied: what it could give back is too little to matter.
    private const int SmallestEmptiedKeptPart = 4096;
    private static int nextGeneration;

    private readonly List<Vertex2D> vertexList = new();
    private readonly List<DrawCommand2D> commandList = new();
    private readonly List<Clip2D> clipList = new();
    private readonly List<DrawBatch2D> batchList = new();
    private int open = -1;
    private int keptLength;
    private int keptUsed;
    private int lastKeptUsed;
    private int keptGeneration = NextGeneration();

    public IReadOnlyList<DrawCommand2D> commands => commandList;

    /// <summary>The commands in place, for walks over every one without copying each out.</summary>
    internal ReadOnlySpan<DrawCommand2D> commandSpan => CollectionsMarshal.AsSpan(commandList);

    public IReadOnlyList<Clip2D> clips => clipList;

    public IReadOnlyList<DrawBatch2D> batches => batchList;

    /// <summary>
    /// The batches in place, for the backend's walk over them every frame: a foreach over <see cref="batches"/> boxes
    /// the list's enumerator in precompiled code.
    /// </summary>
    internal ReadOnlySpan<DrawBatch2D> batchSpan => CollectionsMarshal.AsSpan(batchList);

    /// <summary>Every quad corner of every command.</summary>
    public ReadOnlySpan<Vertex2D> vertices => CollectionsMarshal.AsSpan(vertexList);

    /// <summary>
    /// False in a frame nobody draws: the quads of widgets and graphics are counted but not placed, so the commands,
    /// their vertex counts, the batches and the widgets' draw calls are what they would be, and the corners are not.
    /// </summary>
    internal bool placesVertices { get; set; } = true;

    /// <summary>The quads the commands draw.</summary>
    public int quadCount
    {
        get
        {
            var vertices = 0;
            var all = commandSpan;
            for (var i = 0; i < all.Length; i++)
            {
                vertices += i == open ? vertexList.Count - all[i].firstVertex : all[i].vertexCount;
            }

            return vertices / 4;
        }
    }

    /// <summary>Empties the list but for its kept vertices, which stay for <see cref="PlaceKept"/> (or are all let go when most are no longer drawn).</summary>
    public void Clear()
    {
        if (keptLength > SmallestEmptiedKeptPart && keptLength > 2 * keptUsed)
        {
            keptLength = 0;
            keptGeneration = NextGeneration();
            keptUsed = 0;
        }

        lastKeptUsed = keptUsed;
        keptUsed = 0;
        CollectionsMarshal.SetCount(vertexList, keptLength);
        commandList.Clear();
        clipList.Clear();
        batchList.Clear();
        open = -1;
    }

    /// <summary>Adds a clip rectangle; gives its index for <see cref="Begin"/>.</summary>
    public int AddClip(Rect rect, Vector2 softness)
    {
        clipList.Add(new Clip2D(rect, softness));
        return clipList.Count - 1;
    }

    /// <summary>Opens a command; the quads added until the next <see cref="Begin"/> or <see cref="Finish"/> belong to it.</summary>
    public void Begin(DrawKind2D kind, Texture texture, int panelDepth, int widgetDepth, int clip, object? source, Shader? shader = null, string? text = null, int fontSize = 0, Material? material = null, bool overlay = false)
    {
        Close();
        commandList.Add(new DrawCommand2D
        {
            kind = kind,
            texture = texture,
            panelDepth = panelDepth,
            widgetDepth = widgetDepth,
            order = commandList.Count,
            overlay = overlay,
            firstVertex = vertexList.Count,
            clip = clip,
            shader = shader,
            material = material,
            text = text,
            fontSize = fontSize,
            source = source,
            widgetSlot = -1,
        });
        open = commandList.Count - 1;
    }

    /// <summary>Adds a quad to the open command: corners top-left, top-right, bottom-right, bottom-left.</summary>
    public void AddQuad(in Vertex2D topLeft, in Vertex2D topRight, in Vertex2D bottomRight, in Vertex2D bottomLeft)
    {
        if (open < 0)
        {
            throw new InvalidOperationException("Begin a command before adding quads to it.");
        }

        vertexList.Add(topLeft);
        vertexList.Add(topRight);
        vertexList.Add(bottomRight);
        vertexList.Add(bottomLeft);
    }

    /// <summary>Makes room for <paramref name="count"/> more vertices of the open command and gives them to be written.</summary>
    internal Span<Vertex2D> AppendVertices(int count)
    {
        if (open < 0)
        {
            throw new InvalidOperationException("Begin a command before adding quads to it.");
        }

        var start = vertexList.Count;
        CollectionsMarshal.SetCount(vertexList, start + count);
        return CollectionsMarshal.AsSpan(vertexList).Slice(start, count);
    }

    public int vertexCount => vertexList.Count;

    /// <summary>
    /// Adds a command whose quads were placed before (<see cref="PlaceKept"/>): the <paramref name="count"/>
    /// vertices from <paramref name="firstVertex"/>, for the widget at <paramref name="widgetSlot"/> of the draw order. A command
    /// without quads is kept as culled (it lies off the screen).
    /// </summary>
    internal void AddCommand(DrawKind2D kind, Texture texture, int panelDepth, int widgetDepth, int clip, object source, Shader? shader, string? text, int fontSize, bool overlay, int firstVertex, int count, int widgetSlot)
    {
        Begin(kind, texture, panelDepth, widgetDepth, clip, source, shader, text, fontSize, overlay: overlay);
        ref var command = ref CollectionsMarshal.AsSpan(commandList)[open];
        command.firstVertex = firstVertex;
        command.vertexCount = count;
        command.culled = count == 0;
        command.widgetSlot = widgetSlot;
        open = -1;
    }

    /// <summary>
    /// Places a widget's quads as <see cref="AddTransformed"/> does, but to no command and in a range of the kept
    /// vertices that <paramref name="kept"/> holds from frame to frame: when the range already holds these quads
    /// (<paramref name="sourceVersion"/>) placed with the same pose, tint and screen height, nothing is written and the
    /// source is not read. A range too small is given up for a new one at the end of the kept part, with room for as
    /// many vertices as the source holds without growing; so every range is placed before the frame's other vertices
    /// are added. Gives the vertex count; the range starts at <c>kept.start</c>.
    /// </summary>
    internal int PlaceKept(ref KeptQuads kept, WidgetGeometry source, int sourceVersion, in Matrix4x4 matrix, int poseVersion, float screenHeight, Color tint)
    {
        if (vertexList.Count != keptLength)
        {
            throw new InvalidOperationException("Kept quads are placed before the frame's other vertices are added.");
        }

        var held = kept.generation == keptGeneration;
        if (held && kept.placed && kept.sourceVersion == sourceVersion && kept.poseVersion == poseVersion
            && kept.screenHeight == screenHeight && kept.tint == tint)
        {
            keptUsed += kept.capacity;
            return kept.count;
        }

        var corners = source.vertices;
        var count = corners.Count - (corners.Count % 4);
        if (!held || kept.capacity < count)
        {
            kept.generation = keptGeneration;
            kept.start = keptLength;
            kept.capacity = Math.Max(count, corners.Capacity - (corners.Capacity % 4));
            keptLength += kept.capacity;
            CollectionsMarshal.SetCount(vertexList, keptLength);
        }

        kept.count = count;
        kept.placed = placesVertices;
        kept.sourceVersion = sourceVersion;
        kept.poseVersion = poseVersion;
        kept.screenHeight = screenHeight;
        kept.tint = tint;
        keptUsed += kept.capacity;
        PlaceCorners(CollectionsMarshal.AsSpan(corners), CollectionsMarshal.AsSpan(vertexList).Slice(kept.start, count), matrix, screenHeight, tint);
        return count;
    }

    /// <summary>Asks ahead for the lines of a kept range of this list's kept part, which placing its corners again writes.</summary>
    internal void FetchKept(in KeptQuads kept)
    {
        if (kept.generation == keptGeneration && placesVertices && kept.start + kept.capacity <= vertexList.Count)
        {
            CacheAhead.FetchEntries<Vertex2D>(CollectionsMarshal.AsSpan(vertexList).Slice(kept.start, kept.capacity));
        }
    }

    /// <summary>Which kept part the list holds: it changes when the part is emptied, and every range in it goes.</summary>
    internal int keptPart => keptGeneration;

    /// <summary>Counts a range drawn again as it was placed, for the measure of how much of the kept part is still drawn.</summary>
    internal void KeepPlaced(in KeptQuads kept) => keptUsed += kept.capacity;

    /// <summary>Counts every range the last frame drew as drawn again (a frame that visits only the ranges that changed).</summary>
    internal void KeepAllPlaced() => keptUsed = lastKeptUsed;

    /// <summary>Takes back a range counted as drawn: it is placed again, or no longer drawn.</summary>
    internal void ForgetPlaced(in KeptQuads kept) => ForgetPlaced(kept.capacity);

    /// <summary>Takes back ranges of this many vertices counted as drawn.</summary>
    internal void ForgetPlaced(int vertices) => keptUsed -= vertices;

    /// <summary>
    /// <paramref name="matrix"/> moved so its origin lands on a whole screen pixel. Text is drawn through it: its glyph
    /// boxes are whole pixels from its origin, so every glyph lands on the pixel grid, the whole text moved as one.
    /// </summary>
    internal static Matrix4x4 OriginOnPixel(in Matrix4x4 matrix, float screenHeight)
    {
        var snapped = matrix;
        snapped.M41 = MathF.Round(matrix.M41);
        snapped.M42 = screenHeight - MathF.Round(screenHeight - matrix.M42);
        return snapped;
    }

    /// <summary>
    /// Adds quads given in an element's own space (y up) to the open command: each corner is placed by
    /// <paramref name="matrix"/> into world space, which is screen pixels from the bottom-left, turned into pixels from
    /// the top-left of a screen <paramref name="screenHeight"/> high, and its colour multiplied by <paramref name="tint"/>.
    /// </summary>
    internal void AddTransformed(ReadOnlySpan<Vertex2D> source, in Matrix4x4 matrix, float screenHeight, Color tint) =>
        PlaceCorners(source, AppendVertices(source.Length - (source.Length % 4)), matrix, screenHeight, tint);

    private void PlaceCorners(ReadOnlySpan<Vertex2D> source, Span<Vertex2D> target, in Matrix4x4 matrix, float screenHeight, Color tint)
    {
        if (!placesVertices)
        {
            return;
        }

        var tinted = tint != Color.white;
        for (var v = 0; v < target.Length; v++)
        {
            var local = source[v];
            var p = local.position;
            local.position = new Vector2(
                (p.X * matrix.M11) + (p.Y * matrix.M21) + matrix.M41,
                screenHeight - ((p.X * matrix.M12) + (p.Y * matrix.M22) + matrix.M42));
            if (tinted)
            {
                var c = local.color;
                local.color = new Color32(Scale(c.r, tint.r), Scale(c.g, tint.g), Scale(c.b, tint.b), Scale(c.a, tint.a));
            }

            target[v] = local;
        }
    }

    private static byte Scale(byte channel, float factor) => (byte)Math.Clamp(channel * factor, 0f, 255f);

    /// <summary>Adds an axis-aligned quad in screen pixels with one colour.</summary>
    public void AddRect(Rect rect, Rect uv, Color32 color)
    {
        AddQuad(
            new Vertex2D(new Vector2(rect.x, rect.y), new Vector2(uv.x, uv.y), color),
            new Vertex2D(new Vector2(rect.xMax, rect.y), new Vector2(uv.xMax, uv.y), color),
            new Vertex2D(new Vector2(rect.xMax, rect.yMax), new Vector2(uv.xMax, uv.yMax), color),
            new Vertex2D(new Vector2(rect.x, rect.yMax), new Vector2(uv.x, uv.yMax), color));
    }

    /// <summary>Closes the last command, drops those without quads (but not culled ones), orders the commands and groups them into batches.</summary>
    public void Finish()
    {
        Close();
        var kept = 0;
        var listed = CollectionsMarshal.AsSpan(commandList);
        for (var i = 0; i < listed.Length; i++)
        {
            if (listed[i].vertexCount != 0 || listed[i].culled)
            {
                // Commands before the first one dropped stay where they are: most frames drop none.
                if (kept != i)
                {
                    listed[kept] = listed[i];
                }

                kept++;
            }
        }

        commandList.RemoveRange(kept, commandList.Count - kept);

        if (!IsOrdered())
        {
            commandList.Sort(CommandOrder.Instance);
        }

        batchList.Clear();
        var all = commandSpan;
        var first = 0;
        for (var i = 1; i <= all.Length; i++)
        {
            if (i < all.Length && SameBatch(all[first], all[i]))
            {
                continue;
            }

            if (i > first)
            {
                ref readonly var head = ref all[first];
                batchList.Add(new DrawBatch2D(head.texture, head.clip, head.shader, first, i - first));
            }

            first = i;
        }
    }

    private static int NextGeneration() => Interlocked.Increment(ref nextGeneration);

    private static bool SameBatch(in DrawCommand2D a, in DrawCommand2D b) =>
        ReferenceEquals(a.texture, b.texture) && a.clip == b.clip && a.effect == b.effect && ReferenceEquals(a.material, b.material);

    private void Close()
    {
        if (open >= 0)
        {
            ref var command = ref CollectionsMarshal.AsSpan(commandList)[open];
            command.vertexCount = vertexList.Count - command.firstVertex;
            open = -1;
        }
    }

    private bool IsOrdered()
    {
        var all = commandSpan;
        for (var i = 1; i < all.Length; i++)
        {
            if (CommandOrder.Precedes(all[i], all[i - 1]))
            {
                return false;
            }
        }

        return true;
    }

    private sealed class CommandOrder : IComparer<DrawCommand2D>
    {
        public static readonly CommandOrder Instance = new();

        public int Compare(DrawCommand2D x, DrawCommand2D y) => Compare(in x, in y);

        /// <summary>Whether <paramref name="x"/> goes strictly before <paramref name="y"/>.</summary>
        public static bool Precedes(in DrawCommand2D x, in DrawCommand2D y) => Compare(in x, in y) < 0;

        private static int Compare(in DrawCommand2D x, in DrawCommand2D y)
        {
            if (x.overlay != y.overlay)
            {
                return x.overlay ? 1 : -1;
            }

            var byPanel = x.panelDepth.CompareTo(y.panelDepth);
            if (byPanel != 0)
            {
                return byPanel;
            }

            var byWidget = x.widgetDepth.CompareTo(y.widgetDepth);
            return byWidget != 0 ? byWidget : x.order.CompareTo(y.order);
        }
    }
}
