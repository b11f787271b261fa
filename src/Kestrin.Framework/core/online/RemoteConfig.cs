/*
 * Keeps one in-memory answer that is filled first from the cache file and then replaced by each
 * successful global fetch. Initialize feeds the cached answer to the registered modules and
 * schedules a global update, whose routine collects their request parts, calls the service and
 * leaves the rest to a callback. That callback stores the answer and hands it to the modules.
 * Custom updates use the same cloud function but touch neither the stored answer nor the cache.
 * Modules should register before Initialize, since the cached answer reaches only those already in
 * the list.
 */
using System.Collections;
using System.Text;
using Newtonsoft.Json;

namespace Framework;

/// <summary>
/// Module settings fetched from the cloud function "remote-config" and cached as "remoteConfig.json" (UTF-8
/// JSON on the desktop). A global update asks every registered module; a custom update serves one caller.
/// While online is off (no cloud-function service) updates end at once and quietly.
/// </summary>
public static class RemoteConfig
{
    static RemoteConfig() => FrameworkReset.Register(Reset);

    public const string LogCategory = "RemoteConfig";
    public const string CacheFileName = "remoteConfig.json";
    public const string FunctionName = "remote-config";

    private static readonly List<IRemoteConfig> configs = new();
    private static Response? currentConfig;
    private static bool isUpdatingGlobal;
    /// <summary>
    /// Separate from the global flag, so one global and one custom update can be in flight
    /// together.
    /// </summary>
    private static bool isUpdatingCustom;
    /// <summary>
    /// A single slot for the waiting caller, which is why custom updates run one at a time.
    /// </summary>
    private static Action<Response?>? onCustomResponseReceived;

    /// <summary>The cloud-function service; none while online is off.</summary>
    public static IRemoteConfigService? Service { get; set; }

    public static string configFilePath => OnlineConfigCache.PathOf(CacheFileName);

    /// <summary>
    /// A failed fetch leaves the previous answer here, although the modules are then handed null.
    /// </summary>
    public static Response? CurrentConfig => currentConfig;

    public static bool IsUpdatingGlobal => isUpdatingGlobal;

    /// <summary>Adds a module; modules are asked in registration order.</summary>
    public static void Register(IRemoteConfig module)
    {
        if (!configs.Contains(module))
        {
            configs.Add(module);
        }
    }

    /// <summary>Reads the cache, feeds it to the modules and starts a global update.</summary>
    public static void Initialize()
    {
        if (!File.Exists(configFilePath))
        {
            Log.WarningCategory(LogCategory, "Could not file local copy of {0} from Exception:\n{1}", CacheFileName, Log.FormatInnerException(SystemCore.MissingLocalCopy(configFilePath)));
            ScheduleUpdate();
            return;
        }

        try
        {
            var text = Encoding.UTF8.GetString(File.ReadAllBytes(configFilePath));
            // The JSON text "null" gives a null answer without throwing; the modules are then not
            // called.
            currentConfig = JsonConvert.DeserializeObject<Response>(text);
            if (currentConfig is not null)
            {
                for (var i = 0; i < configs.Count; i++)
                {
                    configs[i].ParseResponse(currentConfig);
                }
            }
        }
        catch (Exception e)
        {
            // Any failure, a module's own included, is logged like a missing cache: the framework's set-up goes on.
            Log.WarningCategory(LogCategory, "Could not file local copy of {0} from Exception:\n{1}", CacheFileName, Log.FormatInnerException(e));
        }

        ScheduleUpdate();
    }

    public static void ScheduleUpdate() => SystemCore.Updater?.StartCoroutine(GlobalUpdate());

    public static void ScheduleCustomUpdate(Action<Request>? requestInitializer, Action<Response?>? onResponseReceived) =>
        SystemCore.Updater?.StartCoroutine(ScheduleCustomUpdateProcess(requestInitializer, onResponseReceived));

    public static IEnumerator ScheduleCustomUpdateProcess(Action<Request>? requestInitializer, Action<Response?>? onResponseReceived)
    {
        // Unlike a global update, a waiting custom update still sends its own request once the
        // running one is done.
        while (isUpdatingCustom)
        {
            yield return null;
        }

        var service = Service;
        // Ends without calling onResponseReceived.
        if (service is null)
        {
            yield break;
        }

        // No yield lies between the end of the wait and this line, so of several waiting routines
        // the first to resume takes the turn and the others keep waiting.
        isUpdatingCustom = true;
        onCustomResponseReceived = onResponseReceived;
        var request = new Request();
        requestInitializer?.Invoke(request);
        service.CallNamed(FunctionName, request, OnCustomUpdateReceived);
    }

    /// <summary>Forgets the modules, the answer and the updates in progress, so each test starts clean.</summary>
    public static void Reset()
    {
        configs.Clear();
        currentConfig = null;
        isUpdatingGlobal = false;
        isUpdatingCustom = false;
        onCustomResponseReceived = null;
        Service = null;
    }

    private static IEnumerator GlobalUpdate()
    {
        if (isUpdatingGlobal)
        {
            // A second caller shares the running update: it waits for that one to finish and sends
            // no request of its own.
            while (isUpdatingGlobal)
            {
                yield return null;
            }

            yield break;
        }

        var service = Service;
        if (service is null)
        {
            yield break;
        }

        isUpdatingGlobal = true;
        var request = new Request();
        // All modules write into the same request, so one call serves them all.
        for (var i = 0; i < configs.Count; i++)
        {
            configs[i].FillRequest(request);
        }

        service.CallNamed(FunctionName, request, OnGlobalUpdateReceived);
    }

    private static void OnGlobalUpdateReceived(RemoteConfigResult result)
    {
        Response? response = null;
        if (result.Successful && result.Data is not null)
        {
            response = result.Data;
            currentConfig = response;
            // A failed write costs only the cache: the new answer is already in memory and still
            // goes to the modules.
            try
            {
                IOUtils.WriteFile(configFilePath, JsonUtils.Serialize(response));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.WarningCategory(LogCategory, "Could not write {0}: {1}", CacheFileName, e.Message);
            }
        }
        else
        {
            // Code 200 without data gives the first text, any other code the second; both leave
            // response null.
            Log.TraceCategory(LogCategory, result.Successful ? "Fetched data is null" : "Fetch failed");
        }

        try
        {
            // The index loop also reaches a module registered by another's ParseResponse, where a
            // foreach would throw.
            for (var i = 0; i < configs.Count; i++)
            {
                configs[i].ParseResponse(response);
            }
        }
        finally
        {
            // Cleared even when a module throws; otherwise every later global update would wait
            // forever.
            isUpdatingGlobal = false;
        }
    }

    private static void OnCustomUpdateReceived(RemoteConfigResult result)
    {
        // The slot and the flag are freed before the callback runs, so the callback can schedule
        // another custom update and an exception in it cannot block later ones.
        var callback = onCustomResponseReceived;
        onCustomResponseReceived = null;
        isUpdatingCustom = false;
        if (result.Successful && result.Data is not null)
        {
            callback?.Invoke(result.Data);
            return;
        }

        Log.TraceCategory(LogCategory, result.Successful ? "Fetched data is null" : "Fetch failed");
        callback?.Invoke(null);
    }

    public sealed class Request
    {
        public DeprecationRequest? deprecation;
    }

    public sealed class Response
    {
        public DeprecationResponse? deprecation;
    }
}
