using VelmData;

namespace Framework.AssetManagement.Patch;

/// <summary>The default install callbacks the start-up registers: new paths, data reload, window reload, sound-bank notice.</summary>
public static class PatchHelper
{
    static PatchHelper() => FrameworkReset.Register(Reset);

    /// <summary>Raised with the package's name when it brought sound banks; the sound manager listens.</summary>
    public static event Action<string>? soundBankUpdated;

    /// <summary>Subscribes the default callbacks to <paramref name="manager"/>: paths first, then data, window and sound-bank files.</summary>
    public static void RegisterDefaultInstallCallbacks(PatchManager manager)
    {
        manager.patchInstalled += OnPatchInstalled;
        manager.InstallFilter.AddFilesInstallFilter([".vld", ".protovld"], OnGameDataUpdated);
        manager.InstallFilter.AddFilesInstallFilter([".vlw", ".protovlw"], OnUIUpdated);
        manager.InstallFilter.AddFilesInstallFilter([".bnk"], OnSoundbankUpdated);
    }

    /// <summary>Serves the installed package and its assets from the per-user directory at once.</summary>
    public static void OnPatchInstalled(PatchInstallInfo info)
    {
        var assets = AssetManager.Instance;
        if (assets is null)
        {
            return;
        }

        if (info.InstallPath is not null)
        {
            assets.AddAssetPath(info.Name, info.InstallPath, AssetOrigin.PersistentDataPath);
        }

        foreach (var pair in info.Assets)
        {
            assets.AddAssetPath(pair.Key, pair.Value, AssetOrigin.PersistentDataPath);
        }
    }

    /// <summary>Reloads the managers owning the installed data files, then tells every game logic the data changed.</summary>
    public static void OnGameDataUpdated(IList<KeyValuePair<string, string>> assets, string packageName)
    {
        GameDataBrokerLoader.RefreshDataManagers(Ids(assets));
        GameLogicProvider.Instance.OnDataUpdated();
    }

    public static void OnUIUpdated(IList<KeyValuePair<string, string>> assets, string packageName) =>
        AssetManager.Instance?.GetAssetAsync((IList<string?>)Ids(assets), null);

    public static void OnSoundbankUpdated(IList<KeyValuePair<string, string>> assets, string packageName) => soundBankUpdated?.Invoke(packageName);

    /// <summary>Forgets the listeners, so each test starts clean.</summary>
    internal static void Reset() => soundBankUpdated = null;

    private static string[] Ids(IList<KeyValuePair<string, string>> assets)
    {
        var ids = new string[assets.Count];
        for (var i = 0; i < assets.Count; i++)
        {
            ids[i] = assets[i].Key;
        }

        return ids;
    }
}
