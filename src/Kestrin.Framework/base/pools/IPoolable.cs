namespace Framework;

/// <summary>An object told about pooling: reset when it comes back, flagged while a pool owns it.</summary>
public interface IPoolable : IDisposable
{
    void Reset();

    bool IsPooled { get; set; }
}
