namespace Helm;

/// <summary>
/// The immediate-mode GUI's state in the world: the frame's input events and the event of the pass, the control
/// held down (<see cref="hotControl"/>) and the one typed into (<see cref="keyboardControl"/>), the skin, the
/// layout tree, the clip and offset of scroll views, the windows of this frame and the last (the pointer belongs
/// to the topmost window of the last frame it is over), and what the repaint pass drew.
/// </summary>
internal sealed class GuiState
{
    public const int NoWindow = int.MinValue;
    private const int MaxEvents = 32;
    private const int MaxNesting = 32;
    private const float WheelStep = 40f;
    private static readonly KeyCode[] EditKeys = [KeyCode.Backspace, KeyCode.Delete, KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Escape];

    private readonly Queued[] queue = new Queued[MaxEvents];
    private readonly Rect[] clipStack = new Rect[MaxNesting];
    private readonly int[] clipIndexStack = new int[MaxNesting];
    private readonly Vector2[] offsetStack = new Vector2[MaxNesting];
    private const int MaxRuns = 4096;
    private readonly TextLayout measure = new() { markup = false };
    private readonly Dictionary<MeasureKey, TextRun> runs = new();
    private readonly List<CachedGlyph> glyphCache = new();
    private int cachedGeneration = -1;
    private List<(int Id, Rect Rect)> windowsLast = new();
    private List<(int Id, Rect Rect)> windowsThis = new();
    private GuiSkin? skinValue;
    private int nesting;
    private Vector2 lastMouse;
    private float grab;

    public readonly GuiEvent currentEvent = new();
    public readonly GuiLayoutTree layout = new();
    public readonly GuiDrawBuffer draws = new();

    public int queuedEvents { get; private set; }

    public int hotControl { get; set; }

    public int keyboardControl { get; set; }

    public bool enabled { get; set; } = true;

    public Color color { get; set; } = Color.white;

    public GuiSkin skin
    {
        get => skinValue ??= new GuiSkin();
        set => skinValue = value;
    }

    public bool inPass { get; private set; }

    public int currentWindow { get; private set; } = NoWindow;

    public int hoverWindow { get; private set; } = NoWindow;

    public Rect clip { get; private set; }

    public int clipIndex { get; private set; } = -1;

    public Vector2 offset { get; private set; }

    public int layer { get; private set; }

    private int nextId;
    private int windowCount;
    private bool rootOpen;
    private float screenWidth;
    private float screenHeight;

    public bool isLayout => currentEvent.type == GuiEventType.Layout;

    public bool isRepaint => currentEvent.type == GuiEventType.Repaint;

    /// <summary>Turns this frame's input into GUI events and finds the window the pointer is over.</summary>
    public void BeginFrame(InputState input, float width, float height)
    {
        screenWidth = width;
        screenHeight = height;
        draws.Clear();
        queuedEvents = 0;
        var mouse = new Vector2(input.mousePosition.X, height - input.mousePosition.Y);
        if (input.GetMouseButtonDown(0))
        {
            Enqueue(GuiEventType.MouseDown, mouse, Vector2.Zero, '\0', KeyCode.None);
        }
        else if (input.GetMouseButton(0) && mouse != lastMouse)
        {
            Enqueue(GuiEventType.MouseDrag, mouse, mouse - lastMouse, '\0', KeyCode.None);
        }

        if (input.GetMouseButtonUp(0))
        {
            Enqueue(GuiEventType.MouseUp, mouse, Vector2.Zero, '\0', KeyCode.None);
        }
        else if (!input.GetMouseButton(0) && !input.GetMouseButtonDown(0))
        {
            // A release the GUI never saw (the window lost the pointer) lets go of the held control.
            hotControl = 0;
        }

        if (input.mouseScrollDelta.Y != 0f)
        {
            Enqueue(GuiEventType.ScrollWheel, mouse, new Vector2(0f, -input.mouseScrollDelta.Y), '\0', KeyCode.None);
        }

        foreach (var key in EditKeys)
        {
            if (input.GetKeyDown(key))
            {
                Enqueue(GuiEventType.KeyDown, mouse, Vector2.Zero, '\0', key);
            }
        }

        foreach (var typed in input.typedChars)
        {
            if (!char.IsControl(typed))
            {
                Enqueue(GuiEventType.KeyDown, mouse, Vector2.Zero, typed, KeyCode.None);
            }
        }

        lastMouse = mouse;
        currentEvent.mousePosition = mouse;
        hoverWindow = NoWindow;
        for (var w = windowsLast.Count - 1; w >= 0; w--)
        {
            if (windowsLast[w].Rect.Contains(mouse))
            {
                hoverWindow = windowsLast[w].Id;
                break;
            }
        }
    }

