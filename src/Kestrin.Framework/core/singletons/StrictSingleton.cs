namespace Framework;

/// <summary>A single instance of <typeparamref name="T"/> made only by <see cref="Instantiate"/> and dropped only by <see cref="Release"/>. Main thread only.</summary>
public abstract class StrictSingleton<T>
    where T : class
{
    private static readonly bool resetRegistered = FrameworkReset.Registered(Release);

    private static T? _instance;

    /// <summary>The instance; null before <see cref="Instantiate"/> and after <see cref="Release"/>. It never makes one.</summary>
    public static T? Instance => _instance;

    public static bool Exists => _instance is not null;

    /// <summary>Makes the instance when none is held; returns the held one.</summary>
    public static T Instantiate() => _instance ??= SingletonFactory.Create<T>();

    /// <summary>Forgets the instance (holders keep theirs); a later <see cref="Instantiate"/> makes a new one.</summary>
    public static void Release() => _instance = null;
}
