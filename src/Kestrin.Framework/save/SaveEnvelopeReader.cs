using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Newtonsoft.Json;

namespace Framework.SaveManagement;

/// <summary>
/// Reads an envelope text into a <see cref="SaveInfo"/> as the JSON library reads one with its default settings.
/// The form this system writes (the content first, then the version and the time) is read with the content
/// unescaped in one pass over spans; any other form goes through the JSON reader member by member.
/// </summary>
internal static class SaveEnvelopeReader
{
    private const string WrittenStart = "{\"Content\":\"";
    private const string WrittenVersion = ",\"ContentVersion\":";

    /// <summary>The envelope of <paramref name="text"/>; null for the JSON null or an empty text; a text that is not an envelope raises.</summary>
    public static SaveInfo? Read(ReadOnlySpan<char> text)
    {
        if (ReadWritten(text) is { } written)
        {
            return written;
        }

        using var reader = new JsonTextReader(new StringReader(text.ToString()));
        return ParseMembers(reader);
    }

    /// <summary>The envelope when the text has exactly the written form; null for anything else.</summary>
    private static SaveInfo? ReadWritten(ReadOnlySpan<char> text)
    {
        if (!text.StartsWith(WrittenStart, StringComparison.Ordinal))
        {
            return null;
        }

        var rest = text[WrittenStart.Length..];
        if (Unescaped(ref rest) is not { } content)
        {
            return null;
        }

        // The version and the time, in a short tail without escapes and without a second content.
        if (!rest.StartsWith(WrittenVersion, StringComparison.Ordinal) || rest.Contains('\\') || rest.Contains("\"content\"", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        using var reader = new JsonTextReader(new StringReader(string.Concat("{", rest[1..]))) { ArrayPool = JsonCharPool.Instance };
        var info = ParseMembers(reader);
        info?.SetStoredContent(content);
        return info;
    }

    /// <summary>
    /// The text of the JSON string that <paramref name="rest"/> starts inside of, unescaped up to its closing quote,
    /// with <paramref name="rest"/> moved past that quote; null when it has no end or an escape left to the JSON reader.
    /// </summary>
    private static string? Unescaped(ref ReadOnlySpan<char> rest)
    {
        // Unescaping only shortens the text, so the characters fit in the length that is left.
        var buffer = ArrayPool<char>.Shared.Rent(Math.Max(rest.Length, 1));
        var length = 0;
        try
        {
            // Eight characters at a time are looked at for a quote or a backslash and copied whole; the copy past the
            // first one found is overwritten next. Escapes come every few characters (each quote of the content's JSON
            // has one), so one step of eight fits a run better than a search.
            var source = MemoryMarshal.Cast<char, ushort>(rest);
            var target = MemoryMarshal.Cast<char, ushort>(buffer.AsSpan());
            var quotes = Vector128.Create((ushort)'"');
            var backslashes = Vector128.Create((ushort)'\\');
            var i = 0;
            while (i < rest.Length)
            {
                if (i + Vector128<ushort>.Count <= rest.Length)
                {
                    var chunk = Vector128.Create(source.Slice(i, Vector128<ushort>.Count));
                    chunk.CopyTo(target[length..]);
                    var found = (Vector128.Equals(chunk, quotes) | Vector128.Equals(chunk, backslashes)).ExtractMostSignificantBits();
                    if (found == 0)
                    {
                        i += Vector128<ushort>.Count;
                        length += Vector128<ushort>.Count;
                        continue;
                    }

                    var run = BitOperations.TrailingZeroCount(found);
                    i += run;
                    length += run;
                }

                var c = rest[i];
                if (c == '"')
                {
                    rest = rest[(i + 1)..];
                    return new string(buffer, 0, length);
                }

                if (c != '\\')
                {
                    buffer[length++] = c;
                    i++;
                }
                else if (i + 1 < rest.Length && rest[i + 1] is '"' or '\\')
                {
                    buffer[length++] = rest[i + 1];
                    i += 2;
                }
                else if (Unescape(rest[i..], out var escape) is { } unescaped)
                {
                    buffer[length++] = unescaped;
                    i += escape;
                }
                else
                {
                    return null;
                }
            }

            return null;
        }
        finally
        {
            // The pool hands the array to other code: the save's text does not stay in it (nor the characters copied
            // past the last one kept).
            buffer.AsSpan(0, Math.Min(buffer.Length, length + Vector128<ushort>.Count)).Clear();
            ArrayPool<char>.Shared.Return(buffer);
        }
    }

    /// <summary>The character of the escape at the start of <paramref name="escape"/> and its length; null for one the fast reader leaves to the JSON reader.</summary>
    private static char? Unescape(ReadOnlySpan<char> escape, out int length)
    {
        length = 2;
        if (escape.Length < 2)
        {
            return null;
        }

        switch (escape[1])
        {
            case '"':
                return '"';
            case '\\':
                return '\\';
            case '/':
                return '/';
            case 'b':
                return '\b';
            case 'f':
                return '\f';
            case 'n':
                return '\n';
            case 'r':
                return '\r';
            case 't':
                return '\t';
            case 'u' when escape.Length >= 6
                && ushort.TryParse(escape.Slice(2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code)
                && !char.IsSurrogate((char)code):
                length = 6;
                return (char)code;
            default:
                return null;
        }
    }

    /// <summary>
    /// The envelope's members applied in the order of the text, as the JSON library applies them to a
    /// <see cref="SaveInfo"/> (member names matched regardless of case, others skipped): a content met after the
    /// version or the time replaces them with its own digest and the current time, as its setter does.
    /// </summary>
    private static SaveInfo? ParseMembers(JsonTextReader reader)
    {
        if (!reader.Read() || reader.TokenType == JsonToken.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonToken.StartObject)
        {
            throw new JsonSerializationException("The envelope is not a JSON object but " + reader.TokenType + ".");
        }

        var info = new SaveInfo();
        var versionStale = false;
        var timeStale = false;
        while (reader.Read() && reader.TokenType == JsonToken.PropertyName)
        {
            var name = (string)reader.Value!;
            if (name.Equals(nameof(SaveInfo.Content), StringComparison.OrdinalIgnoreCase))
            {
                info.SetStoredContent(reader.ReadAsString());
                versionStale = true;
                timeStale = true;
            }
            else if (name.Equals(nameof(SaveInfo.ContentVersion), StringComparison.OrdinalIgnoreCase))
            {
                info.ContentVersion = reader.ReadAsString();
                versionStale = false;
            }
            else if (name.Equals(nameof(SaveInfo.CreationTime), StringComparison.OrdinalIgnoreCase))
            {
                info.CreationTime = reader.ReadAsDateTime() ?? throw new JsonSerializationException("The envelope's CreationTime is null.");
                timeStale = false;
            }
            else
            {
                reader.Skip();
            }
        }

        if (reader.TokenType != JsonToken.EndObject)
        {
            throw new JsonSerializationException("The envelope ends before its object does.");
        }

        if (versionStale)
        {
            info.ContentVersion = HashHelper.ComputeMD5Hash(info.Content ?? string.Empty);
        }

        if (timeStale)
        {
            info.CreationTime = Helm.Time.Now;
        }

        return info;
    }

}
