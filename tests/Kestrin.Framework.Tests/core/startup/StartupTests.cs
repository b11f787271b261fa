/*
 * Runs the whole start-up by adding a MainBase component to a scene object. The phases run inside
 * that AddComponent call; the tasks of the initialization queue follow as the tests step frames.
 * Recording services write their names to one shared list, so the order of calls can be compared,
 * while the tests that call FrameworkServices.Reset run the framework's own tasks. A failure shows
 * up as StartupError with the name of the step, and in the log. Files and services have to be
 * prepared before the component is added.
 */
using Framework;
using Framework.AssetManagement;
using Framework.AssetManagement.Patch;
using Framework.SaveManagement;
using Helm;
using Kestrin.Framework.Tests.assets;
using Kestrin.Framework.Tests.Save;
using VelmData;

namespace Kestrin.Framework.Tests.Core.Startup;

[Collection(StaticStateCollection.Name)]
public sealed class StartupTests : CoreTestBase
{
    /// <summary>
    /// The order in which the profiler must see the phases. The names of the queue's tasks are
    /// recorded after these, so the tests split the profiler's list at this length.
    /// </summary>
    private static readonly string[] Phases =
    [
        "InitialSetups", "Tweens", "AssetManager", "SystemCore.Instantiate", "InitializeGameConfig", "InitReporter",
        "InitFinger", "InitUI", "UnbiasedTime.Instantiate", "UnbiasedTime.UpdateNetworkTimeOffset", "HockeyAppHelper",
        "UI Config", "InitializeFramework", "InitPatchManager", "InitializationQueue", "StartOthers",
    ];

    /// <summary>
    /// Shared by the two recording services, so one list shows the order of calls across both.
    /// </summary>
    private readonly List<string> calls = [];

    public StartupTests()
    {
        // InitFinger fails when this blueprint is not registered, as a test below shows; a builder
        // that does nothing is enough to get past it.
        Blueprints.Register("Actions/Finger", static _ => { });
        global::Framework.VelmWin.WindowServices.RegisterUIRootBlueprint();
        Data.WriteText("StreamingAssets/kestrinHelm.conf", """{ "amplitudeId": "test-key", "adjustId": "test-token", "LogConfig": [{ "Id": "MainBase", "Name": "Start", "Color": "white" }] }""");
        // A test that wants the framework's own tasks undoes these two lines with
        // FrameworkServices.Reset before it creates TestMain.
        FrameworkServices.Tasks = new RecordingTasks(calls);
        FrameworkServices.Player = new RecordingPlayer(calls);
    }

    [Fact]
    public void StartUpRunsThePhasesThenOneQueueTaskPerFrameThenTrackingAndLocalSaving()
    {
        var main = new SceneObject("Main").AddComponent<TestMain>();

        Assert.Null(main.StartupError);
        Assert.Equal(Phases, main.Profiler.Phases.Take(Phases.Length));
        // The phases are over at this point, but the queue has not yet run a task, so the services
        // have not recorded anything.
        Assert.Empty(calls);

        // The limit of 20 frames turns a stuck queue into a failed assertion instead of an endless
        // loop. Frame pacing has to stay held for as long as start-up goes on.
        for (var frame = 0; frame < 20 && !main.IsStarted; frame++)
        {
            Assert.True(Application.framePacingHeld);
            Step();
        }

        Assert.True(main.IsStarted, string.Join("\n", Texts) + string.Join(",", calls) + main.StartupError);
        Assert.False(Application.framePacingHeld);
        // InitializeLocalNotifications is filtered out, so this check says nothing about whether
        // or when it is called. CoreEnd and FrameworkEnd have no entry here because they do not
        // come from the recorders; the profiler check below covers them.
        Assert.Equal(["VLDs", "Saves", "GameLogics", "StartSession", "InitAdjust", "CanSaveLocally"], calls.Where(c => c != "InitializeLocalNotifications"));
        Assert.Equal(["VLDs", "Saves", "GameLogics", "CoreEnd", "FrameworkEnd"], main.Profiler.Phases.Skip(Phases.Length));
        Assert.True(SystemCore.Instance!.IsInitialized);
        Assert.True(SystemCore.config!.UICamera!.enabled);
        Assert.Same(main, SystemCore.config.MainComponent);
        // Flushing first makes sure that lines still waiting in the writer are in the file when it
        // is read.
        SystemCore.Instance.allLogFileLogger!.FlushWriter();
        Assert.Contains("[MainBase]: game queue filled", File.ReadAllText(Data.PathOf("FileLoggers/Log.txt")), StringComparison.Ordinal);
    }

