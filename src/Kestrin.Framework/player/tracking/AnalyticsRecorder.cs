using Helm;
using Newtonsoft.Json;

namespace Framework.Helpers;

/// <summary>What the analytics service was handed: a session start or end, an event, or a revenue.</summary>
public enum AnalyticsCallKind
{
    SessionStart,
    SessionEnd,
    Event,
    Revenue,
}

/// <summary>One hand-over to the analytics service, with copies of its properties and of the user properties of that moment.</summary>
public sealed record AnalyticsCall(
    AnalyticsCallKind Kind,
    DateTime Time,
    string? Name,
    IReadOnlyDictionary<string, object?>? Properties,
    IReadOnlyDictionary<string, object?>? UserProperties);

/// <summary>
/// The analytics service of the desktop: nothing leaves the machine. Every session, event and revenue is kept in
/// the order handed over (the last <see cref="Capacity"/> in memory, for tests and tools, in storage reused once
/// grown: see <see cref="AnalyticsCallLog"/>) and appended as one JSON line to <see cref="FileName"/> in the
/// per-user data folder. The file stays open from its first line to the
/// session's end (a later call opens it again), and each line reaches it whole as it is recorded. Past half of its
/// size budget the file moves to its "-old" copy and a new one starts, as the log file does, so the two stay
/// within the budget. The device id is generated on this machine once and kept in the preferences. The service
/// key is taken but never kept or written.
/// </summary>
public sealed class AnalyticsRecorder
{
    public const string FileName = "Tracking/analytics.jsonl";
    public const string OldFileName = "Tracking/analytics-old.jsonl";
    public const string DeviceIdKey = "Analytics.DeviceId";
    public const int Capacity = 1000;

    /// <summary>The budget of the file and its "-old" copy together, in bytes.</summary>
    public const long DefaultSizeLimit = 4_000_000;

    private static readonly JsonSerializerSettings LineSettings = new() { Formatting = Formatting.None, ReferenceLoopHandling = ReferenceLoopHandling.Ignore };

    private readonly AnalyticsCallLog calls = new();
    private readonly Dictionary<string, object?> userProperties = new(StringComparer.Ordinal);
    private readonly AnalyticsLine line = new(LineSettings);
    private readonly long fileSizeLimit;
    private FileStream? file;
    private string? fileFolder;
    private long fileLength;
    private bool fileFailed;

    /// <param name="sizeLimit">Budget of the file and its "-old" copy together, in bytes.</param>
    public AnalyticsRecorder(long sizeLimit = DefaultSizeLimit) => fileSizeLimit = sizeLimit / 2;

    public bool IsInitialized { get; private set; }

    public bool AutomaticSessionEvents { get; set; }

    public bool LoggingEnabled { get; set; }

    /// <summary>The calls so far, oldest first; each read builds them anew from what is kept.</summary>
    public IReadOnlyList<AnalyticsCall> Calls => calls;

    /// <summary>The events so far, oldest first.</summary>
    public IEnumerable<AnalyticsCall> Events => calls.Where(static c => c.Kind == AnalyticsCallKind.Event);

    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public static string OldFilePath => Path.Combine(Application.persistentDataPath, OldFileName);

    /// <summary>This machine's analytics id: made on first use and kept across runs.</summary>
    public string DeviceId
    {
        get
        {
            var id = Preferences.GetString(DeviceIdKey);
            if (string.IsNullOrEmpty(id))
            {
                id = Guid.NewGuid().ToString("D");
                Preferences.SetString(DeviceIdKey, id);
            }

            return id;
        }
    }

    public void Init(string key) => IsInitialized = !string.IsNullOrEmpty(key);

    public void StartSession() => Record(AnalyticsCallKind.SessionStart, null, null);

    public void EndSession() => Record(AnalyticsCallKind.SessionEnd, null, null);

    public void SetUserProperties(IReadOnlyDictionary<string, object?> properties)
    {
        userProperties.Clear();
        if (properties is Dictionary<string, object?> dictionary)
        {
            // Walked as the dictionary it is, its enumerator is not boxed.
            foreach (var pair in dictionary)
            {
                userProperties[pair.Key] = pair.Value;
            }

            return;
        }

        foreach (var pair in properties)
        {
            userProperties[pair.Key] = pair.Value;
        }
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, object?>? properties) => Record(AnalyticsCallKind.Event, name, properties);

    public void LogRevenue(string productId, int quantity, double price, string? receipt, string? receiptSignature, string? revenueType = null, IReadOnlyDictionary<string, object?>? eventProperties = null)
    {
        var properties = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["productId"] = productId,
            ["quantity"] = quantity,
            ["price"] = price,
            ["receipt"] = receipt,
            ["receiptSignature"] = receiptSignature,
        };
        if (revenueType is not null || eventProperties is not null)
        {
            properties["revenueType"] = revenueType;
            properties["eventProperties"] = eventProperties is null ? null : new Dictionary<string, object?>(eventProperties, StringComparer.Ordinal);
        }

        Record(AnalyticsCallKind.Revenue, productId, properties);
    }

    private void Record(AnalyticsCallKind kind, string? name, IReadOnlyDictionary<string, object?>? properties)
    {
        var time = Time.UtcNow;
        var user = kind == AnalyticsCallKind.Event ? userProperties : null;
        calls.Add(kind, time, name, properties, user);
        Append(kind, time, name, properties, user);
        if (kind == AnalyticsCallKind.SessionEnd)
        {
            CloseFile();
        }
    }

    private void Append(AnalyticsCallKind kind, DateTime time, string? name, IReadOnlyDictionary<string, object?>? properties, IReadOnlyDictionary<string, object?>? user)
    {
        if (fileFailed)
        {
            return;
        }

        try
        {
            var bytes = line.Write(kind, time, name, properties, user);
            var stream = OpenFile();
            if (fileLength > 0 && fileLength + bytes.Length > fileSizeLimit)
            {
                stream = StartNewFile();
            }

            stream.Write(bytes);
            fileLength += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // One line, then memory only: the game goes on without the file.
            fileFailed = true;
            CloseFile();
            Log.ErrorCategory(TrackingManager.LogId, "The analytics file {0} cannot be written, later calls are kept in memory only: {1}", FileName, e.Message);
        }
    }

    /// <summary>The file of the data folder in force, kept open for appending; opened again when the data folder changes.</summary>
    private FileStream OpenFile()
    {
        var folder = Application.persistentDataPath;
        if (file is not null && string.Equals(folder, fileFolder, StringComparison.Ordinal))
        {
            return file;
        }

        CloseFile();
        fileFolder = folder;
        var path = Path.Combine(folder, FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        file = Open(path);
        fileLength = file.Length;
        return file;
    }

    /// <summary>Moves the full file to its "-old" copy (replacing it) and opens a new, empty one.</summary>
    private FileStream StartNewFile()
    {
        var folder = fileFolder!;
        CloseFile();
        var path = Path.Combine(folder, FileName);
        File.Move(path, Path.Combine(folder, OldFileName), true);
        fileFolder = folder;
        file = Open(path);
        fileLength = 0;
        return file;
    }

    /// <summary>Each write goes straight to the file, as a whole line, with nothing held back in a buffer.</summary>
    private static FileStream Open(string path) => new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    private void CloseFile()
    {
        file?.Dispose();
        file = null;
        fileFolder = null;
    }
}
