namespace Helm;

/// <summary>What a label does when its text does not fit its rectangle.</summary>
public enum LabelOverflow
{
    /// <summary>The font size steps down until the text fits.</summary>
    ShrinkContent,

    /// <summary>Lines past the rectangle's height (or the line cap) are cut.</summary>
    ClampContent,

    /// <summary>No wrapping: width and height become the printed size.</summary>
    ResizeFreely,

    /// <summary>Wraps at the width; the height becomes the printed height.</summary>
    ResizeHeight,
}

public enum LabelEffect
{
    None,
    Shadow,
    Outline,
}

/// <summary>Where a label's lines sit across its width.</summary>
public enum TextAlignment
{
    /// <summary>Follows the pivot: left, centre or right.</summary>
    Automatic,
    Left,
    Center,
    Right,
}

/// <summary>
/// A widget that prints text with a font (the default font when none is set): colour markup, a top-to-bottom
/// gradient, a shadow or outline, letter and line spacing, a line cap, overflow handling and alignment. Lines
/// sit at the top, middle or bottom of the rectangle as its pivot is. The text is measured only when it, the
/// font or a setting that changes the layout changes (or the glyph atlas was rebuilt).
/// </summary>
public sealed class Label : Widget
{
    // The bytes of a text layout's fields, from its start.
    internal const int LayoutBytes = 120;
    private TextLayout? layoutValue;
    private string textValue = string.Empty;
    private Font? fontValue;
    private FontStyle styleValue;
    private int fontSizeValue = 16;
    private LabelOverflow overflowValue = LabelOverflow.ShrinkContent;
    private int spacingXValue;
    private int spacingYValue;
    private int maxLinesValue;
    private bool encodingValue = true;
    private bool layoutDirty = true;
    private bool resizing;
    private float pixels = 1f;
    private Material? materialValue;

    // The stamp of the label's hierarchy when the layout pass last found its scale on screen to be `pixels`: while
    // the stamp stays, nothing above the label moved, and the pass takes the scale without reading the pose.
    private long scaleStamp;
    private LabelEffect effectValue;
    private TextAlignment alignmentValue;
    private bool gradientValue;

    // The shadow, outline and gradient colours, in one object made when one of them is first set to other than its
    // default: most labels print plain text, and a window of thousands of labels then carries one empty reference each.
    private Shading? shading;

    public string text
    {
        get => textValue;
        set => SetLayout(ref textValue, value ?? string.Empty);
    }

    /// <summary>The font; null draws with <see cref="Fonts.defaultFont"/>.</summary>
    public Font? font
    {
        get => fontValue;
        set
        {
            if (!ReferenceEquals(fontValue, value))
            {
                fontValue = value;
                layoutDirty = true;
                ReportChange();
            }
        }
    }

    public FontStyle fontStyle
    {
        get => styleValue;
        set => SetLayout(ref styleValue, value);
    }

    /// <summary>The size asked for, in units; <see cref="finalFontSize"/> is the one printed.</summary>
    public int fontSize
    {
        get => fontSizeValue;
        set => SetLayout(ref fontSizeValue, Math.Max(1, value));
    }

    public LabelOverflow overflowMethod
    {
        get => overflowValue;
        set => SetLayout(ref overflowValue, value);
    }

    public int spacingX
    {
        get => spacingXValue;
        set => SetLayout(ref spacingXValue, value);
    }

    public int spacingY
    {
        get => spacingYValue;
        set => SetLayout(ref spacingYValue, value);
    }

    /// <summary>At most this many lines; 0: any number.</summary>
    public int maxLineCount
    {
        get => maxLinesValue;
        set => SetLayout(ref maxLinesValue, Math.Max(0, value));
    }

    /// <summary>Whether colour markup ("[RRGGBB]" ... "[-]") is read; otherwise it prints as it is.</summary>
    public bool supportEncoding
    {
        get => encodingValue;
        set => SetLayout(ref encodingValue, value);
    }

    public LabelEffect effectStyle
    {
        get => effectValue;
        set => SetGeometry(ref effectValue, value);
    }

