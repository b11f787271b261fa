using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Framework.SaveManagement;

/// <summary>
/// Turns a storage's content text (a JSON array of saved objects) back into its records. A record type with a reader
/// made at build time (see <see cref="SaveRecordSchema{T}"/>) is read by it straight from the characters. Any other
/// type, and any text that reader declines, is read without the serializer's general object path where it can be:
/// each object is created by its contract's creator and its members are set through the contract's own setters,
/// integers, texts, booleans and doubles read with the reader's typed reads, lists of saved objects read element by
/// element, any other member value read by the serializer itself. A text or a type this reader does not take exactly
/// as the serializer would (reference metadata, a member with its own converter or settings, a value of another kind,
/// a member already holding a collection, malformed text) is read again entirely by the serializer, so the records
/// are always the serializer's.
/// </summary>
internal static class SaveRecordReader
{
    // The readers made at build time read as the serializer does with these settings only, and with no process-wide
    // defaults mixed into them.
    private static readonly bool schemasApply = JsonConvert.DefaultSettings is null && ReadsWithDefaultSettings(JsonUtils.readSettings);


    /// <summary>The records of <paramref name="content"/>; null when it is not a list of <typeparamref name="T"/>.</summary>
    public static List<T>? Read<T>(string content)
        where T : SaveData =>
        Read<T>(content, content);

    /// <summary>The same of characters not held in a text: one is made of them only for the reads that need it.</summary>
    public static List<T>? Read<T>(ReadOnlySpan<char> content)
        where T : SaveData =>
        Read<T>(content, null);

    private static List<T>? Read<T>(ReadOnlySpan<char> characters, string? text)
        where T : SaveData
    {
        if (ReadBySchema<T>(characters) is { } read)
        {
            return read;
        }

        var plan = PlanOf(typeof(T));
        if (plan is not null && ReadPlain<T>(characters, plan) is { } plain)
        {
            return plain;
        }

        var content = text ?? characters.ToString();

        if (plan is not null && !content.Contains("\"$", StringComparison.Ordinal))
        {
            try
            {
                return ReadList<T>(content, plan, Fallback.NameTables.GetOrAdd(typeof(T), static (_, root) => CreateNameTable(root), plan));
            }
            catch (Exception)
            {
                // Read again below: the serializer decides what this text holds.
            }
        }

        return JsonUtils.TryDeserialize<List<T>>(content);
    }

