using System.Text;

namespace Framework.SaveManagement;

public delegate void OnFileSaved();

/// <summary>Writes a text file as UTF-8 with a byte-order mark, replacing it whole; at once or on a worker thread.</summary>
public static class SaveFileWriter
{
    private static readonly UTF8Encoding WithBom = new(true);

    /// <summary>Writes on a worker thread, then calls <paramref name="callback"/> there; the caller must not write the same path meanwhile.</summary>
    public static void SaveFileAsync(string filePath, string content, OnFileSaved? callback) =>
        Loom.RunAsync(() =>
        {
            SaveToFileAsync(filePath, content);
            callback?.Invoke();
        });

    /// <summary>The same write on the calling thread.</summary>
    public static void SaveToFileAsync(string filePath, string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var preamble = WithBom.Preamble;
        var bytes = new byte[preamble.Length + WithBom.GetByteCount(content)];
        preamble.CopyTo(bytes);
        WithBom.GetBytes(content, 0, content.Length, bytes, preamble.Length);
        IOUtils.WriteFile(filePath, bytes);
    }
}
