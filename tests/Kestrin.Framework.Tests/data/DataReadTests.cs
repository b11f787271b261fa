/*
 * Feeds hand-written protobuf bytes, given as hex, to the deserializer. Two tables pair malformed
 * input with the exception it must raise, one for single fields and one for messages nested in an
 * index. A last test checks that unknown groups are skipped without losing the fields after them.
 */
using Framework.AssetManagement.Patch;
using ProtoBuf;
using static Kestrin.Framework.Tests.data.WireBytes;

namespace Kestrin.Framework.Tests.data;

public sealed class DataReadTests
{
    public static TheoryData<string, string, Type> Refused => new()
    {
        { "field 0", "00", typeof(ProtoException) },
        { "an end-group with no group open", "0C", typeof(ProtoException) },
        { "a text sent as a number", "08 01", typeof(ProtoException) },
        { "a number of eleven bytes", "10 80 80 80 80 80 80 80 80 80 80 01", typeof(OverflowException) },
        { "a number past 32 bits", "10 80 80 80 80 80 01", typeof(OverflowException) },
        { "a fixed number cut short", "15 01 02", typeof(EndOfStreamException) },
        { "a number cut short", "10 80", typeof(EndOfStreamException) },
        { "a group that never ends", "2B 08 01", typeof(EndOfStreamException) },
    };

    /// <summary>
    /// The length prefix of 2 ends the entry after 18 80, though 80 announces another byte, or
    /// after 0A 03, though three characters are due. Reading on into the bytes beyond must fail.
    /// </summary>
    public static TheoryData<string, string, Type> RefusedIndexes => new()
    {
        { "an entry whose last number runs past its end", "0A 02 18 80 01", typeof(ProtoException) },
        { "an entry whose text runs past its end", "0A 02 0A 03 61 62 63", typeof(ProtoException) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void MalformedFieldsFailTheRead(string kind, string hex, Type error)
    {
        var thrown = Record.Exception(() => Deserialize<PackageInfo>(Hex(hex)));

        // Compares the exact type, so a derived exception fails too, as does a read that throws
        // nothing.
        Assert.True(thrown?.GetType() == error, kind + ": " + thrown);
    }

    [Theory]
    [MemberData(nameof(RefusedIndexes))]
    public void AMessageMustBeReadToExactlyItsEnd(string kind, string hex, Type error)
    {
        var thrown = Record.Exception(() => Deserialize<AssetsIndexTable>(Hex(hex)));

        Assert.True(thrown?.GetType() == error, kind + ": " + thrown);
    }

    [Fact]
    public void UnknownGroupsAreSkippedWithTheGroupsInsideThem()
    {
        // Field 5 opens a group holding a number and a group of its own, then the version follows at field 2.
        var read = Deserialize<PackageInfo>(Hex("2B 08 01 33 08 02 34 2C 10 07 0A 01 61"));

        // 34 closes the inner group and 2C the outer one, so reading resumes at 10 07, version 7,
        // and 0A 01 61, name a.
        Assert.Equal((7, "a"), (read.Version, read.Name));
    }
}
