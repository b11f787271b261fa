namespace Framework;

/// <summary>The way to fetch or make a named expiring cache.</summary>
public static class CacheHelper
{
    static CacheHelper() => FrameworkReset.Register(ResetAll);

    private static readonly List<Action> registryResets = [];

    /// <summary>The cache of that name, after dropping its expired entries, or a new one with that default expiration.</summary>
    public static TempCache<K, V> Get<K, V>(string name, int expiration)
        where K : notnull => TempCache<K, V>.Get(name, expiration);

    /// <summary>Forgets every registered cache of every key and value type.</summary>
    public static void ResetAll()
    {
        foreach (var reset in registryResets)
        {
            reset();
        }
    }

    internal static void AddRegistry(Action reset) => registryResets.Add(reset);
}
