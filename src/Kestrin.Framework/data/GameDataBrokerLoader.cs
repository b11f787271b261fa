using Framework;

namespace VelmData;

/// <summary>
/// Fills the broker at start-up ("VLDs"): every manager class is created and registered in module order,
/// then all their data files are loaded in one batch and fed to their managers.
/// </summary>
public static class GameDataBrokerLoader
{
    static GameDataBrokerLoader() => FrameworkReset.Register(Reset);

    public const string FileExtension = ".protovld";

    private static string? streamingAssetsRoot;
    private static IGameDataAssets? assets;

    /// <summary>The streaming-assets folder: "StreamingAssets" next to the executable unless set.</summary>
    public static string StreamingAssetsRoot
    {
        get => streamingAssetsRoot ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        set => streamingAssetsRoot = value;
    }

    /// <summary>Where data assets come from: the asset manager once set, else the streaming-assets files.</summary>
    public static IGameDataAssets Assets
    {
        get => assets ??= new StreamingAssetsDataFiles(StreamingAssetsRoot);
        set => assets = value;
    }

    /// <summary>Back to the defaults; the broker itself is emptied with <see cref="GameDataBroker.OnQuit"/>.</summary>
    public static void Reset()
    {
        streamingAssetsRoot = null;
        assets = null;
    }

    /// <summary>The work of the start-up task "VLDs".</summary>
    public static void Initialize()
    {
        SearchDataManager();
        InitializeDataManager();
    }

    public static void SearchDataManager()
    {
        var broker = GameDataBroker.Instance;
        foreach (var registration in GameDataManagerCatalog.InSearchOrder())
        {
            if (!broker.HasManager(registration.ManagerType))
            {
                broker.RegisterManager(registration.Create(), StreamingAssetsRoot);
            }
        }
    }

    public static void InitializeDataManager()
    {
        var managers = GameDataBroker.Instance.Managers;
        if (managers.Length == 0)
        {
            return;
        }

        var files = new List<string>();
        foreach (var manager in managers)
        {
            AddFiles(files, manager);
        }

        LoadData(files);
    }

    public static void LoadData(IList<string> files)
    {
        if (files.Count == 0)
        {
            return;
        }

        UpdateDataManagers(files, Assets.LoadAssets(files));
    }

    /// <summary>Every manager merges all its files of the batch before any manager is told its data changed.</summary>
    public static void UpdateDataManagers(IList<string> files, object?[] loaded)
    {
        var broker = GameDataBroker.Instance;
        for (var i = 0; i < files.Count; i++)
        {
            if (loaded[i] is not null)
            {
                broker.GetManagerByFile(files[i])?.UpdateData(loaded[i]);
            }
        }

        for (var i = 0; i < files.Count; i++)
        {
            if (loaded[i] is not null)
            {
                broker.GetManagerByFile(files[i])?.OnDataUpdated();
            }
        }
    }

    /// <summary>Resets and reloads, each in a batch of its own, every manager that owns one of the files.</summary>
    public static void RefreshDataManagers(IList<string> files)
    {
        var owners = new List<IGameDataManager>();
        foreach (var file in files)
        {
            var owner = GameDataBroker.Instance.GetManagerByFile(file);
            if (owner is not null && !owners.Contains(owner))
            {
                owners.Add(owner);
            }
        }

        foreach (var owner in owners)
        {
            owner.ResetData();
            var ownFiles = new List<string>();
            AddFiles(ownFiles, owner);
            LoadData(ownFiles);
        }
    }

    private static void AddFiles(List<string> files, IGameDataManager manager)
    {
        foreach (var id in manager.GetDataFilesURI(StreamingAssetsRoot))
        {
            files.Add(id + FileExtension);
        }
    }
}
