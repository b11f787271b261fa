using System.Buffers.Binary;

namespace Framework.Data;

/// <summary>
/// The texts lately read from the bytes one reader reads in place. A short text whose bytes come again in the same
/// input is given as the same string, so a table that repeats its paths, colours and names holds one copy of each.
/// Each text has one slot, chosen by its last bytes, which keeps the text read there last: one look per text, and a
/// text that repeats keeps its slot unless another lands on it in between. The slots are emptied when the read ends, so they keep nothing alive.
/// </summary>
internal sealed class InPlaceInput
{
    /// <summary>Texts longer than this are decoded each time: long texts seldom repeat and would cost a comparison each.</summary>
    public const int MaxSharedLength = 48;

    private const int SlotBits = 10;
    private const int SlotCount = 1 << SlotBits;

    private byte[] bytes = [];
    private Entry[]? entries;
    private bool used;

    /// <summary>Starts on the array that holds the input.</summary>
    public void Start(byte[] input) => bytes = input;

    /// <summary>Forgets the bytes and the texts made from them.</summary>
    public void End()
    {
        bytes = [];
        if (used)
        {
            Array.Clear(entries!);
            used = false;
        }
    }

    /// <summary>
    /// The text kept for the <paramref name="length"/> bytes from <paramref name="start"/> when the same bytes were
    /// read before; otherwise null, with the key <see cref="Keep"/> files the text under once it is read.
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
