using Framework;
using Framework.SaveManagement;
using Helm;

namespace Kestrin.Framework.Tests.Player;

/// <summary>
/// One run of the game on a data folder that outlives it: a fresh framework host whose per-user folder is
/// the given folder, the start-up tasks "Saves" and "GameLogics", and a quit that writes the saves.
/// </summary>
internal sealed class PlayerRun : IDisposable
{
    public PlayerRun(TempFolder folder, DateTime? utcStart = null, DeviceLanguage language = DeviceLanguage.English)
    {
        Host = new FrameworkHost(utcStart: utcStart);
        Application.dataDirectoryOverride = folder.Root;
        SystemInfo.deviceLanguage = language;
        BaseStorage.IsCoreInitialized = static () => true;
    }

    public FrameworkHost Host { get; }

    /// <summary>Opens the saves and sets up the game logics, as start-up does.</summary>
    public PlayerRun Start()
    {
        SaveManager.GetInitializeTask(null).Start();
        GameLogicProvider.GetInitializeTask().Start();
        return this;
    }

    /// <summary>Writes every storage, as quitting the game does.</summary>
    public void Quit()
    {
        SaveManager.Instance.CanSaveLocally = true;
        SaveManager.Instance.OnQuit();
    }

    public void Dispose() => Host.Dispose();
}
