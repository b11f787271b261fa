using System.Globalization;
using Framework.Helpers;
using Framework.SaveManagement;
using Online;

namespace Framework.CloudSave;

/// <summary>
/// The fetch adapter for the online backend. A fetch runs as the task queue "FetchProcess": it gathers the cloud
/// progress of every linked identity, picks the most advanced save, and when that is ahead of the local save it
/// downloads it (with the credentials of the identity that owns it) while the game asks the player. When the
/// player accepts, that identity becomes the active one and the downloaded files become saved objects, which the
/// game then applies. A download that is not the whole save (a file that does not decode, two files for one
/// storage) gives nothing to apply. What a fetch found is kept for the next fetch of the run.
/// </summary>
public sealed class CloudSaveFetchOnline : CloudSaveFetchAdapter
{
    public const string QueueName = "FetchProcess";
    public const long NoErrorCode = -1;

    private const float CheckInterval = 0.1f;

    private List<SaveData>? mostAdvancedSave;
    private TaskQueue? taskQueue;
    private OperationResult<ServiceResponse<SaveContent>>? saveContentResult;
    private SaveMetadata? mostAdvancedMetadata = new() { Progress = -100 };
    private IdentityBundle? mostAdvancedIdentityBundle;
    private AuthInfo? mostAdvancedAuthInfo;
    private bool userChoosedToApply;
    private bool fetchingSave;

    public override string LogId => "CloudSaveFetchOnline";

    public override bool IsAvailable => OnlineCore.Available && OnlineCore.LoggedIn;

    public override float Progress => taskQueue?.Progress ?? 0f;

    public override bool Started => taskQueue is not null;

    public override bool IsFinnished => taskQueue is { IsFinished: true };

    /// <summary>The identity whose save the last fetch chose; none before one was found.</summary>
    public IdentityBundle? ChosenIdentity => mostAdvancedIdentityBundle;

    public override IEnumerator Start()
    {
        taskQueue = new TaskQueue(TaskQueueType.Async, QueueName);
        taskQueue.Enqueue(Routine(FetchCurrentProfileProgress, "FetchMetaData"));
        taskQueue.Enqueue(Routine(FetchSocialNetworkProgresses, "FetchNetworkIdentities"));
        taskQueue.Enqueue(new SimpleTask(CheckSaveProgressesOrCancel, "FetchMetaData"));
        taskQueue.Enqueue(Routine(AskUserValidation, "AskUserValidation"));
        taskQueue.Enqueue(Routine(DeserializeSave, "DeserializeSave"));
        taskQueue.Finished += Stop;
        taskQueue.Start();
        yield return new WaitUntil(() => taskQueue is null || taskQueue.IsFinished, CheckInterval);
    }

    public override void Stop() => CancelTaskQueue(string.Empty, NoErrorCode);

    public override void OnUserChoice(bool chooseToApply) => userChoosedToApply = chooseToApply;

    public override List<SaveData>? GetFetchedSaveData() => mostAdvancedSave;

    public override void OnSavedApplied(bool applied) => CloudSaveService.uploadAdapter?.OnAppliedSave(mostAdvancedMetadata);

    private static IEnumerator FetchCurrentProfileProgress()
    {
        yield break;
    }

    private IEnumerator FetchSocialNetworkProgresses()
    {
        if (CloudSaveService.linkedSaves is not { } linked)
        {
            yield break;
        }

        yield return linked.UpdateAllMetaData(true);
        foreach (var result in linked.fetchedIdentities.Values)
        {
            if (mostAdvancedMetadata is null || (result.metaData is { } metadata && result.progress > (float)mostAdvancedMetadata.Progress))
            {
                mostAdvancedMetadata = result.metaData;
                mostAdvancedAuthInfo = result.authInfo;
                mostAdvancedIdentityBundle = result.identity;
            }
        }
    }

    // A task that fails stays unfinished in its queue: the fetch is cancelled then, so it always ends.
    private CoroutineTask Routine(Process process, string name)
    {
        var task = new CoroutineTask(process, name);
        task.Failed += _ => CancelTaskQueue(name + " failed", NoErrorCode);
        return task;
    }

    private void CheckSaveProgressesOrCancel()
    {
        try
        {
            CheckSaveProgresses();
        }
        catch (Exception e)
        {
            Log.ExceptionCategory(LogId, e, "The saves' progress could not be compared");
            CancelTaskQueue("FetchMetaData failed", NoErrorCode);
        }
    }

