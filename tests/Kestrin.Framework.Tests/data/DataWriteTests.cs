using Framework.AssetManagement.Patch;
using Framework.Data;
using Framework.VelmWin;
using ProtoBuf;
using static Kestrin.Framework.Tests.data.WireBytes;

namespace Kestrin.Framework.Tests.data;

public sealed class DataWriteTests
{
    public static TheoryData<string, Func<object>, string> WritesThatFail => new()
    {
        { "a container holding itself", ContainerHoldingItself, "Possible recursion detected (offset: 1 level(s)): Framework.VelmWin.VLWContainerModel" },
        { "containers nested 300 deep", () => new List<VLWContainerModel> { Chain(300) }, "Maximum nesting exceeded: 513 levels, at most 512" },
        { "a unit that is no member", () => new TimeLength { unit = (TimeUnit)9 }, "No wire-value is mapped to the enum Framework.Data.TimeUnit.9 at position 1" },
    };

    [Theory]
    [MemberData(nameof(WritesThatFail))]
    public void AWriteThatCannotCompleteFailsWithItsReason(string kind, Func<object> make, string message)
    {
        var error = Assert.Throws<ProtoException>(() => Serialize(make()));

        Assert.True(error.Message == message, kind + ": " + error.Message);
    }

    [Fact]
    public void AWindowNestedTwentyDeepIsWrittenAndReadBack()
    {
        // Each element is an element message holding its container part, two messages of one object, so the
        // nesting passes the depth where records are checked for holding themselves at the thirteenth level.
        var read = Deserialize<List<VLWContainerModel>>(Serialize(new List<VLWContainerModel> { Chain(20) }));

        var depth = 0;
        for (VLWContainerModel? level = read[0]; level is not null; level = level.Children!.SingleOrDefault() as VLWContainerModel)
        {
            Assert.Equal("level" + depth, level.Id);
            depth++;
        }

        Assert.Equal(20, depth);
    }

    [Fact]
    public void AFailedWriteLeavesTheStreamAsItWas()
    {
        // Enough elements before the fault that a writer flushing as it goes would have passed some on.
        var packages = Enumerable.Range(0, 3000).Select(static i => (PackageInfo?)new PackageInfo { Name = "package" + i }).Append(null).ToList();
        using var stream = new MemoryStream();
        stream.Write([1, 2]);

        Assert.Throws<ProtoException>(() => new ProtobufSerializer().Serialize(stream, packages));

        Assert.Equal([1, 2], stream.ToArray());
    }

    private static VLWContainerModel Chain(int depth)
    {
        var root = new VLWContainerModel { Id = "level0" };
        var current = root;
        for (var i = 1; i < depth; i++)
        {
            var child = new VLWContainerModel { Id = "level" + i };
            current.Children!.Add(child);
            current = child;
        }

        return root;
    }

    private static object ContainerHoldingItself()
    {
        var root = new VLWContainerModel { Id = "loop" };
        root.Children!.Add(root);
        return new List<VLWContainerModel> { root };
    }
}
