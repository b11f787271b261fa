using Framework.AssetManagement.Patch;
using Framework.Data;
using ProtoBuf;
using static Kestrin.Framework.Tests.data.WireBytes;

namespace Kestrin.Framework.Tests.data;

/// <summary>
/// Texts read in place from a file's bytes come out as the wire library's own reader makes them, and a short text
/// that comes again in the same file is one shared string.
/// </summary>
public sealed class InPlaceTextTests
{
    private const int PatchIndexKey = 46;

    public static TheoryData<string, string> Texts => new()
    {
        { "empty", string.Empty },
        { "plain", "41" },
        { "two, three and four bytes a character", "C3A9E282ACF09F9880" },
        { "a lead byte without its follower", "C328" },
        { "a byte no text holds", "FF" },
        { "cut in the middle of a character", "E282" },
        { "byte order mark", "EFBBBF78" },
        { "longest shared length", new string('6', 96) },
        { "one past the longest shared length", new string('6', 98) },
        { "long with malformed bytes", new string('6', 60) + "FF" + new string('6', 20) },
        { "a length of two bytes", new string('7', 400) },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void TextsReadAsTheWireLibraryReadsThem(string kind, string textHex)
    {
        // The version at the index's top level, and the same bytes as a map value nested in an entry.
        var text = Hex(textHex);
        var entry = Concat([0x0A, 0x01, 0x6B, 0x12], Varint(text.Length), text);
        var input = Concat([0x2A], Varint(text.Length), text, [0x0A], Varint(entry.Length), entry);

        var expected = WireLibraryText(text);
        var read = Deserialize<AssetsIndexTable>(input);

        Assert.True(string.Equals(expected, read.AppVersion, StringComparison.Ordinal), kind + " at the top level");
        Assert.True(string.Equals(expected, read.Assets!["k"], StringComparison.Ordinal), kind + " in a map entry");
    }

    [Fact]
    public void ARepeatedShortTextIsOneStringAndTextsEndingAlikeStayApart()
    {
        var longPath = new string('p', InPlaceInput.MaxSharedLength + 1);
        var index = new AssetsIndexTable
        {
            AppVersion = "Shared/Path",
            Assets = new()
            {
                ["a"] = "Shared/Path", ["b"] = "Shared/Path", ["c"] = longPath, ["d"] = longPath, ["e"] = "Other",
                ["f"] = "Alpha/Sprites/P1", ["g"] = "Omega/Sprites/P1", ["h"] = "abc", ["i"] = "xabc", ["j"] = "Alpha/Sprites/P1",
            },
        };
        var bytes = Serialize(index);

        var read = Deserialize<AssetsIndexTable>(bytes);

        Assert.Equal(index.AppVersion, read.AppVersion);
        Assert.Equal(index.Assets, read.Assets);
        Assert.Same(read.AppVersion, read.Assets!["a"]);
        Assert.Same(read.AppVersion, read.Assets["b"]);
        Assert.Equal(ToHex(bytes), ToHex(Serialize(read)));
    }

    [Fact]
    public void ATextRunningPastItsEntrysEndFailsTheRead()
    {
        // The entry declares 3 bytes; the key inside declares 5, all present in the file.
        var input = Hex("0A 03 0A 05 61 62 63 64 65 10 03");

        Assert.Throws<ProtoException>(() => Deserialize<AssetsIndexTable>(input));
    }

    // The wire library's own reading of the bytes as the text of a field.
    private static string WireLibraryText(byte[] text)
    {
        var reader = ProtoReader.State.Create(Concat([0x0A], Varint(text.Length), text), null, null);
        try
        {
            reader.ReadFieldHeader();
            return reader.ReadString();
        }
        finally
        {
            reader.Dispose();
        }
    }

    private static byte[] Varint(int value)
    {
        var bytes = new List<byte>();
        var rest = (uint)value;
        while (rest >= 0x80)
        {
            bytes.Add((byte)(rest | 0x80));
            rest >>= 7;
        }

        bytes.Add((byte)rest);
        return [.. bytes];
    }

    private static byte[] Concat(params byte[][] parts) => [.. parts.SelectMany(static part => part)];
}
