using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace Framework.Helpers;

/// <summary>
/// Writes one analytics call as the recorder's JSON line (kind, time, name, properties, user properties, then a
/// line feed) into buffers it keeps, so a line of a size already met costs nothing. Texts, integers, floats,
/// booleans, enumeration members (as their number) and nulls are written here as the JSON serialiser writes them;
/// any other value is handed to the serialiser. The
/// bytes are UTF-8 without a mark; half of a surrogate pair alone becomes the replacement character.
/// </summary>
internal sealed class AnalyticsLine
{
    private const int StartCapacity = 4096;

    private static readonly string[] KindNames = Enum.GetNames<AnalyticsCallKind>();

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly JsonSerializerSettings otherValues;
    private char[] chars = new char[StartCapacity];
    private byte[] bytes = new byte[Utf8.GetMaxByteCount(StartCapacity)];
    private int length;

    /// <param name="otherValues">The serialiser's settings, for the values this writer does not write itself.</param>
    public AnalyticsLine(JsonSerializerSettings otherValues) => this.otherValues = otherValues;

    /// <summary>The call's line, valid until the next call.</summary>
    public ReadOnlySpan<byte> Write(AnalyticsCallKind kind, DateTime time, string? name, IReadOnlyDictionary<string, object?>? properties, IReadOnlyDictionary<string, object?>? userProperties)
    {
        length = 0;
        Append("{\"kind\":\"");
        Append(KindNames[(int)kind]);
        Append("\",\"time\":\"");
        AppendTime(time);
        Append("\",\"name\":");
        AppendValue(name);
        Append(",\"properties\":");
        AppendMap(properties);
        Append(",\"userProperties\":");
        AppendMap(userProperties);
        Append("}\n");
        var text = chars.AsSpan(0, length);
        var count = Utf8.GetByteCount(text);
        if (count > bytes.Length)
        {
            bytes = new byte[Math.Max(count, bytes.Length * 2)];
        }

        return bytes.AsSpan(0, Utf8.GetBytes(text, bytes));
    }

    /// <summary>Hex digit of a control character's escape, in the serialiser's lower case.</summary>
    private static char Hex(int digit) => (char)(digit < 10 ? '0' + digit : 'a' + digit - 10);

    private void AppendMap(IReadOnlyDictionary<string, object?>? map)
    {
        if (map is null)
        {
            Append("null");
            return;
        }

        Append('{');
        var first = true;
        if (map is Dictionary<string, object?> dictionary)
        {
            foreach (var pair in dictionary)
            {
                AppendPair(pair.Key, pair.Value, ref first);
            }
        }
        else
        {
            foreach (var pair in map)
            {
                AppendPair(pair.Key, pair.Value, ref first);
            }
        }

        Append('}');
    }

    private void AppendPair(string key, object? value, ref bool first)
    {
        if (!first)
        {
            Append(',');
        }

        first = false;
        AppendText(key);
        Append(':');
        AppendValue(value);
    }

    private void AppendValue(object? value)
    {
        switch (value)
        {
            case null:
                Append("null");
                break;
            case string text:
                AppendText(text);
                break;
            case bool flag:
                Append(flag ? "true" : "false");
                break;
            case int number:
                AppendFormatted(number);
                break;
            case long number:
                AppendFormatted(number);
                break;
            case double number:
                AppendFloat(number, double.IsFinite(number));
                break;
            case float number:
                AppendFloat(number, float.IsFinite(number));
                break;
            case Enum member:
                AppendFormatted(member, "D");
                break;
            default:
                Append(JsonConvert.SerializeObject(value, otherValues));
                break;
        }
    }

    /// <summary>
    /// A float in its shortest round-trip form with ".0" added to a whole number; not a number and the infinities
    /// as quoted texts.
    /// </summary>
    private void AppendFloat<T>(T number, bool finite)
        where T : ISpanFormattable
    {
        if (!finite)
        {
            Append('"');
            AppendFormatted(number, "R");
            Append('"');
            return;
        }

        var start = length;
        AppendFormatted(number, "R");
        if (chars.AsSpan(start, length - start).IndexOfAny('.', 'E', 'e') < 0)
        {
            Append(".0");
        }
    }

    /// <summary>The time in ISO form: seven fraction digits at most without trailing zeros, then the kind's zone.</summary>
    private void AppendTime(DateTime time) => AppendFormatted(time, "yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFFK");

    /// <summary>A quoted text, escaped as the serialiser escapes by default.</summary>
    private void AppendText(string text)
    {
        Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"':
                    Append("\\\"");
                    break;
                case '\\':
                    Append("\\\\");
                    break;
                case '\n':
                    Append("\\n");
                    break;
                case '\r':
                    Append("\\r");
                    break;
                case '\t':
                    Append("\\t");
                    break;
                case '\b':
                    Append("\\b");
                    break;
                case '\f':
                    Append("\\f");
                    break;
                case < ' ' or '\u0085' or '\u2028' or '\u2029':
                    Append("\\u");
                    Append(Hex(c >> 12));
                    Append(Hex((c >> 8) & 0xF));
                    Append(Hex((c >> 4) & 0xF));
                    Append(Hex(c & 0xF));
                    break;
                default:
                    Append(c);
                    break;
            }
        }

        Append('"');
    }

    private void AppendFormatted<T>(T value, string? format = null)
        where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(chars.AsSpan(length), out written, format, CultureInfo.InvariantCulture))
        {
            Grow(64);
        }

        length += written;
    }

    private void Append(string text)
    {
        if (length + text.Length > chars.Length)
        {
            Grow(text.Length);
        }

        text.CopyTo(chars.AsSpan(length));
        length += text.Length;
    }

    private void Append(char c)
    {
        if (length == chars.Length)
        {
            Grow(1);
        }

        chars[length++] = c;
    }

    private void Grow(int more) => Array.Resize(ref chars, Math.Max(chars.Length * 2, length + more));
}
