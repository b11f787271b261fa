using System.Globalization;
using System.Text;
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// The toolkit's shared conversions: window-file enumerations to the widget kit's settings, anchor texts,
/// colour texts with their caches, the colour markup of label texts, whether an element sits in a scroll list and
/// screen rectangles with a corner origin. Main thread only.
/// </summary>
public static class VLWUtils
{
    public const int DefaultTextSize = 12;

    private static readonly StringBuilder bs = new(26);
    private static readonly Dictionary<string, Color> colorStringCache = new(32, StringComparer.Ordinal);
    private static readonly Dictionary<Color, string> stringColorCache = new(ColorComparer.Instance);

    static VLWUtils() => FrameworkReset.Register(Reset);

    /// <summary>Set while the application quits: element destruction then skips its clean-up.</summary>
    public static bool IsQuittingApplication { get; set; }

    public static void Reset()
    {
        IsQuittingApplication = false;
        colorStringCache.Clear();
        stringColorCache.Clear();
    }

    /// <summary>An anchor text ("Top, Left", case ignored) as flags; None for a missing or empty text. An unknown name is an argument error.</summary>
    public static AnchorBitfield ConvertAnchorBitField(string? text) =>
        string.IsNullOrEmpty(text) ? AnchorBitfield.None : Enum.Parse<AnchorBitfield>(text, true);

    /// <summary>"None" for 0, else the set sides in the order Top, Bottom, Left, Right joined by ", ".</summary>
    public static string ConvertAnchorBitField(AnchorBitfield anchor)
    {
        if (anchor == AnchorBitfield.None)
        {
            return "None";
        }

        bs.Clear();
        Append(anchor, AnchorBitfield.Top, "Top, ");
        Append(anchor, AnchorBitfield.Bottom, "Bottom, ");
        Append(anchor, AnchorBitfield.Left, "Left, ");
        Append(anchor, AnchorBitfield.Right, "Right, ");
        bs.Length -= 2;
        return bs.ToString();
    }

    public static AnchorBitfield ConvertAnchorPoint(VLWAnchorPoint anchorPoint) => anchorPoint switch
    {
        VLWAnchorPoint.TopLeft => AnchorBitfield.Top | AnchorBitfield.Left,
        VLWAnchorPoint.Top => AnchorBitfield.Top,
        VLWAnchorPoint.TopRight => AnchorBitfield.Top | AnchorBitfield.Right,
        VLWAnchorPoint.Left => AnchorBitfield.Left,
        VLWAnchorPoint.Center => AnchorBitfield.Top | AnchorBitfield.Bottom | AnchorBitfield.Left | AnchorBitfield.Right,
        VLWAnchorPoint.Right => AnchorBitfield.Right,
        VLWAnchorPoint.BottomLeft => AnchorBitfield.Bottom | AnchorBitfield.Left,
        VLWAnchorPoint.Bottom => AnchorBitfield.Bottom,
        VLWAnchorPoint.BottomRight => AnchorBitfield.Bottom | AnchorBitfield.Right,
        _ => AnchorBitfield.None,
    };

    /// <summary>
    /// A colour text ("#"/"0x" and 3, 4, 6 or 8 hexadecimal digits, or the digits alone) with its alpha times
    /// <paramref name="opacity"/>; opaque white for anything else. Each text is parsed once for the run.
    /// </summary>
    public static Color ColorFromString(string? text, float opacity = 1f)
    {
        var key = text ?? string.Empty;
        if (!colorStringCache.TryGetValue(key, out var color))
        {
            var html = key.Replace("0x", "#", StringComparison.Ordinal);
            if (html.Length > 0 && html[0] != '#')
            {
                html = "#" + html;
            }

            ColorUtility.TryParseHtmlString(html, out color);
            colorStringCache[key] = color;
        }

        color.a *= opacity;
        return color;
    }

    public static Color32 Color32FromString(string? text, float opacity = 1f) => VLWColor.ToColor32(ColorFromString(text, opacity));

    /// <summary>"0x" and red, green and blue times 255 (truncated) in upper-case hexadecimal; alpha is not written.</summary>
    public static string ColorToString(Color color)
    {
        if (!stringColorCache.TryGetValue(color, out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, "0x{0:X2}{1:X2}{2:X2}", (int)(color.r * 255f), (int)(color.g * 255f), (int)(color.b * 255f));
            stringColorCache[color] = text;
        }

        return text;
    }

    /// <summary>
    /// Whether a label text carries colour markup: a "[" and a "]" seven characters further (first of each) and a
    /// colour given. When the code differs from <paramref name="color"/> the text is wrapped in that colour's code.
    /// </summary>
    public static bool ConvertBBCode(string? value, string? color, out string? result)
    {
        result = value;
        if (string.IsNullOrEmpty(value))
        {
            return false;
        }

        var open = value.IndexOf('[', StringComparison.Ordinal);
        var close = value.IndexOf(']', StringComparison.Ordinal);
        if (open < 0 || close < 0 || close - open != 7 || string.IsNullOrEmpty(color))
        {
            return false;
        }

        if (!value.AsSpan(open + 1, 6).SequenceEqual(color))
        {
            result = "[" + color + "]" + value + "[-]";
        }

        return true;
    }

    /// <summary>The kit's movement of the same name; a value outside the enumeration is horizontal.</summary>
    public static ScrollMovement ConvertScrollMovement(VLWScrollMovement movement) => movement switch
    {
        VLWScrollMovement.Vertical => ScrollMovement.Vertical,
        VLWScrollMovement.Unrestricted => ScrollMovement.Unrestricted,
        VLWScrollMovement.Custom => ScrollMovement.Custom,
        _ => ScrollMovement.Horizontal,
    };