    public Color effectColor
    {
        get => (shading ?? Shading.Plain).effectColor;
        set
        {
            if (ShadingFor(value != Shading.Plain.effectColor) is { } own)
            {
                SetGeometry(ref own.effectColor, value);
            }
        }
    }

    /// <summary>How far the shadow or outline sits from the text, in units (x right, y down).</summary>
    public Vector2 effectDistance
    {
        get => (shading ?? Shading.Plain).effectDistance;
        set
        {
            if (ShadingFor(value != Shading.Plain.effectDistance) is { } own)
            {
                SetGeometry(ref own.effectDistance, value);
            }
        }
    }

    public TextAlignment alignment
    {
        get => alignmentValue;
        set => SetGeometry(ref alignmentValue, value);
    }

    public bool applyGradient
    {
        get => gradientValue;
        set => SetGeometry(ref gradientValue, value);
    }

    public Color gradientTop
    {
        get => (shading ?? Shading.Plain).gradientTop;
        set
        {
            if (ShadingFor(value != Shading.Plain.gradientTop) is { } own)
            {
                SetGeometry(ref own.gradientTop, value);
            }
        }
    }

    public Color gradientBottom
    {
        get => (shading ?? Shading.Plain).gradientBottom;
        set
        {
            if (ShadingFor(value != Shading.Plain.gradientBottom) is { } own)
            {
                SetGeometry(ref own.gradientBottom, value);
            }
        }
    }

    // Made at the first measuring: a label destroyed before it is laid out never needs it.
    private TextLayout layout => layoutValue ??= new TextLayout();

    /// <summary>The font size the text printed at (smaller than <see cref="fontSize"/> after shrinking).</summary>
    public int finalFontSize { get; private set; } = 16;

    /// <summary>The printed text's width and height in units.</summary>
    public Vector2 printedSize
    {
        get
        {
            EnsureLayout();
            return new Vector2(layout.printedWidth / pixels, layout.printedHeight / pixels);
        }
    }

    /// <summary>The lines the text printed on.</summary>
    public int lineCount
    {
        get
        {
            EnsureLayout();
            return layout.lineCount;
        }
    }

    /// <summary>False when lines were cut to keep to the line cap or the height.</summary>
    public bool fitsAll
    {
        get
        {
            EnsureLayout();
            return layout.fits;
        }
    }

    /// <summary>How many times the text was measured: unchanged text is never measured again.</summary>
    public int measureCount { get; private set; }

    /// <summary>The text the draw list shows for this label.</summary>
    public string processedText => textValue;

    /// <summary>The glyph atlas the text is drawn from.</summary>
    public Texture2D mainTexture => Fonts.atlas.texture;

    internal override Texture? drawTexture => Fonts.atlas.texture;

    /// <summary>The material the text draws with: its shader's effect (grey scale, additive) applies to the glyphs.</summary>
    public Material? material
    {
        get => materialValue;
        set
        {
            materialValue = value;
            ReportChange();
        }
    }

    internal override Shader? drawShader => material?.shader;

    internal override DrawKind2D drawKind => DrawKind2D.TextRun;

