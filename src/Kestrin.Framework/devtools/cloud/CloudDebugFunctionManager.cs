using System.Collections;
using Newtonsoft.Json;
using Online;

namespace Framework.DebugHelpers;

/// <summary>
/// The shared list of debug functions, kept as the JSON file "cloud_debug_functions" of the development file store.
/// Every edit reads the whole list again, applies its change and writes the whole list back; edits run one after
/// another. A save is refused until a fetch has read the list; a store that has no such file yet counts as an empty
/// list, so the first function saved creates it.
/// </summary>
public static class CloudDebugFunctionManager
{
    public const string LogId = "CloudDebugFunctionManager";
    public const string blobId = "cloud_debug_functions";

    private static List<CloudDebugFunction> functions = [];
    private static bool fetchSuccess;
    private static bool isUpdating;

    static CloudDebugFunctionManager() => FrameworkReset.Register(static () =>
    {
        functions = [];
        fetchSuccess = false;
        isUpdating = false;
        ListVersion = 0;
    });

    /// <summary>True while an edit (its fetch, change and save) runs.</summary>
    public static bool IsUpdating => isUpdating;

    /// <summary>Counts the changes of the list in memory, so a view knows when to list it again.</summary>
    public static int ListVersion { get; private set; }

    /// <summary>True once the last fetch has read the stored list.</summary>
    public static bool FetchSuccess => fetchSuccess;

    public static void Fetch(Action? onFetchEnd) => SystemUpdater.StartCoroutine(FetchDebugFunctionsImpl(onFetchEnd));

    /// <summary>Downloads the list and compiles its functions, then runs <paramref name="onFetchEnd"/> and compiles the list again for what it changed.</summary>
    public static IEnumerator FetchDebugFunctionsImpl(Action? onFetchEnd)
    {
        fetchSuccess = false;
        var result = new OperationResult<string>();
        yield return OnlinePrototypeHelper.Download(blobId, result);
        if (result.Successful || result.Code == 404)
        {
            fetchSuccess = true;
            ApplyJsonContent(result.Successful ? result.Data : null);
        }
        else
        {
            Log.WarningCategory(LogId, "Failed fetching " + blobId);
        }

        onFetchEnd?.Invoke();
        foreach (var function in functions)
        {
            function.PostLoading();
        }

        ListVersion++;
    }

    /// <summary>The functions ordered by path (the list in memory is left in that order).</summary>
    public static CloudDebugFunction[] GetFunctions()
    {
        functions.Sort(static (a, b) => string.Compare(a.path, b.path, StringComparison.CurrentCulture));
        return [.. functions];
    }

    public static CloudDebugFunction? GetFunction(string? functionId) => functions.Find(f => f.profileId == functionId);

    public static void AddEmptyFunction(string path) => AddFunction(path, CloudDebugFunction.newFunctionPlaceHolder);

    public static void AddFunction(string path, string codeText) => StartEdit(() =>
    {
        var added = new CloudDebugFunction { profileId = NewId(), path = path, codeText = codeText };
        added.PostLoading();
        functions.Add(added);
    });

    /// <summary>Changes the path and code of the function <paramref name="profileId"/>, or adds it; nothing is sent when both are already so.</summary>
    public static void UpdateFunction(string? profileId, string path, string codeText)
    {
        var id = string.IsNullOrEmpty(profileId) ? NewId() : profileId;
        if (GetFunction(id) is { } known && known.path == path && known.codeText == codeText)
        {
            return;
        }

        StartEdit(() =>
        {
            if (GetFunction(id) is { } stored)
            {
                stored.path = path;
                stored.codeText = codeText;
                return;
            }

            var added = new CloudDebugFunction { profileId = id, path = path, codeText = codeText };
            added.PostLoading();
            functions.Add(added);
        });
    }

    /// <summary>Removes the first function with that id; the list is written back even when there is none.</summary>
    public static void RemoveFunction(string profileId) => StartEdit(() =>
    {
        var index = functions.FindIndex(f => f.profileId == profileId);
        if (index >= 0)
        {
            functions.RemoveAt(index);
        }
    });

    /// <summary>One edit: waits for the edit before it, fetches the list with <paramref name="postUpdate"/> as the change, and saves.</summary>
    public static IEnumerator UpdateOnlineContent(Action postUpdate)
    {
        while (isUpdating)
        {
            yield return null;
        }

        isUpdating = true;
        yield return FetchDebugFunctionsImpl(postUpdate);
        yield return SaveImpl();
        isUpdating = false;
    }

    public static void Save() => SystemUpdater.StartCoroutine(SaveImpl());

    public static IEnumerator SaveImpl()
    {
        if (!fetchSuccess)
        {
            Log.ErrorCategory(LogId, "Cannot post while fetch have not succeeded");
            yield break;
        }

        if (GetJsonContent() is not { } json)
        {
            functions = [];
            ListVersion++;
            yield break;
        }

        var result = new OperationResult<string>();
        yield return OnlinePrototypeHelper.Upload(blobId, json, result);
        if (result.Successful)
        {
            Log.TraceCategory(LogId, "Post success");
        }
        else
        {
            Log.ErrorCategory(LogId, "Post FAILED: {0}", result.Code);
        }
    }

    /// <summary>The list as JSON with the framework's settings; none, with the failure logged, when it cannot be written.</summary>
    public static string? GetJsonContent()
    {
        try
        {
            return JsonConvert.SerializeObject(functions, Formatting.None, JsonUtils.jsonSettings);
        }
        catch (JsonException exception)
        {
            Log.ExceptionCategory(LogId, exception, "Failed serialization");
            return null;
        }
    }

    /// <summary>Replaces the list by the one in <paramref name="jsonContent"/> and compiles it; a text that holds no list leaves the list empty.</summary>
    public static void ApplyJsonContent(string? jsonContent)
    {
        List<CloudDebugFunction?>? read;
        try
        {
            read = string.IsNullOrEmpty(jsonContent) ? null : JsonConvert.DeserializeObject<List<CloudDebugFunction?>>(jsonContent);
        }
        catch (JsonException exception)
        {
            Log.ExceptionCategory(LogId, exception, "Failed deserialization");
            read = null;
        }

        functions = [];
        foreach (var function in read ?? [])
        {
            if (function is null)
            {
                continue;
            }

            function.profileId ??= string.Empty;
            function.path ??= string.Empty;
            function.codeText ??= string.Empty;
            function.PostLoading();
            functions.Add(function);
        }
    }

    private static void StartEdit(Action postUpdate) => SystemUpdater.StartCoroutine(UpdateOnlineContent(postUpdate));

    private static string NewId() => Guid.NewGuid().ToString("D");
}
