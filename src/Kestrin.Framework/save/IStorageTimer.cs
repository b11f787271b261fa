namespace Framework.SaveManagement;

/// <summary>An auto-save timer, advanced once per frame by its storage.</summary>
public interface IStorageTimer
{
    bool IsTriggered { get; }

    bool Paused { get; set; }

    float CurrentTime { get; }

    void Update();
}
