using System.Text;

namespace Game.Desktop;

/// <summary>
/// Reads the file of --input: a regular file of at most <see cref="MaxBytes"/>. A symbolic link is followed to the
/// file it finally names, and that file is checked and opened. A device, a FIFO or an empty file (each of which
/// reports no length) is refused before it is opened, so the start can neither block on a pipe nor read a device
/// without end; the file opened is checked again to be a regular file, and the read itself stops one byte past the
/// cap, whatever the file grew to since.
/// </summary>
public static class InputScriptFile
{
    /// <summary>The largest input script read: far more than any script of recorded input needs.</summary>
    public const int MaxBytes = 1 << 20;

    private const string NotARegularFile = "not a regular file with content (a device, a pipe or an empty file)";

    /// <summary>The file's text, or the reason it is refused.</summary>
    public static string? Read(string path, out string? text)
    {
        text = null;
        FileInfo file;
        try
        {
            file = new FileInfo(path);
            // A link's own length is that of the name it holds: the file it finally leads to is the one to check.
            if (file.LinkTarget is not null && file.ResolveLinkTarget(true) is FileInfo target)
            {
                file = target;
            }

            if (!file.Exists)
            {
                return Directory.Exists(file.FullName) ? NotARegularFile : "no such file";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }

        if (file.Length == 0)
        {
            return NotARegularFile;
        }

        if (file.Length > MaxBytes)
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "larger than {0} bytes", MaxBytes);
        }

        try
        {
            using var stream = file.OpenRead();
            if (!stream.CanSeek)
            {
                return NotARegularFile;
            }

            var buffer = new byte[MaxBytes + 1];
            var length = 0;
            int read;
            while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0)
            {
                length += read;
            }

            if (length > MaxBytes)
            {
                return string.Format(System.Globalization.CultureInfo.InvariantCulture, "larger than {0} bytes", MaxBytes);
            }

            // As a whole-file read does: a byte-order mark names the encoding, else UTF-8.
            using var reader = new StreamReader(new MemoryStream(buffer, 0, length), Encoding.UTF8, true);
            text = reader.ReadToEnd();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
