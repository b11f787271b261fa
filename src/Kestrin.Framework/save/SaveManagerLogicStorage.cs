using System.Reflection;

namespace Framework.SaveManagement;

/// <summary>
/// The game-logic registry's way into the save system: a logic class lives in the storage its own
/// <see cref="StorageAttribute"/> names, and the save manager's storage of that name holds the saved object.
/// </summary>
public sealed class SaveManagerLogicStorage : IGameLogicStorage
{
    public string? GetStorageName(Type logicType) => StorageAttribute.Of(logicType) switch
    {
        [] => null,
        [var only] => only.Name,
        _ => throw new AmbiguousMatchException(logicType.FullName + " declares more than one storage"),
    };

    public bool TryGetFirstObject(string storageName, out object? first)
    {
        var storage = SaveManager.Instance.GetStorage(storageName);
        first = storage?.GetData() is { Count: > 0 } data ? data[0] : null;
        return storage is not null;
    }

    public bool IsSaved(object logic) => logic is SaveData;

    public string? GetStorage(object logic) => (logic as SaveData)?.Storage;

    public void SetStorage(object logic, string storageName) => ((SaveData)logic).Storage = storageName;

    public void SetFromSave(object logic, bool fromSave) => ((SaveData)logic).FromSave = fromSave;
}
