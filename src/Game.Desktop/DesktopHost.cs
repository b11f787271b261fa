using Helm;
using Helm.Raylib;

namespace Game.Desktop;

/// <summary>Makes the engine player with the window (or headless) backend, shows the scene and runs the frames.</summary>
public sealed class DesktopHost
{
    public const string Title = "Kestrin";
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
        StandInPitch.Register();
        SceneManager.LoadScene(StandInPitch.SceneName);

        var frames = 0;
        while (player.IsRunning)
        {
            frames++;
            var last = options.Frames is { } limit && frames >= limit;
            if (last && options.ScreenshotPath is not null)
            {
                ScreenCapture.CaptureScreenshot(options.ScreenshotPath);
            }

            var running = options.FixedDeltaTime is { } dt ? player.Step(dt) : player.Step();
            if (last)
            {
                if (running)
                {
                    player.Quit();
                }

                break;
            }
        }

        if (options.ScreenshotPath is not null && options.Headless)
        {
            Console.Error.WriteLine("--screenshot needs the window: no screenshot is taken with --headless");
        }

        return 0;
    }
}
