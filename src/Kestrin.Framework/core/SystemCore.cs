using Helm;

namespace Framework;

/// <summary>
/// The framework core: the configuration record, the framework's loggers, the updater object that hosts the
/// framework's routines, the online configuration tree, the link to the patch system, and whether the framework
/// has finished initialising. Made once at start-up with <see cref="Instantiate"/>.
/// </summary>
public sealed partial class SystemCore
{
    public const string LogCategory = "SystemCore";
    public const string SupportCategory = "Support";

    private static SystemCore? instance;

    private bool isInitialized;

    private SystemCore()
    {
    }

    /// <summary>The core; none until <see cref="Instantiate"/>.</summary>
    public static SystemCore? Instance => instance;

    /// <summary>The configuration record; none until <see cref="LoadConfig"/> ran.</summary>
    public static SystemConfiguration? config { get; set; }

    /// <summary>The persistent host of the framework's routines that span frames.</summary>
    public static UpdaterHost? Updater { get; internal set; }

    /// <summary>True from the start-up task "CoreEnd" on.</summary>
    public bool IsInitialized => isInitialized;

    /// <summary>The patch system, set by <see cref="InitializePatch"/>.</summary>
    public IPatchServices? PatchManager { get; private set; }

    public static SystemCore Instantiate() => instance ??= new SystemCore();

    /// <summary>Forgets the core and its static state, so each test starts clean.</summary>
    public static void Release()
    {
        instance = null;
        config = null;
        onlineConfig = null;
        Updater = null;
    }

    /// <summary>
    /// Reads the configuration file from the streaming assets. A missing, unreadable or malformed file is logged
    /// (without its content) and leaves the defaults, so start-up goes on with a complete record.
    /// </summary>
    public static void LoadConfig(string configFilePath)
    {
        config = ConfigurationReader.Read(configFilePath) ?? new SystemConfiguration();
    }

    /// <summary>Creates the patch system, starts it for the application's version and the given extensions, and enables it.</summary>
    public void InitializePatch(IReadOnlyCollection<string> extensions)
    {
        var patch = FrameworkServices.PatchFactory();
        FrameworkServices.Patch = patch;
        PatchManager = patch;
        patch.Init(Application.version, extensions);
        patch.Enabled = true;
    }

    /// <summary>Marks the framework initialised from the moment the core's start-up task runs.</summary>
    internal void MarkInitialized() => isInitialized = true;
}
