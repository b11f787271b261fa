using System.Reflection;
using System.Runtime.CompilerServices;
using Framework;
using Framework.SaveManagement;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Kestrin.Testing.Saves;

/// <summary>
/// What the readers made at build time for a module's record types set, beside what the serializer's contracts for
/// those types set: the settable member names, each marked when the serializer would read it with settings of its own,
/// and the members it reads or writes through accessors of its own rather than those made at build time.
/// </summary>
internal static class SavedRecordContracts
{
    private static readonly IContractResolver Resolver = JsonSerializer.CreateDefault(JsonUtils.readSettings).ContractResolver;

    /// <summary>Per record type of <paramref name="module"/> with a reader: the members it sets and the contract's, as texts.</summary>
    public static List<(Type Type, string Read, string Contract)> Of(Assembly module)
    {
        RuntimeHelpers.RunModuleConstructor(module.ManifestModule.ModuleHandle);
        return [.. SaveRecordSchemas.Members.Where(p => p.Key.Assembly == module).OrderBy(p => p.Key.FullName, StringComparer.Ordinal)
            .Select(p => (p.Key, string.Join(",", p.Value.Order(StringComparer.Ordinal)), Contract(p.Key)))];
    }

    private static string Contract(Type type)
    {
        if (Resolver.ResolveContract(type) is not JsonObjectContract contract)
        {
            return "not an object";
        }

        var plain = contract.Converter is null && contract.OnDeserializingCallbacks.Count == 0 && contract.OnDeserializedCallbacks.Count == 0
            && contract.OnErrorCallbacks.Count == 0 && contract.ExtensionDataSetter is null && contract.OverrideCreator is null
            && contract.DefaultCreator is not null && !contract.DefaultCreatorNonPublic && contract.CreatorParameters.Count == 0
            && contract.ItemRequired is null && contract.MemberSerialization == MemberSerialization.OptOut && contract.IsReference is null;
        var members = contract.Properties.Where(p => !p.Ignored && p.Writable).Select(p => p.PropertyName + (HasOwnSettings(p) ? "!" : string.Empty));
        var ownAccessors = contract.Properties.Where(p => !p.Ignored && p.ValueProvider?.GetType().DeclaringType != typeof(SavedRecordContractResolver))
            .Select(p => " " + p.PropertyName + " through the serializer's accessors");
        return (plain ? string.Empty : "not plain: ") + string.Join(",", members.Order(StringComparer.Ordinal)) + string.Concat(ownAccessors);
    }

    private static bool HasOwnSettings(JsonProperty property) =>
        property.Converter is not null || property.ShouldDeserialize is not null || property.SetIsSpecified is not null
        || property.Required != Required.Default || property.DefaultValueHandling is not null || property.NullValueHandling is not null
        || property.ObjectCreationHandling is not null || property.TypeNameHandling is not null || property.IsReference is not null;
}