    /// <summary>Sizes the label to its printed text.</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        EnsureLayout();
        Resize(Units(layout.printedWidth), Units(layout.printedHeight));
    }

    internal override void UpdateLayout() => EnsureLayout(true);

    protected override void OnResized()
    {
        base.OnResized();
        if (!resizing)
        {
            layoutDirty = true;
        }
    }

    protected override void OnFill(WidgetGeometry target)
    {
        EnsureLayout();
        if (effectValue != LabelEffect.None)
        {
            var look = shading ?? Shading.Plain;
            Color32 shade = new Color(look.effectColor.r, look.effectColor.g, look.effectColor.b, look.effectColor.a * color.a);
            var d = look.effectDistance;
            AddGlyphs(target, new Vector2(d.X, -d.Y), shade, true);
            if (effectValue == LabelEffect.Outline)
            {
                AddGlyphs(target, new Vector2(-d.X, d.Y), shade, true);
                AddGlyphs(target, new Vector2(d.X, d.Y), shade, true);
                AddGlyphs(target, new Vector2(-d.X, -d.Y), shade, true);
            }
        }

        AddGlyphs(target, Vector2.Zero, QuadColor, false);
    }

    /// <summary>
    /// Lays the text out when it or a setting changed, the atlas was rebuilt or the label's scale on screen changed.
    /// Glyphs are rasterised at the size they take on screen (the font size times the screen pixels per unit), so
    /// text stays sharp under any UI scale; sizes are given back in units.
    /// </summary>
    private void EnsureLayout(bool layoutPass = false)
    {
        var stamp = layoutPass ? HelmWorld.Current.widgets.HierarchyStampOf(this) : 0L;
        var scale = stamp != 0 && stamp == scaleStamp ? pixels : ScreenScale();
        if (!layoutDirty && layout.atlasGeneration == Fonts.atlas.generation && scale == pixels)
        {
            scaleStamp = stamp;
            return;
        }

        // A label going at the end of the frame is destroyed before the drawing: the layout pass leaves it unmeasured
        // (a window built and closed in one frame lays out none of its texts); asking for its size still measures it.
        if (layoutPass && (destroyQueued || sceneObject.destroyQueued))
        {
            return;
        }

        layoutDirty = false;
        geometryDirty = true;
        measureCount++;
        pixels = scale;
        layout.font = fontValue;
        layout.fontStyle = styleValue;
        layout.spacingX = spacingXValue * pixels;
        layout.spacingY = spacingYValue * pixels;
        layout.markup = encodingValue;
        layout.maxLines = maxLinesValue;
        layout.fontSize = Math.Max(1, (int)MathF.Round(fontSizeValue * pixels));
        layout.maxWidth = overflowValue == LabelOverflow.ResizeFreely ? 0f : width * pixels;
        layout.Layout(textValue);
        switch (overflowValue)
        {
            case LabelOverflow.ShrinkContent:
                while (!Fits() && layout.fontSize > 1)
                {
                    layout.fontSize--;
                    layout.Layout(textValue);
                }

                break;
            case LabelOverflow.ClampContent:
                var fitting = (int)MathF.Floor(((height * pixels) + layout.spacingY + 0.01f) / (layout.lineHeight + layout.spacingY));
                if (layout.lineCount > fitting)
                {
                    layout.maxLines = Math.Max(1, maxLinesValue > 0 ? Math.Min(maxLinesValue, fitting) : fitting);
                    layout.Layout(textValue);
                }

                break;
            case LabelOverflow.ResizeFreely:
                Resize(Units(layout.printedWidth), Units(layout.printedHeight));
                break;
            default:
                Resize(width, Units(layout.printedHeight));
                break;
        }

        finalFontSize = Math.Max(1, (int)MathF.Round(layout.fontSize / pixels));
        scaleStamp = stamp;
    }

    private float ScreenScale() => TextLayout.PixelsPerUnit(transform);

    /// <inheritdoc />
    internal override void FetchParts()
    {
        base.FetchParts();
        CacheAhead.Fetch(layoutValue, LayoutBytes);
    }

    private int Units(float printedPixels) => (int)MathF.Ceiling((printedPixels / pixels) - 0.001f);

    private bool Fits() => layout.fits && layout.printedHeight <= (height * pixels) + 0.01f && layout.printedWidth <= (width * pixels) + 0.01f;

    private void Resize(int newWidth, int newHeight)
    {
        resizing = true;
        width = newWidth;
        height = newHeight;
        resizing = false;
    }

    private void AddGlyphs(WidgetGeometry target, Vector2 offset, Color32 tint, bool effect)
    {
        var glyphs = layout.glyphSpan;
        if (glyphs.Length == 0)
        {
            return;
        }

        var atlas = Fonts.atlas.texture;
        var rect = localRect;
        var along = Along;
        // The text's top is snapped to a whole pixel once; glyph tops are whole pixels below it, so no glyph rounds on its own.
        var top = Snap(TextTop(rect) + offset.Y);
        var widths = layout.lineWidthSpan;
        var alpha = color.a;
        var look = shading ?? Shading.Plain;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var placed = ref glyphs[i];
            var glyph = placed.glyph;
            if (glyph.width == 0)
            {
                continue;
            }

            // Glyph boxes are screen pixels: corners are snapped to whole pixels so the text stays sharp.
            var lineShift = (rect.width - (widths[placed.line] / pixels)) * along;
            var x = Snap(rect.x + lineShift + offset.X) + (placed.x / pixels);
            var y = top - ((placed.y + glyph.height) / pixels);
            var quad = new Rect(x, y, glyph.width / pixels, glyph.height / pixels);
            var uv = WidgetSystem.GlyphUv(glyph, atlas);
            Color32 colour = effect ? tint : placed.tinted ? new Color32(placed.color.r, placed.color.g, placed.color.b, (byte)(placed.color.a * alpha)) : tint;
            if (gradientValue && !effect)
            {
                target.AddQuad(quad, uv, Multiply(colour, look.gradientTop), Multiply(colour, look.gradientBottom));
            }
            else
            {
                target.AddQuad(quad, uv, colour);
            }
        }
    }

    private float Snap(float units) => MathF.Round(units * pixels) / pixels;

    /// <summary>
    /// Where the character at <paramref name="index"/> of the text begins, in the label's space: the pen's x and the
    /// top of its line (the end of the text for an index past it). Text inputs put their caret there.
    /// </summary>
    public Vector2 CharacterPosition(int index)
    {
        EnsureLayout();
        var rect = localRect;
        var glyphs = layout.glyphs;
        var widths = layout.lineWidths;
        var line = Math.Max(0, widths.Count - 1);
        var x = widths.Count > 0 ? widths[line] : 0f;
        for (var i = 0; i < glyphs.Count; i++)
        {
            if (glyphs[i].charIndex >= index)
            {
                x = glyphs[i].x - glyphs[i].glyph.offsetX;
                line = glyphs[i].line;
                break;
            }
        }

        var lineWidth = line < widths.Count ? widths[line] : 0f;
        var shift = (rect.width - (lineWidth / pixels)) * Along;
        return new Vector2(Snap(rect.x + shift) + (x / pixels), TextTop(rect) - (line * (layout.lineHeight + layout.spacingY) / pixels));
    }

    /// <summary>The distance between two baselines as printed.</summary>
    public float printedLineHeight
    {
        get
        {
            EnsureLayout();
            return layout.lineHeight / pixels;
        }
    }

    private float Along => alignmentValue switch
    {
        TextAlignment.Left => 0f,
        TextAlignment.Center => 0.5f,
        TextAlignment.Right => 1f,
        _ => pivotOffset.X,
    };

    /// <summary>The top of the text block: at the top, middle or bottom of the rectangle as the pivot is.</summary>
    private float TextTop(Rect rect) => rect.yMax - ((rect.height - (layout.printedHeight / pixels)) * (1f - pivotOffset.Y));

    private static Color32 Multiply(Color32 a, Color b) => new Color(a.r / 255f * b.r, a.g / 255f * b.g, a.b / 255f * b.b, a.a / 255f * b.a);

    private void SetLayout<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            layoutDirty = true;
            ReportChange();
        }
    }

    // The label's own colours when it has them or must have them for a value other than the default; null when
    // neither, so a default set on a plain label makes nothing.
    private Shading? ShadingFor(bool needed) => needed ? shading ??= new Shading() : shading;

    private void SetGeometry<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            geometryDirty = true;
        }
    }

    private sealed class Shading
    {
        // Read by every label without colours of its own; never written.
        public static readonly Shading Plain = new();

        public Color effectColor = Color.black;
        public Vector2 effectDistance = Vector2.One;
        public Color gradientTop = Color.white;
        public Color gradientBottom = new(0.7f, 0.7f, 0.7f);
    }
}
