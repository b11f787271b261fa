namespace Framework.SaveManagement;

/// <summary>The kind of one save change; a change carries exactly one flag, a listener subscribes to any combination.</summary>
[Flags]
public enum SaveOperationType
{
    None = 0,
    ItemAdded = 1,
    ItemDeleted = 2,
    ItemUpdated = 4,
    StorageAdded = 8,
    StorageDeleted = 16,
    StorageUpdated = 32,
}
