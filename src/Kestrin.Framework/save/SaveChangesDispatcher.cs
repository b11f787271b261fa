/*
 * Routes changes through one listener list per single operation flag. Registration splits a
 * combined mask into its flags, so dispatch needs just one lookup by the change's operation.
 * Draining a queue passes its changes one by one through that same lookup.
 */
namespace Framework.SaveManagement;

/// <summary>Hands each recorded change to the listeners registered for its operation, in registration order.</summary>
public sealed class SaveChangesDispatcher
{
    private static readonly SaveOperationType[] SingleFlags =
    [
        SaveOperationType.ItemAdded, SaveOperationType.ItemDeleted, SaveOperationType.ItemUpdated,
        SaveOperationType.StorageAdded, SaveOperationType.StorageDeleted, SaveOperationType.StorageUpdated,
    ];

    private readonly Dictionary<int, List<IStorage>> _listeners = new();

    public void AddListener(IStorage storage, SaveOperationType operation)
    {
        ArgumentNullException.ThrowIfNull(storage);
        foreach (var flag in SingleFlags)
        {
            // ItemAdded | ItemDeleted puts the storage in two lists.
            if ((operation & flag) == flag)
            {
                if (!_listeners.TryGetValue((int)flag, out var list))
                {
                    list = [];
                    _listeners[(int)flag] = list;
                }

                list.Add(storage);
            }
        }
    }

    public bool RemoveListener(IStorage? storage)
    {
        if (storage is null)
        {
            return false;
        }

        foreach (var list in _listeners.Values)
        {
            list.Remove(storage);
        }

        // True says a storage was given, even if no list held it.
        return true;
    }

    /// <summary>
    /// A combined mask is no key, so it gives false.
    /// </summary>
    public bool HasListeners(SaveOperationType operation) => _listeners.TryGetValue((int)operation, out var list) && list.Count > 0;

    public void DispatchChanges(IQueue<SaveChangesInfo> changes)
    {
        // Count is read again each turn, so changes enqueued here by a listener are dispatched
        // too.
        while (changes.Count > 0)
        {
            DispatchChanges(changes.Dequeue());
        }
    }

    public void DispatchChanges(SaveChangesInfo change)
    {
        if (!_listeners.TryGetValue((int)change.Operation, out var list))
        {
            return;
        }

        // Indexing lets a listener register another during the loop, where foreach would throw.
        for (var i = 0; i < list.Count; i++)
        {
            list[i].NotifyChanges(change);
        }
    }
}
