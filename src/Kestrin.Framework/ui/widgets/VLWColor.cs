using Helm;

namespace Framework.VelmWin;

/// <summary>
/// A colour as scripts and the element utilities pass it: its colour text and the 32-bit colour it stands for.
/// The two forms need not agree (the named colours keep fixed texts).
/// </summary>
public struct VLWColor : IEquatable<VLWColor>
{
    public string? colorString;
    public Color32 color32;

    public VLWColor(string? colorString)
    {
        this.colorString = colorString;
        color32 = colorString is null ? default : ToColor32(VLWUtils.ColorFromString(colorString, 1f));
    }

    public VLWColor(Color color)
    {
        colorString = VLWUtils.ColorToString(color);
        color32 = ToColor32(color);
    }

    public VLWColor(Color32 color)
    {
        colorString = VLWUtils.ColorToString(ToColor(color));
        color32 = color;
    }

    public static VLWColor white => Named("FFFFFF", Color.white);

    public static VLWColor black => Named("000000", Color.black);

    public static VLWColor red => Named("FF0000", Color.red);

    public static VLWColor green => Named("00FF00", Color.green);

    public static VLWColor gray => Named("808080", Color.grey);

    public static VLWColor grey => Named("808080", Color.grey);

    public static VLWColor magenta => Named("FF00FF", new Color(1f, 0f, 1f));

    public static VLWColor blue => Named("0000FF", Color.blue);

    public static VLWColor cyan => Named("00FFFF", new Color(0f, 1f, 1f));

    public static VLWColor yellow => Named("FFEA01", Color.yellow);

    public static implicit operator VLWColor(string? colorString) => new(colorString);

    public static implicit operator string?(VLWColor color) => color.colorString;

    public static implicit operator VLWColor(Color color) => new(color);

    public static implicit operator Color(VLWColor color) => ToColor(color.color32);

    public static implicit operator VLWColor(Color32 color) => new(color);

    public static implicit operator Color32(VLWColor color) => color.color32;

    public static bool operator ==(VLWColor left, VLWColor right) => left.Equals(right);

    public static bool operator !=(VLWColor left, VLWColor right) => !left.Equals(right);

    /// <summary>Each channel clamped to 0..1, times 255, truncated toward zero.</summary>
    public static Color32 ToColor32(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    public static Color ToColor(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>Writes the text to the engine's log.</summary>
    public static void TestMethod(string? colorString) => HelmLog.Log(LogType.Log, colorString ?? string.Empty);

    /// <summary>The alpha byte becomes opacity × 255 rounded to the nearest, halves to even; the text is kept.</summary>
    public void SetOpacity(float opacity) => color32.a = (byte)Math.Round(opacity * 255f, MidpointRounding.ToEven);

    /// <summary>The alpha byte becomes the low 8 bits of the value; the text is kept.</summary>
    public void SetOpacity32(int opacity) => color32.a = unchecked((byte)opacity);

    public readonly bool Equals(VLWColor other) => colorString == other.colorString && color32.Equals(other.color32);

    public override readonly bool Equals(object? obj) => obj switch
    {
        string text => text == colorString,
        VLWColor other => Equals(other),
        _ => false,
    };

    public override readonly int GetHashCode() => (colorString ?? string.Empty).GetHashCode(StringComparison.Ordinal);

    public override readonly string? ToString() => colorString;

    private static VLWColor Named(string text, Color color) => new() { colorString = text, color32 = ToColor32(color) };

    private static byte Byte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f);
}
