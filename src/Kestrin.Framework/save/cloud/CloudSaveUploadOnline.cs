using System.Globalization;
using System.Text;
using Framework.Helpers;
using Helm;
using Online;

namespace Framework.CloudSave;

/// <summary>
/// The upload adapter for the online backend. Schedules collapse into at most one upload routine, which starts no
/// sooner than <see cref="CloudSaveUploadAdapter.minimumDelayBetweenUploads"/> after the last attempt ended, waits
/// for the login, and pushes the local files as one pack only when the local progress is above zero and above the
/// cloud's. The cloud's progress is fetched first on the first schedule: -100 never fetched, -1 while fetching;
/// after a failed fetch nothing is uploaded, since the cloud may hold a more advanced save, and the next schedule
/// fetches again.
/// </summary>
public sealed class CloudSaveUploadOnline : CloudSaveUploadAdapter
{
    public const string LastUploadDateKey = "CloudSaveUploadOnlinelastUploadDate";
    public const float NeverUploaded = -60000f;
    public const long NeverFetched = -100;
    public const long Unknown = -1;

    private const float CheckInterval = 0.1f;

    private bool isUploadInProgress;
    private float lastUpload = NeverUploaded;
    private SaveMetadata serverMetadata = new() { Progress = NeverFetched };
    private Routine? uploadRoutine;
    private bool fetchingProgress;

    public override string LogId => "CloudSaveUploadOnline";

    public override bool IsAvailable => OnlineCore.Available && OnlineCore.LoggedIn;

    public override float LastUpload => lastUpload;