    /// <summary>
    /// The records of a content text read by the reader made at build time for <typeparamref name="T"/>; null when the
    /// type has none or it declines the text (or a record's setter throws), which then takes the paths below.
    /// </summary>
    internal static List<T>? ReadBySchema<T>(ReadOnlySpan<char> content)
        where T : SaveData
    {
        if (!schemasApply || SaveRecordSchema<T>.Reader is not { } reader)
        {
            return null;
        }

        try
        {
            var cursor = new SaveContentCursor(content);
            var list = new List<T>();
            if (!cursor.Take('['))
            {
                return null;
            }

            if (!cursor.Take(']'))
            {
                do
                {
                    if (cursor.TakeNull())
                    {
                        list.Add(null!);
                    }
                    else if (reader(ref cursor) is { } record)
                    {
                        list.Add(record);
                    }
                    else
                    {
                        return null;
                    }
                }
                while (cursor.Take(','));

                if (!cursor.Take(']'))
                {
                    return null;
                }
            }

            return cursor.AtEnd ? list : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether a serializer made of <paramref name="settings"/> reads as the readers made at build time do: the default
    /// contracts (with the members' accessors made at build time),
    /// no converter but that of untyped slots, nulls and defaults set, unknown members skipped, no type names, times
    /// kept in the kind their text gives under the invariant culture.
    /// </summary>
    private static bool ReadsWithDefaultSettings(JsonSerializerSettings settings) =>
        settings.ContractResolver == SavedRecordContractResolver.Instance
        && settings.Converters.All(static converter => converter is UntypedValueConverter)
        && settings.NullValueHandling == NullValueHandling.Include && settings.DefaultValueHandling == DefaultValueHandling.Include
        && settings.ObjectCreationHandling == ObjectCreationHandling.Auto && settings.MissingMemberHandling == MissingMemberHandling.Ignore
        && settings.TypeNameHandling == TypeNameHandling.None && settings.MetadataPropertyHandling == MetadataPropertyHandling.Default
        && settings.ConstructorHandling == ConstructorHandling.Default && settings.FloatParseHandling == FloatParseHandling.Double
        && settings.DateTimeZoneHandling == DateTimeZoneHandling.RoundtripKind && Equals(settings.Culture, CultureInfo.InvariantCulture);

    /// <summary>
    /// The records of a content text in strict JSON whose members are all integers, enums, flags, doubles, floats, texts,
    /// times, saved objects, lists of them and empty maps, read straight from its characters; null for any other text,
    /// read by the paths below.
    /// </summary>
    internal static List<T>? ReadPlain<T>(ReadOnlySpan<char> content)
        where T : SaveData =>
        PlanOf(typeof(T)) is { } plan ? ReadPlain<T>(content, plan) : null;

    private static List<T>? ReadPlain<T>(ReadOnlySpan<char> content, ObjectPlan plan)
        where T : SaveData
    {
        var cursor = new SaveContentCursor(content);
        var list = new List<T>();
        return cursor.Take('[') && ReadPlainElements(ref cursor, plan, list) && cursor.AtEnd ? list : null;
    }

    private static bool ReadPlainElements(ref SaveContentCursor cursor, ObjectPlan plan, IList list)
    {
        if (cursor.Take(']'))
        {
            return true;
        }

        do
        {
            if (cursor.TakeNull())
            {
                list.Add(null);
            }
            else if (ReadPlainObject(ref cursor, plan) is { } element)
            {
                list.Add(element);
            }
            else
            {
                return false;
            }
        }
        while (cursor.Take(','));

        return cursor.Take(']');
    }

    private static object? ReadPlainObject(ref SaveContentCursor cursor, ObjectPlan plan)
    {
        if (!cursor.Take('{'))
        {
            return null;
        }

        var target = plan.Contract.DefaultCreator!();
        if (cursor.Take('}'))
        {
            return target;
        }

        var next = 0;
        do
        {
            // A name of the serializer's metadata ("$id", "$type", ...) is never taken for a member.
            if (!cursor.TryReadName(out var name) || name.StartsWith('$') || !plan.TryFind(name, ref next, out var property, out var member)
                || !ReadPlainValue(ref cursor, property, member, target, out var value))
            {
                return null;
            }

            property.ValueProvider!.SetValue(target, value);
        }
        while (cursor.Take(','));

        return cursor.Take('}') ? target : null;
    }

    private static bool ReadPlainValue(ref SaveContentCursor cursor, JsonProperty property, Member member, object target, out object? value)
    {
        switch (member.Kind)
        {
            // The serializer fills a list or object the member already holds, and reads a null as a value: both left to it.
            case MemberKind.SavedList when !HoldsValue(property, target) && cursor.Take('['):
                var list = (IList)member.ListContract!.DefaultCreator!();
                value = list;
                return ReadPlainElements(ref cursor, member.Element!, list);
            case MemberKind.ValueList when !HoldsValue(property, target) && cursor.Take('['):
                var values = (IList)member.ListContract!.DefaultCreator!();
                value = values;
                return ReadPlainItems(ref cursor, member.Item!, values);
            case MemberKind.SavedObject when !HoldsValue(property, target):
                value = ReadPlainObject(ref cursor, member.Element!);
                return value is not null;

            // Only an empty map is read here: the serializer makes a new one and adds nothing to it.
            case MemberKind.Map when !HoldsValue(property, target) && cursor.Take('{') && cursor.Take('}'):
                value = member.MapContract!.DefaultCreator!();
                return true;
            case MemberKind.Map:
                value = null;
                return false;
            default:
                return ReadPlainScalar(ref cursor, member.Kind, property.PropertyType!, out value);
        }
    }

    /// <summary>The items of a list of plain values, from just after its opening bracket, each read as a member of the item's type.</summary>
    private static bool ReadPlainItems(ref SaveContentCursor cursor, Member item, IList list)
    {
        if (cursor.Take(']'))
        {
            return true;
        }

        do
        {
            if (!ReadPlainScalar(ref cursor, item.Kind, item.Type, out var value))
            {
                return false;
            }

            list.Add(value);
        }
        while (cursor.Take(','));

        return cursor.Take(']');
    }

    private static bool ReadPlainScalar(ref SaveContentCursor cursor, MemberKind kind, Type type, out object? value)
    {
        value = null;
        switch (kind)
        {
            case MemberKind.Int32 when cursor.TryReadInt32(out var number):
                value = number;
                return true;
            case MemberKind.Boolean when cursor.TryReadBoolean(out var flag):
                value = flag;
                return true;
            case MemberKind.Double when cursor.TryReadDouble(out var real):
                value = real;
                return true;

            // The serializer reads a float as a double and narrows it; a number out of its range is left to it.
            case MemberKind.Single when cursor.TryReadDouble(out var real) && float.IsFinite((float)real):
                value = (float)real;
                return true;
            // The serializer writes an enum as its number and reads any number back, named in the enum or not.
            case MemberKind.Enum when cursor.TryReadInt32(out var number):
                value = Enum.ToObject(type, (long)number);
                return true;
            case MemberKind.String when cursor.TryReadString(out var text):
                value = text;
                return true;
            case MemberKind.DateTime when cursor.TryReadTime(out var time):
                value = time;
                return true;
            default:
                return false;
        }
    }

    private static bool HoldsValue(JsonProperty property, object target) => property.Readable && property.ValueProvider!.GetValue(target) is not null;

    private static List<T> ReadList<T>(string content, ObjectPlan plan, JsonNameTable names)
        where T : SaveData
    {
        using var reader = new JsonTextReader(new StringReader(content))
        {
            ArrayPool = JsonCharPool.Instance,
            DateParseHandling = DateParseHandling.None,
            PropertyNameTable = names,
        };
        if (!reader.Read() || reader.TokenType != JsonToken.StartArray)
        {
            throw new UnsupportedContentException();
        }

        var list = new List<T>();
        ReadElements(reader, plan, list);
        if (reader.Read())
        {
            throw new UnsupportedContentException();
        }

        return list;
    }

    /// <summary>The elements of the array the reader stands at the start of, up to its end: objects or nulls.</summary>
    private static void ReadElements(JsonTextReader reader, ObjectPlan plan, IList list)
    {
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonToken.EndArray:
                    return;
                case JsonToken.StartObject:
                    list.Add(ReadObject(reader, plan));
                    break;
                case JsonToken.Null:
                    list.Add(null);
                    break;
                default:
                    throw new UnsupportedContentException();
            }
        }

        throw new UnsupportedContentException();
    }