    private void CheckSaveProgresses()
    {
        var best = mostAdvancedMetadata?.Progress ?? -100;
        var local = CloudSaveService.GetLocalSaveMetadata().Progress;
        if (best < 0)
        {
            CancelTaskQueue("No other save found", NoErrorCode);
        }
        else if (local < best)
        {
            if (saveContentResult is not null)
            {
                Log.TraceCategory(LogId, "Save has already been downloaded.");
            }
            else
            {
                Log.TraceCategory(LogId, "Start downloading the save while the player make a choice.");
                SystemUpdater.StartCoroutine(FetchSave());
            }
        }
        else
        {
            CancelTaskQueue("Found save's progress is not more advance than the local progression", NoErrorCode);
        }

        Log.TraceCategory(LogId, "Asking user...");
    }

    private IEnumerator AskUserValidation()
    {
        userChoosedToApply = false;
        yield return userChoiceRoutine!(mostAdvancedMetadata!);
        if (!userChoosedToApply)
        {
            CancelTaskQueue("User choose to keep his save", NoErrorCode);
        }
    }

    private IEnumerator FetchSave()
    {
        fetchingSave = true;
        var answered = false;
        try
        {
            var result = new OperationResult<ServiceResponse<SaveContent>>();
            saveContentResult = result;
            yield return RequiredStorage().FetchSave(result, mostAdvancedAuthInfo);
            answered = true;
            if (!result.Successful)
            {
                CancelTaskQueue("SaveStorage FetchSave Failure", result.Code);
                saveContentResult = null;
            }
            else if (result.Data?.Data is null)
            {
                CancelTaskQueue("SaveStorage FetchSave HasNoData", NoErrorCode);
            }
        }
        finally
        {
            fetchingSave = false;

            // A download that threw is forgotten, so the next fetch downloads again.
            if (!answered)
            {
                saveContentResult = null;
            }
        }
    }

    private IEnumerator DeserializeSave()
    {
        yield return new WaitUntil(() => !fetchingSave, CheckInterval);
        if (mostAdvancedIdentityBundle is not null)
        {
            IdentityService.Instance?.SetActiveIdentity(mostAdvancedIdentityBundle, true);
        }

        if (saveContentResult?.Data?.Data?.Files is not { } files)
        {
            Log.ErrorCategory(LogId, "Error, something went wrong during the fetch save process.");
            yield break;
        }

        Log.TraceCategory(LogId, "Deserializing " + files.Count.ToString(CultureInfo.InvariantCulture) + " files.");
        var expected = CountSavedFiles(files);
        if (expected == 0)
        {
            Log.ErrorCategory(LogId, "The downloaded save holds no save file; it is not offered");
        }

        if (expected <= 0)
        {
            mostAdvancedSave = null;
            yield break;
        }

        var decoded = new List<SaveData>(expected);
        yield return CloudSaveService.DeserializeSaveData(files, decoded);
        if (decoded.Count != expected)
        {
            Log.ErrorCategory(LogId, "The downloaded save is incomplete: {0} of its {1} save files could be read; it is not offered", decoded.Count, expected);
            mostAdvancedSave = null;
            yield break;
        }

        mostAdvancedSave = decoded;
        Log.TraceCategory(LogId, "Deserialization done.");
    }

    /// <summary>How many received files are cloud-saved files; -1 (logged) when two of them name the same file.</summary>
    private int CountSavedFiles(Dictionary<string, byte[]> files)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in files.Keys)
        {
            var file = Path.GetFileName(path);
            if (!FileStorageManager.savedTypes.ContainsKey(file))
            {
                continue;
            }

            if (!seen.Add(file))
            {
                Log.ErrorCategory(LogId, "The downloaded save holds {0} twice; it is not offered", file);
                return -1;
            }
        }

        return seen.Count;
    }

    private void CancelTaskQueue(string reason, long errorCode)
    {
        if (errorCode != NoErrorCode)
        {
            TrackingManager.LogBug(LogId + ": Fetching process canceled: " + reason, "errorCode", errorCode);
        }
        else if (!string.IsNullOrEmpty(reason))
        {
            Log.TraceCategory(LogId, LogId + ": Fetching process canceled: " + reason);
        }

        taskQueue?.Cancel();
    }

    private static SaveStorage RequiredStorage() =>
        SaveStorage.Instance ?? throw new InvalidOperationException("The save storage service is not registered");
}