    [Fact]
    public void TheInitialSetupsTuneTheEngineAndTheResolutionOfCreationIsKept()
    {
        Backend.Window.width = 800;
        Backend.Window.height = 600;
        Backend.Window.refreshRate = 144;
        Step();

        var main = new SceneObject("Main").AddComponent<TestMain>();
        // The window grows after the component was created. InitialResolution must still give 800
        // by 600 at 144.
        Backend.Window.width = 1920;
        Step();

        Assert.Equal(new Resolution(800, 600, 144), main.InitialResolution);
        Assert.Equal(StackTraceLogType.None, Application.GetStackTraceLogType(LogType.Log));
        Assert.Equal(StackTraceLogType.None, Application.GetStackTraceLogType(LogType.Warning));
        Assert.Equal(StackTraceLogType.ScriptOnly, Application.GetStackTraceLogType(LogType.Error));
        Assert.Equal(StackTraceLogType.ScriptOnly, Application.GetStackTraceLogType(LogType.Exception));
        Assert.Equal(BackgroundPriority.High, Application.backgroundLoadingPriority);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.False(OnScreenKeyboard.hideInput);
    }

    [Fact]
    public void AnExceptionNoHandlerCaughtIsLoggedWithTheObjectWhoseCodeThrew()
    {
        Log.Expect("kick failed");
        var main = new SceneObject("Main").AddComponent<TestMain>();
        new SceneObject("Striker").AddComponent<Thrower>();

        Step();
        SystemCore.Instance!.allLogFileLogger!.FlushWriter();

        // The exception comes from the Update of another object, so it is logged but does not
        // count as a failure of start-up.
        Assert.Null(main.StartupError);
        var log = File.ReadAllText(Data.PathOf("FileLoggers/Log.txt"));
        Assert.Contains("Exception not handled for object Striker (Thrower) of type " + typeof(Thrower).FullName, log, StringComparison.Ordinal);
    }

    [Fact]
    public void AThrowingTaskIsLoggedWithItsNameAndStartUpReportsIt()
    {
        Log.Expect("Task 'Saves' failed to start");
        Log.Expect("corrupt save");
        FrameworkServices.Tasks = new RecordingTasks(calls, failSaves: true);
        var main = new SceneObject("Main").AddComponent<TestMain>();

        // A good start needs five queue tasks at one per frame, so after 20 frames an unfinished
        // start has stopped and is not merely slow.
        Step(20);
        SystemCore.Instance!.allLogFileLogger!.FlushWriter();

        Assert.False(main.IsStarted);
        // The hold on frame pacing ends with a failed start as well as with a finished one.
        Assert.False(Application.framePacingHeld);
        Assert.Equal("Saves", main.StartupError!.Value.Step);
        // StartSession comes after the queue in a good start, so its absence shows that nothing
        // went on past the failed task.
        Assert.DoesNotContain("StartSession", calls);
        Assert.Contains("Task 'Saves' failed to start", File.ReadAllText(Data.PathOf("FileLoggers/Log.txt")), StringComparison.Ordinal);
    }

