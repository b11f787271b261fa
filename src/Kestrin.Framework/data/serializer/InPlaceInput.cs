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

    // Eight bytes at a time, then the tail; texts this short are hashed in a few multiplications.
    private static int Hash(ReadOnlySpan<byte> text)
    {
        var hash = (ulong)text.Length * 0x9E3779B97F4A7C15UL;
        var at = 0;
        for (; at + 8 <= text.Length; at += 8)
        {
            hash = (hash ^ BinaryPrimitives.ReadUInt64LittleEndian(text[at..])) * 0x100000001B3UL;
            hash ^= hash >> 29;
        }

        var tail = 0UL;
        for (; at < text.Length; at++)
        {
            tail = (tail << 8) | text[at];
        }

        hash = (hash ^ tail) * 0x9E3779B97F4A7C15UL;
        return (int)(hash >> 32);
    }

    private readonly record struct Entry(int Hash, int Start, int Length, string? Text);
}
