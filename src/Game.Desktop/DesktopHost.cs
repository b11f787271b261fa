using Framework;
using Helm;
using Helm.Raylib;

namespace Game.Desktop;

/// <summary>
/// Makes the engine player with the window (or headless) backend, shows the stand-in pitch with the framework's
/// start-up scene "Init" next to it, and runs the frames. A failed start-up ends a headless run at once with
/// exit code 1 and the failing phase or task on standard error; the window shows it and exits with 1 when closed.
/// </summary>
public sealed class DesktopHost
{
    public const string Title = "Kestrin";
    public const string LogCategory = "DesktopHost";
    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;
    private const int FrameRate = 60;

    private readonly DesktopOptions options;

    public DesktopHost(DesktopOptions options)
    {
        this.options = options;
    }

    /// <summary>Runs until the window closes, the application quits or the frame count is reached; gives the exit code.</summary>
    public int Run()
    {
        Application.productName = Title;
        if (options.DataDirectory is not null)
        {
            Application.dataDirectoryOverride = Path.GetFullPath(options.DataDirectory);
        }

        Application.targetFrameRate = FrameRate;
        IHelmBackend backend = options.Headless ? new NullBackend() : new RaylibBackend(FrameRate);
        var player = new HelmPlayer(backend, new SystemClock());
        player.Open(WindowWidth, WindowHeight, Title);
        LaunchIntent.Current = new LaunchIntent(options.AppLink, options.LaunchArguments);
        SystemCore.VerboseConsole = options.Verbose;
        StandInPitch.Register();
        DesktopMain.Register();
        SceneManager.LoadScene(StandInPitch.SceneName);
        SceneManager.LoadScene(DesktopMain.SceneName, LoadSceneMode.Additive);
        var main = DesktopMain.Current!;
        player.Run(new RunLimits(
            options.Frames ?? 0,
            options.FixedDeltaTime ?? 0f,
            options.ScreenshotPath,
            options.Headless ? () => main.StartupError is not null : null));

        if (options.ScreenshotPath is not null && options.Headless)
        {
            // The desktop host reports what it could not do for its command line on standard error.
#pragma warning disable RS0030
            Console.Error.WriteLine("--screenshot needs the window: no screenshot is taken with --headless");
#pragma warning restore RS0030
        }

        Log.TraceCategory(LogCategory, "Quit after {0} frames", Time.frameCount);
        SystemCore.Instance?.allLogFileLogger?.FlushWriter();
        if (main.StartupError is { } failure)
        {
#pragma warning disable RS0030
            Console.Error.WriteLine("start-up failed in " + failure.Step + ": " + failure.Error.Message);
#pragma warning restore RS0030
            return 1;
        }

        return 0;
    }
}
