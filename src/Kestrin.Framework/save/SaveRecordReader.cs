using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Framework.SaveManagement;

/// <summary>
/// Turns a storage's content text (a JSON array of saved objects) back into its records without the serializer's
/// general object path: each object is created by its contract's creator and its members are set through the
/// contract's own setters, integers, texts, booleans and doubles read with the reader's typed reads, lists of saved
/// objects read element by element. Any other member value is read by the serializer itself. A text or a type this
/// reader does not take exactly as the serializer would (reference metadata, a member with its own converter or
/// settings, a value of another kind, a member already holding a collection, malformed text) is read again
/// entirely by the serializer, so the records are always the serializer's.
/// </summary>
internal static class SaveRecordReader
{
    // The serializer's reading, for the values read one by one: nothing checked after the value.
    private static readonly JsonSerializer valueSerializer = JsonSerializer.CreateDefault(JsonUtils.readSettings);

    // The form the serializer writes times in, and reads first.
    private const string RoundTripTimeFormat = "yyyy-MM-ddTHH:mm:ss.FFFFFFFK";

    // Enough to build the records of the first storages read before the start-up reads them, few enough to leave the
    // other start-up workers their share.
    private const int MaxPreparingWorkers = 3;

    private static readonly ConcurrentDictionary<Type, ObjectPlan?> plans = new();

    // Per stored type, the member names of its objects and of the objects they hold, so reading a name makes no text.
    private static readonly ConcurrentDictionary<Type, JsonNameTable> nameTables = new();

    /// <summary>The records of <paramref name="content"/>; null when it is not a list of <typeparamref name="T"/>.</summary>
    public static List<T>? Read<T>(string content)
        where T : SaveData
    {
        var plan = PlanOf(typeof(T));
        if (plan is not null && ReadPlain<T>(content, plan, null) is { } plain)
        {
            return plain;
        }

        if (plan is not null && !content.Contains("\"$", StringComparison.Ordinal))
        {
            try
            {
                return ReadList<T>(content, plan, nameTables.GetOrAdd(typeof(T), static (_, root) => CreateNameTable(root), plan));
            }
            catch (Exception)
            {
                // Read again below: the serializer decides what this text holds.
            }
        }

        return JsonUtils.TryDeserialize<List<T>>(content);
    }

    /// <summary>
    /// The records of a content text in strict JSON whose members are all integers, enums, flags, doubles, floats, texts,
    /// times, saved objects, lists of them and empty maps, read straight from its characters; null for any other text,
    /// read by the paths below.
    /// </summary>
    internal static List<T>? ReadPlain<T>(ReadOnlySpan<char> content)
        where T : SaveData =>
        PlanOf(typeof(T)) is { } plan ? ReadPlain<T>(content, plan, null) : null;

    // With only, the members outside it are read from the text but neither asked for nor set on the records.
    private static List<T>? ReadPlain<T>(ReadOnlySpan<char> content, ObjectPlan plan, HashSet<JsonProperty>? only)
        where T : SaveData
    {
        var cursor = new SaveContentCursor(content);
        var list = new List<T>();
        return cursor.Take('[') && ReadPlainElements(ref cursor, plan, list, only) && cursor.AtEnd ? list : null;
    }

    private static bool ReadPlainElements(ref SaveContentCursor cursor, ObjectPlan plan, IList list, HashSet<JsonProperty>? only)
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
            else if (ReadPlainObject(ref cursor, plan, only) is { } element)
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

