using Helm;

namespace Framework;

/// <summary>
/// A named in-memory cache whose entries expire at a whole second of real time since start-up. Expired entries
/// are dropped only when the cache is fetched by name (<see cref="CacheHelper.Get{K, V}"/>); reads never look at
/// the expiry. With a backup path set, every put rewrites a JSON copy of the cache, read back by the next run.
/// </summary>
public sealed class TempCache<K, V>
    where K : notnull
{
    private static readonly DictionaryNotReleased<string, TempCache<K, V>> staticCaches = CreateRegistry();

    private readonly DictionaryNotReleased<K, EvanescentValue<V>> content = new(32);

    private readonly int defaultexpiration;

    private string backupPath = string.Empty;

    private TempCache(int defaultexpiration) => this.defaultexpiration = defaultexpiration;

    /// <summary>The registered cache of that name, after dropping its expired entries, or a new registered one.</summary>
    public static TempCache<K, V> Get(string name, int expiration)
    {
        if (staticCaches.TryGetValue(name, out var cache))
        {
            cache.DropExpired();
            return cache;
        }

        cache = new TempCache<K, V>(expiration);
        staticCaches[name] = cache;
        return cache;
    }

    public bool TryGet(K key, out V value)
    {
        if (content.TryGetValue(key, out var entry))
        {
            value = entry.value;
            return true;
        }

        value = default!;
        return false;
    }

    public V? Get(K? key)
    {
        var index = IndexOf(key);
        return index < 0 ? default : content.values[index].value;
    }

    /// <summary>Each requested key in order: its value when cached, else the key goes to <paramref name="keysNotFound"/>.</summary>
    public void GetAll(IEnumerable<K> keys, List<V> values, List<K> keysNotFound)
    {
        foreach (var key in keys)
        {
            var index = IndexOf(key);
            if (index < 0)
            {
                keysNotFound.Add(key);
            }
            else
            {
                values.Add(content.values[index].value);
            }
        }
    }

    public void GetAll(IEnumerable<K> keys, IDictionary<K, V> values, List<K> keysNotFound)
    {
        foreach (var key in keys)
        {
            var index = IndexOf(key);
            if (index < 0)
            {
                keysNotFound.Add(key);
            }
            else
            {
                values[content.keys[index]] = content.values[index].value;
            }
        }
    }

    /// <summary>The cached values of the requested keys, in the cache's order; keys not cached are skipped.</summary>
    public void GetAll(IEnumerable<K> keys, IDictionary<K, V> values)
    {
        for (var i = 0; i < content.Count; i++)
        {
            foreach (var key in keys)
            {
                if (Matches(key, content.keys[i]))
                {
                    values[content.keys[i]] = content.values[i].value;
                }
            }
        }
    }

    public void GetAll(IEnumerable<K> keys, List<V> values)
    {
        for (var i = 0; i < content.Count; i++)
        {
            foreach (var key in keys)
            {
                if (Matches(key, content.keys[i]))
                {
                    values.Add(content.values[i].value);
                }
            }
        }
    }

    public void Put(K key, V val) => Put(key, val, defaultexpiration);

    public void Put(K key, V val, int expiration)
    {
        PutImpl(key, val, expiration);
        WriteBackup();
    }

    public void PutAll(IDictionary<K, V> values)
    {
        foreach (var pair in values)
        {
            PutImpl(pair.Key, pair.Value, defaultexpiration);
        }

        WriteBackup();
    }

    /// <summary>Stores the entry, expiring <paramref name="expiration"/> whole seconds from now; the backup is not written.</summary>
    public void PutImpl(K key, V val, int expiration) =>
        content[key] = new EvanescentValue<V> { value = val, expirationSeconds = expiration + (int)Time.realtimeSinceStartup };

    /// <summary>The number of entries, expired ones not yet dropped included.</summary>
    public int GetCachedCount() => content.Count;

    /// <summary>The cache's own key list, in entry order.</summary>
    public ListNotReleased<K> Keys() => content.keys;

    /// <summary>
    /// Mirrors the cache into a JSON file under the per-user data directory and loads what a previous run left
    /// there. Loaded entries keep their expiry seconds. A backup that cannot be read is logged and ignored.
    /// </summary>
    public void SetBackupPath(string fileName)
    {
        var name = fileName.Replace('\\', '/');
        var directory = Application.persistentDataPath.Replace('\\', '/');
        if (!name.StartsWith(directory, StringComparison.Ordinal))
        {
            name = (name.StartsWith('/') ? name : directory + "/" + name).Replace('\\', '/');
        }

        backupPath = name;
        IOUtils.EnsureDirectoryExistsForFile(backupPath);
        if (!File.Exists(backupPath))
        {
            return;
        }

        var saved = JsonUtils.TryDeserializeFile<Dictionary<K, EvanescentValue<V>>>(backupPath);
        if (saved is null)
        {
            Log.Error("The cache backup {0} could not be read; it is ignored", backupPath);
            return;
        }

        foreach (var pair in saved)
        {
            content[pair.Key] = pair.Value ?? new EvanescentValue<V>();
        }
    }

    private static DictionaryNotReleased<string, TempCache<K, V>> CreateRegistry()
    {
        var registry = new DictionaryNotReleased<string, TempCache<K, V>>(32);
        CacheHelper.AddRegistry(() =>
        {
            registry.keys.Clear();
            registry.values.Clear();
        });
        return registry;
    }

    private static bool Matches(K? requested, K cached) => requested is not null && requested.Equals(cached);

    private int IndexOf(K? key)
    {
        for (var i = 0; i < content.Count; i++)
        {
            if (Matches(key, content.keys[i]))
            {
                return i;
            }
        }

        return -1;
    }

    private void DropExpired()
    {
        var now = Time.realtimeSinceStartup;
        var i = 0;
        while (i < content.Count)
        {
            if (content.values[i].expirationSeconds < now)
            {
                content.keys.RemoveAt(i);
                content.values.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
    }

    private void WriteBackup()
    {
        if (backupPath.Length == 0)
        {
            return;
        }

        var copy = new Dictionary<K, EvanescentValue<V>>(content.Count);
        for (var i = 0; i < content.Count; i++)
        {
            copy[content.keys[i]] = content.values[i];
        }

        JsonUtils.SerializeFile(copy, backupPath);
    }
}
