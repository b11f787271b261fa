using System.Buffers;
using Newtonsoft.Json;

namespace Framework.SaveManagement;

/// <summary>
/// Writes the envelope text of a save, {"Content":"…","ContentVersion":"…","CreationTime":"…"}, straight from the
/// content's characters: the same text the JSON library writes for a <see cref="SaveInfo"/> with its default
/// settings (the same characters escaped the same way), without first making a text of the content.
/// </summary>
internal static class SaveEnvelopeWriter
{
    // The characters the JSON library escapes in a string by default: controls, quote, backslash, and the
    // three line breaks that script parsers do not take inside strings.
    private static readonly SearchValues<char> Escaped = SearchValues.Create(
        "\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\b\t\n\u000b\f\r\u000e\u000f\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f\"\\\u0085\u2028\u2029");

    /// <summary>A first guess of the envelope's length: the content with its quotes escaped and the other members.</summary>
    public static int EstimateLength(ReadOnlySpan<char> content) => content.Length + (content.Length / 4) + 160;

    public static void Write(PooledTextWriter output, ReadOnlySpan<char> content, string contentVersion, DateTime creationTime)
    {
        output.Write("{\"Content\":\"");
        WriteEscaped(output, content);
        output.Write("\",\"ContentVersion\":\"");
        output.Write(contentVersion);
        output.Write("\",\"CreationTime\":");
        output.Write(JsonConvert.ToString(creationTime));
        output.Write('}');
    }

    private static void WriteEscaped(PooledTextWriter output, ReadOnlySpan<char> text)
    {
        while (!text.IsEmpty)
        {
            var next = text.IndexOfAny(Escaped);
            if (next < 0)
            {
                output.Write(text);
                return;
            }

            output.Write(text[..next]);
            WriteEscape(output, text[next]);
            text = text[(next + 1)..];
        }
    }

    private static void WriteEscape(PooledTextWriter output, char c)
    {
        switch (c)
        {
            case '"' or '\\':
                var pair = output.GetSpan(2);
                pair[0] = '\\';
                pair[1] = c;
                output.Advance(2);
                break;
            case '\b':
                output.Write("\\b");
                break;
            case '\t':
                output.Write("\\t");
                break;
            case '\n':
                output.Write("\\n");
                break;
            case '\f':
                output.Write("\\f");
                break;
            case '\r':
                output.Write("\\r");
                break;
            default:
                var span = output.GetSpan(6);
                span[0] = '\\';
                span[1] = 'u';
                ((int)c).TryFormat(span[2..], out _, "x4", System.Globalization.CultureInfo.InvariantCulture);
                output.Advance(6);
                break;
        }
    }
}
