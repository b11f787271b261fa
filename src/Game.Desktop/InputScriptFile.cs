using System.Text;

namespace Game.Desktop;

/// <summary>
/// Reads the file of --input: a regular file of at most <see cref="MaxBytes"/>. A device, a FIFO or an empty file
/// (each of which reports no length) is refused before it is opened, so the start can neither block on a pipe nor
/// read a device without end; the read itself stops one byte past the cap, whatever the file grew to since.
/// </summary>
public static class InputScriptFile
{
    /// <summary>The largest input script read: far more than any script of recorded input needs.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>The file's text, or the reason it is refused.</summary>
    public static string? Read(string path, out string? text)
    {
        text = null;
        FileInfo file;
        try
        {
            file = new FileInfo(path);
            if (!file.Exists)
            {
                return "no such file";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }

        if (file.Length == 0)
        {
            return "not a regular file with content (a device, a pipe or an empty file)";
        }

        if (file.Length > MaxBytes)
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "larger than {0} bytes", MaxBytes);
        }

        try
        {
            using var stream = file.OpenRead();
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