    /// <summary>The kit's fill direction of the same name; a value outside the enumeration is left to right.</summary>
    public static BarDirection ConvertFillDirection(VLWScrollBarDirection direction) => direction switch
    {
        VLWScrollBarDirection.BottomToTop => BarDirection.BottomToTop,
        VLWScrollBarDirection.TopToBottom => BarDirection.TopToBottom,
        VLWScrollBarDirection.RightToLeft => BarDirection.RightToLeft,
        _ => BarDirection.LeftToRight,
    };

    public static StretchStyle ConvertStretch(VLWStretch stretch) => stretch switch
    {
        VLWStretch.Horizontal => StretchStyle.Horizontal,
        VLWStretch.Vertical => StretchStyle.Vertical,
        VLWStretch.Both => StretchStyle.Both,
        VLWStretch.BasedOnHeight => StretchStyle.BasedOnHeight,
        VLWStretch.FillKeepingRatio => StretchStyle.FillKeepingRatio,
        VLWStretch.FitInternalKeepingRatio => StretchStyle.FitInternalKeepingRatio,
        _ => StretchStyle.None,
    };

    public static Pivot ConvertLabelVerticalAlign(VLWLabelVerticalAlign align) => align switch
    {
        VLWLabelVerticalAlign.Top => Pivot.Top,
        VLWLabelVerticalAlign.Bottom => Pivot.Bottom,
        _ => Pivot.Center,
    };

    public static TextAlignment ConvertTextAlignment(VLWTextAlignment alignment) => alignment switch
    {
        VLWTextAlignment.Left => TextAlignment.Left,
        VLWTextAlignment.Right => TextAlignment.Right,
        _ => TextAlignment.Center,
    };

    public static LabelOverflow ConvertOverflow(VLWLabelOverflow overflow) => overflow switch
    {
        VLWLabelOverflow.ResizeFreely => LabelOverflow.ResizeFreely,
        VLWLabelOverflow.ResizeHeight => LabelOverflow.ResizeHeight,
        VLWLabelOverflow.ClampContent => LabelOverflow.ClampContent,
        _ => LabelOverflow.ShrinkContent,
    };

    public static LabelEffect ConvertLabelEffect(VLWLabelEffect effect) => effect switch
    {
        VLWLabelEffect.Outline => LabelEffect.Outline,
        VLWLabelEffect.Shadow => LabelEffect.Shadow,
        _ => LabelEffect.None,
    };

    public static KeyboardType ConvertKeyboardType(VLWKeyboardType type) =>
        type is >= VLWKeyboardType.Default and <= VLWKeyboardType.Email ? (KeyboardType)(int)type : KeyboardType.Default;

    public static InputValidation ConvertValidationType(VLWValidationType type) =>
        type is >= VLWValidationType.None and <= VLWValidationType.Name ? (InputValidation)(int)type : InputValidation.None;

    public static InputType ConvertInputType(VLWInputType type) => type switch
    {
        VLWInputType.AutoCorrect => InputType.AutoCorrect,
        VLWInputType.Password => InputType.Password,
        _ => InputType.Standard,
    };

    /// <summary>Whether the return key submits the text input: every behaviour but a new line does.</summary>
    public static bool ConvertKeyboardButtonType(VLWReturnKeyBehaviour behaviour) => behaviour != VLWReturnKeyBehaviour.NewLine;

    /// <summary>The colour text ("0x" prefixes dropped) with the value added to each channel's share, as six digits; nothing is clamped.</summary>
    public static string StringColorAdditive(string color, float value)
    {
        var rgb = int.Parse(color.Replace("0x", string.Empty, StringComparison.Ordinal), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", Added(rgb >> 16), Added(rgb >> 8), Added(rgb));

        string Added(int channel) => ((int)((((channel & 0xFF) / 255f) + value) * 255f)).ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the element lies in a scroll list: the nearest scroll area or scroll content at or above it.</summary>
    public static bool IsInScroller(VLWElement? element, out VLWContainer? container)
    {
        for (var current = element; current is not null; current = current.Parent)
        {
            if (current is VLWScrollArea or VLWScrollContent)
            {
                container = (VLWContainer)current;
                return true;
            }
        }

        container = null;
        return false;
    }

    /// <summary>A rectangle from the screen's centre as one from its bottom-left corner (top-left with <paramref name="origineTop"/>), grown by the margin.</summary>
    public static Rect GetRectScreenToViewport(Rect rect, bool origineTop, Rect margin)
    {
        var x = rect.x + (Screen.width / 2f);
        var y = origineTop ? (Screen.height / 2f) - rect.y - rect.height : rect.y + (Screen.height / 2f);
        return new Rect(x + margin.x, y + margin.y, rect.width + margin.width, rect.height + margin.height);
    }

    private static void Append(AnchorBitfield anchor, AnchorBitfield side, string text)
    {
        if ((anchor & side) != 0)
        {
            bs.Append(text);
        }
    }

    /// <summary>Exact equality of all four components: the key of the colour-to-text cache.</summary>
    public sealed class ColorComparer : IEqualityComparer<Color>
    {
        public static readonly ColorComparer Instance = new();

        public bool Equals(Color x, Color y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;

        public int GetHashCode(Color obj) => HashCode.Combine(obj.r, obj.g, obj.b, obj.a);
    }
}
