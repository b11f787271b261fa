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
