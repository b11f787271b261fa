/*
 * Compares SubtypeScan with plain reflection, which serves as the reference: the types of an
 * assembly that the parent is assignable from, in the order GetTypes gives them. Find answers null
 * for a search it cannot do from metadata, and FindOrList then falls back to the listing. The
 * nested types are fixtures that reach a base by different routes, and the searches run over the
 * very assembly that holds them.
 */
using System.Collections;
using System.Reflection;
using System.Reflection.Emit;
using Helm;

namespace Helm.Tests;

/// <summary>The metadata search answers what filtering the module's whole type list answers, in the same order.</summary>
public sealed class SubtypeScanTests
{
    public interface IScanned
    {
    }

    public interface IScannedMore : IScanned
    {
    }

    public static IEnumerable<object[]> Searches() =>
    [
        [typeof(Behaviour).Assembly, typeof(Behaviour)],
        [typeof(Behaviour).Assembly, typeof(Component)],
        [typeof(Behaviour).Assembly, typeof(IDisposable)],
        [typeof(Behaviour).Assembly, typeof(IEnumerable)],
        [typeof(Behaviour).Assembly, typeof(ValueType)],
        [typeof(SubtypeScanTests).Assembly, typeof(Behaviour)],
        [typeof(SubtypeScanTests).Assembly, typeof(IScanned)],
        [typeof(SubtypeScanTests).Assembly, typeof(IScannedMore)],
        [typeof(SubtypeScanTests).Assembly, typeof(GenericBase<int>).BaseType!],
        [typeof(SubtypeScanTests).Assembly, typeof(Exception)],
        [typeof(SubtypeScanTests).Assembly, typeof(ScannedFact)],
    ];

    [Theory]
    [MemberData(nameof(Searches))]
    public void TheMetadataSearchFindsWhatTheListingFinds(Assembly assembly, Type parent)
    {
        // IsAssignableFrom also accepts the parent itself, so Find has to include it when it is
        // declared in the searched assembly.
        var listed = assembly.GetTypes().Where(parent.IsAssignableFrom).ToList();

        var found = SubtypeScan.Find(assembly, parent);

        // Null means that no search was made, which is a different answer from an empty list.
        Assert.NotNull(found);
        Assert.Equal(listed, found);
    }

    /// <summary>
    /// Guards the comparison above, which would also pass if a fixture were gone from both lists.
    /// </summary>
    [Fact]
    public void TheFixturesCoverEveryRouteToTheBase()
    {
        var found = SubtypeScan.Find(typeof(SubtypeScanTests).Assembly, typeof(IScanned))!;

        Assert.Contains(typeof(IScanned), found);
        Assert.Contains(typeof(IScannedMore), found);
        Assert.Contains(typeof(ThroughInterfaceOfInterface), found);
        Assert.Contains(typeof(ThroughGenericBase), found);
        Assert.Contains(typeof(ThroughGenericInterface<>), found);
        Assert.Contains(typeof(Holder.Nested), found);
        Assert.DoesNotContain(typeof(NotScanned), found);
        Assert.Contains(typeof(ScannedBehaviour), SubtypeScan.Find(typeof(SubtypeScanTests).Assembly, typeof(Behaviour))!);
        // An exact list, so a further class derived from ScannedFact has to be added here.
        // DependencyFact stays out because its base is TheoryAttribute.
        Assert.Equal([typeof(ScannedFact), typeof(MoreScannedFact)], SubtypeScan.Find(typeof(SubtypeScanTests).Assembly, typeof(ScannedFact)));
    }

    /// <summary>
    /// Following declared bases is not enough for these: object is assignable from interfaces too,
    /// though they declare no base, and an IEquatable of another type argument, such as the one
    /// NotScanned implements, is no match for IEquatable&lt;int&gt;.
    /// </summary>
    [Theory]
    [InlineData(typeof(object))]
    [InlineData(typeof(GenericBase<>))]
    [InlineData(typeof(IEquatable<int>))]
    public void ABaseTheMetadataCannotNarrowIsLeftToTheListing(Type parent)
    {
        Assert.Null(SubtypeScan.Find(typeof(SubtypeScanTests).Assembly, parent));
        Assert.Equal(
            typeof(SubtypeScanTests).Assembly.GetTypes().Where(parent.IsAssignableFrom),
            SubtypeScan.FindOrList(typeof(SubtypeScanTests).Assembly, parent));
    }

    [Fact]
    public void AModuleBuiltInMemoryIsListed()
    {
        var built = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("ScanBuilt"), AssemblyBuilderAccess.Run);
        var module = built.DefineDynamicModule("ScanBuilt");
        // CreateType has to come first, as the type is not complete, nor listed, until then.
        var made = module.DefineType("Made", TypeAttributes.Public, typeof(Exception)).CreateType();

        Assert.Null(SubtypeScan.Find(built, typeof(Exception)));
        Assert.Equal([made], SubtypeScan.FindOrList(built, typeof(Exception)));
    }

    /// <summary>
    /// Brings both Exception and IScanned to its subclasses, which name only a constructed form
    /// such as GenericBase&lt;string&gt; as their base.
    /// </summary>
    public class GenericBase<T> : Exception, IScanned
    {
    }

    public sealed class ThroughGenericBase : GenericBase<string>
    {
    }

    public sealed class ThroughInterfaceOfInterface : IScannedMore
    {
    }

    /// <summary>
    /// GetTypes lists the open definition, so that is what a search must return. The unrelated
    /// IEquatable&lt;T&gt; stands before the interface that leads to IScanned, so looking at the
    /// first interface alone would miss it.
    /// </summary>
    public sealed class ThroughGenericInterface<T> : IEquatable<T>, IScannedMore
    {
        public bool Equals(T? other) => false;
    }

    /// <summary>
    /// Implements a generic interface that does not lead to IScanned, to show that such a type is
    /// left out.
    /// </summary>
    public sealed class NotScanned : IEquatable<NotScanned>
    {
        public bool Equals(NotScanned? other) => ReferenceEquals(this, other);

        public override bool Equals(object? obj) => ReferenceEquals(this, obj);

        public override int GetHashCode() => 0;
    }

    public sealed class ScannedBehaviour : Behaviour
    {
    }

    // A base of this assembly, and classes whose bases come from an assembly this one references, which cannot
    // derive from it.
    public class ScannedFact : FactAttribute
    {
    }

    public sealed class MoreScannedFact : ScannedFact
    {
    }

    public sealed class DependencyFact : TheoryAttribute
    {
    }

    public static class Holder
    {
        public sealed class Nested : GenericBase<int>
        {
        }
    }
}
