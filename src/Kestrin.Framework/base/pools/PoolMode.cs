namespace Framework;

/// <summary>How a <see cref="Pool{T}"/> gets its items.</summary>
public enum PoolMode
{
    /// <summary><c>Get</c> creates an item when none is free; <c>Dispose</c> accepts only items the pool owns.</summary>
    Automatic = 0,

    /// <summary>The pool only hands out items given to it with <c>Put</c>; <c>Get</c> gives nothing when none is free.</summary>
    Manual = 1,
}
