using System.Text;

namespace KestrinRemote;

/// <summary>
/// One message on the wire: the command name's UTF-8 length as a 7-bit varint (1 to 5 bytes, lowest group first),
/// the name, the payload length as a little-endian 32-bit integer and the payload. What a peer sends is bounded: a
/// name over <see cref="MaxNameLength"/> bytes, a payload length that is negative or over
/// <see cref="MaxPayloadLength"/>, a varint longer than 5 bytes or a name that is not UTF-8 is refused before
/// anything is allocated for it.
/// </summary>
internal static class Frame
{
    public const int MaxNameLength = 1024;
    public const int MaxPayloadLength = 1 << 20;

    public static readonly UTF8Encoding Utf8 = new(false, true);

    /// <summary>Reads one frame; a refused frame raises <see cref="InvalidDataException"/>, a stream that ends mid-frame <see cref="EndOfStreamException"/>.</summary>
    public static (string Name, byte[] Payload) Read(BinaryReader reader) => Read(reader, MaxPayloadLength);

    /// <summary>Reads one frame whose payload may be at most <paramref name="maxPayloadLength"/> bytes, refused as <see cref="Read(BinaryReader)"/> refuses.</summary>
    public static (string Name, byte[] Payload) Read(BinaryReader reader, int maxPayloadLength)
    {
        var nameLength = ReadVarint(reader);
        if (nameLength > MaxNameLength)
        {
            throw new InvalidDataException("a command name of " + nameLength + " bytes is over the limit of " + MaxNameLength);
        }

        var nameBytes = ReadExactly(reader, (int)nameLength);
        string name;
        try
        {
            name = Utf8.GetString(nameBytes);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("the command name is not UTF-8");
        }

        var payloadLength = reader.ReadInt32();
        if (payloadLength < 0 || payloadLength > maxPayloadLength)
        {
            throw new InvalidDataException("a payload length of " + payloadLength + " is outside 0 to " + maxPayloadLength);
        }

        return (name, ReadExactly(reader, payloadLength));
    }

    /// <summary>Writes one frame (no payload is written as length 0); the caller flushes.</summary>
    public static void Write(BinaryWriter writer, string command, IList<byte>? payload)
    {
        writer.Write(command);
        var count = payload?.Count ?? 0;
        writer.Write(count);
        for (var i = 0; i < count; i++)
        {
            writer.Write(payload![i]);
        }
    }

    private static long ReadVarint(BinaryReader reader)
    {
        long value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var part = reader.ReadByte();
            value |= (long)(part & 0x7F) << shift;
            if ((part & 0x80) == 0)
            {
                return value;
            }
        }

        throw new InvalidDataException("a command name length runs over 5 bytes");
    }

    private static byte[] ReadExactly(BinaryReader reader, int count)
    {
        var bytes = reader.ReadBytes(count);
        return bytes.Length == count ? bytes : throw new EndOfStreamException("the connection ended inside a frame");
    }
}
