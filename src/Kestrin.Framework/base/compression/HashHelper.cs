using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Framework;

/// <summary>The content digest of saves: MD5 of the text's UTF-8 bytes, as upper-case hex pairs joined by "-".</summary>
public static class HashHelper
{
    public static string ComputeMD5Hash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return ComputeMD5Hash(text.AsSpan());
    }

    /// <summary>The same digest of characters not held in a text; the UTF-8 bytes go through a pooled buffer.</summary>
    public static string ComputeMD5Hash(ReadOnlySpan<char> text)
    {
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        var count = 0;
        try
        {
            count = Encoding.UTF8.GetBytes(text, bytes);
            var hash = new byte[16];
            MD5.HashData(bytes.AsSpan(0, count), hash);
            return BitConverter.ToString(hash);
        }
        finally
        {
            bytes.AsSpan(0, count).Clear();
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }
}