    /// <summary>Starts a pass: the layout pass (<paramref name="queued"/> -1), the repaint (-2) or the pass of one queued event.</summary>
    public void BeginPass(int queued)
    {
        inPass = true;
        if (queued >= 0)
        {
            var e = queue[queued];
            currentEvent.type = e.Type;
            currentEvent.mousePosition = e.Position;
            currentEvent.delta = e.Delta;
            currentEvent.character = e.Character;
            currentEvent.keyCode = e.Key;
        }
        else
        {
            currentEvent.type = queued == -1 ? GuiEventType.Layout : GuiEventType.Repaint;
            currentEvent.mousePosition = lastMouse;
            currentEvent.delta = Vector2.Zero;
            currentEvent.character = '\0';
            currentEvent.keyCode = KeyCode.None;
        }

        if (isLayout)
        {
            layout.BeginLayout();
        }
        else
        {
            layout.BeginReplay();
        }

        if (isRepaint)
        {
            draws.Clear();
            windowsThis.Clear();
        }

        nextId = 0;
        windowCount = 0;
        nesting = 0;
        currentWindow = NoWindow;
        layer = 0;
        ResetOwnerState();
    }

    /// <summary>Before each behaviour's <c>OnGUI</c>: its layout starts a root of its own over the whole screen.</summary>
    public void BeginOwner()
    {
        layout.Unwind(0);
        nesting = 0;
        currentWindow = NoWindow;
        layer = 0;
        ResetOwnerState();
    }

    public void EndPass()
    {
        layout.Unwind(0);
        if (isLayout)
        {
            layout.Compute();
        }

        if (isRepaint)
        {
            (windowsLast, windowsThis) = (windowsThis, windowsLast);
        }

        inPass = false;
    }

    public int NextId() => ++nextId;

    /// <summary>Opens the behaviour's layout root on its first layout call.</summary>
    public void EnsureRoot()
    {
        if (rootOpen)
        {
            return;
        }

        rootOpen = true;
        if (isLayout)
        {
            layout.AddRoot(new Rect(0f, 0f, screenWidth, screenHeight));
        }
        else
        {
            layout.Next(GuiLayoutKind.Root, out _);
        }
    }

    /// <summary>The rectangle of the next layout control (nothing meaningful in the layout pass, which records it).</summary>
    public Rect LayoutControl(GuiLayoutKind kind, GuiStyle? style, string? text, ReadOnlySpan<GuiLayoutOption> options, float amount = 0f)
    {
        EnsureRoot();
        if (isLayout)
        {
            layout.Add(kind, style, text, options, amount);
            return default;
        }

        layout.Next(kind, out var rect);
        lastRect = Offset(rect);
        return lastRect;
    }

    /// <summary>The rectangle of the last layout control of the pass (nothing meaningful in the layout pass).</summary>
    public Rect lastRect { get; private set; }

    public Rect BeginLayoutGroup(GuiLayoutKind kind, GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options)
    {
        EnsureRoot();
        if (isLayout)
        {
            layout.Begin(kind, style, options);
            return default;
        }

        layout.Next(kind, out var rect);
        return Offset(rect);
    }