    private static object ReadObject(JsonTextReader reader, ObjectPlan plan)
    {
        var target = plan.Contract.DefaultCreator!();
        while (reader.Read())
        {
            if (reader.TokenType == JsonToken.EndObject)
            {
                return target;
            }

            if (reader.TokenType != JsonToken.PropertyName)
            {
                throw new UnsupportedContentException();
            }

            var property = plan.Contract.Properties.GetClosestMatchProperty((string)reader.Value!);
            if (property is null || property.Ignored)
            {
                reader.Skip();
                continue;
            }

            if (!plan.Members.TryGetValue(property, out var member))
            {
                throw new UnsupportedContentException();
            }

            property.ValueProvider!.SetValue(target, ReadValue(reader, property, member, target));
        }

        throw new UnsupportedContentException();
    }

    private static object? ReadValue(JsonTextReader reader, JsonProperty property, Member member, object target)
    {
        switch (member.Kind)
        {
            case MemberKind.Int32:
                return reader.ReadAsInt32() ?? throw new UnsupportedContentException();
            case MemberKind.Boolean:
                return reader.ReadAsBoolean() ?? throw new UnsupportedContentException();
            case MemberKind.Double:
                return reader.ReadAsDouble() ?? throw new UnsupportedContentException();
            case MemberKind.String:
                return reader.ReadAsString();
        }

        // The serializer fills a collection or object the member already holds instead of replacing it.
        if (!property.PropertyType!.IsValueType && HoldsValue(property, target))
        {
            throw new UnsupportedContentException();
        }

        if (!reader.Read() || reader.TokenType == JsonToken.Comment)
        {
            throw new UnsupportedContentException();
        }

        if (member.Kind != MemberKind.SavedList || reader.TokenType == JsonToken.Null)
        {
            return Fallback.Serializer.Deserialize(reader, property.PropertyType);
        }

        if (reader.TokenType != JsonToken.StartArray)
        {
            throw new UnsupportedContentException();
        }

        var list = (IList)member.ListContract!.DefaultCreator!();
        ReadElements(reader, member.Element!, list);
        return list;
    }

