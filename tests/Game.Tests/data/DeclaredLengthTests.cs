using Framework.Data;
using Game.Data;
using ProtoBuf;

namespace Game.Tests.data;

/// <summary>A declared length beyond the bytes left fails the read before any memory is set aside for it, whatever the stream.</summary>
public sealed class DeclaredLengthTests
{
    public DeclaredLengthTests() => GameRecordsSerializer.Register();

    // A script record, then a record declaring about 1 GiB that holds an identifier declaring more than is left.
    private static readonly byte[] recordBeyondTheEnd = Convert.FromHexString("0A12E22B0C120A696E742078203D20313B0AFFFFFFFF030173");

    // A record declaring a length that does not fit 32 bits, then one declaring 1 GiB.
    private static readonly byte[] recordBeyondAnInt = Convert.FromHexString("0AFFFFFFFFFF01E22B0C120A696E742078203D28313B0A80808080040173");

    public static TheoryData<string, byte[], Type> Inputs => new()
    {
        { "record beyond the end", recordBeyondTheEnd, typeof(List<CharacterData>) },
        { "record beyond 32 bits", recordBeyondAnInt, typeof(List<GameScripts.ScriptData>) },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void OverlongLengthsFailWithoutAllocatingThem(string kind, byte[] input, Type root)
    {
        Stream[] streams = [new MemoryStream(input, 0, input.Length, false, true), new MemoryStream(input), new NonSeekable(input)];
        foreach (var stream in streams)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();

            var error = Assert.ThrowsAny<Exception>(() => new ProtobufSerializer().Deserialize(stream, null, root));

            Assert.True(error is ProtoException or EndOfStreamException or InvalidOperationException, kind + " from " + stream.GetType().Name + ": " + error);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < 1 << 20, kind + " from " + stream.GetType().Name + " allocated " + allocated + " bytes");
        }
    }

    [Fact]
    public void TheRefusalNamesTheLengthAndWhatIsLeft()
    {
        var error = Assert.Throws<ProtoException>(() => new ProtobufSerializer().Deserialize(new MemoryStream(recordBeyondTheEnd), null, typeof(List<CharacterData>)));

        Assert.Equal("Invalid length 1073741823 at field 1: 2 bytes are left", error.Message);
    }

    private sealed class NonSeekable(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;
    }
}
