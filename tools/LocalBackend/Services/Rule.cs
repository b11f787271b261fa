using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Reflection;
using MessagePack;

namespace LocalBackend.Services;

/// <summary>
/// The rules a request's fields are held to, each giving the text of a 400 answer that names the field and its
/// rule, such as "\"gid\" must be text of 1 to 128 characters", or none when the field keeps it. Chained with
/// <c>??</c>, the first broken rule is the answer.
/// </summary>
public static class Rule
{
    /// <summary>Text of <paramref name="min"/> to <paramref name="max"/> characters; absent breaks it only when <paramref name="required"/>.</summary>
    public static string? Text(string field, string? value, int max, bool required = true, int min = 1)
    {
        if (value is null)
        {
            return required ? Must(field, "be text of " + Span(min, max) + " characters") : null;
        }

        return value.Length < min || value.Length > max ? Must(field, "be text of " + Span(min, max) + " characters") : null;
    }

    /// <summary>Bytes of at most <paramref name="max"/>; absent breaks it only when <paramref name="required"/>.</summary>
    public static string? Bytes(string field, byte[]? value, int max, bool required = false) =>
        value is null ? (required ? Must(field, "be bytes, at most " + Size(max)) : null)
        : value.Length > max ? Must(field, "be at most " + Size(max)) : null;

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; absent breaks it only when <paramref name="required"/>.</summary>
    public static string? Number(string field, long? value, long min, long max, bool required = true) =>
        value is null ? (required ? Must(field, "be a whole number from " + Span(min, max)) : null)
        : value < min || value > max ? Must(field, "be a whole number from " + Span(min, max)) : null;

    /// <summary>A whole number that must be there.</summary>
    public static string? Present(string field, long? value) => value is null ? Must(field, "be a whole number") : null;

    /// <summary>A list of <paramref name="min"/> to <paramref name="max"/> entries, each keeping <paramref name="entry"/> when given.</summary>
    public static string? List<T>(string field, IReadOnlyCollection<T>? list, int min, int max, Func<string, T, string?>? entry = null)
    {
        if (list is null || list.Count < min || list.Count > max)
        {
            return Must(field, "be a list of " + Span(min, max) + " entries");
        }

        return entry is null ? null : list.Select(item => entry(field + "[]", item)).FirstOrDefault(problem => problem is not null);
    }

    /// <summary>Bytes sent as MessagePack bin (a reader of bytes would also take text), or absent.</summary>
    public static string? Binary(Microsoft.AspNetCore.Http.HttpContext context, string field) =>
        Wire.BinaryOrAbsent(Faults.RequestLog.BodyOf(context), field) ? null : Must(field, "be bytes (MessagePack bin), not text");

    /// <summary>The text "\"{field}\" must {rule}".</summary>
    public static string Must(string field, string rule) => "\"" + field + "\" must " + rule;

    /// <summary>
    /// Why <paramref name="body"/> is not a <typeparamref name="T"/>: it is not a MessagePack map, or the first of
    /// T's keys whose value does not decode as that member, named with the type it must be.
    /// </summary>
    public static string Shape<T>(byte[] body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var members = typeof(T).GetProperties()
            .Select(p => (Key: p.GetCustomAttribute<KeyAttribute>()?.StringKey, p.PropertyType))
            .Where(m => m.Key is not null)
            .ToDictionary(m => m.Key!, m => m.PropertyType, StringComparer.Ordinal);
        try
        {
            var reader = new MessagePackReader(body);
            if (reader.NextMessagePackType != MessagePackType.Map)
            {
                return "The body must be a MessagePack map of " + string.Join(", ", members.Select(m => "\"" + m.Key + "\" (" + Describe(m.Value) + ")"));
            }

            var count = reader.ReadMapHeader();
            for (var i = 0; i < count; i++)
            {
                var key = reader.NextMessagePackType == MessagePackType.String ? reader.ReadString() : null;
                if (key is null)
                {
                    reader.Skip();
                }

                var value = reader.ReadRaw();
                if (key is not null && members.TryGetValue(key, out var type) && !Decodes(type, value))
                {
                    return Must(key, "be " + Describe(type));
                }
            }
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException)
        {
            return "The body is not one whole MessagePack value";
        }

        return "The body must be a MessagePack map of " + string.Join(", ", members.Keys.Select(k => "\"" + k + "\""));
    }

    private static bool Decodes(Type type, ReadOnlySequence<byte> value)
    {
        try
        {
            MessagePackSerializer.Deserialize(type, value, Wire.Options);
            return true;
        }
        catch (MessagePackSerializationException)
        {
            return false;
        }
    }

    // What a member's type is to a person writing the request.
    private static string Describe(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string))
        {
            return "text";
        }

        if (type == typeof(byte[]))
        {
            return "bytes";
        }

        if (type == typeof(bool))
        {
            return "true or false";
        }

        if (type.IsPrimitive)
        {
            return "a whole number";
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return "a list, each entry " + Describe(type.GetGenericArguments()[0]);
        }

        return typeof(IDictionary).IsAssignableFrom(type) || type.GetCustomAttribute<MessagePackObjectAttribute>() is not null ? "a map" : type.Name;
    }

    private static string Span(long min, long max) => min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture);

    private static string Size(int bytes) => bytes % 1024 == 0 ? (bytes / 1024).ToString(CultureInfo.InvariantCulture) + " KiB" : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";
}
