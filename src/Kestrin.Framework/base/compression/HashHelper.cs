using System.Security.Cryptography;
using System.Text;

namespace Framework;

/// <summary>The content digest of saves: MD5 of the text's UTF-8 bytes, as upper-case hex pairs joined by "-".</summary>
public static class HashHelper
{
    public static string ComputeMD5Hash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return BitConverter.ToString(MD5.HashData(Encoding.UTF8.GetBytes(text)));
    }
}
