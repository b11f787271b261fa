namespace Framework.SaveManagement;

public delegate void PropertyStoreChangedEventHandler(SaveOperationType operation, object? data);

/// <summary>The string-keyed values of a saved object, announcing every write.</summary>
public interface IPropertiesStore
{
    event PropertyStoreChangedEventHandler? Changed;

    void SetProperty<T>(string key, T value);

    T? GetProperty<T>(string key);

    void ForEachSaveObject(Action<SaveData?> action);
}
