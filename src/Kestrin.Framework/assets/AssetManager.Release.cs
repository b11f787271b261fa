using Helm;

namespace Framework.AssetManagement;

public sealed partial class AssetManager
{
    /// <summary>Gives back one reference; the asset is destroyed when the count was exactly 1. False for an id not cached.</summary>
    public bool Release(string asset)
    {
        if (string.IsNullOrEmpty(asset) || !_loadedAssets.TryGetValue(asset, out var cached))
        {
            return false;
        }

        cached.RefCount--;
        if (cached.RefCount == 0)
        {
            DestroyEntry(cached);
        }

        return true;
    }

    /// <summary>Releases each id in order.</summary>
    public void Release(List<string>? assets)
    {
        if (assets is null)
        {
            return;
        }

        for (var i = 0; i < assets.Count; i++)
        {
            Release(assets[i]);
        }
    }

    /// <summary>Destroys every cached asset and empties the cache.</summary>
    public bool Release()
    {
        foreach (var id in _loadedAssets.Keys.ToArray())
        {
            DestroyAsset(id);
        }

        _loadedAssets.Clear();
        return true;
    }

    /// <summary>Destroys every cached asset except those whose extension is one of <paramref name="filteredExtensions"/>.</summary>
    public bool Release(string[] filteredExtensions) => Release(filteredExtensions, []);

    /// <summary>As <see cref="Release(string[])"/>; an id that contains one of <paramref name="filteredFiles"/> stays too.</summary>
    public bool Release(string[] filteredExtensions, string[] filteredFiles)
    {
        foreach (var id in _loadedAssets.Keys.ToArray())
        {
            var extension = id.LastIndexOf('.') is var dot and >= 0 ? id[dot..] : string.Empty;
            if (Array.IndexOf(filteredExtensions, extension) >= 0 || ContainsAny(id, filteredFiles))
            {
                continue;
            }

            DestroyAsset(id);
        }

        return true;
    }

    /// <summary>Destroys a cached asset whatever its count; false for an id not cached.</summary>
    public bool DestroyAsset(string asset)
    {
        if (string.IsNullOrEmpty(asset) || !_loadedAssets.TryGetValue(asset, out var cached))
        {
            return false;
        }

        DestroyEntry(cached);
        return true;
    }

    private void DestroyEntry(AssetInfo cached)
    {
        if (cached.Data is HelmObject engineObject)
        {
            if (!engineObject.IsDestroyed)
            {
                if (cached.PathRecord.Origin != AssetOrigin.Resources)
                {
                    HelmObject.DestroyImmediate(engineObject);
                }
                else if (engineObject is not Blueprint)
                {
                    Resources.UnloadAsset(engineObject);
                }
            }
        }
        else if (cached.Data is IDisposable disposable)
        {
            disposable.Dispose();
        }

        _loadedAssets.Remove(cached.Id);
    }

    private static bool ContainsAny(string id, string[] parts)
    {
        for (var i = 0; i < parts.Length; i++)
        {
            if (id.Contains(parts[i], StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
