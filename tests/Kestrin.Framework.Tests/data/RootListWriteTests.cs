/*
 * Checks how a list or array behaves as the root value: elements keep their order, both shapes
 * give the same bytes, and a null element makes the write throw.
 */
using Framework.AssetManagement.Patch;
using ProtoBuf;
using static Kestrin.Framework.Tests.data.WireBytes;

namespace Kestrin.Framework.Tests.data;

public sealed class RootListWriteTests
{
    /// <summary>
    /// The null comes last in one case and first in the other. The message carries the short
    /// runtime type name, hence List`1 without its element type but PackageInfo[] in full.
    /// </summary>
    public static TheoryData<string, object, string> RootsWithANull => new()
    {
        { "list", new List<PackageInfo?> { new() { Name = "a" }, null }, "A root list of List`1 holds a null element" },
        { "array", new PackageInfo?[] { null, new() { Name = "a" } }, "A root list of PackageInfo[] holds a null element" },
    };

    [Theory]
    [MemberData(nameof(RootsWithANull))]
    public void ARootListWithANullElementFailsTheWrite(string kind, object root, string message)
    {
        var error = Assert.Throws<ProtoException>(() => Serialize(root));

        Assert.True(error.Message == message, kind + ": " + error.Message);
    }

    [Fact]
    public void ARootArrayWritesItsElementsInOrderAsAListDoes()
    {
        PackageInfo[] packages = [new() { Name = "a", Version = 1 }, new() { Name = "b", Version = 2 }];

        Assert.Equal(ToHex(Serialize(packages.ToList())), ToHex(Serialize(packages)));
        Assert.Equal(["a", "b"], Deserialize<PackageInfo[]>(Serialize(packages)).Select(static package => package.Name));
    }
}
