using VelmData;
using Helm;

namespace Framework;

/// <summary>
/// The services of the subsystems the framework core and the start-up component reach but do not own: assets and
/// patches, game data, saves, window toolkit, player services and the log viewer. Each holds a do-nothing
/// stand-in until its subsystem installs the real one; <see cref="Reset"/> puts the stand-ins back.
/// </summary>
public static class FrameworkServices
{
    public static IAssetServices Assets { get; set; } = new NoAssetServices();

    public static IPatchServices? Patch { get; set; }

    /// <summary>Makes the patch system for <see cref="SystemCore.InitializePatch"/>; offline by default.</summary>
    public static Func<IPatchServices> PatchFactory { get; set; } = () => new OfflinePatchServices();

    public static IStartupTaskServices Tasks { get; set; } = new DefaultStartupTasks();

    public static IWindowServices Windows { get; set; } = new NoWindowServices();

    public static IPlayerServices Player { get; set; } = new NoPlayerServices();

    public static ILogViewer? Reporter { get; set; }

    public static void Reset()
    {
        Assets = new NoAssetServices();
        Patch = null;
        PatchFactory = () => new OfflinePatchServices();
        Tasks = new DefaultStartupTasks();
        Windows = new NoWindowServices();
        Player = new NoPlayerServices();
        Reporter = null;
    }
}

/// <summary>The asset manager's start-up calls.</summary>
public interface IAssetServices
{
    /// <summary>Creates the one asset manager with the processors, by class name, in this order.</summary>
    void Instantiate(IReadOnlyList<string> processors);

    void AddExtension(string extensionName, string assetType, string processor);
}

/// <summary>The patch manager: its start, install filters, check interval and the content server's downloads.</summary>
public interface IPatchServices
{
    void Init(string appVersion, IReadOnlyCollection<string> extensions);

    bool Enabled { set; }

    /// <summary>Registers the patch manager's per-frame system with the updater (a second registration does nothing).</summary>
    void AddUpdaterSystem();

    void AttachPatchInstalled();

    /// <summary>Hands installed files with these extensions to the named default install callback.</summary>
    void AddFilesInstallFilter(string[] extensions, string callback);

    void SetRefreshDelay(float seconds);

    /// <summary>Downloads a file at the content server's root into memory and calls back when it ends.</summary>
    void DownloadFromRoot(string relativeUri, Action<ContentDownload> onFinished);
}

/// <summary>The end of one content download: an error, or the file's bytes.</summary>
public sealed record ContentDownload(bool HasError, byte[]? Content);



/// <summary>The start-up tasks of the data broker, the save system and the game-logic registry, and local saving.</summary>
public interface IStartupTaskServices
{
    /// <summary>"VLDs": finds, creates and loads every game-data manager.</summary>
    ITask GetDataTask();

    /// <summary>"Saves": opens every declared save storage and reads its file.</summary>
    ITask GetSavesTask();

    /// <summary>"GameLogics": finds, restores or creates and initialises every game logic.</summary>
    ITask GetGameLogicsTask();

    /// <summary>Set to true when start-up ends; the changes held back until then are passed on.</summary>
    bool CanSaveLocally { set; }
}

/// <summary>The window manager and the touch dispatcher's start-up calls.</summary>
public interface IWindowServices
{
    /// <summary>Makes the window manager unless it exists.</summary>
    void Instantiate();

    void Initialize(SceneObject mainObject, SceneObject? uiRoot, Camera? camera, Camera? camera3D, System.Numerics.Vector2 layoutSize);

    string? BlueprintPath { set; }

    string? DefaultFontPath { set; }
}

/// <summary>Tracking, notifications and advertising.</summary>
public interface IPlayerServices
{
    void AttachTrackingProperties(Action<Dictionary<string, object?>> fill);

    void StartSession();

    void EndSession();

    void InitAdjust(SceneObject root);

    bool UseTrackingService { set; }

    void InitializeLocalNotifications();

    void InitializePushNotifications(SceneObject root);

    bool AdapterExists { get; }

    void SetAdapter(object? adapter);
}

/// <summary>The developer tools' log viewer overlay.</summary>
public interface ILogViewer
{
    int GestureCount { set; }

    bool ForceErrorDisplay { set; }

    void Show();
}

internal sealed class NoAssetServices : IAssetServices
{
    public void Instantiate(IReadOnlyList<string> processors)
    {
    }

    public void AddExtension(string extensionName, string assetType, string processor)
    {
    }
}

/// <summary>The patch system while online is off: everything is accepted and every download fails at once.</summary>
internal sealed class OfflinePatchServices : IPatchServices
{
    public bool Enabled
    {
        set { }
    }

    public void Init(string appVersion, IReadOnlyCollection<string> extensions)
    {
    }

    public void AddUpdaterSystem()
    {
    }

    public void AttachPatchInstalled()
    {
    }

    public void AddFilesInstallFilter(string[] extensions, string callback)
    {
    }

    public void SetRefreshDelay(float seconds)
    {
    }

    public void DownloadFromRoot(string relativeUri, Action<ContentDownload> onFinished) => onFinished(new ContentDownload(true, null));
}



/// <summary>The real start-up tasks: the data broker's loading, the save system's loading and the game-logic registry's set-up.</summary>
internal sealed class DefaultStartupTasks : IStartupTaskServices
{
    public bool CanSaveLocally
    {
        set => Framework.SaveManagement.SaveManager.Instance.CanSaveLocally = value;
    }

    public ITask GetDataTask() => new SimpleTask(GameDataBrokerLoader.Initialize, "VLDs");

    public ITask GetSavesTask() => Framework.SaveManagement.SaveManager.GetInitializeTask(SystemCore.config?.SaveParameters);

    public ITask GetGameLogicsTask() => GameLogicProvider.GetInitializeTask();
}

internal sealed class NoWindowServices : IWindowServices
{
    public string? BlueprintPath
    {
        set { }
    }

    public string? DefaultFontPath
    {
        set { }
    }

    public void Instantiate()
    {
    }

    public void Initialize(SceneObject mainObject, SceneObject? uiRoot, Camera? camera, Camera? camera3D, System.Numerics.Vector2 layoutSize)
    {
    }
}

internal sealed class NoPlayerServices : IPlayerServices
{
    private object? adapter;

    public bool UseTrackingService
    {
        set { }
    }

    public bool AdapterExists => adapter is not null;

    public void AttachTrackingProperties(Action<Dictionary<string, object?>> fill)
    {
    }

    public void StartSession()
    {
    }

    public void EndSession()
    {
    }

    public void InitAdjust(SceneObject root)
    {
    }

    public void InitializeLocalNotifications()
    {
    }

    public void InitializePushNotifications(SceneObject root)
    {
    }

    public void SetAdapter(object? adapter) => this.adapter = adapter;
}
