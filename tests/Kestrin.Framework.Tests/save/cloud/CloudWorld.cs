using System.Collections;
using Framework;
using Framework.CloudSave;
using Framework.SaveManagement;
using LocalBackend.Services;
using LocalBackend.Testing;
using Online;

namespace Kestrin.Framework.Tests.Save.Cloud;

/// <summary>
/// The save system and the online layer in one headless world against a local backend: the player's profile
/// ("UserData") and account ("Account") storages over the world's data folder, the save and identity services
/// beside the hub, the progress provider reading the profile's coins, and the facade's reader plugged into an
/// upload adapter. Nothing is logged in until a test says so.
/// </summary>
public sealed class CloudWorld : IDisposable
{
    /// <summary>The stepped frame of game time.</summary>
    public const float FrameTime = 0.25f;

    public CloudWorld()
    {
        Online = new OnlineWorld();
        BaseStorage.IsCoreInitialized = static () => true;
        Storage = Online.OnlineObject.AddComponent<SaveStorage>();
        Identity = Online.OnlineObject.AddComponent<IdentityService>();
        Online.Host.Step();
        OpenSaves();
        CloudSaveService.metaDataProvider = () => new SaveMetadata { Progress = Profile.coins, ProfileLevel = 1 };
        Upload = new CloudSaveUploadOnline { saveDataReader = CloudSaveService.ReadSaveData };
        CloudSaveService.uploadAdapter = Upload;
        // Saved classes of the test assembly with no file here are reported when the files are read.
        Log.Expect("Exception reading: ");
        Log.Expect("Request Error");
    }

    public OnlineWorld Online { get; }

    public HostLog Log => Online.Host.Log;

    public SaveStorage Storage { get; }

    public IdentityService Identity { get; }

    public CloudSaveUploadOnline Upload { get; }

    public FileStorage<TestProfile> Profiles { get; private set; } = null!;

    public TestProfile Profile => Profiles.Data[0];

    public FileStorage<TestAccount> Accounts { get; private set; } = null!;

    public string SaveFolder => FileStorageManager.saveFolderFullPath;

    public float Now => Helm.Time.time;

    /// <summary>The requests the backend received for one save function.</summary>
    public int Requests(string function) => Online.Backend.Requests.To("/prod-" + function).Count;

    /// <summary>Logs in as <paramref name="profileId"/> with a token the backend issued.</summary>
    public void Login(string profileId)
    {
        Online.Core.ProfileId = profileId;
        Online.Core.AuthToken = Online.Backend.Tokens.Issue(profileId).Token;
    }

    /// <summary>Stores a pack of <paramref name="progress"/> on the backend for <paramref name="profileId"/>, as another device uploaded it.</summary>
    public void StoreOnline(string profileId, long progress, Dictionary<string, byte[]>? files = null)
    {
        var pack = new CloudSaveFunctions.Pack
        {
            Metadata = new CloudSaveFunctions.Meta { Progress = progress },
            Content = new CloudSaveFunctions.Files { Map = files ?? [] },
        };
        Online.Backend.Store.Put(CloudSaveFunctions.Scope, profileId + "/save", MessagePack.MessagePackSerializer.Serialize(pack, Wire.Options));
    }

    public long StoredProgress(string profileId) => CloudSaveFunctions.Stored(Online.Backend.Store, profileId)?.Metadata?.Progress ?? -1;

    /// <summary>Writes the profile with <paramref name="coins"/> and the account with <paramref name="token"/> to their files.</summary>
    public void WriteSave(int coins, string token = "t")
    {
        Profile.coins = coins;
        Accounts.Data[0].token = token;
        Profiles.Save(false);
        Accounts.Save(false);
    }

    /// <summary>
    /// Opens the configuration and the two storages over the current data folder, as a start of the game does, with
    /// one object each; a new configuration gets an installation id and is written.
    /// </summary>
    public void OpenSaves()
    {
        SaveManager.ResetInstance();
        FileStorageManager.ResetStatics();
        var config = TestSaves.OpenWithOne<SaveManager.SaveConfiguration>(SaveManager.ConfigStorageName, SaveManager.ConfigFile);
        if (config.Data[0].id is null)
        {
            config.Data[0].id = Guid.NewGuid().ToString("D");
            config.Save(false);
        }

        Profiles = TestSaves.OpenWithOne<TestProfile>("UserData", "UserData.dat");
        Accounts = TestSaves.OpenWithOne<TestAccount>("Account", "Account.dat");
    }

    /// <summary>Moves the game to another profile folder: its preferences and its saves, read again as at a start.</summary>
    public void SwitchFolder(string root)
    {
        Helm.Application.dataDirectoryOverride = root;
        Helm.Preferences.Reset();
        OpenSaves();
    }

    /// <summary>Each file of the save folder and its bytes.</summary>
    public Dictionary<string, byte[]> SaveFiles() =>
        Directory.GetFiles(SaveFolder).ToDictionary(path => Path.GetFileName(path), File.ReadAllBytes, StringComparer.Ordinal);

    /// <summary>A new identity known to the backend.</summary>
    public IdentityBundle NewIdentity()
    {
        var made = IdentityFunctions.NewIdentity(Online.Backend.Store);
        return new IdentityBundle(made.ProfileId, made.AccountToken);
    }

    /// <summary>Makes <paramref name="bundle"/> the active identity and waits for its login.</summary>
    public void LoginAs(IdentityBundle bundle)
    {
        Identity.SetActiveIdentity(bundle, true);
        StepUntil(() => Online.Core.ProfileId == bundle.ProfileId && global::Online.OnlineCore.LoggedIn);
    }

    public int StepUntil(Func<bool> condition) => Online.StepUntil(condition, deltaTime: FrameTime);

    /// <summary>Steps <paramref name="seconds"/> of game time.</summary>
    public void StepSeconds(float seconds)
    {
        var end = Now + seconds;
        StepUntil(() => Now >= end);
    }

    public void Run(IEnumerator routine) => Online.Run(routine, FrameTime);

    public void Dispose() => Online.Dispose();
}
