using System.Globalization;
using Framework.Data;
using Helm;

namespace Framework;

/// <summary>
/// Colour conversions: to hexadecimal text (lower-case, no "#"), from colour text, opacity changes,
/// interpolation along several colours, and a few named colours. Main thread only.
/// </summary>
public static class ColorHelper
{
    static ColorHelper() => FrameworkReset.Register(ResetCache);

    public static readonly Color whiteClear = new(1f, 1f, 1f, 0f);
    public static readonly Color white50 = new(1f, 1f, 1f, 0.5f);
    public static readonly Color black50 = new(0f, 0f, 0f, 0.5f);
    public static readonly Color orange = new(1f, 0.5f, 0f, 1f);
    public static readonly Color pink = new(1f, 0f, 1f, 1f);
    public static readonly Color niceBlue = new(0.25f, 0.75f, 1f, 1f);
    public static readonly Color nicePurple = new(0.5f, 0.5f, 1f, 1f);
    public static readonly Color purple = new(0.5f, 0f, 1f, 1f);

    /// <summary>Parsed colour texts, keyed by the text as received.</summary>
    private static readonly Dictionary<string, Color> parsed = new(StringComparer.Ordinal);

    /// <summary>At least two lower-case hexadecimal digits per component: 256 gives "100", −1 gives "ffffffff".</summary>
    public static string IntToHexa(int r, int g, int b) => string.Format(CultureInfo.InvariantCulture, "{0:x2}{1:x2}{2:x2}", r, g, b);

    public static string IntToHexa(int r, int g, int b, int a) => string.Format(CultureInfo.InvariantCulture, "{0:x2}{1:x2}{2:x2}{3:x2}", r, g, b, a);

    /// <summary>R, G, B of the record in hexadecimal; "ffffff" for a missing record.</summary>
    public static string ToHexa(Color3Data? color) => color is null ? "ffffff" : IntToHexa(color.R, color.G, color.B);

    /// <summary>R, G, B, A of the record in hexadecimal; "ffffffff" for a missing record.</summary>
    public static string ToHexa(Color4Data? color) => color is null ? "ffffffff" : IntToHexa(color.R, color.G, color.B, color.A);

    /// <summary>R, G, B of the record in hexadecimal, alpha dropped; "ffffff" for a missing record.</summary>
    public static string ToHexa3(Color4Data? color) => color is null ? "ffffff" : IntToHexa(color.R, color.G, color.B);

    /// <summary>Components divided by 255, opaque; opaque white for a missing record.</summary>
    public static Color ToColor(Color3Data? color) => color is null ? Color.white : new Color(color.R / 255f, color.G / 255f, color.B / 255f, 1f);

    /// <summary>Components divided by 255; opaque white for a missing record.</summary>
    public static Color ToColor(Color4Data? color) => color is null ? Color.white : new Color(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);

    /// <summary>
    /// Reads colour text in hexadecimal (RGB, RGBA, RRGGBB or RRGGBBAA), with or without "#" or "0x"; unreadable
    /// text gives opaque white. Results are kept per text.
    /// </summary>
    public static Color ToColor(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return Color.white;
        }

        if (parsed.TryGetValue(value, out var known))
        {
            return known;
        }

        var text = value.Replace("0x", "#", StringComparison.Ordinal);
        if (text[0] != '#')
        {
            text = "#" + text;
        }

        ColorUtility.TryParseHtmlString(text, out var color);
        parsed[value] = color;
        return color;
    }

    public static Color To50PercentOpacity(Color color) => new(color.r, color.g, color.b, 0.5f);

    /// <summary>The same colour with alpha replaced (not multiplied) by <paramref name="opacity"/>, unclamped.</summary>
    public static Color SetOpacity(Color color, float opacity) => new(color.r, color.g, color.b, opacity);

    /// <summary>The same colour with alpha set to the low 8 bits of <paramref name="opacity"/>.</summary>
    public static Color32 SetOpacity(Color32 color, int opacity) => new(color.r, color.g, color.b, (byte)(opacity & 0xFF));

    /// <summary>Interpolates along the colours by <paramref name="time"/> in 0..1; opaque black for none.</summary>
    public static Color MultipleLerp(Color[] colors, float time)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length == 0)
        {
            return Color.black;
        }

        var (i, j, t) = MathHelper.LerpSpan(colors.Length, time);
        return Color.Lerp(colors[i], colors[j], t);
    }

    internal static void ResetCache() => parsed.Clear();
}
