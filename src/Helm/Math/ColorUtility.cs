namespace Helm;

/// <summary>Colour text in the HTML style: "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" in hexadecimal digits of either case.</summary>
public static class ColorUtility
{
    /// <summary>Reads the text; false (and opaque white) when it is not one of the four forms.</summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        color = Color.white;
        if (string.IsNullOrEmpty(text) || text[0] != '#')
        {
            return false;
        }

        var digits = text.AsSpan(1);
        if (!AllHex(digits))
        {
            return false;
        }

        switch (digits.Length)
        {
            case 3:
            case 4:
                color = new Color(Short(digits[0]), Short(digits[1]), Short(digits[2]), digits.Length == 4 ? Short(digits[3]) : 1f);
                return true;
            case 6:
            case 8:
                color = new Color(Long(digits, 0), Long(digits, 2), Long(digits, 4), digits.Length == 8 ? Long(digits, 6) : 1f);
                return true;
            default:
                return false;
        }
    }

    private static bool AllHex(ReadOnlySpan<char> digits)
    {
        foreach (var c in digits)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    private static float Short(char digit) => HexValue(digit) * 17 / 255f;

    private static float Long(ReadOnlySpan<char> digits, int start) => ((HexValue(digits[start]) * 16) + HexValue(digits[start + 1])) / 255f;

    private static int HexValue(char digit) => digit <= '9' ? digit - '0' : (digit | 0x20) - 'a' + 10;
}
