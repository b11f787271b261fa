/*
 * Pins the serializer's byte format by comparing what it writes with fixed hex and by reading
 * fixed hex back into objects. Root vectors go through the stream calls, which take the value's
 * runtime type, while the key-based tests hand a number straight to the dispatch and see that
 * key's own fields. Spaces in the hex are for reading and are stripped before any comparison. A
 * changed field number, field order or written default shows up here as a mismatch.
 */
using Framework;
using Framework.AssetManagement.Patch;
using Framework.Data;
using Framework.SocialManagement;
using Framework.VelmWin;
using static Kestrin.Framework.Tests.data.WireBytes;

namespace Kestrin.Framework.Tests.data;

public class GoldenVectorTests
{
    /// <summary>
    /// Tag 10 is field 2 as a varint, so a zero Version is still written, while a null AppVersion
    /// and a map without entries leave no bytes.
    /// </summary>
    private const string EmptyIndex = "10 00";
    private const string FilledIndex = "0A 18 0A 07 41 2F 62 2E 74 78 74 12 0D 70 61 74 63 68 2F 41 2F 62 2E 74 78 74 10 03 2A 03 31 2E 32";
    /// <summary>
    /// The outer 0A 69 wraps one list element of 105 bytes. Inside it, A2 06 00 is field 100 with
    /// length zero, the empty container part that comes before the element's own fields. Floats are
    /// little-endian, so 00 00 48 43 is the width 200.
    /// </summary>
    private const string PlainWindowFile =
        "0A 69 A2 06 00 15 00 00 00 00 1D 00 00 00 00 22 01 57 2D 00 00 48 43 35 00 00 48 42 45 00 00 00 00 4D 00 00 00 00 55 00 00 00 00 5D 00 00 80 3F 65 00 00 80 3F 6D 00 00 80 3F 75 00 00 80 3F 7D 00 00 00 00 85 01 00 00 00 00 8D 01 00 00 00 00 95 01 00 00 00 00 98 01 00 A0 01 00 B0 01 02 D0 01 01 D8 01 01 E0 01 00 E8 01 00";

    /// <summary>
    /// Columns are a label for failures, a factory, the expected bytes and a check on the value
    /// read back. The plain container also compares GetType(), because a type pattern alone would
    /// accept a derived model.
    /// </summary>
    public static TheoryData<string, Func<object>, string, Func<object, bool>> RootVectors => new()
    {
        { "TimeData all zero", () => new TimeData(), "08 00 10 00 18 00 20 00 28 00 30 00 38 00 40 00", o => o is TimeData { Config: TimeData.TimeType.DURATION, Year: 0, convertToUTC: false } },
        { "TimeLength 1.5 hours", () => new TimeLength { unit = TimeUnit.HOURS, length = 1.5f }, "08 02 15 00 00 C0 3F", o => o is TimeLength { unit: TimeUnit.HOURS, length: 1.5f } },
        { "Color4Data", () => new Color4Data(255, 128, 0, 255), "08 FF 01 10 80 01 18 00 20 FF 01", o => o is Color4Data { R: 255, G: 128, B: 0, A: 255 } },
        { "empty patch index", () => new AssetsIndexTable(), EmptyIndex, o => o is AssetsIndexTable { Version: 0, AppVersion: null, Assets.Count: 0 } },
        {
            "filled patch index",
            () => new AssetsIndexTable { Version = 3, AppVersion = "1.2", Assets = new() { ["A/b.txt"] = "patch/A/b.txt" } },
            FilledIndex,
            o => o is AssetsIndexTable { Version: 3, AppVersion: "1.2", Packages.Count: 0 } index && index.Assets!["A/b.txt"] == "patch/A/b.txt"
        },
        { "PackageInfo", () => new PackageInfo { Name = "base", Version = 12, Type = PackageType.Content }, "0A 04 62 61 73 65 10 0C 18 01 20 00", o => o is PackageInfo { Name: "base", Version: 12, Type: PackageType.Content, generation: 0 } },
        {
            "window file with one plain container",
            () => new List<VLWContainerModel> { new() { Id = "W" } },
            PlainWindowFile,
            o => o is List<VLWContainerModel> { Count: 1 } roots && roots[0].GetType() == typeof(VLWContainerModel) && roots[0] is
            {
                Id: "W", Width: 200f, Height: 50f, XScale: 1f, Opacity: 1f, TouchTolerance: 1f, StretchStyle: VLWStretch.Both,
                Enabled: true, Visible: true, Script: null, Children.Count: 0, VLWBehaviors.Count: 0,
            }
        },
    };

    [Theory]
    [MemberData(nameof(RootVectors))]
    public void RootValuesAreWrittenByteForByteAndReadBack(string name, Func<object> make, string hex, Func<object, bool> readsBack)
    {
        var value = make();

        Assert.True(ToHex(Serialize(value)) == ToHex(Hex(hex)), name);
        Assert.True(readsBack(Deserialize(Hex(hex), value.GetType())!), name);
    }

