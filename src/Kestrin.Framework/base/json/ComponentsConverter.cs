/*
 * Converts between a struct and a JSON object through a buffer of floats, one slot per member
 * name. Writing has the subclass fill the buffer with Split, then emits it; reading fills it from
 * the members and has Join build the value. A slot's index is its name's position in the
 * constructor's list.
 */
using Newtonsoft.Json;

namespace Framework;

/// <summary>
/// Writes an engine value as one JSON object of single-float members in a fixed order, and reads it back from
/// members in any order: unknown members are skipped, missing ones stay 0.
/// </summary>
public abstract class ComponentsConverter<T> : JsonConverter
    where T : struct
{
    private readonly string[] names;

    protected ComponentsConverter(params string[] names) => this.names = names;

    public override bool CanConvert(Type objectType) => objectType == typeof(T);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        Span<float> components = stackalloc float[names.Length];
        Split((T)value!, components);
        writer.WriteStartObject();
        for (var i = 0; i < names.Length; i++)
        {
            writer.WritePropertyName(names[i]);
            writer.WriteValue(components[i]);
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// Expects the reader on the opening brace, so a JSON null is refused as well. When a member
    /// appears twice, the last value wins.
    /// </summary>
    public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType != JsonToken.StartObject)
        {
            throw new JsonSerializationException("Expected a JSON object for " + typeof(T).Name + ", found " + reader.TokenType + ".");
        }

        Span<float> components = stackalloc float[names.Length];
        while (reader.Read() && reader.TokenType != JsonToken.EndObject)
        {
            if (reader.TokenType != JsonToken.PropertyName)
            {
                continue;
            }

            var index = Array.IndexOf(names, (string)reader.Value!);
            // The number is read before the name is judged, which moves the reader past an unknown
            // member's value; a null there raises too.
            var number = reader.ReadAsDouble()
                ?? throw new JsonSerializationException("Member " + reader.Path + " of " + typeof(T).Name + " is not a number.");
            if (index >= 0)
            {
                components[index] = (float)number;
            }
        }

        return Join(components);
    }

    /// <summary>
    /// Must set each slot, in the order of the names, as all of them are written out.
    /// </summary>
    protected abstract void Split(T value, Span<float> components);

    protected abstract T Join(ReadOnlySpan<float> components);
}
