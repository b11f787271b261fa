using System.Collections;
using Helm;
using Newtonsoft.Json;

namespace Framework.DebugHelpers;

/// <summary>
/// The crash-report filter texts, kept as a JSON array of strings in "fabric_cloud_filters.json" in the per-user data
/// folder. A read replaces the list (a missing or unreadable file is logged and keeps the list as it was); a save
/// writes it, and is refused until a read has finished. Both routines finish within their first step.
/// </summary>
public sealed class FabricCloudFilters : Behaviour
{
    public const string LogId = "FabricCloudFilters";
    public const string blobId = "fabric_cloud_filters";

    static FabricCloudFilters() => FrameworkReset.Register(static () =>
    {
        filters = new List<string>();
        fetchSuccess = false;
    });

    /// <summary>The filter texts; null when the file held no list (an empty text or null).</summary>
    public static List<string>? filters { get; set; } = new();

    /// <summary>True once a read has been made and finished.</summary>
    public static bool fetchSuccess { get; private set; }

    public static string GetLocalSavePath() => Path.Combine(Application.persistentDataPath, blobId + ".json");

    public static Routine Fetch(Behaviour launcher, Action? onFetchEnd)
    {
        ArgumentNullException.ThrowIfNull(launcher);
        return launcher.StartCoroutine(FetchDebugFunctionsImpl(onFetchEnd));
    }

    public static IEnumerator FetchDebugFunctionsImpl(Action? onFetchEnd)
    {
        fetchSuccess = false;
        var path = GetLocalSavePath();
        try
        {
            filters = JsonConvert.DeserializeObject<List<string>>(File.ReadAllText(path), JsonUtils.jsonSettings);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.ExceptionCategory(LogId, exception, "Could not read from " + path);
        }

        fetchSuccess = true;
        onFetchEnd?.Invoke();
        yield break;
    }

    public static Routine Save(Behaviour launcher, Action? onSaveEnd)
    {
        ArgumentNullException.ThrowIfNull(launcher);
        return launcher.StartCoroutine(SaveImpl(onSaveEnd));
    }

    public static IEnumerator SaveImpl(Action? onSaveEnd)
    {
        if (!fetchSuccess)
        {
            Log.ErrorCategory(LogId, "Cannot post while fetch have not succeeded");
            yield break;
        }

        var path = GetLocalSavePath();
        File.WriteAllText(path, JsonConvert.SerializeObject(filters, JsonUtils.jsonSettings));
        Log.Trace("Saved at " + path);
        onSaveEnd?.Invoke();
    }
}
