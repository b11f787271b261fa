using System.Buffers.Binary;
using System.Text;

namespace Framework.Data;

/// <summary>
/// The bytes one reader reads in place, with the texts already made from them. A short text whose bytes come again
/// in the same input is given as the same string, so a table that repeats its paths, colours and names holds one
/// copy of each; a text is still decoded exactly as the wire library decodes it (UTF-8, a malformed sequence as
/// the replacement character). The table is bounded and emptied when the read ends, so it keeps nothing alive.
/// </summary>
internal sealed class InPlaceInput
{
    /// <summary>Texts longer than this are decoded each time: long texts seldom repeat and would cost a hash each.</summary>
    public const int MaxSharedLength = 48;

    private const int SlotCount = 512;
    private const int Probes = 8;
    private static readonly UTF8Encoding utf8 = new();

    private readonly Entry[] entries = new Entry[SlotCount];
    private int used;

    public ReadOnlyMemory<byte> Bytes { get; private set; }

    public void Start(ReadOnlyMemory<byte> bytes) => Bytes = bytes;

    /// <summary>Forgets the bytes and the texts made from them.</summary>
    public void End()
    {
        Bytes = default;
        if (used > 0)
        {
            Array.Clear(entries);
            used = 0;
        }
    }

    /// <summary>The text of the <paramref name="length"/> bytes at <paramref name="start"/> of the input.</summary>
    public string Text(int start, int length)
    {
        var input = Bytes.Span;
        var text = input.Slice(start, length);
        if (length == 0)
        {
            return string.Empty;
        }

        if (length > MaxSharedLength)
        {
            return utf8.GetString(text);
        }

        var hash = Hash(text);
        for (var probe = 0; probe < Probes; probe++)
        {
            ref var entry = ref entries[(hash + probe) & (SlotCount - 1)];
            if (entry.Text is null)
            {
                var made = utf8.GetString(text);
                entry = new Entry(hash, start, length, made);
                used++;
                return made;
            }

            if (entry.Hash == hash && entry.Length == length && input.Slice(entry.Start, length).SequenceEqual(text))
            {
                return entry.Text;
            }
        }

        return utf8.GetString(text);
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
