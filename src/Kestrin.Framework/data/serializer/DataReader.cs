using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using ProtoBuf;

namespace Framework.Data;

/// <summary>
/// Reads protocol-buffer fields in place from the bytes of one file. Every declared length (texts, bytes, nested
/// messages) is checked against the bytes left before it is used, so an overlong one fails before any memory is set
/// aside for it; a nested message must be read to exactly its declared end. Short texts that come again in the same
/// file are one string (<see cref="InPlaceInput"/>). Nesting beyond <see cref="MaxDepth"/> fails the read.
/// Each thread keeps its ended readers as spares, so a read makes none once the thread has read as deep.
/// </summary>
public sealed class DataReader : IDisposable
{
    public const int MaxDepth = 512;

    // Malformed sequences become the replacement character, as everywhere else in the files.
    private static readonly UTF8Encoding utf8 = new(false);

    [ThreadStatic]
    private static DataReader? spares;

    private readonly InPlaceInput texts = new();
    private byte[] bytes = [];
    private int first;
    private int position;
    private int end;
    private int blockEnd;
    private int depth;
    private bool active;
    private DataReader? nextSpare;

    private DataReader()
    {
    }

    /// <summary>The number of the field whose header was read last; 0 at the end of a message.</summary>
    public int FieldNumber { get; private set; }

    /// <summary>How the value of the current field is encoded.</summary>
    public WireType WireType { get; private set; }

    /// <summary>A reader of <paramref name="input"/>, until it is disposed.</summary>
    public static DataReader Start(ReadOnlyMemory<byte> input)
    {
        var reader = spares ?? new DataReader();
        spares = reader.nextSpare;
        reader.nextSpare = null;

        // Every input read in place lies in an array; any other memory is read from a copy.
        var segment = MemoryMarshal.TryGetArray(input, out var array) ? array : new ArraySegment<byte>(input.ToArray());
        reader.bytes = segment.Array!;
        reader.first = reader.position = segment.Offset;
        reader.end = reader.blockEnd = segment.Offset + segment.Count;
        reader.depth = 0;
        reader.FieldNumber = 0;
        reader.WireType = WireType.None;
        reader.texts.Start(reader.bytes);
        reader.active = true;
        return reader;
    }

    /// <summary>Forgets the bytes and the texts made from them, and keeps the reader as the thread's spare.</summary>
    public void Dispose()
    {
        if (!active)
        {
            return;
        }

        active = false;
        bytes = [];
        first = position = end = blockEnd = 0;
        texts.End();
        nextSpare = spares;
        spares = this;
    }

    /// <summary>The next field's number, with its encoding in <see cref="WireType"/>; 0 at the end of the current message.</summary>
    public int ReadFieldHeader()
    {
        if (position >= blockEnd)
        {
            FieldNumber = 0;
            WireType = WireType.None;
            return 0;
        }

        var tag = ReadVarint32();
        var field = (int)(tag >> 3);
        if (field < 1)
        {
            throw new ProtoException("Invalid field in source data: " + field);
        }

        var wireType = (WireType)(tag & 7);
        if (wireType == WireType.EndGroup)
        {
            throw new ProtoException("Unexpected end-group in source data at field " + field);
        }

        FieldNumber = field;
        WireType = wireType;
        return field;
    }

    /// <summary>Reads the next field's header when it is <paramref name="field"/> again; otherwise leaves it unread.</summary>
    public bool TryReadFieldHeader(int field)
    {
        if (position >= blockEnd)
        {
            return false;
        }

        var at = position;
        var tag = 0u;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (at >= end)
            {
                return false;
            }

            var next = bytes[at++];
            tag |= (uint)(next & 0x7F) << shift;
            if (next < 0x80)
            {
                var wireType = (WireType)(tag & 7);
                if ((int)(tag >> 3) != field || wireType == WireType.EndGroup)
                {
                    return false;
                }

                position = at;
                FieldNumber = field;
                WireType = wireType;
                return true;
            }
        }