    private static object? ReadPlainObject(ref SaveContentCursor cursor, ObjectPlan plan, HashSet<JsonProperty>? only)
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
                || !ReadPlainValue(ref cursor, property, member, target, only, out var value))
            {
                return null;
            }

            if (only is null || only.Contains(property))
            {
                property.ValueProvider!.SetValue(target, value);
            }
        }
        while (cursor.Take(','));

        return cursor.Take('}') ? target : null;
    }

    private static bool ReadPlainValue(ref SaveContentCursor cursor, JsonProperty property, Member member, object target, HashSet<JsonProperty>? only, out object? value)
    {
        switch (member.Kind)
        {
            // The serializer fills a list or object the member already holds, and reads a null as a value: both left to it.
            case MemberKind.SavedList when !HoldsValue(property, target, only) && cursor.Take('['):
                var list = (IList)member.ListContract!.DefaultCreator!();
                value = list;
                return ReadPlainElements(ref cursor, member.Element!, list, only);
            case MemberKind.ValueList when !HoldsValue(property, target, only) && cursor.Take('['):
                var values = (IList)member.ListContract!.DefaultCreator!();
                value = values;
                return ReadPlainItems(ref cursor, member.Item!, values);
            case MemberKind.SavedObject when !HoldsValue(property, target, only):
                value = ReadPlainObject(ref cursor, member.Element!, only);
                return value is not null;

            // Only an empty map is read here: the serializer makes a new one and adds nothing to it.
            case MemberKind.Map when !HoldsValue(property, target, only) && cursor.Take('{') && cursor.Take('}'):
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
            case MemberKind.DateTime when cursor.TryReadString(out var text) && TryParseTime(text, out var time):
                value = time;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// A time as the serializer reads one from a text with its default settings (times kept in the kind the text
    /// gives, the invariant culture): the round-trip form first, then the culture's general parse. A null, and a text
    /// neither parse takes (an empty one, the serializer's "/Date(...)/" form, a malformed one), are left to it.
    /// </summary>
    private static bool TryParseTime(string? text, out DateTime time)
    {
        time = default;
        return text is not null
            && ((text.Length is >= 19 and <= 40 && char.IsDigit(text[0]) && text[10] == 'T'
                    && DateTime.TryParseExact(text, RoundTripTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time))
                || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time));
    }

    private static bool HoldsValue(JsonProperty property, object target) => property.Readable && property.ValueProvider!.GetValue(target) is not null;

    // A member outside only is never asked for: it holds nothing the read could fill.
    private static bool HoldsValue(JsonProperty property, object target, HashSet<JsonProperty>? only) =>
        (only is null || only.Contains(property)) && HoldsValue(property, target);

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
            return valueSerializer.Deserialize(reader, property.PropertyType);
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

    /// <summary>
    /// Builds the reading plans of the stored record types of <paramref name="assemblies"/> (concrete saved objects
    /// with a storage attribute), and so the serializer's contracts they rest on, which its writes use too. They are
    /// built in the order the start-up reads their storages (the save configuration's record, then each assembly's
    /// records in load order and in the order its types are listed), by a few workers taking the next one each, so
    /// the first storages read find theirs ready soonest.
    /// </summary>
    internal static Task Prepare(IEnumerable<System.Reflection.Assembly> assemblies)
    {
        var pending = new ConcurrentQueue<Type>(StoredTypes(assemblies));
        var workers = new Task[Math.Clamp(Environment.ProcessorCount - 1, 1, MaxPreparingWorkers)];
        for (var i = 0; i < workers.Length; i++)
        {
            workers[i] = Task.Run(() =>
            {
                while (pending.TryDequeue(out var type))
                {
                    Prepare(type);
                }
            });
        }

        return Task.WhenAll(workers);
    }

    private static List<Type> StoredTypes(IEnumerable<System.Reflection.Assembly> assemblies)
    {
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        var types = new List<Type> { typeof(SaveManager.SaveConfiguration) };
        foreach (var assembly in assemblies.OrderBy(assembly => Array.IndexOf(loaded, assembly)))
        {
            foreach (var type in AssemblyHelper.GetTypeDeclaringAttribute(assembly, typeof(StorageAttribute)))
            {
                if (typeof(SaveData).IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericType && !types.Contains(type))
                {
                    types.Add(type);
                }
            }
        }

        return types;
    }

    /// <summary>
    /// Reads <paramref name="content"/> plainly once, on records made for the purpose and dropped, so the first read of
    /// a storage finds the code of its members' kinds ready. Only the members that keep a value and do nothing else
    /// (see <see cref="PlainAccessors"/>) are asked for and set; the others are read from the text and dropped, so of a
    /// record's own code only its constructor runs, as in preparing. A text the plain path does not take is left alone.
    /// </summary>
    internal static void ReadAhead<T>(string content)
        where T : SaveData
    {
        if (PlanOf(typeof(T)) is { } plan)
        {
            var only = new HashSet<JsonProperty>();
            CollectPlainMembers(plan, only, []);
            _ = ReadPlain<T>(content, plan, only);
        }
    }

    private static void CollectPlainMembers(ObjectPlan plan, HashSet<JsonProperty> plain, HashSet<ObjectPlan> seen)
    {
        if (!seen.Add(plan))
        {
            return;
        }

        foreach (var (property, member) in plan.Members)
        {
            if (HasPlainAccessors(property))
            {
                plain.Add(property);
            }

            if (member.Element is { } element)
            {
                CollectPlainMembers(element, plain, seen);
            }
        }
    }

    /// <summary>Builds the reading plan of one stored record type, as <see cref="Prepare(IEnumerable{System.Reflection.Assembly})"/> does for each.</summary>
    internal static void Prepare(Type type)
    {
        if (PlanOf(type) is { } plan)
        {
            nameTables.GetOrAdd(type, static (_, root) => CreateNameTable(root), plan);
            CompileAccessors(plan);
        }
    }

    /// <summary>
    /// Calls once, on objects made for the purpose and dropped, the creators, getters and setters the serializer
    /// made for the plan's records, so the code it emits for them is compiled here rather than on the first read of
    /// a storage. Only members that keep a value and do nothing else are touched (see <see cref="PlainAccessors"/>);
    /// each is given the value it just answered on the same new object.
    /// </summary>
    private static void CompileAccessors(ObjectPlan root)
    {
        var pending = new Stack<ObjectPlan>([root]);
        var seen = new HashSet<ObjectPlan>();
        while (pending.TryPop(out var plan))
        {
            if (!seen.Add(plan))
            {
                continue;
            }

            try
            {
                var target = plan.Contract.DefaultCreator!();
                foreach (var (property, member) in plan.Members)
                {
                    if (property.Readable && HasPlainAccessors(property))
                    {
                        property.ValueProvider!.SetValue(target, property.ValueProvider.GetValue(target));
                    }

                    _ = member.ListContract?.DefaultCreator?.Invoke();
                    if (member.Kind == MemberKind.Value)
                    {
                        WarmValueReading(property.PropertyType!);
                    }

                    if (member.Element is { } element)
                    {
                        pending.Push(element);
                    }
                }
            }
            catch (Exception)
            {
                // A record that refuses this is read as ever; only its first read pays for the compiling.
            }
        }
    }

    /// <summary>
    /// The serializer's reading of a member it reads itself, run once as <see cref="ReadValue"/> runs it, on a
    /// throwaway value: a value type's default, or a list of numbers, flags or texts holding one default item. Its code
    /// for that type is then compiled here. Any other type is left alone, so no record's own code runs.
    /// </summary>
    private static void WarmValueReading(Type type)
    {
        object? sample;
        if (type.IsValueType)
        {
            sample = Activator.CreateInstance(type);
        }
        else if (valueSerializer.ContractResolver.ResolveContract(type) is JsonArrayContract { CollectionItemType: { } item, DefaultCreator: not null }
            && (item.IsPrimitive || item == typeof(string)))
        {
            sample = new[] { item == typeof(string) ? string.Empty : Activator.CreateInstance(item) };
        }
        else
        {
            return;
        }

        try
        {
            using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
            valueSerializer.Serialize(text, sample);
            using var reader = new JsonTextReader(new StringReader(text.ToString())) { DateParseHandling = DateParseHandling.None };
            reader.Read();
            _ = valueSerializer.Deserialize(reader, type);
        }
        catch (Exception)
        {
            // A type the serializer cannot take this way is read as ever; only its first read pays for the compiling.
        }
    }

    private static bool HasPlainAccessors(JsonProperty property) =>
        property.DeclaringType?.GetMember(property.UnderlyingName ?? string.Empty, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic) is [var member]
        && PlainAccessors.KeepOnlyAValue(member);

    private static ObjectPlan? PlanOf(Type type) => plans.GetOrAdd(type, static t => CreatePlan(t, []));

    /// <summary>How objects of <paramref name="type"/> are read; null when the serializer must read them (a type that holds itself included).</summary>
    private static ObjectPlan? CreatePlan(Type type, HashSet<Type> building)
    {
        if (plans.TryGetValue(type, out var known))
        {
            return known;
        }

        if (!building.Add(type))
        {
            return null;
        }

        try
        {
            return valueSerializer.ContractResolver.ResolveContract(type) is JsonObjectContract contract ? CreatePlan(contract, building) : null;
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

        if (valueSerializer.ContractResolver.ResolveContract(type) is JsonArrayContract list && typeof(IList).IsAssignableFrom(type)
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

        if (valueSerializer.ContractResolver.ResolveContract(type) is JsonDictionaryContract map && typeof(IDictionary).IsAssignableFrom(type)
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

        // Times are read as the serializer reads them with its default time settings (see TryParseTime).
        if (type == typeof(DateTime) && !HasSerializerConverter(type) && valueSerializer.DateTimeZoneHandling == DateTimeZoneHandling.RoundtripKind
            && Equals(valueSerializer.Culture, CultureInfo.InvariantCulture))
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
        foreach (var converter in valueSerializer.Converters)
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
}