    [Fact]
    public void AMalformedConfigurationIsReportedOnTheConsoleAndInTheLogFile()
    {
        var console = Host.Console;
        Log.Expect("is not valid JSON");
        // The closing bracket that does not belong is the tenth character, which is where the
        // position 10 in the expected message comes from.
        Data.WriteText("StreamingAssets/kestrinHelm.conf", "{ \"x\": 1 ] }");

        var main = new SceneObject("Main").AddComponent<TestMain>();
        SystemCore.Instance!.allLogFileLogger!.FlushWriter();

        // A configuration that cannot be read does not stop start-up, because the defaults take
        // its place.
        Assert.Null(main.StartupError);
        const string Expected = "The configuration kestrinHelm.conf is not valid JSON (line 1, position 10); the default configuration is used";
        Assert.Single(console.Entries, l => l.Type == LogType.Error && l.Text.Contains(Expected, StringComparison.Ordinal));
        Assert.Single(File.ReadAllLines(Data.PathOf("FileLoggers/Log.txt")), l => l.Contains("ERROR - [SystemCore]: " + Expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AConfigurationReadWhileTheWindowOpensIsTakenAndItsErrorsLoggedOnceAsWithoutIt(bool preloaded)
    {
        var console = Host.Console;
        Log.Expect("is not valid JSON");
        Data.WriteText("StreamingAssets/kestrinHelm.conf", "{ \"x\": 1 ] }");
        if (preloaded)
        {
            // The name has to be the one start-up asks for later; the read of another file is
            // dropped, as the next test shows.
            SystemCore.PreloadStartupFiles(MainBase.ConfigFileName);
        }

        var main = new SceneObject("Main").AddComponent<TestMain>();

        Assert.Null(main.StartupError);
        // Exactly one entry is allowed either way: a preload must not lose the error, and taking
        // its result must not log it again.
        Assert.Single(console.Entries, l => l.Type == LogType.Error && l.Text.Contains("is not valid JSON (line 1, position 10)", StringComparison.Ordinal));
    }

    [Fact]
    public void APreloadOfAnotherFileIsDroppedAndTheConfigurationReadAfresh()
    {
        SystemCore.PreloadStartupFiles("other.conf");
        var main = new SceneObject("Main").AddComponent<TestMain>();

        Assert.Null(main.StartupError);
        // The value comes from the file written in the constructor, which shows that the real
        // configuration was read and not the defaults.
        Assert.Equal("test-key", SystemCore.config!.amplitudeId);
    }

    [Fact]
    public void AThrowingPhaseStopsStartUpAndIsLoggedWithItsName()
    {
        Log.Expect("Start-up failed in InitFinger");
        Log.Expect("The blueprint Actions/Finger is missing");
        // Removes the Actions/Finger blueprint that the constructor registered, so InitFinger has
        // nothing to build from.
        Blueprints.Reset();
        var main = new SceneObject("Main").AddComponent<TestMain>();

        // No frame is stepped before this check: a phase that throws has already set the error
        // when AddComponent returns.
        Assert.Equal("InitFinger", main.StartupError!.Value.Step);
        Assert.False(Application.framePacingHeld);
        Assert.Contains(Texts, t => t.Contains("Start-up failed in InitFinger", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFrameworkTasksLoadTheSavesThenSetUpEveryGameLogicBeforeCoreEnd()
    {
        FrameworkServices.Reset();
        var main = new SceneObject("Main").AddComponent<TestMain>();
        var coreEndSeen = false;
        var started = new List<string>();
        var seamBeforeLogics = false;
        // There is still time to subscribe here because the queue runs its first task in a later
        // frame. The handler looks at the state when a task starts: the storage must be in place
        // by GameLogics, and the logic initialised by CoreEnd.
        main.initializationQueue!.onTaskStart += task =>
        {
            started.Add(task.Name);
            coreEndSeen |= task.Name == "CoreEnd" && StartupLogic.Last!.Initialized;
            seamBeforeLogics |= task.Name == "GameLogics" && GameLogicProvider.Storage is not null;
        };

        for (var frame = 0; frame < 20 && !main.IsStarted; frame++)
        {
            Step();
        }

        Assert.True(main.IsStarted, main.StartupError?.ToString());
        var logic = GameLogicProvider.Instance.GetLogic<StartupLogic>();
        // The constructor of StartupLogic stores the new instance in Last, so this shows that the
        // provider hands out the one built most recently.
        Assert.Same(StartupLogic.Last, logic);
        Assert.True(logic!.Initialized);
        Assert.True(coreEndSeen);
        Assert.True(seamBeforeLogics);
        Assert.Equal(["VLDs", "Saves", "GameLogics", "CoreEnd", "FrameworkEnd"], started);
        var profile = GameLogicProvider.Instance.GetLogic<TestProfile>();
        // The save storage and the provider must hold the same object. With two copies, changes
        // made through the provider would not be the ones saved.
        Assert.Same(profile, Assert.Single(SaveManager.Instance.GetStorage<TestProfile>("UserData")!.Data));
        Assert.True(profile!.IsInitialized());
        Assert.Equal(1, global::Framework.UserManagement.VLUserData.Instance!.LaunchCount);
        Assert.Equal(global::Framework.Helpers.AnalyticsCallKind.SessionStart, Assert.Single(global::Framework.Helpers.TrackingManager.Instance.Analytics.Calls).Kind);
    }

    [Fact]
    public void StartUpServesThePatchIndexFromTheUserFolderAndHandsInstalledFilesToTheDefaultCallbacks()
    {
        Directory.CreateDirectory(Data.PathOf("patch"));
        // The index and the patched file are in the user folder before the start, so start-up
        // itself has to load the index and map A/b.txt to that folder.
        File.WriteAllBytes(Data.PathOf("patch/index.assets"), PatchManagerTests.GoldenIndex);
        Data.WriteText("patch/A/b.txt", "patched");
        // Replaces the configuration written by the constructor, because the patch manager is
        // expected to take its verification key from there.
        Data.WriteText("StreamingAssets/kestrinHelm.conf", """{ "amplitudeId": "test-key", "adjustId": "test-token", "PatchVerificationKey": "-----BEGIN PUBLIC KEY-----" }""");
        var banks = new List<string>();
        PatchHelper.soundBankUpdated += banks.Add;
        FrameworkServices.Reset();

        var main = new SceneObject("Main").AddComponent<TestMain>();
        for (var frame = 0; frame < 20 && !main.IsStarted; frame++)
        {
            Step();
        }

        Assert.True(main.IsStarted, main.StartupError?.ToString());
        var assets = AssetManager.Instance!;
        Assert.Same(assets, GameDataBrokerLoader.Assets);
        Assert.Equal("patched", assets.TryGetAsset<string>("A/b.txt"));
        Assert.Equal(AssetOrigin.PersistentDataPath, assets.GetMappingPath("A/b.txt")!.Origin);
        var patch = SystemCore.Instance!.PatchManager!;
        Assert.Same(PatchManager.Instance, patch);
        Assert.Equal("-----BEGIN PUBLIC KEY-----", patch.VerificationKey);
        Assert.Equal(120f, patch.Configuration!.Tick);
        // The true result shows that start-up had registered the patch manager's updater. It is
        // taken out before the test reports an installed package by hand.
        Assert.True(SystemUpdater.RemoveSystem(patch.UpdaterSystem!));

        // The two files of this package lead to different callbacks: the sound bank raises
        // soundBankUpdated once, and the data file makes the game logics update their data once.
        var install = new PatchInstallInfo(new PatchManifest(), "voices");
        install.AddAssets("Sounds/voices.bnk", "patch/voices/voices.bnk");
        install.AddAssets("Data/Voices.protovld", "patch/voices/Voices.protovld");
        patch.OnPackageInstalled(install);

        Assert.Equal(["voices"], banks);
        Assert.Equal(1, GameLogicProvider.Instance.GetLogic<StartupLogic>()!.DataUpdates);
        // After the installation the asset name leads to the file in the user folder.
        Assert.Equal(AssetOrigin.PersistentDataPath, assets.GetMappingPath("Sounds/voices.bnk")!.Origin);
    }

    /// <summary>A game logic the registry finds by scanning the loaded assemblies.</summary>
    internal sealed class StartupLogic : IGameLogic
    {
        /// <summary>
        /// The provider creates the object, not the test, so the constructor leaves a static
        /// reference through which a test can reach it.
        /// </summary>
        public StartupLogic() => Last = this;

        public static StartupLogic? Last { get; private set; }

        public bool Initialized { get; private set; }

        public int DataUpdates { get; private set; }

        public void Initialize() => Initialized = true;

        public void OnDataUpdated() => DataUpdates++;
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("kick failed");
    }

    /// <summary>
    /// Adds no task of its own to the queue and just logs a line that the first test looks for, so
    /// the task names the tests compare are those of the framework.
    /// </summary>
    private sealed class TestMain : MainBase
    {
        public override void FillGameQueue(TaskQueue queue) => global::Framework.Log.TraceCategory(LogCategory, "game queue filled");
    }

    /// <summary>
    /// The tasks carry the names expected from the profiler. A name enters the list when its task
    /// runs and not when the task is fetched, which is why the list is still empty right after
    /// creation.
    /// </summary>
    private sealed class RecordingTasks(List<string> calls, bool failSaves = false) : IStartupTaskServices
    {
        public bool CanSaveLocally
        {
            // Records that the property was set, whatever the value.
            set => calls.Add("CanSaveLocally");
        }

        public ITask GetDataTask() => new SimpleTask(() => calls.Add("VLDs"), "VLDs");

        /// <summary>
        /// The throw stands inside the argument of Add and is evaluated first, so a failing task
        /// leaves no Saves entry in the list.
        /// </summary>
        public ITask GetSavesTask() => new SimpleTask(() => calls.Add(failSaves ? throw new InvalidDataException("corrupt save") : "Saves"), "Saves");

        public ITask GetGameLogicsTask() => new SimpleTask(() => calls.Add("GameLogics"), "GameLogics");
    }

    /// <summary>
    /// Records the session start, the Adjust set-up and the local notifications; the other members
    /// do nothing, so calls to them leave no trace in the compared order.
    /// </summary>
    private sealed class RecordingPlayer(List<string> calls) : IPlayerServices
    {
        public bool UseTrackingService
        {
            set { }
        }

        public bool AdapterExists => false;

        public void AttachTrackingProperties(Action<Dictionary<string, object?>> fill)
        {
        }

        public void StartSession() => calls.Add("StartSession");

        public void EndSession()
        {
        }

        public void InitAdjust(SceneObject root) => calls.Add("InitAdjust");

        public void InitializeLocalNotifications() => calls.Add("InitializeLocalNotifications");

        public void InitializePushNotifications(SceneObject root)
        {
        }

        public void SetAdapter(object? adapter)
        {
        }
    }
}
