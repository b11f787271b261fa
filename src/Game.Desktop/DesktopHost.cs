// The desktop host reports what it could not do for its command line on standard error.
#pragma warning disable RS0030
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Framework;
using Helm;
using Helm.Raylib;

namespace Game.Desktop;

/// <summary>
/// Makes the engine player with the window (or headless) backend, loads the framework's start-up scene "Init"
/// and, once it has started, the game (or with --match a match alone), and runs the frames. A failed start-up ends a headless run at once with
/// exit code 1 and the failing phase or task on standard error; the window shows it and exits with 1 when closed.
/// Ctrl+C and SIGTERM quit as the window's close button does (pause and quit callbacks, saves written). A
/// screenshot that cannot be written ends the run with exit code 1.
/// </summary>
public sealed class DesktopHost
{
    public const string Title = "Kestrin";
    public const string LogCategory = "DesktopHost";
    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;
    private const int FrameRate = 60;

    // The stack of the thread that loads the start-up scene beside the window's opening: the main thread's usual 8 MiB.
    private const int MainThreadStackBytes = 8 << 20;

    /// <summary>The runtime's list of what the last start compiled, in the data folder.</summary>
    public const string JitProfileFile = "startup.jitprofile";

    private readonly DesktopOptions options;

    public DesktopHost(DesktopOptions options)
    {
        this.options = options;
    }

