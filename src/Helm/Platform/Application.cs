using System.Text;

namespace Helm;

/// <summary>
/// Facts and settings of the running application: its folders, product and version, platform name, frame-rate
/// target, quitting, and the event for exceptions that escaped engine callbacks.
/// </summary>
public static class Application
{
    private static bool processExceptionsHooked;

    private static ApplicationState State => HelmWorld.Current.application;

    /// <summary>The product's name; the per-user data folder is named after it.</summary>
    public static string productName
    {
        get => State.product;
        set => State.product = string.IsNullOrWhiteSpace(value) ? ApplicationState.DefaultProductName : value;
    }

    /// <summary>The version name shown to users and sent to servers ("1.4.2").</summary>
    public static string version
    {
        get => State.version;
        set => State.version = value;
    }

    /// <summary>The build number, increasing with every release.</summary>
    public static int versionCode
    {
        get => State.versionCode;
        set => State.versionCode = value;
    }

    /// <summary>The platform's name as servers and content folders know it; a setting, the operating system's name by default.</summary>
    public static string platform
    {
        get => State.platform;
        set => State.platform = value;
    }

    /// <summary>A development build, in which developer operations such as a forced crash may run; debug builds of the engine are.</summary>
    public static bool isDebugBuild
    {
        get => State.isDebugBuild;
        set => State.isDebugBuild = value;
    }

    /// <summary>True while a <see cref="HelmPlayer"/> runs frames.</summary>
    public static bool isPlaying
    {
        get => State.isPlaying;
        internal set => State.isPlaying = value;
    }

    /// <summary>How the device reaches networks now, as <see cref="reachabilitySource"/> reports it.</summary>
    public static NetworkReachability internetReachability => State.reachability.Read();

    /// <summary>The report behind <see cref="internetReachability"/>: the machine's own unless a test sets a fake.</summary>
    public static IReachabilitySource reachabilitySource
    {
        get => State.reachability;
        set => State.reachability = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Frames per second the application asks for; -1 or 0 runs as fast as the backend allows.</summary>
    public static int targetFrameRate
    {
        get => State.targetFrameRate;
        set => State.targetFrameRate = value;
    }

    /// <summary>
    /// While true, each frame follows the last without waiting for <see cref="targetFrameRate"/>: work that goes on
    /// one step a frame (a start-up queue) then costs its own time, not a frame's. Frames are still drawn.
    /// </summary>
    public static bool framePacingHeld
    {
        get => State.framePacingHeld;
        set => State.framePacingHeld = value;
    }

    /// <summary>
    /// Has this frame drawn even when its pacing is held and the window showed a frame less than a frame interval
    /// ago (such frames are otherwise left undrawn): a frame that draws a new screen for the first time behind a
    /// cover pays that first drawing there, so the first frame without the cover finds it done. Lasts one frame.
    /// </summary>
    public static void DrawThisFrame() => State.drawThisFrame = true;

    /// <summary>How much of the main thread background loading may take; loading screens raise it, playing lowers it.</summary>
    public static BackgroundPriority backgroundLoadingPriority
    {
        get => State.backgroundLoadingPriority;
        set => State.backgroundLoadingPriority = value;
    }

    /// <summary>Milliseconds per frame given to uploading loaded content to the graphics device.</summary>
    public static int asyncUploadTimeSlice
    {
        get => State.asyncUploadTimeSlice;
        set => State.asyncUploadTimeSlice = value;
    }

    /// <summary>The folder the host was told to keep user data in (its --data-dir option); wins over everything else.</summary>
    public static string? dataDirectoryOverride
    {
        get => State.dataDirectoryOverride;
        set => State.dataDirectoryOverride = value;
    }

    /// <summary>
    /// The environment variable that names the user-data folder when the host gave none; by default the product
    /// name in capitals followed by "_DATA_DIR" ("KESTRIN_DATA_DIR" for a product named "Kestrin").
    /// </summary>
    public static string dataDirectoryVariable
    {
        get => State.dataVariable ?? VariableFor(State.product);
        set => State.dataVariable = value;
    }

    /// <summary>
    /// The per-user data folder, made when missing: the host's override, else the environment variable, else the
    /// platform's folder for application data (~/.local/share/&lt;product&gt; on Linux) with the product's name.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            var path = ResolveDataDirectory();
            if (!Directory.Exists(path))
            {
                try
                {
                    Directory.CreateDirectory(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    HelmLog.Log(LogType.Error, "Could not create the data folder " + path + ": " + e.Message);
                }
            }

            return path;
        }
    }

    /// <summary>The read-only assets shipped beside the executable ("StreamingAssets" in its folder).</summary>
    public static string streamingAssetsPath
    {
        get => State.streamingAssetsPath;
        set => State.streamingAssetsPath = value;
    }

    /// <summary>The folder of the executable and its data.</summary>
    public static string dataPath
    {
        get => State.dataPath;
        set => State.dataPath = value;
    }

    /// <summary>
    /// Raised, after logging, for every exception that escaped a callback, a routine step or a build function, with
    /// the object whose code threw (the component, or the process for an exception no handler caught; none when
    /// unknown) and the exception.
    /// </summary>
    public static event Action<object?, Exception>? unhandledException
    {
        add => State.unhandledException += value;
        remove => State.unhandledException -= value;
    }

    /// <summary>Whether the engine adds its own stack trace to messages of <paramref name="type"/>.</summary>
    public static StackTraceLogType GetStackTraceLogType(LogType type) => State.stackTraceLogTypes[(int)type];

    /// <summary>Sets whether the engine adds its own stack trace to messages of <paramref name="type"/>.</summary>
    public static void SetStackTraceLogType(LogType type, StackTraceLogType mode) => State.stackTraceLogTypes[(int)type] = mode;

    internal static bool quitRequested => State.quitRequested;

    /// <summary>Asks the player to quit at the end of this frame: every behaviour gets <c>OnApplicationQuit</c>, then the window closes.</summary>
    public static void Quit() => State.quitRequested = true;

    /// <summary>
    /// Sends exceptions that escape every handler of the process (a worker thread, the host's own code) down the
    /// same road as those the engine catches: the log handler, then <see cref="unhandledException"/>. Hooked once,
    /// when the first player is made.
    /// </summary>
    internal static void HookProcessExceptions()
    {
        if (!processExceptionsHooked)
        {
            processExceptionsHooked = true;
            AppDomain.CurrentDomain.UnhandledException += OnProcessException;
        }
    }

    internal static void OnProcessException(object? sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is Exception exception)
        {
            HelmLog.Exception(exception);
            RaiseUnhandledException(sender, exception);
        }
    }

    internal static void RaiseUnhandledException(object? sender, Exception exception)
    {
        var handlers = State.unhandledException;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<object?, Exception>)handler)(sender, exception);
            }
            catch (Exception e)
            {
                HelmLog.Exception(e);
            }
        }
    }

    internal static string ResolveDataDirectory()
    {
        if (!string.IsNullOrWhiteSpace(dataDirectoryOverride))
        {
            return Path.GetFullPath(dataDirectoryOverride);
        }

        var fromEnvironment = Environment.GetEnvironmentVariable(dataDirectoryVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, State.product);
    }

    private static string VariableFor(string name)
    {
        var builder = new StringBuilder(name.Length + 9);
        foreach (var c in name)
        {
            builder.Append(char.IsAsciiLetterOrDigit(c) ? char.ToUpperInvariant(c) : '_');
        }

        return builder.Append("_DATA_DIR").ToString();
    }
}
