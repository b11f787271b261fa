namespace Framework;

/// <summary>A single instance of <typeparamref name="T"/>, made with its parameterless constructor on the first read of <see cref="Instance"/>. Main thread only.</summary>
public abstract class LazySingleton<T>
    where T : class
{
    private static readonly bool resetRegistered = FrameworkReset.Registered(ResetInstance);

    private static T? _instance;

    public static T Instance => _instance ??= SingletonFactory.Create<T>();

    public static bool Exists => _instance is not null;

    /// <summary>Forgets the instance so each test starts clean; the next read makes a new one.</summary>
    public static void ResetInstance() => _instance = null;
}