    /// <summary>The version of the executable, as its assembly carries it.</summary>
    public static string Version { get; } =
        typeof(DesktopHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0";

    /// <summary>Runs until the window closes, the application quits or the frame count is reached; gives the exit code.</summary>
    public int Run()
    {
        if (options.ScreenshotPath is { } shotPath && CannotWrite(shotPath) is { } why)
        {
            Console.Error.WriteLine("--screenshot cannot write " + shotPath + ": " + why);
            return 1;
        }

        string? inputScript = null;
        if (options.InputScript is { } scriptPath && InputScriptFile.Read(scriptPath, out inputScript) is { } refused)
        {
            Console.Error.WriteLine("--input cannot read " + scriptPath + ": " + refused);
            return 1;
        }

        HelmPlayer player;
        DesktopMain main;
        if (options.Headless)
        {
            player = Prepare();
            player.Open(WindowWidth, WindowHeight, Title);
            main = LoadStartUp();
        }
        else
        {
            StartWhileTheWindowOpens(out player, out main);
            player.Open(WindowWidth, WindowHeight, Title);
            ReleaseWarmUpsOnceShown();
        }

        return Play(player, main, inputScript);
    }

    // The frames' part of a run, apart from Run, as the window's start gives its results through out parameters rather
    // than a tuple: with either in Run, entering it has the main thread load the classes the frames use (the start-up
    // entry's, down to the framework's and the engine's), some 5-8 ms before the window starts opening, where the
    // thread beside loads them meanwhile.
    private int Play(HelmPlayer player, DesktopMain main, string? inputScript)
    {
        if (inputScript is not null)
        {
            player.InputSource = ScriptedInput.Parse(inputScript, options.InputScript!);
        }

        var road = options.Autoplay ? RoadDriver.Create(RoadShots()) : null;
        if (road is not null && inputScript is null)
        {
            player.InputSource = road;
        }
        using var quitOnSignal = new QuitOnSignal();
        player.Run(new RunLimits(
            options.Frames ?? 0,
            options.FixedDeltaTime ?? 0f,
            options.ScreenshotPath,
            options.Headless ? () => main.StartupError is not null : null));

        if (options.ScreenshotPath is not null && options.Headless)
        {
            Console.Error.WriteLine("--screenshot needs the window: no screenshot is taken with --headless");
        }

        Log.TraceCategory(LogCategory, "Quit after {0} frames", Time.frameCount);
        SystemCore.Instance?.allLogFileLogger?.EndSession();
        if (main.StartupError is { } failure)
        {
            Console.Error.WriteLine("start-up failed in " + failure.Step + ": " + failure.Error.Message);
            return 1;
        }

        if (road?.Failure is { } stuck)
        {
            Console.Error.WriteLine("--autoplay: " + stuck);
            return 1;
        }

        if (options.ScreenshotPath is { } path && !options.Headless && !File.Exists(path))
        {
            Console.Error.WriteLine("--screenshot: no screenshot was written to " + path);
            return 1;
        }

        return 0;
    }

    // The engine looks up which callbacks a behaviour class overrides at its first object: the match scene and the
    // menus make their first objects of some hundred classes on the main thread, after the start-up, the game's own
    // and the engine's (physics, animation, widgets). The start-up screen's classes need none of it.
    private static void PrepareBehaviourClasses()
    {
        Behaviour.PrepareClasses(typeof(Game.Meta.GameSetup).Assembly);
        Behaviour.PrepareClasses(typeof(Behaviour).Assembly);
        Behaviour.PrepareClasses(typeof(SystemCore).Assembly);
    }

    /// <summary>
    /// Opening the window is the longest wait of a start and needs the main thread alone (the window library's own
    /// work, under a software renderer most of all): the engine's world, the workers' first files and the player are
    /// made, the sound card opened and the start-up scene loaded on another thread meanwhile, which owns the world
    /// until it ends. The log's header waits for the renderer's name, which the window's making gives. What fails
    /// there is thrown here, once the window is made. The warm-ups only later start-up steps profit from
    /// (<see cref="LaterWarmUps"/>) wait until the first frame has been shown.
    /// </summary>
    private void StartWhileTheWindowOpens(out HelmPlayer madePlayer, out DesktopMain madeMain)
    {
        HelmPlayer? player = null;
        DesktopMain? main = null;
        ExceptionDispatchInfo? failure = null;
        SystemInfo.ExpectGraphicsDeviceName();

        // Before the thread beside starts: it opens the sound card, whose library reads the environment.
        RaylibBackend.LimitRendererThreads();
        var beside = new Thread(
            () =>
            {
                try
                {
                    // Held here, before this thread gives any: loading the framework for it on the main thread would
                    // put some 4 ms before the window's opening.
                    LaterWarmUps.Hold();
                    player = Prepare();
                    main = LoadStartUp();
                }
                catch (Exception e)
                {
                    failure = ExceptionDispatchInfo.Capture(e);
                }
            },
            MainThreadStackBytes)
        {
            Name = "Start-up beside the window",
        };
        beside.Start();
        try
        {
            RaylibBackend.CreateWindow(WindowWidth, WindowHeight, Title);
        }
        finally
        {
            beside.Join();
        }

        failure?.Throw();
        SystemCore.TakeMainThread();
        madePlayer = player!;
        madeMain = main!;
    }

    // The second frame's input phase comes once the first frame has been drawn and shown.
    private static void ReleaseWarmUpsOnceShown()
    {
        var inputs = 0;
        Action? release = null;
        release = () =>
        {
            if (++inputs == 2)
            {
                HelmWorld.Current.Phases.Remove(FramePhase.Input, release!);
                LaterWarmUps.Release();
            }
        };
        HelmWorld.Current.Phases.Add(FramePhase.Input, release);
    }

    /// <summary>
    /// The start-up scene "Init" with the game's entry and its launcher (the game, built behind the start-up screen,
    /// or with --match a match alone), loaded and woken.
    /// </summary>
    private DesktopMain LoadStartUp()
    {
        LaunchIntent.Current = new LaunchIntent(options.AppLink, options.LaunchArguments);
        SystemCore.VerboseConsole = options.Verbose;
        DesktopMain.Register();
        GameLauncher? launcher = null;
        if (options.Match)
        {
            new SceneObject("MatchLauncher").AddComponent<MatchLauncher>();
        }
        else
        {
            launcher = new SceneObject("GameLauncher").AddComponent<GameLauncher>();
        }

        SceneManager.LoadScene(DesktopMain.SceneName, LoadSceneMode.Additive);
        var main = DesktopMain.Current!;
        main.firstScreen = launcher is null ? null : launcher.LoadBehindTheStartupScreen;
        main.openDebugMenu = options.DebugMenu;
        main.PrintsTimings = options.StartupTimings;
        LaterWarmUps.Run(PrepareBehaviourClasses);
        return main;
    }

    /// <summary>
    /// The engine's world and player, the first files and the JSON library's first use started on workers; in the
    /// window, the backend is made on a worker meanwhile, then awaited before the player is made on it, and the sound
    /// card opened on another worker, which the window's opening awaits: the card answers slowly (some 5 ms, and
    /// several times that on a loaded machine), and nothing before the first frame plays a sound.
    /// </summary>
    private HelmPlayer Prepare()
    {
        var desktop = options.Headless ? null : Task.Run(static () =>
        {
            var made = new RaylibBackend(FrameRate, rememberWindow: true);
            made.StartOpeningAudio();
            return made;
        });
        SystemCore.PreloadStartupFiles(MainBase.ConfigFileName);
        // The tuning files and the notification store are first read after the first frame (the saves' start-up).
        LaterWarmUps.Run(Game.Meta.GameTuning.Preload);
        Application.productName = Title;
        Application.version = Version;
        if (options.DataDirectory is not null)
        {
            Application.dataDirectoryOverride = Path.GetFullPath(options.DataDirectory);
        }

        // The runtime keeps a list of the methods a start compiles and, at the next start, compiles them on a worker
        // of its own ahead of the main thread, which then waits for fewer.
        System.Runtime.ProfileOptimization.SetProfileRoot(Application.persistentDataPath);
        System.Runtime.ProfileOptimization.StartProfile(JitProfileFile);
        LaterWarmUps.Run(Framework.LocalNotifications.LocalNotificationAdapter_Desktop.Preload);

        Application.targetFrameRate = FrameRate;
        // A headless run without a frame count or fixed step is paced to the frame rate instead of spinning a core;
        // nothing looks at its frames, so the work done only for their picture is left out.
        IHelmBackend backend = desktop is null
            ? new NullBackend(options.Frames is null && options.FixedDeltaTime is null ? FrameRate : 0, drawsFrames: false)
            : desktop.GetAwaiter().GetResult();
        return new HelmPlayer(backend, new SystemClock());
    }

    /// <summary>The road's screenshot folder, made when missing; none headless, where nothing is drawn.</summary>
    private string? RoadShots()
    {
        if (options.RoadShotsFolder is not { } folder || options.Headless)
        {
            return null;
        }

        return Directory.CreateDirectory(folder).FullName;
    }

    /// <summary>Why a file cannot be written at <paramref name="path"/>, or null when it can (tried by creating and removing it).</summary>
    private static string? CannotWrite(string path)
    {
        var existed = File.Exists(path);
        try
        {
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write))
            {
            }

            if (!existed)
            {
                File.Delete(path);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Ctrl+C (SIGINT) and SIGTERM ask the application to quit; the frame loop then quits as for a closed window.</summary>
    private sealed class QuitOnSignal : IDisposable
    {
        private readonly PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle);
        private readonly PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle);

        public void Dispose()
        {
            interrupt.Dispose();
            terminate.Dispose();
        }

        private static void Handle(PosixSignalContext context)
        {
            context.Cancel = true;
            Application.Quit();
        }
    }
}
