using System.Globalization;
using System.Runtime.CompilerServices;

namespace Framework.SaveManagement;

/// <summary>
/// Reads the plain JSON of a content text in place: strict JSON grammar only (no comments, no single quotes, no
/// leading zeros, no escapes in member names, no surrogate escapes). Each read says whether the text held exactly
/// that; a false leaves the text to the JSON library, which reads every form it takes. The readers of the stored
/// records made at build time read through it (see <see cref="SaveRecordSchema{T}"/>).
/// </summary>
public ref struct SaveContentCursor(ReadOnlySpan<char> text)
{
    // The form the JSON library writes times in, and reads first.
    private const string RoundTripTimeFormat = "yyyy-MM-ddTHH:mm:ss.FFFFFFFK";

    // The digits of int.MaxValue and int.MinValue.
    private const int MaxInt32Digits = 10;

    private readonly ReadOnlySpan<char> text = text;
    private int position;

    /// <summary>Only white space is left.</summary>
    public bool AtEnd
    {
        get
        {
            SkipSpace();
            return position == text.Length;
        }
    }

    /// <summary>Steps over <paramref name="expected"/> after white space; false (not moved past it) when another character stands there.</summary>
    public bool Take(char expected)
    {
        // Written content has no white space: the character in place is looked at first, with the position and the
        // text read once (the cursor lives in memory, passed by reference to the readers).
        var at = position;
        var chars = text;
        if ((uint)at < (uint)chars.Length)
        {
            var c = chars[at];
            if (c == expected)
            {
                position = at + 1;
                return true;
            }

            if (c > ' ')
            {
                return false;
            }
        }

        return TakeAfterSpace(expected);
    }

    /// <summary>Steps over the literal null.</summary>
    public bool TakeNull()
    {
        // Most values are not null: any other character in place, not white space, answers at once.
        var at = position;
        var chars = text;
        if ((uint)at < (uint)chars.Length && chars[at] != 'n' && chars[at] > ' ')
        {
            return false;
        }

        return TakeLiteral("null");
    }

    /// <summary>A member name in quotes and the colon after it.</summary>
    public bool TryReadName(out ReadOnlySpan<char> name)
    {
        name = default;
        if (!Take('"'))
        {
            return false;
        }

        var end = PlainEnd();
        if (end < 0)
        {
            return false;
        }

        name = text[position..end];
        position = end + 1;
        return Take(':');
    }

    /// <summary>
    /// Steps over the member name <paramref name="name"/> in quotes and the colon after it when they stand at the
    /// position exactly, with no white space; false (not moved) otherwise. The name holds no quote, backslash or control
    /// character, so this takes exactly what <see cref="TryReadName"/> would read as that name.
    /// </summary>
    public bool TakeName(string name)
    {
        var at = position;
        var chars = text;
        var end = at + name.Length + 2;
        if ((uint)end < (uint)chars.Length && chars[at] == '"' && chars[end - 1] == '"' && chars[end] == ':'
            && chars.Slice(at + 1, name.Length).SequenceEqual(name))
        {
            position = end + 1;
            return true;
        }

        return false;
    }

    /// <summary>Whether the next value, after white space, opens an object or a list.</summary>
    public bool AtContainer
    {
        get
        {
            SkipSpace();
            return position < text.Length && text[position] is '{' or '[';
        }
    }

    /// <summary>
    /// Steps over one whole value (an object or a list nested at most <see cref="MaxSkipDepth"/> deep, a text, a number,
    /// a literal) in the grammar the other reads take; false when anything else stands there.
    /// </summary>
    public bool SkipValue() => SkipValue(0);

    private const int MaxSkipDepth = 64;

    private bool SkipValue(int depth)
    {
        if (depth > MaxSkipDepth)
        {
            return false;
        }

        if (Take('{'))
        {
            if (Take('}'))
            {
                return true;
            }

            do
            {
                if (!TryReadName(out _) || !SkipValue(depth + 1))
                {
                    return false;
                }
            }
            while (Take(','));

            return Take('}');
        }

        if (Take('['))
        {
            if (Take(']'))
            {
                return true;
            }

            do
            {
                if (!SkipValue(depth + 1))
                {
                    return false;
                }
            }
            while (Take(','));

            return Take(']');
        }

        if (position < text.Length && text[position] == '"')
        {
            return TryReadString(out _);
        }

        return TakeLiteral("true") || TakeLiteral("false") || TakeLiteral("null") || TryScanNumber(out _);
    }

    /// <summary>An integer without fraction or exponent, within the range of an int.</summary>
    public bool TryReadInt32(out int value)
    {
        // One pass over a sign and digits, read as the JSON library reads them: a leading zero stands alone (the
        // library reads "0" followed by digits as an octal number), at most ten digits, then a delimiter (a fraction
        // or an exponent is none), within the range of an int.
        value = 0;
        SkipSpace();
        var chars = text;
        var at = position;
        var negative = (uint)at < (uint)chars.Length && chars[at] == '-';
        if (negative)
        {
            at++;
        }

        if ((uint)at >= (uint)chars.Length || !char.IsAsciiDigit(chars[at]))
        {
            return false;
        }

        long magnitude = chars[at] - '0';
        var first = at++;
        if (magnitude != 0)
        {
            while ((uint)at < (uint)chars.Length && char.IsAsciiDigit(chars[at]))
            {
                if (at - first == MaxInt32Digits)
                {
                    return false;
                }

                magnitude = (magnitude * 10) + (chars[at++] - '0');
            }
        }

        position = at;
        if ((uint)at >= (uint)chars.Length || !IsDelimiter(chars[at]))
        {
            return false;
        }

        var signed = negative ? -magnitude : magnitude;
        if (signed is < int.MinValue or > int.MaxValue)
        {
            return false;
        }

        value = (int)signed;
        return true;
    }

    public bool TryReadDouble(out double value)
    {
        value = 0;
        SkipSpace();
        var start = position;
        return TryScanNumber(out _) && double.TryParse(text[start..position], NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public bool TryReadBoolean(out bool value)
    {
        value = TakeLiteral("true");
        return value || TakeLiteral("false");
    }

    /// <summary>A quoted text, unescaped, or the literal null.</summary>
    public bool TryReadString(out string? value)
    {
        value = null;
        if (!Take('"'))
        {
            return TakeNull();
        }

        var end = PlainEnd();
        if (end >= 0)
        {
            value = new string(text[position..end]);
            position = end + 1;
            return true;
        }

        return TryReadEscaped(out value);
    }

    /// <summary>
    /// A quoted time as the JSON library reads one from a text with its default settings (times kept in the kind the
    /// text gives, the invariant culture): the round-trip form first, then the culture's general parse. A null, and a
    /// text neither parse takes (an empty one, the library's "/Date(...)/" form, a malformed one), are left to it.
    /// </summary>
    public bool TryReadTime(out DateTime value)
    {
        value = default;
        return TryReadString(out var text) && TryParseTime(text, out value);
    }

    /// <summary>The time of <paramref name="text"/> as <see cref="TryReadTime"/> reads it.</summary>
    internal static bool TryParseTime(string? text, out DateTime time)
    {
        time = default;
        return text is not null
            && (RoundTripTime.TryParse(text, out time)
                || (text.Length is >= 19 and <= 40 && char.IsDigit(text[0]) && text[10] == 'T'
                    && DateTime.TryParseExact(text, RoundTripTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time))
                || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time));
    }

    /// <summary>
    /// Where the quoted text from the position ends when it holds neither escapes nor control characters; else -1.
    /// Texts here are short, so a plain loop beats a vector search.
    /// </summary>
    private readonly int PlainEnd()
    {
        var chars = text;
        for (var i = position; (uint)i < (uint)chars.Length; i++)
        {
            var c = chars[i];
            if (c == '"')
            {
                return i;
            }

            if (c == '\\' || c < ' ')
            {
                return -1;
            }
        }

        return -1;
    }

    private static bool IsDelimiter(char c) => c is ',' or '}' or ']' or ' ' or '\t' or '\n' or '\r';

    private static int Hex(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>The rest of a quoted text holding escapes, from just after its opening quote.</summary>
    private bool TryReadEscaped(out string? value)
    {
        value = null;
        var builder = new System.Text.StringBuilder();
        while (position < text.Length)
        {
            var c = text[position++];
            if (c == '"')
            {
                value = builder.ToString();
                return true;
            }

            if (c < ' ')
            {
                return false;
            }

            if (c != '\\')
            {
                builder.Append(c);
                continue;
            }

            if (position >= text.Length)
            {
                return false;
            }

            switch (text[position++])
            {
                case '"':
                    builder.Append('"');
                    break;
                case '\\':
                    builder.Append('\\');
                    break;
                case '/':
                    builder.Append('/');
                    break;
                case 'b':
                    builder.Append('\b');
                    break;
                case 'f':
                    builder.Append('\f');
                    break;
                case 'n':
                    builder.Append('\n');
                    break;
                case 'r':
                    builder.Append('\r');
                    break;
                case 't':
                    builder.Append('\t');
                    break;
                case 'u' when TryReadHex(out var code) && !char.IsSurrogate(code):
                    builder.Append(code);
                    break;
                default:
                    return false;
            }
        }

        return false;
    }

    private bool TryReadHex(out char code)
    {
        code = '\0';
        if (position + 4 > text.Length)
        {
            return false;
        }

        var value = 0;
        for (var i = 0; i < 4; i++)
        {
            var digit = Hex(text[position + i]);
            if (digit < 0)
            {
                return false;
            }

            value = (value * 16) + digit;
        }

        position += 4;
        code = (char)value;
        return true;
    }

    /// <summary>Steps over a JSON number; <paramref name="integral"/> when it has no fraction and no exponent.</summary>
    private bool TryScanNumber(out bool integral)
    {
        integral = true;
        if (position < text.Length && text[position] == '-')
        {
            position++;
        }

        if (position >= text.Length || !char.IsAsciiDigit(text[position]))
        {
            return false;
        }

        // A leading zero stands alone: the JSON library reads "0" followed by digits as an octal number.
        if (text[position] == '0')
        {
            position++;
        }
        else
        {
            SkipDigits();
        }

        if (position < text.Length && text[position] == '.')
        {
            integral = false;
            position++;
            if (!SkipDigits())
            {
                return false;
            }
        }

        if (position < text.Length && text[position] is 'e' or 'E')
        {
            integral = false;
            position++;
            if (position < text.Length && text[position] is '+' or '-')
            {
                position++;
            }

            if (!SkipDigits())
            {
                return false;
            }
        }

        return position < text.Length && IsDelimiter(text[position]);
    }

    private bool SkipDigits()
    {
        var start = position;
        while (position < text.Length && char.IsAsciiDigit(text[position]))
        {
            position++;
        }

        return position > start;
    }

    private bool TakeAfterSpace(char expected)
    {
        SkipSpace();
        if (position < text.Length && text[position] == expected)
        {
            position++;
            return true;
        }

        return false;
    }

    private bool TakeLiteral(string literal)
    {
        SkipSpace();
        var end = position + literal.Length;
        if (end < text.Length && text[position..end].SequenceEqual(literal) && IsDelimiter(text[end]))
        {
            position = end;
            return true;
        }

        return false;
    }

    // Written content has no white space: the check for none is kept small enough to be inlined.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SkipSpace()
    {
        if (position < text.Length && text[position] > ' ')
        {
            return;
        }

        while (position < text.Length && text[position] is ' ' or '\t' or '\n' or '\r')
        {
            position++;
        }
    }
}
