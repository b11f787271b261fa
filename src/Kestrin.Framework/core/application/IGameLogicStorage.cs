namespace Framework;

/// <summary>What the game-logic registry needs of the save system, which fills it in at start-up.</summary>
public interface IGameLogicStorage
{
    /// <summary>The storage name declared on the class itself (not inherited), or null when it declares none.</summary>
    string? GetStorageName(Type logicType);

    /// <summary>
    /// The first saved object of the storage, or null when it holds none; false when the save system lists no
    /// storage of that name.
    /// </summary>
    bool TryGetFirstObject(string storageName, out object? first);

    /// <summary>Whether the object is a saved object.</summary>
    bool IsSaved(object logic);

    /// <summary>The storage a saved object belongs to.</summary>
    string? GetStorage(object logic);

    /// <summary>Puts a saved object into the named storage.</summary>
    void SetStorage(object logic, string storageName);

    /// <summary>Marks a saved object as read from a save.</summary>
    void SetFromSave(object logic, bool fromSave);
}
