using System.Runtime.InteropServices;
using System.Text;

namespace Helm;

/// <summary>
/// Facts and settings of the running application: its folders, product and version, platform name, frame-rate
/// target, quitting, and the event for exceptions that escaped engine callbacks.
/// </summary>
public static class Application
{
    private const string DefaultProductName = "Helm";
#if DEBUG
    private const bool DebugBuildByDefault = true;
#else
    private const bool DebugBuildByDefault = false;
#endif
    private static string product = DefaultProductName;
    private static string? dataVariable;

    /// <summary>The product's name; the per-user data folder is named after it.</summary>
    public static string productName
    {
        get => product;
        set => product = string.IsNullOrWhiteSpace(value) ? DefaultProductName : value;
    }

    /// <summary>The version name shown to users and sent to servers ("1.4.2").</summary>
    public static string version { get; set; } = "1.0";

    /// <summary>The build number, increasing with every release.</summary>
    public static int versionCode { get; set; } = 1;

    /// <summary>The platform's name as servers and content folders know it; a setting, the operating system's name by default.</summary>
    public static string platform { get; set; } = DefaultPlatform();

    /// <summary>A development build, in which developer operations such as a forced crash may run; debug builds of the engine are.</summary>
    public static bool isDebugBuild { get; set; } = DebugBuildByDefault;

    /// <summary>True while a <see cref="HelmPlayer"/> runs frames.</summary>
    public static bool isPlaying { get; internal set; }

    /// <summary>Frames per second that <see cref="HelmPlayer.Run"/> aims for; -1 or 0 runs as fast as the backend allows.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>How much of the main thread background loading may take; loading screens raise it, playing lowers it.</summary>
    public static BackgroundPriority backgroundLoadingPriority { get; set; } = BackgroundPriority.Normal;

    /// <summary>Milliseconds per frame given to uploading loaded content to the graphics device.</summary>
    public static int asyncUploadTimeSlice { get; set; } = 2;

    /// <summary>The folder the host was told to keep user data in (its --data-dir option); wins over everything else.</summary>
    public static string? dataDirectoryOverride { get; set; }

    /// <summary>
    /// The environment variable that names the user-data folder when the host gave none; by default the product
    /// name in capitals followed by "_DATA_DIR" ("KESTRIN_DATA_DIR" for a product named "Kestrin").
    /// </summary>
    public static string dataDirectoryVariable
    {
        get => dataVariable ?? VariableFor(product);
        set => dataVariable = value;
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
    public static string streamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>The folder of the executable and its data.</summary>
    public static string dataPath { get; set; } = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);

    /// <summary>
    /// Raised, after logging, for every exception that escaped a callback, a routine step or a build function, with
    /// the object whose code threw (the component, or the process for an exception no handler caught; none when
    /// unknown) and the exception.
    /// </summary>
    public static event Action<object?, Exception>? unhandledException;

    private static readonly StackTraceLogType[] stackTraceLogTypes = DefaultStackTraceLogTypes();

    /// <summary>Whether the engine adds its own stack trace to messages of <paramref name="type"/>.</summary>
    public static StackTraceLogType GetStackTraceLogType(LogType type) => stackTraceLogTypes[(int)type];

    /// <summary>Sets whether the engine adds its own stack trace to messages of <paramref name="type"/>.</summary>
    public static void SetStackTraceLogType(LogType type, StackTraceLogType mode) => stackTraceLogTypes[(int)type] = mode;

    internal static bool quitRequested { get; private set; }

    private static bool processExceptionsHooked;

    /// <summary>Asks the player to quit at the end of this frame: every behaviour gets <c>OnApplicationQuit</c>, then the window closes.</summary>
    public static void Quit() => quitRequested = true;

    internal static void ClearQuit() => quitRequested = false;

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
        var handlers = unhandledException;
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

        return Path.Combine(root, product);
    }

    internal static void Reset()
    {
        product = DefaultProductName;
        dataVariable = null;
        version = "1.0";
        versionCode = 1;
        platform = DefaultPlatform();
        isPlaying = false;
        isDebugBuild = DebugBuildByDefault;
        targetFrameRate = -1;
        backgroundLoadingPriority = BackgroundPriority.Normal;
        asyncUploadTimeSlice = 2;
        dataDirectoryOverride = null;
        streamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        dataPath = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        unhandledException = null;
        quitRequested = false;
        DefaultStackTraceLogTypes().CopyTo(stackTraceLogTypes, 0);
    }

    private static StackTraceLogType[] DefaultStackTraceLogTypes() => [.. Enumerable.Repeat(StackTraceLogType.ScriptOnly, (int)LogType.Exception + 1)];

    private static string VariableFor(string name)
    {
        var builder = new StringBuilder(name.Length + 9);
        foreach (var c in name)
        {
            builder.Append(char.IsAsciiLetterOrDigit(c) ? char.ToUpperInvariant(c) : '_');
        }

        return builder.Append("_DATA_DIR").ToString();
    }

    private static string DefaultPlatform()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            return "Windows";
        }

        return RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "OSX" : "Linux";
    }
}
