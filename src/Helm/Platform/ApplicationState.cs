using System.Runtime.InteropServices;

namespace Helm;

/// <summary>The world's application settings and flags; <see cref="Application"/> is the way in.</summary>
internal sealed class ApplicationState
{
    public const string DefaultProductName = "Helm";
#if DEBUG
    public const bool DebugBuildByDefault = true;
#else
    public const bool DebugBuildByDefault = false;
#endif
    public string product = DefaultProductName;
    public string? dataVariable;
    public string version = "1.0";
    public int versionCode = 1;
    public string platform = DefaultPlatform();
    public bool isDebugBuild = DebugBuildByDefault;
    public bool isPlaying;
    public int targetFrameRate = -1;
    public bool framePacingHeld;
    public bool drawThisFrame;
    public BackgroundPriority backgroundLoadingPriority = BackgroundPriority.Normal;
    public int asyncUploadTimeSlice = 2;
    public string? dataDirectoryOverride;
    public string streamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    public string dataPath = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
    public Action<object?, Exception>? unhandledException;
    public readonly StackTraceLogType[] stackTraceLogTypes = Enumerable.Repeat(StackTraceLogType.ScriptOnly, (int)LogType.Exception + 1).ToArray();
    public bool quitRequested;
    public IReachabilitySource reachability = new SystemReachability();

    private static string DefaultPlatform()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            return "Windows";
        }

        return RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "OSX" : "Linux";
    }
}
