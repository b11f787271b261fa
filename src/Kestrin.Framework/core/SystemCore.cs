using Framework.AssetManagement;
using Framework.AssetManagement.Patch;
using Framework.DeprecatedVersions;
using Framework.Reflection;
using Helm;
using VelmScript;

namespace Framework;

/// <summary>
/// The framework core: the configuration record, the framework's loggers, the updater object that hosts the
/// framework's routines, the online configuration tree, the link to the patch system, and whether the framework
/// has finished initialising. Made once at start-up with <see cref="StrictSingleton{T}.Instantiate"/>.
/// </summary>
public sealed partial class SystemCore : StrictSingleton<SystemCore>
{
    static SystemCore() => FrameworkReset.Register(ResetStatics);

    public const string LogCategory = "SystemCore";
    public const string SupportCategory = "Support";

    private static readonly List<string> configurationErrors = [];

    private bool isInitialized;

    private SystemCore()
    {
    }

    /// <summary>Whether the console shows the stack traces of every message, not only of errors and exceptions.</summary>
    public static bool VerboseConsole { get; set; }

    /// <summary>The configuration record; none until <see cref="LoadConfig"/> ran.</summary>
    public static SystemConfiguration? config { get; set; }

    /// <summary>The deprecated-version check, a module of the remote configuration from the moment the core's statics exist.</summary>
    public static DeprecationSystem deprecationSystem { get; internal set; } = new DeprecationSystemGoogleCloud();

    /// <summary>The per-frame updater, also the host of the framework's routines that span frames.</summary>
    public static SystemUpdaterComponent? Updater => SystemUpdater.Updater;

    /// <summary>True from the start-up task "CoreEnd" on.</summary>
    public bool IsInitialized => isInitialized;

    /// <summary>The patch system, set by <see cref="InitializePatch"/>.</summary>
    public PatchManager? PatchManager { get; private set; }

    /// <summary>Forgets the core and its static state, so each test starts clean.</summary>
    public static void ResetStatics()
    {
        Release();
        VerboseConsole = false;
        config = null;
        configurationErrors.Clear();
        onlineConfig = null;
        deprecationSystem = new DeprecationSystemGoogleCloud();
    }

    /// <summary>
    /// Starts reading start-up's first files, the configuration file <paramref name="configFilePath"/> and the sound
    /// bank, on workers, so the reads and the JSON library's first use of their records overlap the window's
    /// opening. <see cref="LoadConfig"/> and the sound engine's creation then take what was read and log what it
    /// found. A storage read's first uses are made on throwaway data and the platform's cryptography library is
    /// loaded among the <see cref="LaterWarmUps"/>, as only the save start-up needs them; the first uses that every
    /// start pays on the main thread before its first frame are made here instead: the console's writer, the default typeface's files, the data-file serializer's type table, the source-line lookup
    /// of logged stack traces, the local time zone and the culture's date format (the log file's session line), and
    /// each loaded module's tables of type names (a window's script classes are looked up by name). Nothing here
    /// touches engine state.
    /// </summary>
    public static void PreloadStartupFiles(string configFilePath)
    {
        ConfigurationReader.Preload(configFilePath);
        Sound.SoundBankFile.Preload(Application.streamingAssetsPath);
        Fonts.PreloadDefault();
        StandardErrorLogHandler.Prepare();
        LaterWarmUps.Run(FileStorageManager.WarmReading);
        LaterWarmUps.Run(WarmCryptography);
        _ = Task.Run(WarmFirstUses);
    }

