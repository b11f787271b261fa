using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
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
    private const string WrittenVersionText = ",\"ContentVersion\":\"";
    private const string WrittenTime = "\",\"CreationTime\":\"";

    // For each set of backslash lanes of eight characters, the byte shuffle that keeps the other characters, in order,
    // from the first lane on. The last lane is a backslash only in the first half of sixteen, its quote in the second.
    private static readonly byte[] BackslashesDropped = DropTable();

    /// <summary>
    /// The envelope of <paramref name="text"/>; null for the JSON null or an empty text; a text that is not an envelope
    /// raises. With <paramref name="holdContent"/> a content of the written form stays in the pooled array it is
    /// unescaped into (see <see cref="SaveInfo.HoldContent"/>), which the caller gives back.
    /// </summary>
    public static SaveInfo? Read(ReadOnlySpan<char> text, bool holdContent)
    {
        if (ReadWritten(text, holdContent) is { } written)
        {
            return written;
        }

        using var reader = new JsonTextReader(new StringReader(text.ToString()));
        return ParseMembers(reader);
    }

    /// <summary>The envelope when the text has exactly the written form; null for anything else.</summary>
    private static SaveInfo? ReadWritten(ReadOnlySpan<char> text, bool holdContent)
    {
        if (!text.StartsWith(WrittenStart, StringComparison.Ordinal))
        {
            return null;
        }

        var rest = text[WrittenStart.Length..];

        // Unescaping only shortens the text, so the characters fit in the length that is left.
        var buffer = ArrayPool<char>.Shared.Rent(Math.Max(rest.Length, 1));
        var written = 0;
        var held = false;
        try
        {
            var length = UnescapeInto(ref rest, buffer, out written);
            if (length < 0 || ReadTail(rest) is not { } info)
            {
                return null;
            }

            if (holdContent)
            {
                info.HoldContent(buffer, length, written);
                held = true;
            }
            else
            {
                info.SetStoredContent(new string(buffer, 0, length));
            }

            return info;
        }
        finally
        {
            // The pool hands the array to other code: the save's text does not stay in it (nor the characters copied
            // past the last one kept).
            if (!held)
            {
                buffer.AsSpan(0, written).Clear();
                ArrayPool<char>.Shared.Return(buffer);
            }
        }
    }

    /// <summary>The envelope of the version and the time after the content, its content not set yet; null for a tail read otherwise.</summary>
    private static SaveInfo? ReadTail(ReadOnlySpan<char> rest)
    {
        if (ReadWrittenTail(rest, out var version, out var time))
        {
            return new SaveInfo { ContentVersion = version, CreationTime = time };
        }

        // The version and the time, in a short tail without escapes and without a second content.
        if (!rest.StartsWith(WrittenVersion, StringComparison.Ordinal) || rest.Contains('\\') || rest.Contains("\"content\"", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        using var reader = new JsonTextReader(new StringReader(string.Concat("{", rest[1..]))) { ArrayPool = JsonCharPool.Instance };
        return ParseMembers(reader);
    }

    /// <summary>
    /// The version and the time of a tail of exactly the written form, ,"ContentVersion":"…","CreationTime":"…"} and
    /// nothing after it, with a time in the round-trip form, which the JSON library reads to the same value; false for
    /// any other tail, read by the JSON reader.
    /// </summary>
    private static bool ReadWrittenTail(ReadOnlySpan<char> rest, out string? version, out DateTime time)
    {
        version = null;
        time = default;
        if (!rest.StartsWith(WrittenVersionText, StringComparison.Ordinal))
        {
            return false;
        }

        rest = rest[WrittenVersionText.Length..];
        var end = rest.IndexOfAny('"', '\\');
        if (end < 0 || rest[end] != '"' || !rest[end..].StartsWith(WrittenTime, StringComparison.Ordinal))
        {
            return false;
        }

        var digest = rest[..end];
        rest = rest[(end + WrittenTime.Length)..];
        end = rest.IndexOfAny('"', '\\');
        if (end < 0 || rest[end] != '"' || !rest[(end + 1)..].SequenceEqual("}") || !RoundTripTime.TryParse(rest[..end], out time))
        {
            return false;
        }

        version = digest.ToString();
        return true;
    }

    /// <summary>
    /// The length of the JSON string that <paramref name="rest"/> starts inside of, unescaped into <paramref name="buffer"/>
    /// (at least as long as <paramref name="rest"/>) up to its closing quote, with <paramref name="rest"/> moved past
    /// that quote; -1 when it has no end or an escape left to the JSON reader. <paramref name="written"/> tells how much
    /// of the buffer was written, the characters copied past the last one kept included.
    /// </summary>
    private static int UnescapeInto(ref ReadOnlySpan<char> rest, char[] buffer, out int written)
    {
        var length = 0;
        try
        {
            // Eight characters at a time are looked at for a quote or a backslash and copied whole; the copy past the
            // first one found is overwritten next. Escapes come every few characters (each quote of the content's JSON
            // has one), so one step of eight fits a run better than a search. Every read is below the text's length
            // and every write below the read's position, so the buffer (at least that long) holds each one.
            ref var source = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(rest));
            ref var target = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetArrayDataReference(buffer));
            var quotes = Vector128.Create((ushort)'"');
            var backslashes = Vector128.Create((ushort)'\\');
            var i = 0;
            var count = rest.Length;
            while (i < count)
            {
                if (Avx2.IsSupported && i + Vector256<ushort>.Count <= count && CopySixteen(ref source, ref target, ref i, ref length))
                {
                    continue;
                }

                if (i + Vector128<ushort>.Count <= count)
                {
                    var chunk = Vector128.LoadUnsafe(ref source, (nuint)i);
                    chunk.StoreUnsafe(ref target, (nuint)length);
                    var quoteLanes = Vector128.Equals(chunk, quotes).ExtractMostSignificantBits();
                    var backslashLanes = Vector128.Equals(chunk, backslashes).ExtractMostSignificantBits();
                    var found = quoteLanes | backslashLanes;
                    if (found == 0)
                    {
                        i += Vector128<ushort>.Count;
                        length += Vector128<ushort>.Count;
                        continue;
                    }

                    // Eight characters whose every backslash escapes the quote just after it, and whose every quote is so
                    // escaped (the content's own quotes, most of its escapes), are copied without the backslashes in one
                    // shuffle. The quotes then stand one lane after the backslashes, which leaves none in the last lane.
                    if (Ssse3.IsSupported && quoteLanes == backslashLanes << 1)
                    {
                        var lanes = Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(BackslashesDropped), backslashLanes * (uint)Vector128<byte>.Count);
                        Ssse3.Shuffle(chunk.AsByte(), lanes).AsUInt16().StoreUnsafe(ref target, (nuint)length);
                        i += Vector128<ushort>.Count;
                        length += Vector128<ushort>.Count - BitOperations.PopCount(backslashLanes);
                        continue;
                    }

                    var run = BitOperations.TrailingZeroCount(found);
                    i += run;
                    length += run;
                }

                var c = (char)Unsafe.Add(ref source, i);
                if (c == '"')
                {
                    rest = rest[(i + 1)..];
                    return length;
                }

                if (c != '\\')
                {
                    Unsafe.Add(ref target, length++) = c;
                    i++;
                }
                else if (i + 1 < count && (char)Unsafe.Add(ref source, i + 1) is '"' or '\\')
                {
                    Unsafe.Add(ref target, length++) = Unsafe.Add(ref source, i + 1);
                    i += 2;
                }
                else if (Unescape(rest[i..], out var escape) is { } unescaped)
                {
                    Unsafe.Add(ref target, length++) = unescaped;
                    i += escape;
                }
                else
                {
                    return -1;
                }
            }

            return -1;
        }
        finally
        {
            written = Math.Min(buffer.Length, length + Vector128<ushort>.Count);
        }
    }

    /// <summary>
    /// Sixteen characters at <paramref name="i"/> copied to <paramref name="length"/> without their backslashes, each half
    /// by its own shuffle, when each backslash escapes the quote just after it and each quote is so escaped (or neither is
    /// there); false, with nothing moved, for any other run. The quotes' lanes are then the backslashes' moved one on, so
    /// a backslash in the last lane, whose quote lies beyond, never matches. Each half's copy is written whole and the
    /// next overwrites what is past the characters kept, below the read's position as in the copy of eight.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool CopySixteen(ref ushort source, ref ushort target, ref int i, ref int length)
    {
        var chunk = Vector256.LoadUnsafe(ref source, (nuint)i);
        var backslashLanes = Vector256.Equals(chunk, Vector256.Create((ushort)'\\')).ExtractMostSignificantBits();
        if (Vector256.Equals(chunk, Vector256.Create((ushort)'"')).ExtractMostSignificantBits() != backslashLanes << 1)
        {
            return false;
        }

        var half = Vector128<ushort>.Count;
        var low = backslashLanes & ((1u << half) - 1);
        var high = backslashLanes >> half;
        ref var rows = ref MemoryMarshal.GetArrayDataReference(BackslashesDropped);
        var shuffles = Vector256.Create(
            Vector128.LoadUnsafe(ref rows, low * (uint)Vector128<byte>.Count),
            Vector128.LoadUnsafe(ref rows, high * (uint)Vector128<byte>.Count));
        var kept = Avx2.Shuffle(chunk.AsByte(), shuffles).AsUInt16();
        kept.GetLower().StoreUnsafe(ref target, (nuint)length);
        length += half - BitOperations.PopCount(low);
        kept.GetUpper().StoreUnsafe(ref target, (nuint)length);
        length += half - BitOperations.PopCount(high);
        i += Vector256<ushort>.Count;
        return true;
    }

    private static byte[] DropTable()
    {
        var lanes = Vector128<ushort>.Count;
        var table = new byte[(1 << lanes) * lanes * 2];
        for (var dropped = 0; dropped < 1 << lanes; dropped++)
        {
            var row = table.AsSpan(dropped * lanes * 2, lanes * 2);

            // A shuffle index with its high bit set gives a zero byte: the lanes past those kept.
            row.Fill(0x80);
            var kept = 0;
            for (var lane = 0; lane < lanes; lane++)
            {
                if ((dropped & (1 << lane)) == 0)
                {
                    row[kept * 2] = (byte)(lane * 2);
                    row[(kept * 2) + 1] = (byte)((lane * 2) + 1);
                    kept++;
                }
            }
        }

        return table;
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
