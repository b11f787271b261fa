using Helm;

/// <summary>
/// Drives the maker's Android screen-recorder plug-in through its static methods: whether it records, start, stop
/// and the path of the video it finished. The plug-in's class is reached on first use and kept for the run; with
/// no plug-in (the desktop) the first call fails in the bridge. Nothing in this game records the screen.
/// </summary>
public static class VelmoraScreenRecorderAndroid
{
    public const string screenRecordClass = "com.velmora.ScreenRecorder.ScreenRecordManager";

    private static AndroidJavaClass? screenRecordClassObject;
    private static string lastPath = string.Empty;

    static VelmoraScreenRecorderAndroid() => Framework.FrameworkReset.Register(static () =>
    {
        screenRecordClassObject = null;
        lastPath = string.Empty;
    });

    public static bool IsRecording => Recorder.CallStatic<bool>("IsRecording");

    /// <summary>The path of the last finished video: empty before the first stop, kept when a later stop names none.</summary>
    public static string lastVideoPath => lastPath;

    private static AndroidJavaClass Recorder => screenRecordClassObject ??= new AndroidJavaClass(screenRecordClass);

    public static void StartRecording() => Recorder.CallStatic("StartRecording");

    /// <summary>Stops the recording, then asks where the finished video is.</summary>
    public static void StopRecording()
    {
        Recorder.CallStatic("StopRecording");
        var path = Recorder.CallStatic<string>("GetLastVideoPath");
        if (!string.IsNullOrEmpty(path))
        {
            lastPath = path;
        }
    }
}
