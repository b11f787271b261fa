namespace Framework;

/// <summary>Work that is started once, finishes later and reports its progress from 0 to 1.</summary>
public interface ITask
{
    event Action Finished;

    void Start();

    /// <summary>Marks the task finished without raising <see cref="Finished"/>.</summary>
    void Cancel();

    bool IsFinished { get; }

    float Progress { get; }

    string Name { get; }
}
