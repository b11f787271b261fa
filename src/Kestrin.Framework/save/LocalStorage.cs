namespace Framework.SaveManagement;

/// <summary>
/// A named storage written to one file of the save folder. It records what changed between two saves in a ring
/// of two queues and, after each write, hands the changes of that save to its save manager.
/// </summary>
public abstract class LocalStorage : BaseStorage
{
    public const string LogId = "Save";
    public const int BackupCount = 5;
    public const string BackupPrefix = "_backup";

    private const float WatchdogInterval = 0.5f;

    private readonly string _name;
    private readonly string _file;
    private readonly SaveChangesBuffer<BasicQueue<SaveChangesInfo>, SaveChangesInfo> _changesBuffer =
        new(SaveChangesBuffer<BasicQueue<SaveChangesInfo>, SaveChangesInfo>.DefaultSize, static () => new BasicQueue<SaveChangesInfo>());
    private float _watchdogTime;

    protected LocalStorage(string name, string file)
    {
        _name = name;
        _file = file;
    }

    public static string SaveFolder => SaveManager.SaveFolder;

    public string Name => _name;

    public string Filename => _file;

    public virtual bool Protect { get; set; }

    public SaveManager? Parent { get; set; }

    internal SaveChangesBuffer<BasicQueue<SaveChangesInfo>, SaveChangesInfo> ChangesBuffer => _changesBuffer;

    /// <summary>The type of the value a save writes; none for a storage that does not write one through the serializer.</summary>
    internal virtual Type? WrittenType => null;

    public virtual void Clear() => ClearData();

    public virtual void Delete()
    {
    }

    public abstract IReadOnlyList<SaveData> GetData();

    public abstract void LoadAsync(Action? callback);

    public abstract void LoadSync();

    public abstract void ClearData();

    public abstract void PushData(SaveData data);

    public abstract bool RemoveData(SaveData data);

    public virtual void SaveConfigChange(SaveManager.SaveConfigurationField field)
    {
    }

    public virtual void ReplaceData(string content)
    {
    }

    public void Push(SaveData data)
    {
        PushData(data);
        NotifyChanges(SaveOperationType.ItemAdded, data);
    }

    public bool Remove(SaveData data, bool notify)
    {
        var removed = RemoveData(data);
        if (removed && notify)
        {
            NotifyChanges(SaveOperationType.ItemDeleted, data);
        }

        return removed;
    }

    /// <summary>Records a change: dirty and queued while local saving is on, held by the save manager while it is off; nothing while disabled.</summary>
    public void NotifyChanges(SaveOperationType operation, object? value)
    {
        if (!CanSave)
        {
            return;
        }

        var manager = Parent ?? SaveManager.Instance;
        if (manager.CanSaveLocally)
        {
            SetAsDirty();
            EnqueueChanges(operation, value);
        }
        else
        {
            manager.RegisterPendingChange(new SaveChangesInfo(operation, this, value, true));
        }
    }

    /// <summary>Marks the storage dirty and queues an already built change (the replay of held changes).</summary>
    public override void NotifyChanges(SaveChangesInfo info)
    {
        SetAsDirty();
        _changesBuffer.Enqueue(info);
    }

    public void NotifyChanges()
    {
    }

    public void EnqueueChanges(SaveOperationType operation, object? value) =>
        _changesBuffer.Enqueue(new SaveChangesInfo(operation, this, value, true));

    public void EnqueueChangesOnPrevious(SaveOperationType operation, object? value) =>
        _changesBuffer.EnqueueOnPrevious(new SaveChangesInfo(operation, this, value, true));

    public override void OnBeginSave() => _changesBuffer.SwitchQueue();

    public void DispatchChanges()
    {
        if (Parent is not null && _changesBuffer.PreviousQueue is { } previous)
        {
            Parent.NotifyChanges(previous);
        }
    }

    public override string ToString() => string.IsNullOrEmpty(_name) ? "Unknown" : _name;

    /// <summary>Every 0.5 s of game time, clears a save stuck for 5 s or more.</summary>
    internal void UpdateWatchdog(float deltaTime)
    {
        _watchdogTime += deltaTime;
        if (_watchdogTime < WatchdogInterval)
        {
            return;
        }

        _watchdogTime = 0f;
        CheckStuckSave(_name);
    }
}
