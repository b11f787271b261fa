namespace Framework.CloudSave;

/// <summary>
/// The upload side of the cloud copy: turns the schedules of every local file write into uploads of the local
/// save. <see cref="saveDataReader"/> must be set before the service calls it.
/// </summary>
public abstract class CloudSaveUploadAdapter
{
    public const int ONE_MINUTE = 60;

    /// <summary>Fills the map with the save files to upload, file name to bytes.</summary>
    public delegate IEnumerator ReadSaveDataDelegate(Dictionary<string, byte[]> output);

    public string? deviceId;

    /// <summary>Seconds from the end of one upload attempt to the start of the next.</summary>
    public int minimumDelayBetweenUploads = 3 * ONE_MINUTE;

    public ReadSaveDataDelegate? saveDataReader;

    public abstract string LogId { get; }

    public abstract bool IsAvailable { get; }

    /// <summary>Game time, in seconds, at which the last attempt ended.</summary>
    public abstract float LastUpload { get; }

    public abstract DateTime LastUploadDate { get; }

    /// <summary>The cloud's progress as last known.</summary>
    public abstract SaveMetadata OnlineProgress { get; }

    public abstract bool UploadScheduled { get; }

    public abstract bool UploadInProgress { get; }

    public abstract void ForceUpload();

    public abstract void ScheduleUpload();

    public abstract float GetDelayBeforeNextUpload();

    public abstract void CancelUpload();

    /// <summary>Told the metadata of a downloaded save once the game applied it.</summary>
    public abstract void OnAppliedSave(SaveMetadata? metadata);

    public bool CheckInit()
    {
        if (saveDataReader is not null)
        {
            return true;
        }

        Log.WarningCategory(LogId, "saveDataReader not set, cannot retrieve local save => Fetching process: END");
        return false;
    }
}
