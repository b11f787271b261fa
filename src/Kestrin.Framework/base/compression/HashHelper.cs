using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Framework;

/// <summary>The content digest of saves: MD5 of the text's UTF-8 bytes, as upper-case hex pairs joined by "-".</summary>
public static class HashHelper
{
    private const int DigestLength = 16;

    public static string ComputeMD5Hash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return ComputeMD5Hash(text.AsSpan());
    }

    /// <summary>The same digest of characters not held in a text; the UTF-8 bytes go through a pooled buffer.</summary>
    public static string ComputeMD5Hash(ReadOnlySpan<char> text)
    {
        var hash = new byte[DigestLength];
        Hash(text, hash);
        return BitConverter.ToString(hash);
    }

    /// <summary>
    /// Whether <paramref name="digest"/> is exactly the digest <see cref="ComputeMD5Hash(ReadOnlySpan{char})"/> gives
    /// of <paramref name="text"/>, told without making the digest's text.
    /// </summary>
    public static bool IsMD5HashOf(ReadOnlySpan<char> text, string? digest)
    {
        if (digest is not { Length: (3 * DigestLength) - 1 })
        {
            return false;
        }

        Span<byte> hash = stackalloc byte[DigestLength];
        Hash(text, hash);
        for (var i = 0; i < DigestLength; i++)
        {
            var at = 3 * i;
            if ((i > 0 && digest[at - 1] != '-') || digest[at] != UpperHex(hash[i] >> 4) || digest[at + 1] != UpperHex(hash[i] & 0xF))
            {
                return false;
            }
        }

        return true;
    }

    private static void Hash(ReadOnlySpan<char> text, Span<byte> hash)
    {
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        var count = 0;
        try
        {
            count = Encoding.UTF8.GetBytes(text, bytes);
            MD5.HashData(bytes.AsSpan(0, count), hash);
        }
        finally
        {
            bytes.AsSpan(0, count).Clear();
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    private static char UpperHex(int nibble) => (char)(nibble < 10 ? '0' + nibble : 'A' + nibble - 10);
}