    // One worker, in the order the main thread comes to them, so they do not crowd the workers whose reads it waits for.
    private static void WarmFirstUses()
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Data.ProtobufSerializer).TypeHandle);
        WarmClockText();
        WarmStackTraces();
        WarmTypeIndexes();
        WarmDownloadToken();
    }

    private static void WarmClockText()
    {
        _ = TimeZoneInfo.Local.BaseUtcOffset;
        _ = DateTime.UnixEpoch.ToString("G", System.Globalization.CultureInfo.CurrentCulture);
    }

    // The first trace with source lines loads the platform's symbol reader and this module's symbol file; a warning
    // logged at start-up (a missing cached configuration, normal on a fresh profile) would wait for them.
    private static void WarmStackTraces()
    {
        // An exception's trace takes another path through the platform than the caller's own trace: both are made.
        _ = new System.Diagnostics.StackTrace(new InvalidOperationException("start-up"), true).FrameCount;
        foreach (var frame in new System.Diagnostics.StackTrace(0, true).GetFrames())
        {
            _ = frame.GetMethod()?.GetParameters();
        }
    }

    // The first frame's request of the online configuration draws its download's token, a GUID in text: the
    // process's first GUID text costs some 0.5 ms of the runtime's first uses, which a throwaway one makes here.
    private static void WarmDownloadToken() => _ = Guid.NewGuid().ToString("D");

    // Both kinds of lookup by name: the short-name index, and the run time's own table of full names, which a
    // module builds on its first lookup (the configured data-file classes are looked up by full name).
    private static void WarmTypeIndexes()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            _ = TypeIndex.Of(assembly);
            _ = assembly.GetType(typeof(SystemCore).FullName!, false);
        }
    }

    // The first key derivation and cipher of the process load the platform's cryptography library, which the
    // storages' keys would otherwise wait for on the main thread: a throwaway key and block load it here.
    private static void WarmCryptography()
    {
        var key = System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2("start-up"u8, new byte[16], 16, System.Security.Cryptography.HashAlgorithmName.SHA1, 32);
        using var cipher = System.Security.Cryptography.Aes.Create();
        cipher.Key = key;
        var iv = new byte[16];
        cipher.DecryptCbc(cipher.EncryptCbc(key, iv, System.Security.Cryptography.PaddingMode.PKCS7), iv, System.Security.Cryptography.PaddingMode.PKCS7);
    }

    /// <summary>
    /// Reads the configuration file from the streaming assets. A missing, unreadable or malformed file is logged
    /// (without its content) and leaves the defaults, so start-up goes on with a complete record; its errors are
    /// logged again once the framework's log sinks exist, so they reach the log file too.
    /// </summary>
    public static void LoadConfig(string configFilePath)
    {
        configurationErrors.Clear();
        config = ConfigurationReader.Read(configFilePath, configurationErrors) ?? new SystemConfiguration();
    }

    /// <summary>
    /// Creates the patch manager, starts it for the application's version and the given extensions with the asset
    /// paths rebuilt from its index, and enables it.
    /// </summary>
    public void InitializePatch(IReadOnlyCollection<string> extensions)
    {
        var patch = AssetManagement.Patch.PatchManager.Instantiate();
        PatchManager = patch;
        patch.VerificationKey = config?.PatchVerificationKey;
        patch.VersionProvider = new PatchVersionProvider();
        patch.Init(AppVersion.VersionName, UpdateAssetManagerPaths, new HashSet<string>(extensions, StringComparer.Ordinal));
        patch.Enabled = true;
    }

    // The patch index was loaded: the asset paths start again from the shipped tables, then the index's own entries,
    // served from the per-user directory.
    private static void UpdateAssetManagerPaths(AssetsIndexTable indexTable)
    {
        var assets = AssetManager.Instance;
        if (assets is null)
        {
            return;
        }

        assets.ResetAssetPath();
        LocalAssetsTable.LoadAssetIndexTables();
        foreach (var pair in indexTable.Assets ?? [])
        {
            if (pair.Value is not null)
            {
                assets.AddAssetPath(pair.Key, pair.Value, AssetOrigin.PersistentDataPath);
            }
        }
    }

    /// <summary>The asset manager is made by the start-up component; the core has nothing to add to it.</summary>
    public void InitializeAssetsManager()
    {
    }

    /// <summary>Forgets every game logic, so the registry's next initialisation makes or restores them anew, then resets the user account.</summary>
    public void SoftReset()
    {
        GameLogicProvider.Reset();
        UserManagement.VLUser.Reset();
    }

    /// <summary>Marks the framework initialised from the moment the core's start-up task runs.</summary>
    internal void MarkInitialized() => isInitialized = true;

    /// <summary>The start-up task "CoreEnd": from it on the framework counts as initialised.</summary>
    public ITask GetInitializeTask() => new SimpleTask(MarkInitialized, "CoreEnd");

    /// <summary>The file logger of the whole run's log, set by the framework's set-up.</summary>
    public FileLogger? allLogFileLogger { get; internal set; }

    /// <summary>
    /// Sets the framework up from the completed configuration record: the log sinks, the online tree, the
    /// data-file bindings, the type detector, the updater, the script compiler, the window manager, the online
    /// settings, the remote configuration and the online tree's refresh routine.
    /// </summary>
    public void InitializeFramework()
    {
        var configuration = config ?? throw new InvalidOperationException("The configuration must be loaded before the framework is set up");
        // The updater comes first: routines cannot start on the start-up component while it is still waking,
        // so the log facade's routine runs on the updater.
        SystemUpdater.Initialize(configuration.MainSceneObject);
        InitLog(configuration);
        InitializeOnlineConfig();
        DataFileBindings.Apply(configuration.VldBindings);
        var detector = new TypeDetector(new AssemblyDetector([], []));
        TypeDetector.Current = detector;
        // The save system's start-up searches this detector and makes its storages and keys a few steps later, after
        // the first frame; the game logics' search, the step after it, searches it too.
        var saveSettings = SaveManagement.SaveManagerInitializer.SettingsFrom(configuration);
        LaterWarmUps.Run(() =>
        {
            SaveManagement.SaveManager.PrepareStart(detector, saveSettings);
            detector.PrepareTypeByParent<IGameLogic>(true);
        });
        InitializeScriptCompiler();
        AssetManagerExternalUrlExtension.ScriptPictureHosts.UnionWith(configuration.ScriptPictureHosts ?? []);
        InitializeUI(configuration);
        Online.OnlineSettings.Apply(configuration.Online);
        RemoteConfig.Initialize();
        SystemUpdater.StartCoroutine(StartOnlineTreeUpdate());
    }

    public static void InitializeScriptCompiler()
    {
        ScriptCompilerSettings.Reset();
        if (config?.CompilerExcludedAssemblies is { } assemblies)
        {
            ScriptCompilerSettings.ExcludeAssembly([.. assemblies]);
        }

        if (config?.CompilerExcludedNamespaces is { } namespaces)
        {
            ScriptCompilerSettings.ExcludeNameSpace([.. namespaces]);
        }

        ScriptLimits.Reset();
        if (config?.ScriptCallDepth is { } depth)
        {
            if (depth > 0)
            {
                ScriptLimits.MaxCallDepth = depth;
            }
            else
            {
                Log.Error("ScriptCallDepth must be above 0, not {0}: the default {1} is kept", depth, ScriptLimits.DefaultMaxCallDepth);
            }
        }

        if (config?.ScriptStepBudget is { } budget)
        {
            if (budget > 0)
            {
                ScriptLimits.StepBudget = budget;
            }
            else
            {
                Log.Error("ScriptStepBudget must be above 0, not {0}: the default {1} is kept", budget, ScriptLimits.DefaultStepBudget);
            }
        }
    }

    /// <summary>
    /// What runs, for the log's header: product and version, operating system, runtime and graphics renderer, the
    /// last once the window that names it is made (the start-up may run beside its making).
    /// </summary>
    private static Task<string> SessionDescription()
    {
        var running = Application.productName + " " + Application.version + " (" + Application.versionCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + ") on "
            + System.Runtime.InteropServices.RuntimeInformation.OSDescription + ", " + System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription
            + ", graphics: ";
        return SystemInfo.WhenGraphicsDeviceNamed.ContinueWith(
            static (renderer, running) => (string)running! + renderer.GetAwaiter().GetResult(), running, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Makes the calling thread the framework's main thread (where script calls run at once and logged traces take
    /// their frame customizers): a host that built the start-up on another thread calls it once that thread ended.
    /// </summary>
    public static void TakeMainThread()
    {
        Log.TakeMainThread();
        ScriptUtils.TakeMainThread();
    }

    private void InitLog(SystemConfiguration configuration)
    {
        var frameCount = static () => Time.frameCount;
        // The console shows the traces of errors and exceptions only, every trace when verbose; the log file keeps them all.
        var helm = new HelmLogger
        {
            showStacktrace = true,
            filterLogType = LogMessageType.Log,
            filterStacktraceLogType = VerboseConsole ? LogMessageType.Log : LogMessageType.Error,
        };
        allLogFileLogger = new FileLogger(Application.persistentDataPath + "/FileLoggers/Log.txt", null, 20_000_000, frameCount, SessionDescription())
        {
            showStacktrace = true,
            filterStacktraceLogType = LogMessageType.Log,
            filterLogType = LogMessageType.Log,
        };
        var cache = new LogCache(20, 10, frameCount) { logEnabled = true, showStacktrace = true, filterLogType = LogMessageType.Log };
        var fabric = new FabricLogger();
        Log.Initialize(SystemUpdater.Updater, [helm, allLogFileLogger, fabric, cache], configuration.LogConfig);
        Log.categoryFormat = "[{1}]: {2}";
        Log.isMasterBuild = true;
        Log.DebugLogEnabled = false;
        // The engine's console showed the configuration's errors when they were read; the sinks made since did not.
        foreach (var error in configurationErrors)
        {
            var line = Log.FormatMessage(LogCategory, error)!;
            allLogFileLogger.Log(LogMessageType.Error, line, null, null);
            fabric.Log(LogMessageType.Error, line, null, null);
            cache.Log(LogMessageType.Error, line, null, null);
        }
    }

    private static void InitializeUI(SystemConfiguration configuration)
    {
        var main = configuration.MainSceneObject ?? throw new InvalidOperationException("Failed to find Main game object");
        var windows = FrameworkServices.Windows;
        windows.BlueprintPath = configuration.UIBlueprintDirectory;
        windows.Initialize(main, configuration.UIRoot, configuration.UICamera, configuration.UICamera3D, configuration.UIProjectScreenSize);
        if (!string.IsNullOrEmpty(configuration.UIDefaultFont))
        {
            windows.DefaultFontPath = configuration.UIDefaultFont;
        }
    }
}
