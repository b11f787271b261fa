namespace Helm;

/// <summary>Where a text's lines sit in its rectangle: vertically upper, middle or lower; horizontally left, centre or right.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines wrap at the rectangle's width.</summary>
    Wrap,

    /// <summary>Lines run past the rectangle's sides.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle's bottom are left out (one line always shows).</summary>
    Truncate,

    /// <summary>Lines run past the rectangle's bottom.</summary>
    Overflow,
}

/// <summary>
/// A canvas graphic printing text in a font (the default font when none is set): rich-text tags when
/// <see cref="supportRichText"/> is set, alignment in the rectangle, wrapping, truncation, line spacing, and best
/// fit (the largest size between the minimum and maximum at which the text fits). Glyphs are rasterised at the size
/// they take on screen, so text stays sharp under any canvas scale. The text is laid out again only when it, a
/// setting, its rectangle or its scale on screen changed, or the glyph atlas was rebuilt.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout layout = new() { markup = false };
    private TextLayout? measuring;
    private string textValue = string.Empty;
    private Font? fontValue;
    private FontStyle styleValue;
    private int fontSizeValue = 14;
    private TextAnchor alignmentValue = TextAnchor.UpperLeft;
    private bool richTextValue = true;
    private bool bestFitValue;
    private int minSizeValue = 10;
    private int maxSizeValue = 40;
    private HorizontalWrapMode horizontalValue = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalValue = VerticalWrapMode.Truncate;
    private float lineSpacingValue = 1f;
    private float pixels = 1f;
    private int atlasGeneration = -1;
    private Vector2 measuredSize;
    private float measuredWidth = -2f;
    private int measuredChange = -1;

    public string text
    {
        get => textValue;
        set => Set(ref textValue, value ?? string.Empty);
    }

    public Font? font
    {
        get => fontValue;
        set
        {
            if (!ReferenceEquals(fontValue, value))
            {
                fontValue = value;
                SetVerticesDirty();
            }
        }
    }

    public FontStyle fontStyle
    {
        get => styleValue;
        set => Set(ref styleValue, value);
    }

    public int fontSize
    {
        get => fontSizeValue;
        set => Set(ref fontSizeValue, Math.Max(1, value));
    }

    public TextAnchor alignment
    {
        get => alignmentValue;
        set => Set(ref alignmentValue, value);
    }

    public bool supportRichText
    {
        get => richTextValue;
        set => Set(ref richTextValue, value);
    }

    /// <summary>Whether the size is the largest from <see cref="resizeTextMinSize"/> to <see cref="resizeTextMaxSize"/> at which the text fits.</summary>
    public bool resizeTextForBestFit
    {
        get => bestFitValue;
        set => Set(ref bestFitValue, value);
    }

    public int resizeTextMinSize
    {
        get => minSizeValue;
        set => Set(ref minSizeValue, Math.Max(1, value));
    }

    public int resizeTextMaxSize
    {
        get => maxSizeValue;
        set => Set(ref maxSizeValue, Math.Max(1, value));
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => horizontalValue;
        set => Set(ref horizontalValue, value);
    }

    public VerticalWrapMode verticalOverflow
    {
        get => verticalValue;
        set => Set(ref verticalValue, value);
    }

    /// <summary>The distance between baselines, in lines of the font.</summary>
    public float lineSpacing
    {
        get => lineSpacingValue;
        set => Set(ref lineSpacingValue, value);
    }

    /// <summary>The size the text was printed at last (best fit changes it), in canvas units.</summary>
    public int finalFontSize { get; private set; }

    /// <summary>How many lines were printed last.</summary>
    public int lineCount => layout.lineCount;

    /// <summary>How many times the text was laid out: unchanged text is never laid out again.</summary>
    public int layoutCount { get; private set; }

    /// <summary>The size the text takes on one line per line break, at its font size.</summary>
    public override Vector2 preferredSize
    {
        get
        {
            if (measuredChange != changeCount || measuredWidth != -1f)
            {
                measuredSize = Measure(0f);
                measuredChange = changeCount;
                measuredWidth = -1f;
            }

            return measuredSize;
        }
    }

    public float preferredWidth => preferredSize.X;

    /// <summary>The height the text takes wrapped at its rectangle's width.</summary>
    public float preferredHeight
    {
        get
        {
            var width = horizontalValue == HorizontalWrapMode.Wrap ? rectTransform.rect.width : 0f;
            if (measuredChange != changeCount || measuredWidth != width)
            {
                measuredSize = Measure(width);
                measuredChange = changeCount;
                measuredWidth = width;
            }

            return measuredSize.Y;
        }
    }

    internal override Texture? mainTexture => Fonts.atlas.texture;

    internal override DrawKind2D drawKind => DrawKind2D.TextRun;

    internal override string? drawnText => textValue;

    internal override int drawnFontSize => finalFontSize;

    internal override void UpdateLayout()
    {
        var scale = ScreenScale();
        if (scale != pixels || atlasGeneration != Fonts.atlas.generation)
        {
            pixels = scale;
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(WidgetGeometry target, Rect rect)
    {
        Layout(rect);
        var glyphs = layout.glyphs;
        if (glyphs.Count == 0)
        {
            return;
        }

        // A quad a glyph at most, with room kept as the layout keeps it (four glyphs at least, then powers of two):
        // a label that goes from one character to a few, as a score or a counter does, grows no storage on the way.
        target.Reserve((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(4, glyphs.Count)));
        var atlas = Fonts.atlas.texture;
        var column = (int)alignmentValue % 3;
        var row = (int)alignmentValue / 3;
        var printedHeight = layout.printedHeight / pixels;
        // The text's top is snapped to a whole pixel once; glyph tops are whole pixels below it, so no glyph rounds on its own.
        var top = Snap(row switch
        {
            0 => rect.yMax,
            1 => rect.yMax - ((rect.height - printedHeight) / 2f),
            _ => rect.y + printedHeight,
        });
        var widths = layout.lineWidths;
        Color32 plain = color;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var placed = glyphs[i];
            var glyph = placed.glyph;
            if (glyph.width == 0)
            {
                continue;
            }

            var lineShift = (rect.width - (widths[placed.line] / pixels)) * column / 2f;
            var x = Snap(rect.x + lineShift) + (placed.x / pixels);
            var y = top - ((placed.y + glyph.height) / pixels);
            Color32 colour = placed.tinted ? new Color32(placed.color.r, placed.color.g, placed.color.b, (byte)(placed.color.a * color.a)) : plain;
            target.AddQuad(new Rect(x, y, glyph.width / pixels, glyph.height / pixels), WidgetSystem.GlyphUv(glyph, atlas), colour);
        }
    }

    /// <summary>The printed size at the font size, wrapped at <paramref name="width"/> units (0: not wrapped).</summary>
    private Vector2 Measure(float width)
    {
        var measure = measuring ??= new TextLayout { markup = false };
        Configure(measure, fontSizeValue, width * pixels);
        return measure.Measure(textValue) / pixels;
    }

    private void Layout(Rect rect)
    {
        layoutCount++;
        atlasGeneration = Fonts.atlas.generation;
        var wrapWidth = horizontalValue == HorizontalWrapMode.Wrap ? rect.width * pixels : 0f;
        var size = fontSizeValue;
        if (bestFitValue)
        {
            size = BestFit(rect, wrapWidth);
        }

        Configure(layout, size, wrapWidth);
        layout.Layout(textValue);
        if (verticalValue == VerticalWrapMode.Truncate && layout.printedHeight > (rect.height * pixels) + 0.01f)
        {
            var step = layout.lineHeight + layout.spacingY;
            layout.maxLines = Math.Max(1, (int)MathF.Floor(((rect.height * pixels) + layout.spacingY + 0.01f) / step));
            layout.Layout(textValue);
        }

        finalFontSize = size;
    }

    /// <summary>The largest size in the best-fit range at which the text fits the rectangle (the smallest when none does).</summary>
    private int BestFit(Rect rect, float wrapWidth)
    {
        var low = Math.Min(minSizeValue, maxSizeValue);
        var high = Math.Max(minSizeValue, maxSizeValue);
        var best = low;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            Configure(layout, middle, wrapWidth);
            layout.Layout(textValue);
            var fits = layout.printedHeight <= (rect.height * pixels) + 0.01f && (wrapWidth > 0f || layout.printedWidth <= (rect.width * pixels) + 0.01f);
            if (fits)
            {
                best = middle;
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }

        return best;
    }

    private void Configure(TextLayout target, int size, float wrapWidth)
    {
        target.font = fontValue;
        target.fontStyle = styleValue;
        target.fontSize = Math.Max(1, (int)MathF.Round(size * pixels));
        target.richText = richTextValue;
        target.tagSizeScale = pixels;
        target.maxWidth = wrapWidth;
        target.maxLines = 0;
        target.spacingY = 0f;
        if (lineSpacingValue != 1f)
        {
            // The spacing is in lines of the font: measure one line's height at this size first.
            target.Layout(string.Empty);
            target.spacingY = (lineSpacingValue - 1f) * target.lineHeight;
        }
    }

    private float ScreenScale() => TextLayout.PixelsPerUnit(transform);

    private float Snap(float units) => MathF.Round(units * pixels) / pixels;

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetVerticesDirty();
        }
    }
}
