/*
 * Checks what the protobuf serializer writes for layout models and how it fails when it cannot
 * finish. Most tests serialize a list of containers, read it back and compare the result with the
 * model, or the bytes of a second write with those of the first. Chain and ContainerHoldingItself
 * build the deep and the endless structures, and Values turns a model into one line of text for
 * comparison. The failing cases pin the exact message and an untouched output stream.
 */
using System.Globalization;
using Framework.AssetManagement.Patch;
using Framework.Data;
using Framework.VelmWin;
using ProtoBuf;
using static Kestrin.Framework.Tests.data.WireBytes;

namespace Kestrin.Framework.Tests.data;

public sealed class DataWriteTests
{
    /// <summary>
    /// Rows hold factories, so the faulty object is built inside the test. A container takes two
    /// levels of nesting, which means the limit of 512 is passed after about 256 containers, before
    /// the chain of 300 ends.
    /// </summary>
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
        // The innermost container has an empty list, so SingleOrDefault gives null and the walk
        // ends. It would throw on a second child, so the loop also proves that no level gained
        // one.
        for (VLWContainerModel? level = read[0]; level is not null; level = level.Children!.SingleOrDefault() as VLWContainerModel)
        {
            Assert.Equal("level" + depth, level.Id);
            depth++;
        }

