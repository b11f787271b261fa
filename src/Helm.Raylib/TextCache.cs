using System.Text;

namespace Helm.Raylib;

/// <summary>
/// Zero-terminated UTF-8 copies of the texts drawn on screen, kept between frames so that drawing the same
/// text again converts nothing. Emptied when it grows past a bound, so changing texts cannot fill memory.
/// </summary>
internal sealed class TextCache
{
    private const int MaxEntries = 512;
    private readonly Dictionary<string, byte[]> entries = new(StringComparer.Ordinal);

    public byte[] Get(string text)
    {
        if (entries.TryGetValue(text, out var bytes))
        {
            return bytes;
        }

        if (entries.Count >= MaxEntries)
        {
            entries.Clear();
        }

        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        entries[text] = bytes;
        return bytes;
    }
}
