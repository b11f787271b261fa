using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ProtoBuf;

namespace Framework.Data;

/// <summary>
/// The bytes one reader reads in place, with the texts lately read from them. A short text whose bytes come again
/// in the same input is given as the same string, so a table that repeats its paths, colours and names holds one
/// copy of each; every text is still decoded by the wire library. Each text has one slot, chosen by its last bytes,
/// which keeps the text read there last: one look per text, and a text that repeats keeps its slot unless another
/// lands on it in between. The slots are emptied when the read ends, so they keep nothing alive.
/// </summary>
internal sealed class InPlaceInput
{
    /// <summary>Texts longer than this are decoded each time: long texts seldom repeat and would cost a comparison each.</summary>
    public const int MaxSharedLength = 48;

    private const int SlotBits = 10;
    private const int SlotCount = 1 << SlotBits;

    private byte[] bytes = [];
    private int first;
    private int end;
    private Entry[]? entries;
    private bool used;

    /// <summary>The next spare of the thread's list of spares.</summary>
    public InPlaceInput? NextSpare { get; set; }

    public void Start(ReadOnlyMemory<byte> input)
    {
        // Every input read in place lies in an array; any other memory is read from a copy.
        var segment = MemoryMarshal.TryGetArray(input, out var array) ? array : new ArraySegment<byte>(input.ToArray());
        bytes = segment.Array!;
        first = segment.Offset;
        end = segment.Offset + segment.Count;
    }

    /// <summary>Forgets the bytes and the texts made from them.</summary>
    public void End()
    {
        bytes = [];
        first = end = 0;
        if (used)
        {
            Array.Clear(entries!);
            used = false;
        }
    }

    /// <summary>
    /// Decodes the length varint at <paramref name="position"/> of the input and gives where the field's bytes start.
    /// A declared length beyond the bytes left fails; false when the varint does not end in the input.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryReadDeclaredLength(long position, int field, out int start, out int length)
    {
        // Most lengths are under 128: one byte.
        var at = first + position;
        if (at < end && bytes[at] is var only && only < 0x80 && only < end - at)
        {
            start = (int)at + 1;
            length = only;
            return true;
        }

        return TryReadLongLength(at, field, out start, out length);
    }

    private bool TryReadLongLength(long at, int field, out int start, out int length)
    {
        var declared = 0UL;
        for (var shift = 0; at < end && shift < 64; shift += 7)
        {
            var next = bytes[at++];
            declared |= (ulong)(next & 0x7F) << shift;
            if (next < 0x80)
            {
                var left = end - at;
                if (declared > (ulong)left)
                {
                    throw new ProtoException("Invalid length " + declared + " at field " + field + ": " + left + " bytes are left");
                }

                start = (int)at;
                length = (int)declared;
                return true;
            }
        }

        start = 0;
        length = 0;
        return false;
    }

    /// <summary>
    /// The text kept for the <paramref name="length"/> bytes from <paramref name="start"/> (as given by
    /// <see cref="TryReadDeclaredLength"/>) when the same bytes were read before; otherwise null, with the key
    /// <see cref="Keep"/> files the text under once it is read.
    /// </summary>
    public string? Find(int start, int length, out ulong key)
    {
        if (!IsShared(length))
        {
            key = 0;
            return null;
        }

        key = LastBytes(start, length);
        ref var entry = ref (entries ??= new Entry[SlotCount])[Slot(key, length)];
        if (entry.Text is null || entry.Key != key || entry.Length != length)
        {
            return null;
        }

        // The last eight bytes are the key; a longer text compares the rest.
        return length <= 8 || new ReadOnlySpan<byte>(bytes, entry.Start, length - 8).SequenceEqual(new ReadOnlySpan<byte>(bytes, start, length - 8))
            ? entry.Text
            : null;
    }

    /// <summary>Keeps <paramref name="text"/>, read from the bytes <see cref="Find"/> looked for, in the slot of its key.</summary>
    public void Keep(ulong key, int start, int length, string text)
    {
        if (IsShared(length))
        {
            entries![Slot(key, length)] = new Entry(key, start, length, text);
            used = true;
        }
    }

    private static bool IsShared(int length) => length is > 0 and <= MaxSharedLength;

    // Texts that differ mostly differ at their end (numbered names, paths), so the slot is chosen by the last bytes.
    private static int Slot(ulong key, int length) => (int)(((key ^ (ulong)length) * 0x9E3779B97F4A7C15UL) >> (64 - SlotBits));

    // The text's last eight bytes (all of a shorter one) as one number, read in one load where the array allows.
    private ulong LastBytes(int start, int length)
    {
        var end = start + length;
        if (end >= 8)
        {
            var last = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(end - 8));
            return length >= 8 ? last : last >> ((8 - length) * 8);
        }

        var value = 0UL;
        for (var at = start; at < end; at++)
        {
            value = (value << 8) | bytes[at];
        }

        return value;
    }

    private readonly record struct Entry(ulong Key, int Start, int Length, string? Text);
}
