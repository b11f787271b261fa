/*
 * Turns the bank's JSON text into a SoundBankFile in one forward pass over its tokens, with no
 * document tree in between. Read opens the root object, ReadList walks an array and hands each
 * element to ReadEntry or a value reader, and NextMember steps through an object's members. They
 * share one Utf8JsonReader, passed by ref. A value reader starts with it on the value's first
 * token and must leave it on the last, because NextMember and ReadList move on from there.
 */
using System.Text.Json;
using Helm;

namespace Framework.Sound;

/// <summary>
/// Reads the sound bank's JSON straight from its bytes. The bank has one fixed shape and is read while the window
/// opens, where building the general serializer's record descriptions would cost more than the whole read. It reads
/// as that serializer did: member names in any case, unknown members skipped, comments and trailing commas allowed,
/// the roll-off mode by number or by name, and a null member keeps its default. Anything else is a
/// <see cref="JsonException"/> naming the place of the fault.
/// </summary>
internal static class SoundBankReader
{
    private static readonly JsonReaderOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static SoundBankFile? Read(ReadOnlySpan<byte> json)
    {
        // Utf8JsonReader rejects a byte order mark as invalid JSON, so its three UTF-8 bytes are
        // cut off first.
        if (json.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }

        var reader = new Utf8JsonReader(json, options);
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Null)
        {
            // A bank that is only null gives null, which SoundBankFile.Load treats as having no
            // lists. The extra read makes trailing text fail.
            return reader.Read() ? throw Fault(ref reader, "more text after the bank") : null;
        }

        Expect(ref reader, JsonTokenType.StartObject);
        var bank = new SoundBankFile();
        while (NextMember(ref reader) is { } name)
        {
            if (name.Equals(nameof(SoundBankFile.lists), StringComparison.OrdinalIgnoreCase) && !SkippedNull(ref reader))
            {
                bank.lists = ReadList(ref reader, ReadEntry);
            }
            else
            {
                // Skip passes over a whole object or array and does nothing on a single-token
                // value, so a null lists member also lands here and keeps the empty default.
                reader.Skip();
            }
        }

        return reader.Read() ? throw Fault(ref reader, "more text after the bank") : bank;
    }

    /// <summary>
    /// Func cannot take a ref parameter, and a reader passed by value would advance only the copy.
    /// </summary>
    private delegate T ElementReader<out T>(ref Utf8JsonReader reader);

    private static SoundBankFile.Entry ReadEntry(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.StartObject);
        var entry = new SoundBankFile.Entry();
        while (NextMember(ref reader) is { } name)
        {
            if (SkippedNull(ref reader))
            {
                continue;
            }

            // Labels must stay lower case to match. A repeated member overwrites the earlier
            // value, but a later null leaves it.
            switch (name.ToLowerInvariant())
            {
                case "name": entry.name = ReadString(ref reader); break;
                case "clips": entry.clips = ReadList(ref reader, ReadString); break;
                case "mixer": entry.mixer = ReadString(ref reader); break;
                case "volume": entry.volume = ReadSingle(ref reader); break;
                // Any count of numbers passes here; Entry.ToList refuses a range that does not
                // have two.
                case "range": entry.range = [.. ReadList(ref reader, ReadSingle)]; break;
                case "rolloffmode": entry.rolloffMode = ReadRolloff(ref reader); break;
                case "pitchrange": entry.pitchRange = [.. ReadList(ref reader, ReadSingle)]; break;
                case "spatialblend": entry.spatialBlend = ReadSingle(ref reader); break;
                case "delay": entry.delay = ReadSingle(ref reader); break;
                case "priority": entry.priority = ReadInt32(ref reader); break;
                default: reader.Skip(); break;
            }
        }

        return entry;
    }

    private static List<T> ReadList<T>(ref Utf8JsonReader reader, ElementReader<T> element)
    {
        Expect(ref reader, JsonTokenType.StartArray);
        var list = new List<T>();
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndArray)
            {
                return list;
            }

            list.Add(element(ref reader));
        }
    }

    /// <summary>
    /// A null element in clips fails here, as only null members are passed over.
    /// </summary>
    private static string ReadString(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.String);
        return reader.GetString()!;
    }

    private static float ReadSingle(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.Number);
        // A number too large for a float, such as 1e40, can parse as infinity, hence the IsFinite
        // check.
        return reader.TryGetSingle(out var value) && float.IsFinite(value) ? value : throw Fault(ref reader, "a number out of range");
    }

    private static int ReadInt32(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.Number);
        return reader.TryGetInt32(out var value) ? value : throw Fault(ref reader, "a number that is not a whole number in range");
    }

    private static AudioRolloffMode ReadRolloff(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            // TryParse also takes digits in a string, even for an undefined mode, so IsDefined
            // must confirm the result.
            return Enum.TryParse<AudioRolloffMode>(reader.GetString(), true, out var named) && Enum.IsDefined(named)
                ? named
                : throw Fault(ref reader, "an unknown roll-off mode");
        }

        var number = ReadInt32(ref reader);
        return Enum.IsDefined((AudioRolloffMode)number) ? (AudioRolloffMode)number : throw Fault(ref reader, "an unknown roll-off mode");
    }

    /// <summary>The next member's name with the reader on its value; null at the object's end.</summary>
    private static string? NextMember(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.EndObject)
        {
            return null;
        }

        var name = reader.GetString()!;
        Next(ref reader);
        return name;
    }

    /// <summary>
    /// Moves nothing: null is a single token, so the caller's next NextMember steps past it.
    /// </summary>
    private static bool SkippedNull(ref Utf8JsonReader reader) => reader.TokenType == JsonTokenType.Null;

    /// <summary>
    /// Malformed JSON makes Read itself throw a JsonException; running out of tokens raises the
    /// same type, which SoundBankFile.Read catches.
    /// </summary>
    private static void Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
        {
            throw Fault(ref reader, "the end of the text");
        }
    }

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType expected)
    {
        if (reader.TokenType != expected)
        {
            throw Fault(ref reader, "a " + reader.TokenType + " where a " + expected + " was expected");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions.
    /// </summary>
    private static JsonException Fault(ref Utf8JsonReader reader, string found) =>
        new("The sound bank has " + found + " at byte " + reader.TokenStartIndex + ".");
}
