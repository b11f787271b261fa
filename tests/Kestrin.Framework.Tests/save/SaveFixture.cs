using Framework;
using Framework.CloudSave;
using Framework.SaveManagement;
using Helm;

namespace Kestrin.Framework.Tests.Save;

/// <summary>A clean save system on the shared host, over its data folder and manual clock.</summary>
public abstract class SaveFixture : IDisposable
{
    protected SaveFixture()
    {
        Host = new FrameworkHost(withUpdater: false);
        BaseStorage.IsCoreInitialized = static () => true;
    }

    protected FrameworkHost Host { get; }

    protected ManualClock Clock => Host.Clock;

    internal TempFolder Folder => Host.Data;

    internal HostLog Logs => Host.Log;

    protected string SaveFolderPath => Path.Combine(Folder.Root, SaveManager.SaveFolder);

    protected IEnumerable<string> LogText => Logs.Texts;

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A protected storage listed with the save manager, its keys registered, loaded and enabled.</summary>
    protected static FileStorage<T> OpenStorage<T>(string name, string file)
        where T : SaveData
    {
        var storage = SaveManager.Instance.AddStorage<T>(name, file, true, false);
        storage.Initialize();
        storage.LoadSync();
        storage.Enable();
        return storage;
    }

    /// <summary>Drops every storage and key and opens the storage again, as the next start of the game does.</summary>
    protected static FileStorage<T> Reopen<T>(string name, string file)
        where T : SaveData
    {
        ResetSaveStatics();
        return OpenStorage<T>(name, file);
    }

    protected static void ResetSaveStatics()
    {
        SaveManager.ResetInstance();
        FileStorageManager.ResetStatics();
        BaseStorage.ResetStatics();
        CloudSaveService.ResetStatics();
    }
}

/// <summary>A small profile: a number, a text and a list of nested saved items; a game logic, as the player's profile is.</summary>
[Storage(Name = "UserData", File = "UserData.dat", SaveFrequency = SaveFrequency.Seconds, Frequency = 0.8f)]
public sealed class TestProfile : SaveData, IGameLogic
{
    public void OnDataUpdated()
    {
    }

    public int coins
    {
        get => GetProperty<int>("coins");
        set => SetProperty("coins", value);
    }

    public string? nickname
    {
        get => GetProperty<string>("nickname");
        set => SetProperty("nickname", value);
    }

    public ObservableList<TestItem>? items
    {
        get => GetProperty<ObservableList<TestItem>>("items");
        set => SetProperty("items", value);
    }
}

/// <summary>Written on the first frame it is dirty, as the account record is.</summary>
[Storage(Name = "Account", File = "Account.dat", Frequency = 0.01f)]
public sealed class TestAccount : SaveObject
{
    public string? token
    {
        get => GetProperty<string>("token");
        set => SetProperty("token", value);
    }
}

/// <summary>Kept on the device only, as the exchange rates in the storage "Currency" are.</summary>
public sealed class TestCurrency : SaveData
{
    public int amount
    {
        get => GetProperty<int>("amount");
        set => SetProperty("amount", value);
    }
}

public sealed class TestItem : SaveObject
{
    public int level
    {
        get => GetProperty<int>("level");
        set => SetProperty("level", value);
    }
}

/// <summary>A saved object whose JSON cannot be written once <see cref="Broken"/> is set.</summary>
public sealed class FragileRecord : SaveData
{
    public static bool Broken { get; set; }

    public int value
    {
        get => Broken ? throw new InvalidOperationException("cannot read value") : GetProperty<int>("value");
        set => SetProperty("value", value);
    }
}