    public void EndLayoutGroup()
    {
        if (isLayout)
        {
            layout.End();
        }
    }

    /// <summary>Whether the event of the pass is the pointer's and reaches <paramref name="rect"/>: GUI enabled, the pointer over it, inside the clip and in the window it belongs to.</summary>
    public bool Reaches(Rect rect) => enabled && Hovers(rect);

    public bool Hovers(Rect rect)
    {
        var mouse = currentEvent.mousePosition;
        return currentWindow == hoverWindow && rect.Contains(mouse) && clip.Contains(mouse);
    }

    public Color32 Tint(Color color)
    {
        var tint = this.color;
        var alpha = enabled ? 1f : 0.5f;
        return new Color(color.r * tint.r, color.g * tint.g, color.b * tint.b, color.a * tint.a * alpha);
    }

    /// <summary>Draws a style's background and text in one of its states (repaint pass only).</summary>
    public void DrawStyle(Rect rect, GuiStyle style, string? text, bool hover, bool active)
    {
        if (!Overlaps(rect, clip))
        {
            // Scrolled out of its view: nothing of it would show.
            return;
        }

        var state = active ? style.active : hover ? style.hover : style.normal;
        var background = state.background ?? (active || hover ? style.normal.background : null);
        if (background is not null)
        {
            draws.AddRect(rect, background, Tint(Color.white), layer, clipIndex);
        }

        if (!string.IsNullOrEmpty(text))
        {
            DrawText(rect, style, text, state.textColor);
        }
    }

    public void DrawText(Rect rect, GuiStyle style, string text, Color textColor)
    {
        var padding = style.padding;
        var area = new Rect(rect.x + padding.left, rect.y + padding.top, rect.width - padding.horizontal, rect.height - padding.vertical);
        DrawRun(Run(style, text, style.wordWrap ? MathF.Max(1f, area.width) : 0f), text, area, style.alignment, textColor);
    }

    private void DrawRun(in TextRun run, string text, Rect area, TextAnchor alignment, Color textColor) =>
        draws.AddText(glyphCache, run.First, run.Count, run.Height, text, run.FontSize, area, alignment, Tint(textColor), layer, clipIndex);

    /// <summary>
    /// A text laid out in a style: its glyphs (kept with their line's width) and printed size. Runs are kept per text
    /// instance, font, size and wrap width, since the same texts come back every pass; the cache is emptied when it
    /// grows past its bound or the glyph atlas is rebuilt.
    /// </summary>
    private TextRun Run(GuiStyle style, string? text, float wrapWidth)
    {
        text ??= string.Empty;
        var size = Math.Max(1, style.fontSize);
        var key = new MeasureKey(text, style.font, size, wrapWidth);
        if (Fonts.atlas.generation != cachedGeneration || runs.Count >= MaxRuns)
        {
            runs.Clear();
            glyphCache.Clear();
            cachedGeneration = Fonts.atlas.generation;
        }

        if (runs.TryGetValue(key, out var known))
        {
            return known;
        }

        Prepare(style, wrapWidth);
        measure.Layout(text);
        var atlas = Fonts.atlas.texture;
        var first = glyphCache.Count;
        var glyphs = measure.glyphs;
        var widths = measure.lineWidths;
        for (var g = 0; g < glyphs.Count; g++)
        {
            var placed = glyphs[g];
            if (placed.glyph.width > 0)
            {
                var lineWidth = placed.line < widths.Count ? widths[placed.line] : 0f;
                glyphCache.Add(new CachedGlyph(placed.x, placed.y, placed.glyph.width, placed.glyph.height, WidgetSystem.GlyphUv(placed.glyph, atlas), lineWidth));
            }
        }

        // Rasterising the glyphs may have grown the atlas: what was kept before is stale then.
        if (Fonts.atlas.generation != cachedGeneration)
        {
            runs.Clear();
            glyphCache.RemoveRange(0, first);
            first = 0;
            cachedGeneration = Fonts.atlas.generation;
        }

        var run = new TextRun(first, glyphCache.Count - first, measure.printedWidth, measure.printedHeight, measure.lineHeight, size);
        runs[key] = run;
        return run;
    }

