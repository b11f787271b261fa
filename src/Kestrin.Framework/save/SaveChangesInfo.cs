namespace Framework.SaveManagement;

/// <summary>One recorded change: its operation, the storage that received it, the value concerned and the game time.</summary>
public readonly struct SaveChangesInfo
{
    public SaveChangesInfo(SaveOperationType operation, LocalStorage? storage, object? data, bool recordTime)
    {
        Operation = operation;
        Storage = storage;
        Data = data;
        FrameTime = recordTime ? Helm.Time.time : 0f;
    }

    public SaveOperationType Operation { get; }

    public LocalStorage? Storage { get; }

    public object? Data { get; }

    public float FrameTime { get; }
}
