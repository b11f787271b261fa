/*
 * Converts members and elements declared exactly as object: ReadJson hands the reader to
 * ReadValue, which picks a result by token type and recurses for nested objects and arrays. The
 * calls share only the reader's position. ReadValue starts on a value's first token and ends on
 * its last, so the loops can call Next to reach the following token that is not a comment.
 */
using Newtonsoft.Json;

namespace Framework;

/// <summary>
/// Reads JSON into untyped slots as plain values: objects become string-keyed maps, arrays lists, integral
/// numbers 64-bit integers, other numbers doubles. Writing is left to the library.
/// </summary>
internal sealed class UntypedValueConverter : JsonConverter
{
    public static readonly UntypedValueConverter Instance = new();

    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => objectType == typeof(object);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) => ReadValue(reader);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Untyped values are written by the library.");

    private static object? ReadValue(JsonReader reader)
    {
        // Needed for the outermost value only; nested ones are reached through Next, which has
        // already skipped comments.
        while (reader.TokenType == JsonToken.Comment)
        {
            reader.Read();
        }

        switch (reader.TokenType)
        {
            case JsonToken.StartObject:
                var map = new Dictionary<string, object?>();
                while (Next(reader) != JsonToken.EndObject)
                {
                    var name = (string)reader.Value!;
                    Next(reader);
                    // Assigning by index lets a repeated name replace the earlier value:
                    // {"a":1,"a":2} gives a = 2, where Add would throw.
                    map[name] = ReadValue(reader);
                }

                return map;
            case JsonToken.StartArray:
                var list = new List<object?>();
                while (Next(reader) != JsonToken.EndArray)
                {
                    list.Add(ReadValue(reader));
                }

                return list;
            case JsonToken.Integer:
                // An integer past the 64-bit range, such as 9223372036854775808, arrives as a
                // BigInteger and stays one, since Convert.ToInt64 cannot take it.
                return reader.Value is long or System.Numerics.BigInteger ? reader.Value : Convert.ToInt64(reader.Value, System.Globalization.CultureInfo.InvariantCulture);
            case JsonToken.Float:
                return Convert.ToDouble(reader.Value, System.Globalization.CultureInfo.InvariantCulture);
            case JsonToken.String:
            case JsonToken.Boolean:
            case JsonToken.Bytes:
            case JsonToken.Date:
                return reader.Value;
            case JsonToken.Null:
            case JsonToken.Undefined:
                return null;
            default:
                throw new JsonSerializationException("Unexpected token " + reader.TokenType + " in an untyped value.");
        }
    }

    private static JsonToken Next(JsonReader reader)
    {
        do
        {
            // Text that ends inside an object or array raises here, so no half-filled map or list
            // is returned.
            if (!reader.Read())
            {
                throw new JsonSerializationException("Unexpected end of JSON in an untyped value.");
            }
        }
        while (reader.TokenType == JsonToken.Comment);

        return reader.TokenType;
    }
}
