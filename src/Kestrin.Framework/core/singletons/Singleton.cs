namespace Framework;

/// <summary>A single instance of <typeparamref name="T"/>, made when the class's static members are first used and held for the run. Main thread only.</summary>
public abstract class Singleton<T>
    where T : class
{
    private static readonly bool resetRegistered = FrameworkReset.Registered(ResetInstance);

    private static T? _instance;

    public static T Instance => _instance ??= SingletonFactory.Create<T>();

    /// <summary>True from the first use on: reading it makes the instance.</summary>
    public static bool Exists => Instance is not null;

    /// <summary>Forgets the instance so each test starts clean; the next use makes a new one.</summary>
    public static void ResetInstance() => _instance = null;
}
