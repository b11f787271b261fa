namespace Framework.Device;

/// <summary>Gameplay video recording of the phones. The desktop records nothing: the calls only leave a trace line.</summary>
public static class VideoRecordingHelper
{
    public const string logId = "VideoRecordingHelper";

    public static bool isRecording => false;

    public static void StartRecording() => Log.TraceCategory(logId, "StartVideoRecording()");

    public static void StopRecording() => Log.TraceCategory(logId, "StopRecording()");

    public static bool IsPreviewAvailable() => false;

    public static void ShareVideo() => Log.TraceCategory(logId, "ShareVideo()");
}
