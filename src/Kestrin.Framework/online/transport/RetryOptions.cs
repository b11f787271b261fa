namespace Online;

/// <summary>Computes the next wait of a retry policy from the current one, in seconds.</summary>
public delegate float DelayIncrementer(float delay);

/// <summary>
/// A retry policy: <see cref="MaxRetries"/> counts all tries, the first included (0 or 1 mean one try); the delay
/// function is applied to <see cref="BaseRetryDelay"/> once before the first wait, so the base itself is never waited.
/// </summary>
public sealed class RetryOptions
{
    public int MaxRetries { get; set; }

    public float BaseRetryDelay { get; set; } = 2f;

    public DelayIncrementer? Incrementer { get; set; } = ExponentialIncrementer;

    /// <summary>One try.</summary>
    public static RetryOptions NoRetry => new();

    /// <summary>Five tries, waits of 4, 8, 16 and 32 s.</summary>
    public static RetryOptions RetryWithDefaults => new() { MaxRetries = 5 };

    /// <summary>100000 tries, waits of 31, 32, 33 s and so on.</summary>
    public static RetryOptions RetryForever => new() { MaxRetries = 100000, BaseRetryDelay = 30f, Incrementer = SlowIncrementer };

    public static float NoopIncrementer(float delay) => delay;

    public static float ExponentialIncrementer(float delay) => delay * 2f;

    public static float SlowIncrementer(float delay) => delay + 1f;
}

/// <summary>The retry state of one result: tries left, the next wait and how it grows.</summary>
public sealed class RetryStatus
{
    public RetryStatus()
    {
    }

    public RetryStatus(RetryOptions options) => Apply(options);

    public int MaxRetries { get; set; }

    public float NextRetryDelay { get; set; } = 2f;

    public DelayIncrementer? Incrementer { get; set; }

    public bool Finished => MaxRetries <= 0;

    public void Apply(RetryOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        MaxRetries = options.MaxRetries;
        NextRetryDelay = options.BaseRetryDelay;
        Incrementer = options.Incrementer;
    }

    /// <summary>Counts one try and grows the next wait.</summary>
    public void Increment()
    {
        MaxRetries--;
        if (Incrementer is { } grow)
        {
            NextRetryDelay = grow(NextRetryDelay);
        }
    }
}
