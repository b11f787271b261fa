namespace Framework.SaveManagement;

/// <summary>An auto-save timer, advanced once per frame by its storage.</summary>
public interface IStorageTimer
{
    bool IsTriggered { get; }

    bool Paused { get; set; }

    float CurrentTime { get; }

    void Update();
}

/// <summary>Which timer a storage gets: every N frames or every N seconds.</summary>
public enum SaveFrequency
{
    Frame = 0,
    Seconds = 1,
}
