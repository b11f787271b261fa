using Framework;
using Framework.SaveManagement;
using Framework.UserManagement;
using Helm;
using Helm.Testing;
using LocalBackend.Hosting;
using LocalBackend.Testing;
using Online;
using Online.Tracking;

namespace Kestrin.Framework.Tests.Player.Account;

/// <summary>
/// One run of an application that makes the user account: a framework on a given backend with its per-user
/// folder at a given profile folder (which outlives the run), on a given device, with the saves and game logics started and the online services the account uses on
/// the online object. <see cref="Instantiate"/> makes the account; <see cref="Quit"/> writes the saves.
/// </summary>
internal sealed class AccountRun : IDisposable
{
    public AccountRun(LocalBackendServer backend, TempFolder folder, DeviceIdentity device, bool online = true)
    {
        World = new OnlineWorld(backend, online);
        Application.dataDirectoryOverride = folder.Root;
        SystemInfo.deviceIdentity = device;
        Preferences.SetString(TrackingService.TrackingIdKey, "tracking-id");
        BaseStorage.IsCoreInitialized = static () => true;
        SaveManager.GetInitializeTask(null).Start();
        GameLogicProvider.GetInitializeTask().Start();
        var services = World.OnlineObject;
        Identity = services.AddComponent<IdentityService>();
        services.AddComponent<TrackingService>();
        services.AddComponent<IdMapperService>();
        services.AddComponent<BlobStorage>();
        services.AddComponent<UserSecrets>();
        services.AddComponent<Online.Journal.JournalService>();
        services.AddComponent<global::Framework.CloudSave.SaveStorage>();
        World.Host.Step();
    }

    public OnlineWorld World { get; }

    public FrameworkHost Host => World.Host;

    public IdentityService Identity { get; }

    public static VLUserData User => VLUserData.Instance!;

    public VLUser Instantiate() => VLUser.Instantiate();

    /// <summary>Logs in and steps until the log-in process has ended.</summary>
    public VLUser LogIn()
    {
        var account = Instantiate();
        var ended = false;
        VLUser.onFullLoginEnd += () => ended = true;
        account.Login();
        World.StepUntil(() => ended);
        return account;
    }

    public void Quit()
    {
        SaveManager.Instance.CanSaveLocally = true;
        SaveManager.Instance.OnQuit();
    }

    public void Dispose() => World.Dispose();
}
