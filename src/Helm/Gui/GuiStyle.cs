namespace Helm;

/// <summary>How a control looks in one of its states: the text colour and the background stretched over it (none: no background).</summary>
public sealed class GuiStyleState
{
    public GuiStyleState()
    {
    }

    public GuiStyleState(GuiStyleState other)
    {
        textColor = other.textColor;
        background = other.background;
    }

    public Color textColor { get; set; } = Color.white;

    public Texture2D? background { get; set; }
}

/// <summary>
/// The look of one kind of immediate-mode control: font and size, text alignment and wrapping, padding round the
/// text, a fixed width or height (0: none), whether the control takes the room its layout group offers, and the
/// states normal, hover (pointer over it) and active (held down or being typed into). Copies are independent.
/// </summary>
public sealed class GuiStyle
{
    public GuiStyle()
    {
    }

    public GuiStyle(GuiStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        name = other.name;
        normal = new GuiStyleState(other.normal);
        hover = new GuiStyleState(other.hover);
        active = new GuiStyleState(other.active);
        font = other.font;
        fontSize = other.fontSize;
        alignment = other.alignment;
        wordWrap = other.wordWrap;
        padding = new RectOffset(other.padding.left, other.padding.right, other.padding.top, other.padding.bottom);
        fixedWidth = other.fixedWidth;
        fixedHeight = other.fixedHeight;
        stretchWidth = other.stretchWidth;
        stretchHeight = other.stretchHeight;
    }

    public string name { get; set; } = string.Empty;

    public GuiStyleState normal { get; set; } = new();

    public GuiStyleState hover { get; set; } = new();

    public GuiStyleState active { get; set; } = new();

    /// <summary>The font of the text; null: Helm's default font.</summary>
    public Font? font { get; set; }

    public int fontSize { get; set; } = 14;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Whether the text wraps at the control's width (its height then grows with the lines).</summary>
    public bool wordWrap { get; set; }

    public RectOffset padding { get; set; } = new(4, 4, 3, 3);

    public float fixedWidth { get; set; }

    public float fixedHeight { get; set; }

    public bool stretchWidth { get; set; }

    public bool stretchHeight { get; set; }

    /// <summary>The size the text takes on one line, padding included (at least one line high for an empty text).</summary>
    public Vector2 CalcSize(string? text)
    {
        var layout = HelmWorld.Current.gui.Measure(this, text, 0f);
        return new Vector2(
            fixedWidth > 0f ? fixedWidth : MathF.Ceiling(layout.X) + padding.horizontal,
            fixedHeight > 0f ? fixedHeight : MathF.Ceiling(layout.Y) + padding.vertical);
    }

    /// <summary>The height the text takes in a control <paramref name="width"/> wide, wrapped when the style wraps.</summary>
    public float CalcHeight(string? text, float width)
    {
        if (fixedHeight > 0f)
        {
            return fixedHeight;
        }

        var wrap = wordWrap ? MathF.Max(1f, width - padding.horizontal) : 0f;
        return MathF.Ceiling(HelmWorld.Current.gui.Measure(this, text, wrap).Y) + padding.vertical;
    }
}
