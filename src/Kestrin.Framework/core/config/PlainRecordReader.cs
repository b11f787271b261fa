using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;

namespace Framework;

/// <summary>
/// Reads a record straight from the JSON library's tokens, without the record descriptions its serializer builds by
/// reflection on first use (the configuration is read while the window opens, where that first use costs more than the
/// read). It takes only what it reads exactly as the serializer would: members by their name or the name their
/// attribute gives (exact, else the one member matching in any case), unknown members skipped, texts, flags, numbers
/// of their own kind, enumerations by number, nulls into what can hold them, lists (a list already there is added to,
/// as the serializer does), nested records (one already there is filled), and members with their own converter.
/// Anything else — another kind of value, another attribute, a malformed text — makes it give up, and the caller reads
/// the text with the serializer, which then decides and reports.
/// </summary>
internal static class PlainRecordReader
{
    private static readonly ConcurrentDictionary<Type, RecordPlan?> plans = new();

    /// <summary>The record of <paramref name="text"/>; false when the text is not one this reader takes exactly as the serializer would.</summary>
    public static bool TryRead<T>(string text, out T? record)
        where T : class
    {
        record = null;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            if (!reader.Read() || reader.TokenType != JsonToken.StartObject)
            {
                return false;
            }

            record = (T)ReadObject(reader, typeof(T), null);
            if (reader.Read())
            {
                record = null;
                return false;
            }

            return true;
        }
        catch (Exception e) when (e is NotPlainException or JsonException or FormatException or OverflowException or InvalidCastException)
        {
            record = null;
            return false;
        }
    }

    // The serializer's own nesting limit: deeper texts are its to refuse.
    private const int MaxDepth = 64;

    private static object ReadObject(JsonTextReader reader, Type type, object? existing)
    {
        if (reader.Depth >= MaxDepth)
        {
            throw new NotPlainException();
        }

        var plan = plans.GetOrAdd(type, RecordPlan.Create) ?? throw new NotPlainException();
        var target = existing ?? plan.Create();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonToken.EndObject:
                    return target;
                case JsonToken.PropertyName:
                    var name = (string)reader.Value!;
                    if (!reader.Read())
                    {
                        throw new NotPlainException();
                    }

                    if (plan.Find(name) is not { } member)
                    {
                        reader.Skip();
                        continue;
                    }

                    var set = member.Set ?? throw new NotPlainException();
                    set(target, ReadValue(reader, member.Type, member.Converter, member.TakesExisting(reader.TokenType) ? member.Get(target) : null));
                    break;
                case JsonToken.Comment:
                    break;
                default:
                    throw new NotPlainException();
            }
        }

        throw new NotPlainException();
    }

    private static object? ReadValue(JsonTextReader reader, Type type, JsonConverter? converter, object? existing)
    {
        if (converter is not null)
        {
            return converter.ReadJson(reader, type, existing, JsonSerializer.CreateDefault());
        }

        var underlying = Nullable.GetUnderlyingType(type);
        if (reader.TokenType == JsonToken.Null)
        {
            return !type.IsValueType || underlying is not null ? null : throw new NotPlainException();
        }

        var valueType = underlying ?? type;
        switch (reader.TokenType)
        {
            case JsonToken.String when valueType == typeof(string):
            case JsonToken.Boolean when valueType == typeof(bool):
                return reader.Value;
            case JsonToken.Integer when valueType.IsEnum:
                return Enum.ToObject(valueType, reader.Value!);
            case JsonToken.Integer when valueType == typeof(int) || valueType == typeof(long) || valueType == typeof(float) || valueType == typeof(double):
            case JsonToken.Float when valueType == typeof(float) || valueType == typeof(double):
                return Convert.ChangeType(reader.Value, valueType, CultureInfo.InvariantCulture);
            case JsonToken.StartArray when valueType.IsGenericType && valueType.GetGenericTypeDefinition() == typeof(List<>):
                return ReadList(reader, valueType, (IList?)existing);
            case JsonToken.StartObject when valueType.IsClass && valueType != typeof(string) && !typeof(IEnumerable).IsAssignableFrom(valueType):
                return ReadObject(reader, valueType, existing);
            default:
                throw new NotPlainException();
        }
    }

    private static IList ReadList(JsonTextReader reader, Type listType, IList? existing)
    {
        if (reader.Depth >= MaxDepth)
        {
            throw new NotPlainException();
        }

        var list = existing ?? (IList)Activator.CreateInstance(listType)!;
        var elementType = listType.GetGenericArguments()[0];
        while (reader.Read())
        {
            if (reader.TokenType == JsonToken.EndArray)
            {
                return list;
            }

            if (reader.TokenType != JsonToken.Comment)
            {
                list.Add(ReadValue(reader, elementType, null, null));
            }
        }

        throw new NotPlainException();
    }

    /// <summary>How the members of one record type are found and set; none for a type the reader leaves to the serializer.</summary>
    private sealed class RecordPlan(Type type, Dictionary<string, Member> exact, Dictionary<string, Member?> anyCase)
    {
        // The runtime's cached creation of a type by its public parameterless constructor: a constructor invoked
        // through reflection has a stub compiled for it from its second call on, a cost of its own at start-up.
        public object Create() => Activator.CreateInstance(type)!;

        public Member? Find(string name) =>
            exact.TryGetValue(name, out var member) ? member : anyCase.TryGetValue(name, out var single) ? single ?? throw new NotPlainException() : null;

        public static RecordPlan? Create(Type type)
        {
            if (type.IsAbstract || type.IsInterface || type.GetConstructor(Type.EmptyTypes) is null || HasSerializerAttributes(type))
            {
                return null;
            }

            var exact = new Dictionary<string, Member>(StringComparer.Ordinal);
            var anyCase = new Dictionary<string, Member?>(StringComparer.OrdinalIgnoreCase);
            foreach (var info in type.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (info is not (FieldInfo or PropertyInfo) || info is FieldInfo { IsPublic: false } || info is PropertyInfo { GetMethod.IsPublic: not true })
                {
                    if (info.GetCustomAttributesData().Any(static a => IsSerializerAttribute(a.AttributeType)))
                    {
                        return null;
                    }

                    continue;
                }

                if (info.GetCustomAttributesData().Any(static a => a.AttributeType == typeof(JsonIgnoreAttribute) || a.AttributeType == typeof(NonSerializedAttribute)))
                {
                    continue;
                }

                if (Member.Of(info) is not { } member)
                {
                    return null;
                }

                if (!exact.TryAdd(member.Name, member))
                {
                    return null;
                }

                // Two members matching one name in another case leave the choice to the serializer.
                anyCase[member.Name] = anyCase.ContainsKey(member.Name) ? null : member;
            }

            return new RecordPlan(type, exact, anyCase);
        }

        private static bool HasSerializerAttributes(Type type) => type.GetCustomAttributesData().Any(static a => IsSerializerAttribute(a.AttributeType));
    }

    /// <summary>One member: its name in the text, its type, its own converter, and how it is read and set (none when it cannot be set).</summary>
    private sealed record Member(string Name, Type Type, JsonConverter? Converter, Func<object, object?> Get, Action<object, object?>? Set)
    {
        /// <summary>Whether the value about to be read is read into the member's current one: a list or record filled, or what its converter is given.</summary>
        public bool TakesExisting(JsonToken token) => Converter is not null || token is JsonToken.StartArray or JsonToken.StartObject;

        public static Member? Of(MemberInfo info)
        {
            string? name = null;
            JsonConverter? converter = null;
            foreach (var attribute in info.GetCustomAttributesData())
            {
                if (!IsSerializerAttribute(attribute.AttributeType))
                {
                    continue;
                }

                if (attribute.NamedArguments.Count > 0 || attribute.ConstructorArguments.Count != 1)
                {
                    return null;
                }

                var argument = attribute.ConstructorArguments[0].Value;
                if (attribute.AttributeType == typeof(JsonPropertyAttribute) && argument is string renamed)
                {
                    name = renamed;
                }
                else if (attribute.AttributeType == typeof(JsonConverterAttribute) && argument is Type converterType
                    && Activator.CreateInstance(converterType) is JsonConverter made)
                {
                    converter = made;
                }
                else
                {
                    return null;
                }
            }

            name ??= info.Name;
            return info switch
            {
                FieldInfo { IsLiteral: false } field => new Member(name, field.FieldType, converter, field.GetValue, field.IsInitOnly ? null : field.SetValue),
                PropertyInfo property when property.GetIndexParameters().Length == 0 =>
                    new Member(name, property.PropertyType, converter, property.GetValue, property.SetMethod is { IsPublic: true } ? property.SetValue : null),
                _ => null,
            };
        }
    }

    private static bool IsSerializerAttribute(Type attribute) =>
        attribute.Namespace is { } space && (space.StartsWith("Newtonsoft.Json", StringComparison.Ordinal) || space == "System.Runtime.Serialization");

    private sealed class NotPlainException : Exception
    {
    }
}