    public void DrawTexture(Rect rect, Texture texture, Color tint) => draws.AddRect(rect, texture, Tint(tint), layer, clipIndex);

    /// <summary>The printed size of a text in a style, at least one line high.</summary>
    public Vector2 Measure(GuiStyle style, string? text, float wrapWidth)
    {
        var run = Run(style, text, wrapWidth);
        return new Vector2(run.Width, MathF.Max(run.Height, run.LineHeight));
    }

    public void PushClip(Rect rect, Vector2 newOffset)
    {
        if (nesting == MaxNesting)
        {
            throw new InvalidOperationException("Scroll views and windows nest more than " + MaxNesting + " deep.");
        }

        clipStack[nesting] = clip;
        clipIndexStack[nesting] = clipIndex;
        offsetStack[nesting] = offset;
        nesting++;
        var inside = Intersect(clip, rect);
        clip = inside;
        clipIndex = isRepaint ? draws.AddClip(inside) : -1;
        offset = newOffset;
    }

    public void PopClip()
    {
        if (nesting == 0)
        {
            return;
        }

        nesting--;
        clip = clipStack[nesting];
        clipIndex = clipIndexStack[nesting];
        offset = offsetStack[nesting];
    }

    /// <summary>Runs a window's function with its own layout root over the client area, its own layer, clip and pointer routing.</summary>
    public Rect Window(int id, Rect rect, Action<int> func, string? title, GuiStyle style)
    {
        var outerWindow = currentWindow;
        var outerLayer = layer;
        var outerRoot = rootOpen;
        var outerDepth = layout.depthNow;
        var outerEnabled = enabled;
        currentWindow = id;
        layer = ++windowCount;
        if (isRepaint)
        {
            windowsThis.Add((id, rect));
            DrawStyle(rect, style, null, false, false);
            if (!string.IsNullOrEmpty(title))
            {
                DrawRun(Run(style, title, 0f), title, new Rect(rect.x, rect.y, rect.width, style.padding.top), TextAnchor.MiddleCenter, style.normal.textColor);
            }
        }

        var padding = style.padding;
        var client = new Rect(rect.x + padding.left, rect.y + padding.top, MathF.Max(0f, rect.width - padding.horizontal), MathF.Max(0f, rect.height - padding.vertical));
        PushClip(rect, Vector2.Zero);
        if (isLayout)
        {
            layout.AddRoot(client);
        }
        else
        {
            layout.Next(GuiLayoutKind.Root, out _);
        }

        rootOpen = true;
        try
        {
            func(id);
        }
        finally
        {
            layout.Unwind(outerDepth);
            PopClip();
            rootOpen = outerRoot;
            enabled = outerEnabled;
            if (currentEvent.type == GuiEventType.MouseDown && Hovers(rect))
            {
                // A press on the window's empty parts stays with the window.
                currentEvent.Use();
            }

            currentWindow = outerWindow;
            layer = outerLayer;
        }

        return rect;
    }