    private static JsonNameTable CreateNameTable(ObjectPlan root)
    {
        var table = new DefaultJsonNameTable();
        var pending = new Stack<ObjectPlan>([root]);
        var seen = new HashSet<ObjectPlan>();
        while (pending.TryPop(out var plan))
        {
            if (!seen.Add(plan))
            {
                continue;
            }

            foreach (var property in plan.Contract.Properties)
            {
                table.Add(property.PropertyName!);
            }

            foreach (var member in plan.Members.Values)
            {
                if (member.Element is { } element)
                {
                    pending.Push(element);
                }
            }
        }

        return table;
    }

    private static ObjectPlan? PlanOf(Type type) => Fallback.Plans.GetOrAdd(type, static t => CreatePlan(t, []));

    /// <summary>How objects of <paramref name="type"/> are read; null when the serializer must read them (a type that holds itself included).</summary>
    private static ObjectPlan? CreatePlan(Type type, HashSet<Type> building)
    {
        if (Fallback.Plans.TryGetValue(type, out var known))
        {
            return known;
        }

        if (!building.Add(type))
        {
            return null;
        }

        try
        {
            return Fallback.Serializer.ContractResolver.ResolveContract(type) is JsonObjectContract contract ? CreatePlan(contract, building) : null;
        }
        finally
        {
            building.Remove(type);
        }
    }

    private static ObjectPlan? CreatePlan(JsonObjectContract contract, HashSet<Type> building)
    {
        if (!IsPlain(contract) || contract.DefaultCreator is null || contract.DefaultCreatorNonPublic || contract.OverrideCreator is not null
            || contract.CreatorParameters.Count > 0 || contract.ExtensionDataSetter is not null || contract.ItemRequired is not null
            || contract.MemberSerialization != MemberSerialization.OptOut)
        {
            return null;
        }

        var members = new Dictionary<JsonProperty, Member>();
        foreach (var property in contract.Properties)
        {
            if (property.Ignored)
            {
                continue;
            }

            if (property.ValueProvider is null || !HasDefaultSettings(property))
            {
                return null;
            }

            // A member that cannot be set has no place in the plan: a text that names it is left to the serializer.
            if (property.Writable)
            {
                members[property] = CreateMember(property.PropertyType!, building);
            }
        }

        return new ObjectPlan(contract, members);
    }

    private static Member CreateMember(Type type, HashSet<Type> building)
    {
        if (ScalarKind(type) is { } scalar)
        {
            return new Member(scalar, type);
        }

        if (Fallback.Serializer.ContractResolver.ResolveContract(type) is JsonArrayContract list && typeof(IList).IsAssignableFrom(type)
            && !type.IsArray && IsPlain(list) && list.DefaultCreator is not null && !list.DefaultCreatorNonPublic && list.OverrideCreator is null
            && list.ItemConverter is null && list.ItemIsReference is null && list.ItemTypeNameHandling is null && list.CollectionItemType is { } itemType)
        {
            // The serializer reads each item of a list as it reads a member of the item's type.
            if (ScalarKind(itemType) is { } item)
            {
                return new Member(MemberKind.ValueList, type, list, Item: new Member(item, itemType));
            }

            if (typeof(SaveData).IsAssignableFrom(itemType) && CreatePlan(itemType, building) is { } element)
            {
                return new Member(MemberKind.SavedList, type, list, element);
            }
        }

        if (typeof(SaveData).IsAssignableFrom(type) && CreatePlan(type, building) is { } nested)
        {
            return new Member(MemberKind.SavedObject, type, Element: nested);
        }

        if (Fallback.Serializer.ContractResolver.ResolveContract(type) is JsonDictionaryContract map && typeof(IDictionary).IsAssignableFrom(type)
            && !type.IsInterface && !type.IsAbstract && IsPlain(map) && map.DefaultCreator is not null && !map.DefaultCreatorNonPublic
            && map.OverrideCreator is null)
        {
            return new Member(MemberKind.Map, type, MapContract: map);
        }

        return new Member(MemberKind.Value, type);
    }

