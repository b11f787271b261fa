/*
 * Compares the attributes that StorageAttribute.Of and GameDataManagerAttribute.Of return with
 * those from .NET reflection, for small sample classes declared at the end. Both sides are turned
 * into JSON by Written, so one string comparison covers count, order and each public property. A
 * further test checks how SaveManagerLogicStorage finds a storage name when a class has one, none
 * or two attributes.
 */
using System.Reflection;
using Framework;
using Framework.SaveManagement;
using Newtonsoft.Json;
using VelmData;

namespace Kestrin.Framework.Tests.Core.Startup;

/// <summary>Attributes made from a type's metadata are the ones the runtime makes, every property alike.</summary>
public sealed class DeclaredAttributesTests
{
    public static TheoryData<Type> StorageTypes => new() { typeof(EveryStorageMember), typeof(TwoStorages), typeof(NoAttribute), typeof(DerivedStorage) };

    [Theory]
    [MemberData(nameof(StorageTypes))]
    public void StorageAttributesAreTheRuntimesInTheirOrder(Type type)
    {
        // The false leaves out inherited attributes, so for DerivedStorage both sides must be
        // empty although its base class has one.
        Assert.Equal(Written(type.GetCustomAttributes<StorageAttribute>(false)), Written(StorageAttribute.Of(type)));
    }

    public static TheoryData<Type> DataManagerTypes => new() { typeof(OneFile), typeof(SeveralFiles), typeof(NullFiles), typeof(NoAttribute) };

    [Theory]
    [MemberData(nameof(DataManagerTypes))]
    public void DataManagerAttributesAreTheRuntimes(Type type)
    {
        // For a class without the attribute reflection returns null, so Of has to return null as
        // well.
        Assert.Equal(Written(type.GetCustomAttribute<GameDataManagerAttribute>(false)), Written(GameDataManagerAttribute.Of(type)));
    }

    [Fact]
    public void ALogicClassWithTwoStoragesIsRefusedAsBefore()
    {
        var storage = new SaveManagerLogicStorage();

        Assert.Equal("every", storage.GetStorageName(typeof(EveryStorageMember)));
        Assert.Null(storage.GetStorageName(typeof(NoAttribute)));
        // Two attributes give no single name, so the lookup throws instead of picking the first.
        Assert.Throws<AmbiguousMatchException>(() => storage.GetStorageName(typeof(TwoStorages)));
    }

    // Every public property, by reflection, so a property the metadata reading leaves out shows as a difference.
    private static string Written(object? attributes) => JsonConvert.SerializeObject(attributes, new JsonSerializerSettings { ContractResolver = new PropertiesOnly() });

    private sealed class PropertiesOnly : Newtonsoft.Json.Serialization.DefaultContractResolver
    {
        /// <summary>
        /// TypeId comes from the Attribute base class and identifies the attribute's type; it is no
        /// declared value, so it is left out.
        /// </summary>
        protected override List<MemberInfo> GetSerializableMembers(Type objectType) =>
            [.. objectType.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(static p => p.Name != nameof(Attribute.TypeId))];
    }

    [Storage(Name = "every", File = "every.dat", Frequency = 2.5f, CloudSaved = false, SaveFrequency = SaveFrequency.Seconds)]
    private sealed class EveryStorageMember
    {
    }

    /// <summary>
    /// The two attributes name their arguments in a different order, so reading them by position
    /// would mix up Name and File.
    /// </summary>
    [Storage(Name = "first", File = "first.dat")]
    [Storage(File = "second.dat", Name = "second", SaveFrequency = SaveFrequency.Frame)]
    private sealed class TwoStorages
    {
    }

    private sealed class DerivedStorage : BaseStorage
    {
    }

    [Storage(Name = "base", File = "base.dat")]
    private class BaseStorage
    {
    }

    [GameDataManager(File = "one.vld", Directory = "Folder")]
    private sealed class OneFile
    {
    }

    [GameDataManager(Files = ["a.vld", "b/c.vld"])]
    private sealed class SeveralFiles
    {
    }

    /// <summary>
    /// Arguments given as null are a case of their own: they are present in the metadata, unlike
    /// arguments left out.
    /// </summary>
    [GameDataManager(Files = null, File = null)]
    private sealed class NullFiles
    {
    }

    private sealed class NoAttribute
    {
    }
}
