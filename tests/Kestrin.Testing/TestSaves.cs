using Framework.SaveManagement;

namespace Kestrin.Testing;

/// <summary>Storages opened as a start of the game opens them, for tests and the crash helper.</summary>
public static class TestSaves
{
    /// <summary>A protected storage listed with the save manager, its keys registered, loaded, enabled, and holding one object: a new one when its file held none.</summary>
    public static FileStorage<T> OpenWithOne<T>(string name, string file)
        where T : SaveData, new()
    {
        var storage = SaveManager.Instance.AddStorage<T>(name, file, true, false);
        storage.Initialize();
        storage.LoadSync();
        storage.Enable();
        if (storage.Data.Count == 0)
        {
            storage.Push(new T());
        }

        return storage;
    }
}
