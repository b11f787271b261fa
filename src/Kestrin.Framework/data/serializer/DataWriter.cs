using System.Buffers;
using System.Buffers.Binary;
using System.Text;
using ProtoBuf;

namespace Framework.Data;

/// <summary>
/// Writes protocol-buffer fields into one buffer rented from the shared pool, which the serializer hands to its
/// destination whole once the write is complete. A nested message gets one byte for its length ahead of its fields;
/// the fields move up only when the length needs more. Texts of up to 42 characters are encoded straight after
/// their one-byte length, longer ones after their counted length. Nesting beyond <see cref="MaxDepth"/> fails the
/// write, and so does a record met again inside itself once the nesting passes <see cref="RecursionCheckDepth"/>.
/// </summary>
public sealed class DataWriter : IDisposable
{
    public const int RecursionCheckDepth = 25;

    /// <summary>The deepest nesting written; deeper fails the write, before the stack runs out.</summary>
    public const int MaxDepth = 512;

    private const int FirstLength = 4096;

    // The longest text whose encoding (at most three bytes a character) is sure to fit a one-byte length.
    private const int ShortText = 42;

    // Unpaired surrogates become the replacement character, as everywhere else in the files.
    private static readonly UTF8Encoding utf8 = new(false);

    private byte[] buffer = ArrayPool<byte>.Shared.Rent(FirstLength);
    private int position;
    private int depth;
    private List<object>? checkedRecords;

    /// <summary>The bytes written so far, in the writer's own buffer: valid until the next write or the end of the writer.</summary>
    public ReadOnlyMemory<byte> Written => buffer.AsMemory(0, position);

    public void WriteFieldHeader(int field, WireType wireType) => WriteVarint(((uint)field << 3) | (uint)wireType);

    public void WriteVarint(ulong value)
    {
        Reserve(10);
        var bytes = buffer;
        var at = position;
        while (value >= 0x80)
        {
            bytes[at++] = (byte)(value | 0x80);
            value >>= 7;
        }

        bytes[at++] = (byte)value;
        position = at;
    }

    /// <summary>A negative number takes ten bytes, sign-extended to 64 bits, as protocol buffers define it.</summary>
    public void WriteInt32(int value) => WriteVarint((ulong)(long)value);

    public void WriteSingle(float value)
    {
        Reserve(4);
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(position), value);
        position += 4;
    }

    public void WriteDouble(double value)
    {
        Reserve(8);
        BinaryPrimitives.WriteDoubleLittleEndian(buffer.AsSpan(position), value);
        position += 8;
    }

    /// <summary>The text's length in UTF-8 bytes, then its bytes.</summary>
    public void WriteString(string value)
    {
        if (value.Length <= ShortText)
        {
            Reserve(1 + (value.Length * 3));
            var count = utf8.GetBytes(value, buffer.AsSpan(position + 1));
            buffer[position] = (byte)count;
            position += 1 + count;
            return;
        }

        var length = utf8.GetByteCount(value);
        WriteVarint((uint)length);
        Reserve(length);
        position += utf8.GetBytes(value, buffer.AsSpan(position));
    }

    public void WriteBytes(ReadOnlySpan<byte> value)
    {
        WriteVarint((uint)value.Length);
        Reserve(value.Length);
        value.CopyTo(buffer.AsSpan(position));
        position += value.Length;
    }

    /// <summary>
    /// A record as a length-delimited field, its fields written by <paramref name="write"/>; beyond
    /// <see cref="RecursionCheckDepth"/> levels, a record already open further out fails the write.
    /// </summary>
    public void WriteMessage<T>(int field, T value, MessageWriter<T> write)
        where T : class
    {
        WriteFieldHeader(field, WireType.String);
        var start = StartLength();
        Enter();
        var checkedRecord = depth > RecursionCheckDepth && EnterChecked(value);
        write(value, this);
        if (checkedRecord)
        {
            checkedRecords!.RemoveAt(checkedRecords.Count - 1);
        }

        depth--;
        EndLength(start);
    }

    /// <summary>
    /// A length-delimited field that is part of the record being written (its class's own fields) or a map entry,
    /// so it is not checked for holding a record already open.
    /// </summary>
    public void WritePart<T>(int field, T value, MessageWriter<T> write)
    {
        WriteFieldHeader(field, WireType.String);
        var start = StartLength();
        Enter();
        write(value, this);
        depth--;
        EndLength(start);
    }

    /// <summary>Fails the write of an enumeration value that is no member, naming it and where it stands.</summary>
    public void ThrowEnumException<TEnum>(TEnum value)
        where TEnum : unmanaged, Enum =>
        throw new ProtoException("No wire-value is mapped to the enum " + typeof(TEnum).FullName + "." + value + " at position " + position);

    public void Dispose()
    {
        if (buffer.Length > 0)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = [];
            position = 0;
        }
    }

    private int StartLength()
    {
        Reserve(1);
        return position++;
    }

    // The length goes in the byte kept before the fields; a longer length moves the fields up to make room.
    private void EndLength(int start)
    {
        var length = position - start - 1;
        if (length < 0x80)
        {
            buffer[start] = (byte)length;
            return;
        }

        var extra = VarintLength((uint)length) - 1;
        Reserve(extra);
        Buffer.BlockCopy(buffer, start + 1, buffer, start + 1 + extra, length);
        var end = position + extra;
        position = start;
        WriteVarint((uint)length);
        position = end;
    }

    private static int VarintLength(uint value) => value < 1u << 7 ? 1 : value < 1u << 14 ? 2 : value < 1u << 21 ? 3 : value < 1u << 28 ? 4 : 5;

    private void Enter()
    {
        if (++depth > MaxDepth)
        {
            throw new ProtoException("Maximum nesting exceeded: " + depth + " levels, at most " + MaxDepth);
        }
    }

    private bool EnterChecked(object value)
    {
        checkedRecords ??= [];
        for (var i = 0; i < checkedRecords.Count; i++)
        {
            if (ReferenceEquals(checkedRecords[i], value))
            {
                throw new ProtoException("Possible recursion detected (offset: " + (checkedRecords.Count - i) + " level(s)): " + value);
            }
        }

        checkedRecords.Add(value);
        return true;
    }

    private void Reserve(int count)
    {
        if (count > buffer.Length - position)
        {
            Grow(count);
        }
    }

    private void Grow(int count)
    {
        ObjectDisposedException.ThrowIf(buffer.Length == 0, this);
        var needed = checked(position + count);
        var larger = ArrayPool<byte>.Shared.Rent((int)Math.Max(needed, Math.Min(Array.MaxLength, 2L * buffer.Length)));
        buffer.AsSpan(0, position).CopyTo(larger);
        ArrayPool<byte>.Shared.Return(buffer);
        buffer = larger;
    }
}
