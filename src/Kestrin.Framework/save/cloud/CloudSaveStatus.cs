namespace Framework.CloudSave;

/// <summary>The local save against the cloud copy's progress.</summary>
public enum CloudSaveStatus
{
    /// <summary>The cloud's progress is not known yet.</summary>
    NotSync = 0,
    NeedsUpload = 1,
    Sync = 2,
    NeedsDownload = 3,
}
