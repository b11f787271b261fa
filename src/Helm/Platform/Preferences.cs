using System.Globalization;
using System.Text.Json;

namespace Helm;

/// <summary>
/// Small persistent key-value state: strings and whole numbers under text keys, kept in "preferences.json" in
/// the per-user data folder. The file is read on first use and written by <see cref="Save"/> (the player also
/// saves when the application pauses or quits), through a temporary file renamed over the old one so a crash
/// never leaves half a file. A file that cannot be read is logged, kept beside it as
/// "preferences.corrupt-&lt;UTC time&gt;.json", and the preferences start empty.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private static Dictionary<string, object> values => HelmWorld.Current.preferences.values;

    private static bool loaded
    {
        get => HelmWorld.Current.preferences.loaded;
        set => HelmWorld.Current.preferences.loaded = value;
    }

    private static bool dirty
    {
        get => HelmWorld.Current.preferences.dirty;
        set => HelmWorld.Current.preferences.dirty = value;
    }

    public static bool HasKey(string key)
    {
        EnsureLoaded();
        return values.ContainsKey(key);
    }

    /// <summary>The text under the key, or <paramref name="defaultValue"/> when there is none or it holds a number.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        EnsureLoaded();
        values[key] = value;
        dirty = true;
    }

    /// <summary>The number under the key, or <paramref name="defaultValue"/> when there is none or it holds text.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;
    }

    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        values[key] = value;
        dirty = true;
    }

    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        if (values.Remove(key))
        {
            dirty = true;
        }
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        if (values.Count > 0)
        {
            values.Clear();
            dirty = true;
        }
    }

    /// <summary>Writes the preferences to disk if anything changed since they were read or last written. Failures are logged.</summary>
    public static void Save()
    {
        if (!loaded || !dirty)
        {
            return;
        }

        var path = FilePath;
        var temporary = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var (key, value) in values)
                    {
                        if (value is int number)
                        {
                            writer.WriteNumber(key, number);
                        }
                        else
                        {
                            writer.WriteString(key, (string)value);
                        }
                    }

                    writer.WriteEndObject();
                }

                stream.Flush(true);
            }

            File.Move(temporary, path, overwrite: true);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HelmLog.Log(LogType.Error, "Could not save the preferences to " + path + ": " + e.Message);
        }
    }

    /// <summary>Forgets what was read, without touching the file: the next call reads it again, as after a restart.</summary>
    public static void Reset()
    {
        values.Clear();
        loaded = false;
        dirty = false;
    }

    internal static bool IsDirty => dirty;

    private static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    private static void EnsureLoaded()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        var path = FilePath;
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            var bytes = File.ReadAllBytes(path);
            if (!TryRead(bytes, values))
            {
                KeepCorrupt(path, "it is not an object of text and whole-number values");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A text that is not UTF-8 fails when its value or name is read, as an invalid operation.
            KeepCorrupt(path, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HelmLog.Log(LogType.Error, "Could not read the preferences from " + path + ": " + e.Message);
        }
    }

    private static bool TryRead(byte[] bytes, Dictionary<string, object> into)
    {
        using var document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        foreach (var property in document.RootElement.EnumerateObject())
        {
            switch (property.Value.ValueKind)
            {
                case JsonValueKind.String:
                    into[property.Name] = property.Value.GetString()!;
                    break;
                case JsonValueKind.Number when property.Value.TryGetInt32(out var number):
                    into[property.Name] = number;
                    break;
                default:
                    into.Clear();
                    return false;
            }
        }

        return true;
    }

    private static void KeepCorrupt(string path, string reason)
    {
        values.Clear();
        var stamp = Time.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var copy = Path.Combine(Path.GetDirectoryName(path)!, "preferences.corrupt-" + stamp + ".json");
        try
        {
            File.Copy(path, copy, overwrite: false);
            HelmLog.Log(LogType.Error, "The preferences file " + path + " could not be read (" + reason + "); it was kept as " + copy + " and the preferences start empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HelmLog.Log(LogType.Error, "The preferences file " + path + " could not be read (" + reason + ") nor copied aside (" + e.Message + "); the preferences start empty.");
        }
    }
}
