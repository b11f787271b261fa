/*
 * Lends out managers, each mapping a context number to named pools, and recycles both the managers
 * and their pools. Activate takes a manager from a static pool; AddObject then creates a named
 * pool on first use, and GetObject draws from it. Deactivate returns the manager, whose Reset
 * empties its pools and hands them to static spares kept per pool type. A later manager can
 * therefore pick up the same pool instances, so nothing may hold on to a pool after its manager is
 * returned.
 */
namespace Framework;

/// <summary>
/// Groups named pools by an integer context, with a static current manager through which windows could
/// recycle their elements. The game makes no manager current, so <see cref="CurrentContextManager"/> is
/// empty and callers create their objects directly; tests make one current to drive pooled creation.
/// </summary>
public sealed class PoolContextManager
{
    private static readonly Pool<PoolContextManager> ContextManagerPool = CreateContextManagerPool();

    /// <summary>
    /// Keyed by the closed pool type; each value holds emptied pools of that type and outlives the
    /// managers using them.
    /// </summary>
    private static readonly Dictionary<Type, Pool<IPool>> PoolsMap = [];

    private readonly List<Dictionary<string, IPool>> _availableContext = [];

    private readonly Dictionary<int, Dictionary<string, IPool>> _contexts = [];

    // No operation selects a context yet: every manager works on context 0.
    private readonly int _currentContext = 0;

    static PoolContextManager() => FrameworkReset.Register(Deactivate);

    private PoolContextManager()
    {
    }

    public static PoolContextManager? CurrentContextManager { get; private set; }

    public bool IsActive { get; private set; }

    /// <summary>Makes an idle manager current and active; <see cref="Deactivate"/> gives it back emptied.</summary>
    internal static PoolContextManager Activate()
    {
        // Returning the current manager first queues it behind the idle one: with A and B, the
        // first call gives A and the next gives B.
        Deactivate();
        var manager = ContextManagerPool.Get()!;
        manager.IsActive = true;
        CurrentContextManager = manager;
        return manager;
    }

    internal static void Deactivate()
    {
        if (CurrentContextManager is { } manager)
        {
            // Cleared before the return, so code running during the manager's reset finds none
            // current.
            CurrentContextManager = null;
            ContextManagerPool.Dispose(manager);
        }
    }

    public T? GetObject<T>(string poolName)
        where T : class
    {
        if (_currentContext < 0)
        {
            return null;
        }

        // Null covers an unknown name, a pool of another item type and a pool with nothing free.
        return GetPool<T>(poolName)?.Get();
    }

    public void AddObject<T>(string poolName, T obj)
        where T : class
    {
        if (_currentContext < 0)
        {
            throw new InvalidOperationException(string.Format(null, "Failed to pool item {0}, no current context", obj));
        }

        (GetPool<T>(poolName) ?? AddPool<T>(poolName)).Put(obj);
    }

    private static Pool<PoolContextManager> CreateContextManagerPool()
    {
        var pool = new Pool<PoolContextManager>(() => new PoolContextManager(), 2, PoolMode.Automatic);
        // Runs on each return, before the manager counts as free, so Activate receives an empty
        // one.
        pool.onItemDispose = manager => manager.Reset();
        return pool;
    }

    private static Pool<T> CreatePool<T>()
        where T : class
    {
        if (!PoolsMap.TryGetValue(typeof(Pool<T>), out var spares))
        {
            spares = new Pool<IPool>(() => new Pool<T>(0, PoolMode.Manual), 0, PoolMode.Manual);
            PoolsMap[typeof(Pool<T>)] = spares;
        }

        // Manual mode does not create on demand, so a failed match here means no spare is left.
        if (spares.Get() is not Pool<T> pool)
        {
            pool = new Pool<T>(0, PoolMode.Manual);
            // Put makes the new pool owned but also free. The queue was empty, so Get takes this
            // same pool out again; otherwise the next caller would share it.
            spares.Put(pool);
            spares.Get();
        }

        return pool;
    }

    private static void ReleasePool(Dictionary<string, IPool> pools)
    {
        foreach (var pool in pools.Values)
        {
            ReleasePool(pool);
        }
    }

    private static void ReleasePool(IPool pool)
    {
        // Emptied before it becomes a spare, so its next user finds no old items.
        pool.Clear();
        // The runtime type equals the key CreatePool stored it under.
        if (PoolsMap.TryGetValue(pool.GetType(), out var spares))
        {
            spares.Dispose(pool);
        }
    }

    private Pool<T>? GetPool<T>(string poolName)
        where T : class =>
        _contexts.TryGetValue(_currentContext, out var pools) && pools.TryGetValue(poolName, out var pool) ? pool as Pool<T> : null;

    private Pool<T> AddPool<T>(string poolName)
        where T : class
    {
        if (!_contexts.TryGetValue(_currentContext, out var pools))
        {
            pools = [];
            _contexts[_currentContext] = pools;
        }

        var pool = CreatePool<T>();
        pools[poolName] = pool;
        return pool;
    }

    private void Reset()
    {
        foreach (var pools in _availableContext)
        {
            ReleasePool(pools);
        }

        foreach (var pools in _contexts.Values)
        {
            ReleasePool(pools);
        }

        // The released pools may soon serve another manager, so the references to them must go.
        _availableContext.Clear();
        _contexts.Clear();
        IsActive = false;
    }
}
