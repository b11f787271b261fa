using System.Collections;
using Framework.AssetManagement;
using Framework.AssetManagement.Patch;
using Helm;
using VelmData;

namespace Framework;

/// <summary>
/// The framework's start-up component. When the engine wakes it, it builds the framework in sixteen timed
/// phases, then at the end of the same frame starts the start-up queue ("VLDs", "Saves", "GameLogics",
/// "CoreEnd", "FrameworkEnd", then the game's tasks), one task per end-of-frame step; when the queue ends,
/// tracking starts and local saving is switched on. A phase or task that throws (when it starts or while its
/// routine runs) is logged with its name and recorded in <see cref="StartupError"/>, so the host can show it or exit with an error. Until the queue ends or
/// fails, frames are not paced to the frame rate: the queue takes one step a frame, and each step then costs its
/// own work rather than a whole frame's wait.
/// </summary>
public abstract class MainBase : Behaviour
{
    public const string ConfigFileName = "kestrinHelm.conf";
    public const string LogCategory = "MainBase";

    private static readonly string[] PatchExtensions = [".vld", ".vlw", ".protovld", ".protovlw"];

    public TaskQueue? initializationQueue;
    public bool disableUIRootCamera;
    public string? mainScene;
    public bool useTrackingService;
    public Resolution initialResolution;
    public object? adsAdapter;

    private readonly ProfilerHelper profiler = new();

    /// <summary>The screen resolution when the component was created.</summary>
    public Resolution InitialResolution => initialResolution;

    /// <summary>The start-up phase stopwatch.</summary>
    public ProfilerHelper Profiler => profiler;

    /// <summary>The failure that stopped start-up: the phase or task name and the exception; none while all goes well.</summary>
    public (string Step, Exception Error)? StartupError { get; private set; }

    /// <summary>True once the queue's end callbacks have run.</summary>
    public bool IsStarted { get; private set; }

    public virtual void InitializeGameConfig()
    {
    }

    public virtual void FillGameQueue(TaskQueue queue)
    {
    }

    public virtual void BackButtonProcess()
    {
    }

    public virtual void FillTrackingProperties(Dictionary<string, object?> properties)
    {
    }

    public void InitAds() => InitAds(null);

    public void InitAds(Dictionary<string, string>? segmentProperties)
    {
        if (!FrameworkServices.Player.AdapterExists)
        {
            FrameworkServices.Player.SetAdapter(adsAdapter);
        }
    }

    public void ToggleReporter() => FrameworkServices.Reporter?.Show();

    public void ForceReporterPop()
    {
        if (FrameworkServices.Reporter is { } reporter)
        {
            reporter.ForceErrorDisplay = true;
        }
    }

