using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Framework.SaveManagement;

/// <summary>
/// The JSON library's default contracts, with the members of the stored record types read and written through the
/// getters and setters made at build time for them (see <see cref="SaveRecordAccessor"/>): the library otherwise makes
/// and compiles code of its own for every member the first time a record type is written or read, on the thread that
/// saves. Which members are written, under which names and in which order, is the default contract's.
/// </summary>
internal sealed class SavedRecordContractResolver : DefaultContractResolver
{
    public static readonly SavedRecordContractResolver Instance = new();

    private int _contractsMade;

    /// <summary>How many contracts this resolver has made; each type's is made once and then kept.</summary>
    internal int ContractsMade => Volatile.Read(ref _contractsMade);

    /// <summary>
    /// Makes on a pool worker the contracts a write of <paramref name="types"/> takes (see <see cref="Prepare"/>), so
    /// the first save of each, on the thread that saves, finds them made. The library keeps its contracts in a cache
    /// that any thread may fill.
    /// </summary>
    public Task PrepareAhead(IReadOnlyList<Type> types) => types.Count == 0 ? Task.CompletedTask : Task.Run(() => Prepare(types));

    /// <summary>
    /// Makes the contracts of <paramref name="types"/> and of every type their contracts name: the members of an
    /// object, the items of a collection, the keys and values of a map, and for an untyped slot the maps and lists
    /// reads put there. Any other value held in a slot of a wider type is written with its own type's contract,
    /// made when it is first written.
    /// </summary>
    public void Prepare(IEnumerable<Type> types)
    {
        var seen = new HashSet<Type>();
        var pending = new Stack<Type>(types);
        while (pending.TryPop(out var type))
        {
            if (!seen.Add(type))
            {
                continue;
            }

            JsonContract contract;
            try
            {
                contract = ResolveContract(type);
            }
            catch (Exception)
            {
                // A type the library cannot describe fails again, and is reported, where a save writes it.
                continue;
            }

            if (type == typeof(object))
            {
                PushEach(pending, typeof(Dictionary<string, object>), typeof(List<object>));
                continue;
            }

            switch (contract)
            {
                case JsonObjectContract record:
                    foreach (var property in record.Properties)
                    {
                        if (!property.Ignored && property.PropertyType is { } member)
                        {
                            pending.Push(member);
                        }
                    }

                    break;
                case JsonDictionaryContract map:
                    PushEach(pending, map.DictionaryKeyType, map.DictionaryValueType);
                    break;
                case JsonArrayContract list:
                    PushEach(pending, list.CollectionItemType, null);
                    break;
            }
        }
    }

    protected override JsonContract CreateContract(Type objectType)
    {
        Interlocked.Increment(ref _contractsMade);
        return base.CreateContract(objectType);
    }

    private static void PushEach(Stack<Type> pending, Type? first, Type? second)
    {
        if (first is not null)
        {
            pending.Push(first);
        }

        if (second is not null)
        {
            pending.Push(second);
        }
    }

    protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization)
    {
        var properties = base.CreateProperties(type, memberSerialization);
        if (SaveRecordSchemas.AccessorsOf(type) is { } accessors)
        {
            foreach (var property in properties)
            {
                if (property.UnderlyingName is { } name && accessors.TryGetValue(name, out var accessor) && property.ValueProvider is { } made)
                {
                    property.ValueProvider = new ValueProvider(accessor, made);
                }
            }
        }

        return properties;
    }

    /// <summary>The member's accessors made at build time, failing as the library's own do; the library's for what they lack.</summary>
    private sealed class ValueProvider(SaveRecordAccessor accessor, IValueProvider made) : IValueProvider
    {
        public object? GetValue(object target)
        {
            if (accessor.Get is not { } get)
            {
                return made.GetValue(target);
            }

            try
            {
                return get(target);
            }
            catch (Exception e)
            {
                throw new JsonSerializationException("Error getting value from '" + accessor.Member + "' on '" + target.GetType() + "'.", e);
            }
        }

        public void SetValue(object target, object? value)
        {
            if (accessor.Set is not { } set)
            {
                made.SetValue(target, value);
                return;
            }

            try
            {
                set(target, value);
            }
            catch (Exception e)
            {
                throw new JsonSerializationException("Error setting value to '" + accessor.Member + "' on '" + target.GetType() + "'.", e);
            }
        }
    }
}
