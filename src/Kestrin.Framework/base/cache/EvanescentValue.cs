namespace Framework;

/// <summary>One cache entry, and the entry format of a cache's backup file.</summary>
public class EvanescentValue<T>
{
    /// <summary>The whole second of real time since start-up after which the entry counts as expired.</summary>
    public int expirationSeconds;

    public T value = default!;
}
