using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using ProtoBuf;

namespace Framework.Data;

/// <summary>
/// The bytes one reader reads in place, with the texts lately made from them. A short text whose bytes come again
/// in the same input is given as the same string, so a table that repeats its paths, colours and names holds one
/// copy of each; a text is still decoded exactly as the wire library decodes it (UTF-8, a malformed sequence as
/// the replacement character). Each text hash has one slot, which keeps the text last made there: one look per
/// text, and a text that repeats keeps its slot unless another lands on it in between. The slots are emptied when
/// the read ends, so they keep nothing alive.
/// </summary>
internal sealed class InPlaceInput
{
    /// <summary>Texts longer than this are decoded each time: long texts seldom repeat and would cost a hash each.</summary>
    public const int MaxSharedLength = 48;

    private const int SlotCount = 1024;
    private static readonly UTF8Encoding utf8 = new();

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
    public bool TryReadDeclaredLength(long position, int field, out int start, out int length)
    {
        var at = first + position;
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

    /// <summary>The text of the <paramref name="length"/> bytes from <paramref name="start"/>, as given by <see cref="TryReadDeclaredLength"/>.</summary>
    public string Text(int start, int length)
    {
        if (length == 0)
        {
            return string.Empty;
        }

        var text = new ReadOnlySpan<byte>(bytes, start, length);
        if (length > MaxSharedLength)
        {
            return utf8.GetString(text);
        }

        var hash = Hash(text);
        ref var entry = ref (entries ??= new Entry[SlotCount])[hash & (SlotCount - 1)];
        if (entry.Hash == hash && entry.Length == length && entry.Text is not null && new ReadOnlySpan<byte>(bytes, entry.Start, length).SequenceEqual(text))
        {
            return entry.Text;
        }

        var made = utf8.GetString(text);
        entry = new Entry(hash, start, length, made);
        used = true;
        return made;
    }

    // Eight bytes at a time, the last eight read again where they overlap; texts this short hash in a few steps.
    private static int Hash(ReadOnlySpan<byte> text)
    {
        var length = text.Length;
        var hash = (ulong)length * 0x9E3779B97F4A7C15UL;
        if (length >= 8)
        {
            var at = 0;
            for (; at + 8 < length; at += 8)
            {
                hash = Mix(hash, BinaryPrimitives.ReadUInt64LittleEndian(text[at..]));
            }

            hash = Mix(hash, BinaryPrimitives.ReadUInt64LittleEndian(text[(length - 8)..]));
        }
        else if (length >= 4)
        {
            hash = Mix(hash, BinaryPrimitives.ReadUInt32LittleEndian(text) | ((ulong)BinaryPrimitives.ReadUInt32LittleEndian(text[(length - 4)..]) << 32));
        }
        else
        {
            hash = Mix(hash, text[0] | ((ulong)text[length >> 1] << 8) | ((ulong)text[length - 1] << 16));
        }

        return (int)(hash >> 32);
    }

    private static ulong Mix(ulong hash, ulong chunk)
    {
        hash = (hash ^ chunk) * 0x9E3779B97F4A7C15UL;
        return hash ^ (hash >> 29);
    }

    private readonly record struct Entry(int Hash, int Start, int Length, string? Text);
}