    public override DateTime LastUploadDate =>
        long.TryParse(Preferences.GetString(LastUploadDateKey, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var binary) && binary != 0
            ? DateTime.FromBinary(binary)
            : DateTime.MinValue;

    public override SaveMetadata OnlineProgress => serverMetadata;

    public override bool UploadScheduled => uploadRoutine is not null;

    public override bool UploadInProgress => isUploadInProgress;

    public override void ScheduleUpload()
    {
        if (uploadRoutine is not null)
        {
            return;
        }

        // An attempt with nothing to wait for ends inside this call, and then no routine stays scheduled.
        var routine = SystemUpdater.StartCoroutine(serverMetadata.Progress < Unknown ? FetchAndUpload() : UploadSave());
        uploadRoutine = routine.isDone ? null : routine;
    }

    public override float GetDelayBeforeNextUpload() => Math.Max(lastUpload - (Time.time - minimumDelayBetweenUploads), 0f);

    public override void ForceUpload()
    {
        lastUpload = NeverUploaded;
        CancelUpload();
        ScheduleUpload();
    }

    /// <summary>Stops the scheduled or running upload; a fetch of the cloud's progress it was waiting on is forgotten.</summary>
    public override void CancelUpload()
    {
        if (uploadRoutine is null)
        {
            return;
        }

        SystemUpdater.StopCoroutine(uploadRoutine);
        uploadRoutine = null;
        isUploadInProgress = false;
        if (fetchingProgress)
        {
            fetchingProgress = false;
            serverMetadata.Progress = NeverFetched;
        }
    }

    public override void OnAppliedSave(SaveMetadata? metadata)
    {
        if (metadata is not null)
        {
            serverMetadata = Copy(metadata);
        }

        UpdateLastUploadDate(metadata);
    }

    private IEnumerator FetchAndUpload()
    {
        try
        {
            yield return FetchServerSaveProgress();
        }
        finally
        {
            // Still fetching here only when the fetch threw: the progress is forgotten, so the next schedule asks
            // the backend again, and this attempt ends without uploading.
            if (fetchingProgress)
            {
                fetchingProgress = false;
                serverMetadata.Progress = NeverFetched;
                uploadRoutine = null;
            }
        }

        yield return UploadSave();
    }

    private IEnumerator FetchServerSaveProgress()
    {
        serverMetadata.Progress = Unknown;
        fetchingProgress = true;
        yield return new WaitUntil(() => IsAvailable, CheckInterval);
        var result = new OperationResult<ServiceResponse<SaveMetadata>>();
        yield return RequiredStorage().FetchMetadata(result, null);
        if (result.Successful && result.Data?.Data is { Progress: >= 0 } metadata)
        {
            serverMetadata = metadata;
            Log.TraceCategory(LogId, "Online save progress retrieved: " + metadata.Progress.ToString(CultureInfo.InvariantCulture));
        }
        else if (result.Successful)
        {
            Log.ErrorCategory(LogId, "FetchServerSaveProgress SaveStorage FetchMetadata answered no usable progress");
        }
        else if (CloudSaveService.HasUploadedSaveForProfile(ProfileId))
        {
            Log.ErrorCategory(LogId, "FetchServerSaveProgress SaveStorage FetchMetadata Failure - code: " + result.Code.ToString(CultureInfo.InvariantCulture));
        }

        fetchingProgress = false;
    }

    private IEnumerator UploadSave()
    {
        Log.TraceCategory(LogId, "Upload scheduled.");
        var delay = GetDelayBeforeNextUpload();
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }

        if (!IsAvailable)
        {
            yield return new WaitUntil(() => IsAvailable, CheckInterval);
        }

        if (fetchingProgress)
        {
            yield return new WaitUntil(() => !fetchingProgress, CheckInterval);
        }

        isUploadInProgress = true;
        try
        {
            Log.TraceCategory(LogId, "Reading local save progress...");
            var local = CloudSaveService.GetLocalSaveMetadata();
            var server = serverMetadata.Progress;
            Log.TraceCategory(LogId, "SaveProgress: (server=" + server.ToString(CultureInfo.InvariantCulture) + " local=" + local.Progress.ToString(CultureInfo.InvariantCulture) + ")");
            if (local.Progress == 0)
            {
                Log.TraceCategory(LogId, "Save was not uploaded. Reason: Progress == 0");
                yield break;
            }

            if (server < 0)
            {
                // Forgotten, so the next schedule asks the backend again.
                serverMetadata.Progress = NeverFetched;
                Log.TraceCategory(LogId, "Save was not uploaded because the online save progress is unknown.");
                yield break;
            }

            if (local.Progress <= server)
            {
                Log.TraceCategory(LogId, "Save was not uploaded because online save is more advanced.");
                yield break;
            }

            var pack = new SavePack { Metadata = local, Content = new SaveContent { Files = new Dictionary<string, byte[]>(StringComparer.Ordinal) } };
            var result = new OperationResult<SavePack>();
            Log.TraceCategory(LogId, "Reading local save data...");
            yield return saveDataReader!(pack.Content.Files);
            Log.TraceCategory(LogId, "Uploading save data (progress={0})...", local.Progress);
            yield return RequiredStorage().PushSave(pack, result);
            if (result.Successful)
            {
                CloudSaveService.RememberUploadForProfile(ProfileId);
                Log.TraceCategory(LogId, "Uploading Successful");
                serverMetadata = Copy(local);
                UpdateLastUploadDate(local);
            }
            else
            {
                Log.TraceCategory(LogId, "Upload failure - Error: {0}", result.Code);
                TrackingManager.LogBug(
                    LogId + ": Upload process canceled: SaveStorage PushSave Failure",
                    "errorCode",
                    result.Code,
                    "ResponseData",
                    result.ResponseData is { } body ? Encoding.UTF8.GetString(body) : string.Empty);
            }
        }
        finally
        {
            lastUpload = Time.time;
            uploadRoutine = null;
            isUploadInProgress = false;
        }
    }

    /// <summary>Raises the linked results of the active identity to <paramref name="metadata"/>'s progress and stores the date.</summary>
    private static void UpdateLastUploadDate(SaveMetadata? metadata)
    {
        if (metadata is not null && IdentityService.Instance?.ActiveIdentity is { } active && CloudSaveService.linkedSaves is { } linked)
        {
            foreach (var (source, result) in linked.fetchedIdentities)
            {
                if (source != IdentityFetchResult.LocalSource && active.Equals(result.identity) && result.progress < metadata.Progress)
                {
                    result.progress = metadata.Progress;
                }
            }
        }

        Preferences.SetString(LastUploadDateKey, Time.Clock.Now.ToBinary().ToString(CultureInfo.InvariantCulture));
        Preferences.Save();
    }

    // The adapter keeps its own record, so the game changing the one it handed over changes nothing here.
    private static SaveMetadata Copy(SaveMetadata metadata) => new() { Progress = metadata.Progress, ProfileLevel = metadata.ProfileLevel };

    private static string? ProfileId => OnlineCore.Instance?.ProfileId;

    private static SaveStorage RequiredStorage() =>
        SaveStorage.Instance ?? throw new InvalidOperationException("The save storage service is not registered");
}
