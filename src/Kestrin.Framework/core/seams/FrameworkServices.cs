using VelmData;
using Helm;

namespace Framework;

/// <summary>
/// The services of the subsystems the framework core and the start-up component reach but do not own: game data,
/// saves, window toolkit, player services and the log viewer. Each holds the real service or, for a subsystem not
/// built yet, a do-nothing stand-in; <see cref="Reset"/> puts these defaults back.
/// </summary>
public static class FrameworkServices
{
    static FrameworkServices() => FrameworkReset.Register(Reset);

    public static IStartupTaskServices Tasks { get; set; } = new DefaultStartupTasks();

    public static IWindowServices Windows { get; set; } = new Framework.VelmWin.WindowServices();

    public static IPlayerServices Player { get; set; } = new PlayerServices();

    public static ILogViewer? Reporter { get; set; }

    public static void Reset()
    {
        Tasks = new DefaultStartupTasks();
        Windows = new Framework.VelmWin.WindowServices();
        Player = new PlayerServices();
        Reporter = null;
    }
}

/// <summary>The start-up tasks of the data broker, the save system and the game-logic registry, and local saving.</summary>
public interface IStartupTaskServices
{
    /// <summary>"VLDs": finds, creates and loads every game-data manager.</summary>
    ITask GetDataTask();

    /// <summary>"Saves": opens every declared save storage, reads its file and gives the game-logic registry its way to them.</summary>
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

    /// <summary>Sends one tracking event with its properties; the properties are reused once it returns.</summary>
    void LogEvent(string eventName, IDictionary<string, object?> properties)
    {
    }
}

/// <summary>The developer tools' log viewer overlay.</summary>
public interface ILogViewer
{
    int GestureCount { set; }

    bool ForceErrorDisplay { set; }

    void Show();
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
