namespace Framework.CloudSave;

/// <summary>The cloud copy's upload side as the local saves see it; the online layer plugs its adapter in.</summary>
public abstract class CloudSaveUploadAdapter
{
    public abstract void ScheduleUpload();
}

/// <summary>
/// The facade through which the save system reaches the cloud copy. Every local file write schedules an upload;
/// with no adapter plugged in, that does nothing.
/// </summary>
public static class CloudSaveService
{
    static CloudSaveService() => FrameworkReset.Register(ResetStatics);

    public const string LogId = "CloudSaveService";

    public static CloudSaveUploadAdapter? uploadAdapter;

    public static void ScheduleUpload() => uploadAdapter?.ScheduleUpload();

    public static void ResetStatics() => uploadAdapter = null;
}