    protected override void Awake()
    {
        Application.framePacingHeld = true;
        initialResolution = Screen.currentResolution;
        PrepareGameLoading();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            BackButtonProcess();
        }
    }

    protected override void OnDestroy()
    {
        if (!IsStarted)
        {
            Application.framePacingHeld = false;
        }

        FrameworkServices.Player.EndSession();
    }

    protected void PrepareGameLoading()
    {
        var phases = new (string Name, Action Run)[]
        {
            ("InitialSetups", InitialSetups),
            ("Tweens", static () =>
            {
                Tweens.Init();
                Tweens.SetCapacity(100, 30);
            }),
            ("AssetManager", static () => GameDataBrokerLoader.Assets = StartupProcessors.InstantiateAssetManager()),
            ("SystemCore.Instantiate", static () =>
            {
                SystemCore.Instantiate();
                SystemCore.LoadConfig(ConfigFileName);
            }),
            ("InitializeGameConfig", InitializeGameConfig),
            ("InitReporter", static () =>
            {
                if (FrameworkServices.Reporter is { } reporter)
                {
                    reporter.GestureCount = int.MaxValue;
                    reporter.ForceErrorDisplay = false;
                }
            }),
            ("InitFinger", static () => Persist(Instantiate(Blueprints.Load("Actions/Finger") ?? throw new InvalidOperationException("The blueprint Actions/Finger is missing")), "Finger")),
            ("InitUI", InitUI),
            ("UnbiasedTime.Instantiate", () => UnbiasedTime.Instantiate(sceneObject)),
            ("UnbiasedTime.UpdateNetworkTimeOffset", static () => UnbiasedTime.Instance.StartNetworkCheck()),
            ("HockeyAppHelper", static () => { }),
            ("UI Config", FillRunTimeConfig),
            ("InitializeFramework", static () => SystemCore.Instance!.InitializeFramework()),
            ("InitPatchManager", InitPatchManager),
            ("InitializationQueue", BuildQueue),
            ("StartOthers", () => SystemUpdater.StartCoroutine(StartOthers())),
        };

        foreach (var (name, run) in phases)
        {
            profiler.StartProfiling(name);
            try
            {
                run();
            }
            catch (Exception e)
            {
                Fail(name, e);
                return;
            }
        }
    }

    private void InitialSetups()
    {
        FabricHelper.Init();
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneLoaded += OnSceneLoaded;
        Application.unhandledException -= HandleUnhandledException;
        Application.unhandledException += HandleUnhandledException;

        // The framework's sinks write their own stack traces; the engine keeps its own for errors only.
        Application.SetStackTraceLogType(LogType.Log, StackTraceLogType.None);
        Application.SetStackTraceLogType(LogType.Warning, StackTraceLogType.None);
        Application.backgroundLoadingPriority = BackgroundPriority.High;
        Application.targetFrameRate = 60;
        OnScreenKeyboard.hideInput = false;
    }

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode) => Log.AddContextProp("lastLoadScene", scene.name, 5);

    private static void HandleUnhandledException(object? sender, Exception exception)
    {
        Log.Exception(exception, "Exception not handled for object " + sender + " of type " + sender?.GetType().FullName);

        // The process may be ending: write the report to the log file now rather than at the next flush.
        SystemCore.Instance?.allLogFileLogger?.FlushWriter();
    }

    private static void InitUI()
    {
        var root = SceneObject.Find("UI Root");
        if (root is null)
        {
            var blueprint = Blueprints.Load("Utils/Blueprints/UIRoot") ?? throw new InvalidOperationException("The blueprint Utils/Blueprints/UIRoot is missing");
            root = Instantiate(blueprint);
        }

        Persist(root, "UI Root");
        FrameworkServices.Windows.Instantiate();
    }

    private static void Persist(SceneObject target, string name)
    {
        target.name = name;
        DontDestroyOnLoad(target);
    }

    private void FillRunTimeConfig()
    {
        var config = SystemCore.config!;
        config.MainSceneObject = sceneObject;
        config.MainComponent = this;
        config.UIRoot = SceneObject.Find("UI Root");
        if (config.UIRoot?.transform.Find("Camera")?.sceneObject.GetComponent<Camera>() is { } camera)
        {
            config.UICamera = camera;
            camera.enabled = !disableUIRootCamera;
        }

        config.UICamera3D = SceneObject.Find("Main Camera")?.GetComponent<Camera>();
    }

    private static void InitPatchManager()
    {
        var core = SystemCore.Instance!;
        core.InitializePatch(PatchExtensions);
        var patch = core.PatchManager!;
        SystemUpdater.AddSystem(patch.UpdaterSystem!);
        PatchHelper.RegisterDefaultInstallCallbacks(patch);
        patch.SetRefreshDelay(120);
    }

    private void BuildQueue()
    {
        var queue = new TaskQueue(TaskQueueType.DelayedCoroutine, "InitializationQueue");
        if (!string.IsNullOrEmpty(mainScene))
        {
            queue.Enqueue(new GuardedTask(new CoroutineTask(LoadMainScene, "LoadMainScene"), this));
        }

        var tasks = FrameworkServices.Tasks;
        queue.Enqueue(new GuardedTask(tasks.GetDataTask(), this));
        queue.Enqueue(new GuardedTask(tasks.GetSavesTask(), this));
        queue.Enqueue(new GuardedTask(tasks.GetGameLogicsTask(), this));
        queue.Enqueue(new GuardedTask(SystemCore.Instance!.GetInitializeTask(), this));
        queue.Enqueue(new GuardedTask(new SimpleTask(OnFrameworkInitialized, "FrameworkEnd"), this));
        FillGameQueue(queue);
        queue.onTaskStart += OnTaskStart;
        queue.onQueueEnd += InitializeTracking;
        queue.onQueueEnd += OnGameStarted;
        initializationQueue = queue;
    }

    private IEnumerator LoadMainScene()
    {
        var load = SceneManager.LoadSceneAsync(mainScene!, LoadSceneMode.Additive);
        yield return load;
        SceneManager.SetActiveScene(SceneManager.GetSceneByName(mainScene!));
    }

    private IEnumerator StartOthers()
    {
        yield return new WaitForEndOfFrame();
        initializationQueue?.Start();
    }

    // A task whose routine fails after it started ends the start-up with its error, as one that fails to start does.
    private void OnTaskStart(ITask task)
    {
        profiler.StartProfiling(task.Name);
        if ((task is GuardedTask guarded ? guarded.Inner : task) is CoroutineTask routine)
        {
            routine.Failed += e => RecordTaskFailure(routine.Name, e);
        }
    }

    private void RecordTaskFailure(string task, Exception e)
    {
        StartupError ??= (task, e);
        Application.framePacingHeld = false;
    }

    private void OnFrameworkInitialized()
    {
        AppLaunch.Initialize();
        FrameworkServices.Player.InitializeLocalNotifications();
        FrameworkServices.Player.InitializePushNotifications(sceneObject);
    }

    private void InitializeTracking()
    {
        if (StartupError is not null || !AllTasksFinished())
        {
            return;
        }

        var player = FrameworkServices.Player;
        player.AttachTrackingProperties(FillTrackingProperties);
        player.StartSession();
        player.InitAdjust(sceneObject);
        player.UseTrackingService = useTrackingService;
    }

    private void OnGameStarted()
    {
        if (StartupError is not null || !AllTasksFinished())
        {
            return;
        }

        profiler.StopProfiling();
        Application.framePacingHeld = false;
        FrameworkServices.Tasks.CanSaveLocally = true;
        initializationQueue = null;
        IsStarted = true;
    }

    private bool AllTasksFinished() => initializationQueue is { IsFinished: true, CurrentTask: null };

    /// <summary>Records a start-up task's failure before the queue logs it with the task's name and stops.</summary>
    private sealed class GuardedTask(ITask inner, MainBase owner) : ITask
    {
        public event Action Finished
        {
            add => inner.Finished += value;
            remove => inner.Finished -= value;
        }

        public ITask Inner => inner;

        public bool IsFinished => inner.IsFinished;

        public float Progress => inner.Progress;

        public string Name => inner.Name;

        public void Start()
        {
            try
            {
                inner.Start();
            }
            catch (Exception e)
            {
                owner.RecordTaskFailure(inner.Name, e);
                throw;
            }
        }

        public void Cancel() => inner.Cancel();
    }

    private void Fail(string step, Exception e)
    {
        StartupError = (step, e);
        Application.framePacingHeld = false;
        Log.ExceptionCategory(LogCategory, e, "Start-up failed in {0}", step);
    }
}
