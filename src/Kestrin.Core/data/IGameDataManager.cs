namespace VelmData;

/// <summary>One table of records, loaded from the manager's data files and indexed by id.</summary>
public interface IGameDataManager
{
    void UpdateData(object? data);

    void OnDataUpdated();

    void ResetData();

    object? ResolveGameDataReference(string? refID, object? data);

    string Name { get; }

    List<string> GetDataFilesURI(string? assetsRoot);

    Type DataType { get; }

    /// <summary>The type a data file of this manager is deserialized into: a list of the record type.</summary>
    Type SerializedDataType { get; }
}
