using System.Security.Cryptography;
using System.Text;
using Helm;

namespace Framework;

public static partial class IOUtils
{
    private static readonly UTF8Encoding utf8NoBom = new(false);

    /// <summary>The SHA-1 of the whole file as 40 upper-case hexadecimal digits.</summary>
    public static string GetFileSHA1(string filePath)
    {
        string digest;
        using (var stream = new FileStream(filePath, FileMode.Open, FileAccess.ReadWrite, FileShare.Read, 4096))
        {
            digest = Convert.ToHexString(SHA1.HashData(stream));
        }

        HelmLog.Log(LogType.Log, filePath + "  FileSHA1: " + digest);
        return digest;
    }

    public static bool FileExistsAndContains(string filePath, string occurence) =>
        Exists(filePath) && File.ReadAllText(filePath).Contains(occurence, StringComparison.Ordinal);

    /// <summary>Rewrites the file with CR LF line ends, ending with one.</summary>
    public static void ForceLineEnding(string filePath)
    {
        var text = File.ReadAllText(filePath).Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", "\r\n", StringComparison.Ordinal);
        if (!text.EndsWith("\r\n", StringComparison.Ordinal))
        {
            text += "\r\n";
        }

        WriteFile(filePath, text);
    }

    public static void WriteFile(string filePath, string content) => WriteFile(filePath, utf8NoBom.GetBytes(content));

    /// <summary>
    /// Replaces the file with <paramref name="content"/>. The bytes go to a temporary file beside it, flushed to disk,
    /// which then takes the file's name in one rename: a crash mid-write leaves the old file whole.
    /// </summary>
    public static void WriteFile(string filePath, byte[] content)
    {
        EnsureDirectoryExistsForFile(filePath);
        var temporary = TemporaryPathFor(filePath);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(true);
            }

            File.Move(temporary, filePath, true);
        }
        catch
        {
            DeleteQuietly(temporary);
            throw;
        }
    }

    internal static string TemporaryPathFor(string filePath) => filePath + ".tmp";

    internal static void DeleteQuietly(string filePath)
    {
        try
        {
            File.Delete(filePath);
        }
        catch (IOException)
        {
            // The temporary file is overwritten by the next write anyway.
        }
        catch (UnauthorizedAccessException)
        {
            // As above.
        }
    }
}