    /// <summary>The vertical bar of a layout scroll view and the pointer's work on it; gives the scroll position kept inside the content.</summary>
    public Vector2 ScrollBar(int id, Rect view, float contentHeight, Vector2 scroll, GuiStyle bar, GuiStyle thumbStyle)
    {
        var barWidth = BarWidth(bar);
        var maxY = MathF.Max(0f, contentHeight - view.height);
        scroll = new Vector2(0f, Math.Clamp(scroll.Y, 0f, maxY));
        var track = new Rect(view.xMax - barWidth, view.y, barWidth, view.height);
        var thumbHeight = maxY > 0f ? MathF.Max(MathF.Min(barWidth, view.height), view.height * view.height / contentHeight) : view.height;
        var thumbTravel = track.height - thumbHeight;
        var thumb = new Rect(track.x, track.y + (maxY > 0f ? thumbTravel * scroll.Y / maxY : 0f), barWidth, thumbHeight);
        var e = currentEvent;
        switch (e.type)
        {
            case GuiEventType.ScrollWheel when maxY > 0f && Reaches(view):
                scroll.Y = Math.Clamp(scroll.Y + (e.delta.Y * WheelStep), 0f, maxY);
                e.Use();
                break;
            case GuiEventType.MouseDown when maxY > 0f && Reaches(thumb):
                hotControl = id;
                grab = e.mousePosition.Y - thumb.y;
                e.Use();
                break;
            case GuiEventType.MouseDown when maxY > 0f && Reaches(track):
                scroll.Y = Math.Clamp(scroll.Y + (e.mousePosition.Y < thumb.y ? -view.height : view.height), 0f, maxY);
                e.Use();
                break;
            case GuiEventType.MouseDrag when hotControl == id:
                scroll.Y = thumbTravel > 0f ? Math.Clamp((e.mousePosition.Y - grab - track.y) / thumbTravel * maxY, 0f, maxY) : 0f;
                e.Use();
                break;
            case GuiEventType.MouseUp when hotControl == id:
                hotControl = 0;
                e.Use();
                break;
            case GuiEventType.Repaint:
                DrawStyle(track, bar, null, false, false);
                if (maxY > 0f)
                {
                    DrawStyle(thumb, thumbStyle, null, false, hotControl == id);
                }

                break;
        }

        return scroll;
    }

    public static float BarWidth(GuiStyle bar) => bar.fixedWidth > 0f ? bar.fixedWidth : 15f;

    private static bool Overlaps(Rect a, Rect b) => a.x < b.xMax && a.xMax > b.x && a.y < b.yMax && a.yMax > b.y;

    private static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.x, b.x);
        var y = MathF.Max(a.y, b.y);
        return new Rect(x, y, MathF.Max(0f, MathF.Min(a.xMax, b.xMax) - x), MathF.Max(0f, MathF.Min(a.yMax, b.yMax) - y));
    }

    private Rect Offset(Rect rect) => new(rect.x + offset.X, rect.y + offset.Y, rect.width, rect.height);

    private void ResetOwnerState()
    {
        rootOpen = false;
        enabled = true;
        clip = new Rect(-1e6f, -1e6f, 2e6f, 2e6f);
        clipIndex = -1;
        offset = Vector2.Zero;
    }

    private void Prepare(GuiStyle style, float wrapWidth)
    {
        measure.font = style.font;
        measure.fontSize = Math.Max(1, style.fontSize);
        measure.maxWidth = wrapWidth;
    }

    private void Enqueue(GuiEventType type, Vector2 position, Vector2 delta, char character, KeyCode key)
    {
        if (queuedEvents < MaxEvents)
        {
            queue[queuedEvents++] = new Queued(type, position, delta, character, key);
        }
    }

    /// <summary>A measured text: compared by instance (the same strings come back every pass), with the settings that change its size.</summary>
    private readonly record struct TextRun(int First, int Count, float Width, float Height, float LineHeight, int FontSize);

    private readonly record struct MeasureKey(string Text, Font? Font, int Size, float Wrap)
    {
        public bool Equals(MeasureKey other) => ReferenceEquals(Text, other.Text) && ReferenceEquals(Font, other.Font) && Size == other.Size && Wrap == other.Wrap;

        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Text), Font is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Font), Size, Wrap);
    }

    private readonly record struct Queued(GuiEventType Type, Vector2 Position, Vector2 Delta, char Character, KeyCode Key);
}