    [Fact]
    public void PackageGroupPartHoldsEachPackageAsAWholeRecord()
    {
        var group = new PackageGroup { Packages = [new PackageData { ID = "p", Name = "n" }] };
        // E2 44 is the tag of field 1100 with a length (1100 * 8 + 2 = 8802). Its 7 bytes hold
        // Name and two zero versions, and the ID follows outside it, giving 3 + 7 + 3 = 13, the 0D
        // of the enclosing field.
        const string part = "12 0D E2 44 07 0A 01 6E 10 00 18 00 0A 01 70";

        Assert.Equal(ToHex(Hex(part)), ToHex(SerializeKey(11, group)));

        var read = (PackageGroup)DeserializeKey(11, Hex(part))!;
        Assert.Null(read.Name);
        var package = Assert.Single(read.Packages!);
        Assert.Equal(("p", "n", 0, 0), (package.ID, package.Name, package.VersionMin, package.VersionMax));
    }

    [Fact]
    public void EditTextNestsFourDeep()
    {
        var bytes = Serialize(new VLWEditTextModel { Text = "t" });

        // element: field 100 container part, field 300 label part, field 301 text-input part first inside it.
        Assert.Equal(0xA2, bytes[0]);
        Assert.Equal(0x06, bytes[1]);
        // Skips two tag bytes and one length byte. This holds while the part is shorter than 128
        // bytes, since a longer one needs a second length byte and would shift the offsets.
        var containerPart = bytes.AsSpan(3).ToArray();
        Assert.Equal(0xE2, containerPart[0]);
        Assert.Equal(0x12, containerPart[1]);
        var labelPart = containerPart.AsSpan(3).ToArray();
        Assert.Equal(0xEA, labelPart[0]);
        Assert.Equal(0x12, labelPart[1]);

        var read = Assert.IsType<VLWEditTextModel>(Deserialize<VLWElementModel>(bytes));
        Assert.Equal("t", read.Text);
    }

    [Fact]
    public void ActiveToggleStartsWithItsTwoBytePart()
    {
        var bytes = Serialize(new VLWToggleModel { Active = true });

        Assert.StartsWith("8219020801", ToHex(bytes));
    }

    [Fact]
    public void UseOptimisationTravelsAtField50()
    {
        // The tag 90 03 decodes to 16 + 3 * 128 = 400, which is field 50 as a varint, and 01 is
        // the value true.
        var bytes = SerializeKey(22, new VLWScrollAreaModel { UseOptimisation = true });

        Assert.EndsWith("900301", ToHex(bytes));
    }

    /// <summary>
    /// The doubles are 150 and -3, which clamp to 100 and 0. Field order matters: a percentage read
    /// after the reported flag clears it again, so the flag survives when it comes last.
    /// </summary>
    [Theory]
    [InlineData("11 00 00 00 00 00 C0 62 40", 100d)]
    [InlineData("11 00 00 00 00 00 00 08 C0", 0d)]
    public void AchievementProgressIsClampedAndWaitsToBeReported(string hex, double expected)
    {
        var read = (Achievement)DeserializeKey(33, Hex(hex + " 18 01"))!;
        Assert.Equal(expected, read.PercentCompleted);
        Assert.True(read.Reported);

        var reportedFirst = (Achievement)DeserializeKey(33, Hex("18 01 " + hex))!;
        Assert.False(reportedFirst.Reported);
    }

    [Fact]
    public void ByteBufferOccurrencesAreAppended()
    {
        // Field 2 occurs twice, with "ab" and then "c"; the second occurrence extends the buffer
        // instead of replacing it.
        var read = (ByteData)DeserializeKey(32, Hex("12 02 61 62 12 01 63"))!;

        Assert.Equal("abc", System.Text.Encoding.ASCII.GetString(read.Buffer!));
    }

    [Theory]
    [InlineData(typeof(VLWEditTextModel), 50)]
    [InlineData(typeof(SoundData), 26)]
    [InlineData(typeof(TimeData.TimeType), 55)]
    [InlineData(typeof(VLWAnchorPoint), 70)]
    [InlineData(typeof(List<VLWContainerModel>), -1)]
    [InlineData(typeof(string), -1)]
    public void TypeTableGivesTheRootKeyOfExactlyThatType(Type type, int key)
    {
        // Minus one means the type has no root key, as for string and for a list of containers,
        // even though such a list can be serialized as a root.
        Assert.Equal(key, new ProtobufSerializer().GetKeyImpl(type));
    }

    [Theory]
    [InlineData(73)]
    [InlineData(-1)]
    [InlineData(1000)]
    public void KeysOutsideTheTableReadAndWriteNothing(int key)
    {
        Assert.Null(DeserializeKey(key, Hex("08 01")));
        Assert.Empty(SerializeKey(key, new IntData()));
    }
}