        Assert.Equal(20, depth);
    }

    /// <summary>
    /// Factories again, since a test needs more than one fresh copy. Touch tolerance rests at 1, as
    /// the plain label shows, so the 0 in the first row has to be written out: if zeros were
    /// skipped it would come back as 1.
    /// </summary>
    public static TheoryData<Func<VLWElementModel>, string> RarelySetValues => new()
    {
        // rotations x y z, touch tolerance, margins right left top bottom, paddings x y, [stretch id], [script],
        // {behaviours}, then for texts: [top gradient] [bottom gradient] [stroke or shadow colour], effect, effect x and y
        {
            () => new VLWLabelModel { XRotation = -0f, ZRotation = 30f, TouchTolerance = 0f, LeftMargin = 2f, BorderYPadding = 3, StretchId = "", Script = "@S", VLWBehaviors = [new() { Type = "ClickScale" }], TopGradientColor = "", StrokeOrShadowColor = "FF0000", Effect = VLWLabelEffect.Outline, EffectX = -0f, EffectY = 2f },
            "-0 0 30 0 0 2 0 0 0 3 [] [@S] {ClickScale} [] [null] [FF0000] Outline -0 2"
        },
        {
            () => new VLWButtonModel { YRotation = float.NaN, BottomMargin = -0f, BorderXPadding = -1, BottomGradientColor = "00FF00", Effect = VLWLabelEffect.Shadow, EffectY = -0f },
            "0 NaN 0 1 0 0 0 -0 -1 0 [null] [null] {} [null] [00FF00] [null] Shadow 0 -0"
        },
        { () => new VLWContainerModel { VLWBehaviors = [new() { Type = "TabList" }, new() { Type = "" }] }, "0 0 0 1 0 0 0 0 0 0 [null] [null] {TabList,}" },
        { () => new VLWLabelModel(), "0 0 0 1 0 0 0 0 0 0 [null] [null] {} [null] [null] [null] None 0 0" },
    };

    [Theory]
    [MemberData(nameof(RarelySetValues))]
    public void RarelySetValuesAreReadBackAndWrittenAgainByteForByte(Func<VLWElementModel> make, string values)
    {
        // Negative zeros and empty texts are values of their own; a plain model next to one with values keeps its defaults.
        var written = Serialize(new List<VLWContainerModel> { new() { Id = "W", Children = [make(), new VLWLabelModel()] } });
        var read = Deserialize<List<VLWContainerModel>>(written)[0].Children!;

        // Checks the expected text against the unsaved model first, so a wrong row is told apart
        // from a value lost in the round trip.
        Assert.Equal(values, Values(make()));
        Assert.Equal(values, Values(read[0]));
        Assert.Equal(Values(new VLWLabelModel()), Values(read[1]));
        // Writing the read models again must give the same bytes, which also catches a default
        // that was absent at first and is written the second time.
        Assert.Equal(ToHex(written), ToHex(Serialize(new List<VLWContainerModel> { new() { Id = "W", Children = read } })));
    }

    [Fact]
    public void ALeafReadFromAFileHasAnEmptyListOfItsOwnThatItWritesOnceFilled()
    {
        var written = Serialize(new List<VLWContainerModel> { new() { Id = "W", Children = [new VLWLabelModel { Id = "A" }, new VLWImageModel { Id = "B" }] } });
        var read = Deserialize<List<VLWContainerModel>>(written)[0];
        var first = (VLWContainerModel)read.Children![0];
        var second = (VLWContainerModel)read.Children[1];

        // Must come before the list is filled: it shows that an empty list adds no bytes.
        Assert.Equal(ToHex(written), ToHex(Serialize(new List<VLWContainerModel> { read })));
        Assert.Empty(first.Children!);
        // Filling one leaf's list must leave its neighbour's empty, which would fail if leaves
        // read from a file shared a single list.
        first.Children!.Add(new VLWLabelModel { Id = "Inside" });
        var again = Deserialize<List<VLWContainerModel>>(Serialize(new List<VLWContainerModel> { read }))[0];

        Assert.Empty(second.Children!);
        Assert.Equal(["Inside"], ((VLWContainerModel)again.Children![0]).Children!.Select(static c => c.Id));
        Assert.Empty(((VLWContainerModel)again.Children[1]).Children!);
    }

    [Fact]
    public void AFailedWriteLeavesTheStreamAsItWas()
    {
        // Enough elements before the fault that a writer flushing as it goes would have passed some on.
        var packages = Enumerable.Range(0, 3000).Select(static i => (PackageInfo?)new PackageInfo { Name = "package" + i }).Append(null).ToList();
        using var stream = new MemoryStream();
        stream.Write([1, 2]);

        Assert.Throws<ProtoException>(() => new ProtobufSerializer().Serialize(stream, packages));

        // The two bytes written beforehand are all that remains, so output may reach the stream
        // only once the whole write has succeeded.
        Assert.Equal([1, 2], stream.ToArray());
    }

    /// <summary>
    /// Text keeps apart what equality would merge: -0 and 0 compare equal as floats but print
    /// differently, while NaN does not equal itself but prints the same. Brackets separate a null
    /// from an empty string, and the invariant culture keeps the decimal point fixed.
    /// </summary>
    private static string Values(VLWElementModel m)
    {
        static string Of(string? text) => "[" + (text ?? "null") + "]";
        var floats = new[] { m.XRotation, m.YRotation, m.ZRotation, m.TouchTolerance, m.RightMargin, m.LeftMargin, m.TopMargin, m.BottomMargin };
        var common = string.Join(" ", floats.Select(static f => f.ToString(CultureInfo.InvariantCulture))) + $" {m.BorderXPadding} {m.BorderYPadding} {Of(m.StretchId)} {Of(m.Script)} {{{string.Join(",", m.VLWBehaviors!.Select(static b => b.Type))}}}";
        // Gradients, stroke and effect are added for labels and buttons; other elements end after
        // the common part.
        return m switch
        {
            VLWLabelModel l => $"{common} {Of(l.TopGradientColor)} {Of(l.BottomGradientColor)} {Of(l.StrokeOrShadowColor)} {l.Effect} {l.EffectX.ToString(CultureInfo.InvariantCulture)} {l.EffectY.ToString(CultureInfo.InvariantCulture)}",
            VLWButtonModel b => $"{common} {Of(b.TopGradientColor)} {Of(b.BottomGradientColor)} {Of(b.StrokeOrShadowColor)} {b.Effect} {b.EffectX.ToString(CultureInfo.InvariantCulture)} {b.EffectY.ToString(CultureInfo.InvariantCulture)}",
            _ => common,
        };
    }

    /// <summary>
    /// Depth counts the root, so Chain(20) runs from level0 to level19, each container the single
    /// child of the one before.
    /// </summary>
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
        // The container becomes its own child, so a writer following children would never reach an
        // end and has to detect the loop.
        root.Children!.Add(root);
        return new List<VLWContainerModel> { root };
    }
}
