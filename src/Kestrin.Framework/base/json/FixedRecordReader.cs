using Newtonsoft.Json;

namespace Framework;

/// <summary>
/// Reads a record whose members are named in code, straight from the JSON library's tokens, for records read at
/// start-up where the serializer's first use of the record's type (its reflection over the type and the accessors it
/// compiles for each member) costs far more than the read. Each value is read with the reader's own typed reads, the
/// ones the serializer makes for a member of that type, so what is taken is what the serializer would take. Anything
/// else makes it give up: a member the record's reader does not name, a null, a comment, a value of another kind, text
/// after the record. The caller then reads the text with the serializer, which decides and reports.
/// </summary>
public static class FixedRecordReader
{
    /// <summary>Reads the value of member <paramref name="name"/>, the reader on its name; false for a member it does not know.</summary>
    public delegate bool MemberReader(JsonTextReader reader, string name);

    /// <summary>Whether <paramref name="text"/> is one object whose every member <paramref name="readMember"/> took.</summary>
    public static bool TryRead(string text, MemberReader readMember)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(text));
            if (!reader.Read() || reader.TokenType != JsonToken.StartObject)
            {
                return false;
            }

            ReadMembers(reader, readMember);
            return !reader.Read();
        }
        catch (Exception e) when (e is NotFixedException or JsonException or FormatException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>The member's value as the serializer reads a <see cref="float"/>: a double, rounded to single precision.</summary>
    public static float ReadSingle(JsonTextReader reader) => reader.ReadAsDouble() is { } value ? (float)value : throw new NotFixedException();

    public static int ReadInt32(JsonTextReader reader) => reader.ReadAsInt32() ?? throw new NotFixedException();

    public static double ReadDouble(JsonTextReader reader) => reader.ReadAsDouble() ?? throw new NotFixedException();

    public static bool ReadFlag(JsonTextReader reader) => reader.ReadAsBoolean() ?? throw new NotFixedException();

    /// <summary>The member's date as the serializer reads a <see cref="DateTime"/> with the reader's default time-zone handling.</summary>
    public static DateTime ReadDateTime(JsonTextReader reader) => reader.ReadAsDateTime() ?? throw new NotFixedException();

    /// <summary>The member's text, or null for a null.</summary>
    public static string? ReadText(JsonTextReader reader) =>
        reader.ReadAsString() is { } text ? text : reader.TokenType == JsonToken.Null ? null : throw new NotFixedException();

    /// <summary>The member's array of integers, added to <paramref name="list"/> as the serializer adds to a list already there.</summary>
    public static void ReadInt32List(JsonTextReader reader, List<int> list)
    {
        Next(reader, JsonToken.StartArray);
        while (true)
        {
            if (reader.ReadAsInt32() is { } value)
            {
                list.Add(value);
            }
            else if (reader.TokenType == JsonToken.EndArray)
            {
                return;
            }
            else
            {
                throw new NotFixedException();
            }
        }
    }

    /// <summary>The member's array of texts, a new list as the serializer makes for a list member holding none; a null element gives up.</summary>
    public static List<string> ReadTexts(JsonTextReader reader)
    {
        Next(reader, JsonToken.StartArray);
        var texts = new List<string>();
        while (true)
        {
            if (reader.ReadAsString() is { } text)
            {
                texts.Add(text);
            }
            else if (reader.TokenType == JsonToken.EndArray)
            {
                return texts;
            }
            else
            {
                throw new NotFixedException();
            }
        }
    }

    /// <summary>The member's object, each of its members read by <paramref name="readMember"/>.</summary>
    public static void ReadObject(JsonTextReader reader, MemberReader readMember)
    {
        Next(reader, JsonToken.StartObject);
        ReadMembers(reader, readMember);
    }

    /// <summary>The member's array of objects, each read by <paramref name="readElement"/> from its start (see <see cref="ReadMembers"/>).</summary>
    public static List<T> ReadObjects<T>(JsonTextReader reader, Func<JsonTextReader, T> readElement)
    {
        Next(reader, JsonToken.StartArray);
        var elements = new List<T>();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonToken.EndArray:
                    return elements;
                case JsonToken.StartObject:
                    elements.Add(readElement(reader));
                    break;
                default:
                    throw new NotFixedException();
            }
        }

        throw new NotFixedException();
    }

    /// <summary>The members of the object the reader is at the start of, each read by <paramref name="readMember"/>, to the object's end.</summary>
    public static void ReadMembers(JsonTextReader reader, MemberReader readMember)
    {
        while (reader.Read())
        {
            if (reader.TokenType == JsonToken.EndObject)
            {
                return;
            }

            if (reader.TokenType != JsonToken.PropertyName || !readMember(reader, (string)reader.Value!))
            {
                throw new NotFixedException();
            }
        }

        throw new NotFixedException();
    }

    private static void Next(JsonTextReader reader, JsonToken expected)
    {
        if (!reader.Read() || reader.TokenType != expected)
        {
            throw new NotFixedException();
        }
    }

    private sealed class NotFixedException : Exception
    {
    }
}