    private static MemberKind? ScalarKind(Type type)
    {
        if (type == typeof(int))
        {
            return MemberKind.Int32;
        }

        if (type == typeof(bool))
        {
            return MemberKind.Boolean;
        }

        if (type == typeof(double))
        {
            return MemberKind.Double;
        }

        if (type == typeof(float))
        {
            return MemberKind.Single;
        }

        if (type.IsEnum && !HasSerializerConverter(type))
        {
            return MemberKind.Enum;
        }

        if (type == typeof(string))
        {
            return MemberKind.String;
        }

        // Times are read as the serializer reads them with its default time settings (see SaveContentCursor.TryReadTime).
        if (type == typeof(DateTime) && !HasSerializerConverter(type) && Fallback.Serializer.DateTimeZoneHandling == DateTimeZoneHandling.RoundtripKind
            && Equals(Fallback.Serializer.Culture, CultureInfo.InvariantCulture))
        {
            return MemberKind.DateTime;
        }

        return null;
    }

    private static bool IsPlain(JsonContract contract) =>
        contract.Converter is null && contract.OnDeserializingCallbacks.Count == 0 && contract.OnDeserializedCallbacks.Count == 0
        && contract.OnErrorCallbacks.Count == 0 && contract.IsReference is null && !HasSerializerConverter(contract.UnderlyingType);

    private static bool HasSerializerConverter(Type type)
    {
        foreach (var converter in Fallback.Serializer.Converters)
        {
            if (converter.CanConvert(type))
            {
                return true;
            }
        }

        return false;
    }

    private static bool HasDefaultSettings(JsonProperty property) =>
        property.Converter is null && property.ItemConverter is null && property.ShouldDeserialize is null
        && property.SetIsSpecified is null && property.Required == Required.Default && property.DefaultValueHandling is null
        && property.NullValueHandling is null && property.ObjectCreationHandling is null && property.TypeNameHandling is null
        && property.IsReference is null && property.ItemIsReference is null && property.ItemTypeNameHandling is null
        && property.ReferenceLoopHandling is null && property.ItemReferenceLoopHandling is null;

    internal enum MemberKind
    {
        Int32,
        Boolean,
        Double,
        Single,
        Enum,
        String,
        DateTime,
        ValueList,
        SavedList,
        SavedObject,
        Map,
        Value,
    }

    /// <summary>How one member is read: its kind and type, a list's contract, a list's or object's plan, a list's items, a map's contract.</summary>
    internal sealed record Member(
        MemberKind Kind, Type Type, JsonArrayContract? ListContract = null, ObjectPlan? Element = null, Member? Item = null, JsonDictionaryContract? MapContract = null);

    internal sealed class ObjectPlan(JsonObjectContract contract, Dictionary<JsonProperty, Member> members)
    {
        public JsonObjectContract Contract { get; } = contract;

        public Dictionary<JsonProperty, Member> Members { get; } = members;

        /// <summary>The members by their exact names, looked up from the characters of the text.</summary>
        // The members in the contract's order, the order the serializer writes them in.
        private readonly KeyValuePair<JsonProperty, Member>[] ordered = [.. members];

        // The place of each member in that order, by its exact name, looked up from the characters of the text.
        private readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> byName =
            members.Keys.Select(static (property, i) => (property.PropertyName!, i)).ToDictionary(StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();

        /// <summary>
        /// The member of exactly <paramref name="name"/>; the one at <paramref name="next"/> (just after the last one
        /// found) is tried first, since a written object lists its members in order, then any by name.
        /// </summary>
        public bool TryFind(ReadOnlySpan<char> name, ref int next, out JsonProperty property, out Member member)
        {
            if ((next < ordered.Length && name.SequenceEqual(ordered[next].Key.PropertyName)) || byName.TryGetValue(name, out next))
            {
                (property, member) = ordered[next++];
                return true;
            }

            property = null!;
            member = null!;
            return false;
        }
    }

    private sealed class UnsupportedContentException : Exception
    {
    }

    /// <summary>
    /// What the reads other than the build-time readers' use, made on the first such read: a start whose records all
    /// have a reader made at build time makes none of it.
    /// </summary>
    private static class Fallback
    {
        // The serializer's reading, for the values read one by one: nothing checked after the value.
        public static readonly JsonSerializer Serializer = JsonSerializer.CreateDefault(JsonUtils.readSettings);

        public static readonly ConcurrentDictionary<Type, ObjectPlan?> Plans = new();

        // Per stored type, the member names of its objects and of the objects they hold, so reading a name makes no text.
        public static readonly ConcurrentDictionary<Type, JsonNameTable> NameTables = new();
    }
}
