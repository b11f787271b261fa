namespace Framework;

/// <summary>Texts as raw UTF-16 bytes (low byte first, no mark) and the UTF-8 byte-order mark.</summary>
public static class StringHelper
{
    private static readonly byte[] Utf8Bom = [239, 187, 191];

    public static byte[] GetBytes(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var bytes = new byte[str.Length * 2];
        for (var i = 0; i < str.Length; i++)
        {
            bytes[2 * i] = (byte)str[i];
            bytes[(2 * i) + 1] = (byte)(str[i] >> 8);
        }

        return bytes;
    }

    /// <summary>The inverse of <see cref="GetBytes"/>, without validation; an odd byte count is an argument error.</summary>
    public static string GetString(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length % 2 != 0)
        {
            throw new ArgumentException("UTF-16 bytes come in pairs; got " + bytes.Length + " bytes", nameof(bytes));
        }

        return string.Create(bytes.Length / 2, bytes, static (chars, source) =>
        {
            for (var i = 0; i < chars.Length; i++)
            {
                chars[i] = (char)(source[2 * i] | (source[(2 * i) + 1] << 8));
            }
        });
    }

    public static bool HasUtf8Bom(byte[]? data) => data is { Length: >= 3 } && data.AsSpan(0, 3).SequenceEqual(Utf8Bom);

    /// <summary>Absent stays absent; data without the mark is returned itself, else a copy without it.</summary>
    public static byte[]? RemoveUtf8Bom(byte[]? data) => HasUtf8Bom(data) ? data![3..] : data;

    /// <summary>The bytes after the mark, without a copy; bytes without it are returned themselves.</summary>
    public static ReadOnlySpan<byte> RemoveUtf8Bom(ReadOnlySpan<byte> data) => data.StartsWith(Utf8Bom) ? data[Utf8Bom.Length..] : data;
}