        return false;
    }

    public int ReadInt32()
    {
        switch (WireType)
        {
            case WireType.Varint:
                var value = ReadVarint64();

                // A negative number comes sign-extended to 64 bits; anything else must fit 32.
                if (value <= uint.MaxValue || (long)value is < 0 and >= int.MinValue)
                {
                    return (int)value;
                }

                throw new OverflowException("The value at field " + FieldNumber + " does not fit 32 bits");
            case WireType.Fixed32:
                return (int)ReadFixed32();
            case WireType.Fixed64:
                return checked((int)(long)ReadFixed64());
            default:
                throw InvalidWireType();
        }
    }

    public ulong ReadUInt64() => WireType switch
    {
        WireType.Varint => ReadVarint64(),
        WireType.Fixed32 => ReadFixed32(),
        WireType.Fixed64 => ReadFixed64(),
        _ => throw InvalidWireType(),
    };

    public float ReadSingle()
    {
        switch (WireType)
        {
            case WireType.Fixed32:
                return BitConverter.UInt32BitsToSingle(ReadFixed32());
            case WireType.Fixed64:
                var wide = BitConverter.UInt64BitsToDouble(ReadFixed64());
                var value = (float)wide;
                return float.IsInfinity(value) && !double.IsInfinity(wide)
                    ? throw new OverflowException("The value at field " + FieldNumber + " does not fit a float")
                    : value;
            default:
                throw InvalidWireType();
        }
    }

    public double ReadDouble() => WireType switch
    {
        WireType.Fixed64 => BitConverter.UInt64BitsToDouble(ReadFixed64()),
        WireType.Fixed32 => BitConverter.UInt32BitsToSingle(ReadFixed32()),
        _ => throw InvalidWireType(),
    };

    /// <summary>The text of the current field; a short text whose bytes were read before is the string made then.</summary>
    public string ReadString()
    {
        if (WireType != WireType.String)
        {
            throw InvalidWireType();
        }

        var length = ReadDeclaredLength();
        if (length == 0)
        {
            return string.Empty;
        }

        var start = position;
        position += length;
        if (texts.Find(start, length, out var key) is { } shared)
        {
            return shared;
        }

        var text = utf8.GetString(bytes, start, length);
        texts.Keep(key, start, length, text);
        return text;
    }

    /// <summary>The bytes of the current field appended to <paramref name="value"/>.</summary>
    public byte[] AppendBytes(byte[]? value)
    {
        if (WireType != WireType.String)
        {
            throw InvalidWireType();
        }

        var length = ReadDeclaredLength();
        var previous = value?.Length ?? 0;
        var result = new byte[previous + length];
        value?.CopyTo(result, 0);
        bytes.AsSpan(position, length).CopyTo(result.AsSpan(previous));
        position += length;
        return result;
    }

    /// <summary>Enters the nested message of the current field; give the token back to <see cref="EndSubItem"/>.</summary>
    public int StartSubItem()
    {
        if (WireType != WireType.String)
        {
            throw InvalidWireType();
        }

        var length = ReadDeclaredLength();
        if (++depth > MaxDepth)
        {
            throw new ProtoException("Maximum nesting exceeded: " + depth + " levels, at most " + MaxDepth);
        }

        var outerEnd = blockEnd;
        blockEnd = position + length;
        return outerEnd;
    }

    /// <summary>Leaves the nested message, which must have been read to exactly its declared end.</summary>
    public void EndSubItem(int token)
    {
        if (position != blockEnd)
        {
            throw new ProtoException("Sub-message not read correctly: it ends at " + (blockEnd - first) + ", the reader is at " + (position - first));
        }

        blockEnd = token;
        depth--;
        FieldNumber = 0;
        WireType = WireType.None;
    }

    public void SkipField()
    {
        switch (WireType)
        {
            case WireType.Varint:
                ReadVarint64();
                break;
            case WireType.Fixed32:
                Take(4);
                break;
            case WireType.Fixed64:
                Take(8);
                break;
            case WireType.String:
                var length = ReadDeclaredLength();
                position += length;
                break;
            case WireType.StartGroup:
                SkipGroup();
                break;
            default:
                throw InvalidWireType();
        }
    }

    public void ThrowEnumException(Type type, int value) =>
        throw new ProtoException("No " + type.FullName + " enum is mapped to the wire-value " + value);

    // Fields up to the end-group that closes the group just opened, groups inside it counted.
    private void SkipGroup()
    {
        var open = 1;
        while (open > 0)
        {
            if (position >= blockEnd)
            {
                throw new EndOfStreamException("A group at field " + FieldNumber + " does not end in its message");
            }

            var tag = ReadVarint32();
            if (tag >> 3 == 0)
            {
                throw new ProtoException("Invalid field in source data: 0");
            }

            WireType = (WireType)(tag & 7);
            switch (WireType)
            {
                case WireType.StartGroup:
                    if (depth + ++open > MaxDepth)
                    {
                        throw new ProtoException("Maximum nesting exceeded: " + (depth + open) + " levels, at most " + MaxDepth);
                    }

                    break;
                case WireType.EndGroup:
                    open--;
                    break;
                default:
                    SkipField();
                    break;
            }
        }
    }

    // A declared length, which must fit in the bytes left.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int ReadDeclaredLength()
    {
        // Most lengths are under 128: one byte.
        var at = position;
        if (at < end && bytes[at] is var only && only < 0x80 && only < end - at)
        {
            position = at + 1;
            return only;
        }

        return ReadLongLength();
    }

    private int ReadLongLength()
    {
        var declared = ReadVarint64();
        var left = end - position;
        return declared <= (ulong)left
            ? (int)declared
            : throw new ProtoException("Invalid length " + declared + " at field " + FieldNumber + ": " + left + " bytes are left");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint ReadVarint32()
    {
        var value = ReadVarint64();
        return value <= uint.MaxValue ? (uint)value : throw new OverflowException("A field header does not fit 32 bits at " + (position - first));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ulong ReadVarint64()
    {
        var at = position;
        if (at < end && bytes[at] is var only && only < 0x80)
        {
            position = at + 1;
            return only;
        }

        return ReadLongVarint();
    }

    private ulong ReadLongVarint()
    {
        var value = 0UL;
        var at = position;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (at >= end)
            {
                throw new EndOfStreamException("A number runs past the end of the data at " + (position - first));
            }

            var next = bytes[at++];
            value |= (ulong)(next & 0x7F) << shift;
            if (next < 0x80)
            {
                position = at;
                return value;
            }
        }

        throw new OverflowException("A number runs past ten bytes at " + (position - first));
    }

    private uint ReadFixed32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    private ulong ReadFixed64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > end - position)
        {
            throw new EndOfStreamException("A value at field " + FieldNumber + " runs past the end of the data");
        }

        var span = new ReadOnlySpan<byte>(bytes, position, count);
        position += count;
        return span;
    }

    private ProtoException InvalidWireType() => new("Invalid wire-type " + WireType + " at field " + FieldNumber);
}
