using System.IO.Compression;

namespace Helm;

/// <summary>
/// A content bundle (".helm3d"): an archive of assets opened from bytes in memory and read by inner path.
/// <para>
/// File format: a zip archive. Each entry is one asset; its full name in the archive, with '/' between folders,
/// is the asset's inner path ("Textures/ball.png"), and its content is the asset's file as it would lie on disk.
/// The inner path's extension says how the entry is decoded (".png"/".jpg" texture, ".ogg"/".mp3"/".wav" audio,
/// ".ttf"/".otf" font, anything else text). Entries may be stored or deflated.
/// </para>
/// Loaded bundles are listed by <see cref="GetAllLoadedContentBundles"/> until unloaded; objects loaded from a
/// bundle may outlive it.
/// </summary>
public sealed class ContentBundle : HelmAsset
{
    private static List<ContentBundle> loadedBundles => HelmWorld.Current.bundles;

    private readonly Dictionary<string, byte[]> entries;
    private readonly Dictionary<(string Path, Type Type), HelmAsset> loadedObjects = new();

    private ContentBundle(Dictionary<string, byte[]> entries) => this.entries = entries;

    /// <summary>The inner paths of the bundle's assets.</summary>
    public IReadOnlyCollection<string> assetNames => entries.Keys;

    /// <summary>Opens a bundle from its file's bytes; null, with an error logged, when they are no bundle.</summary>
    public static ContentBundle? LoadFromMemory(byte[]? data)
    {
        if (data is null || data.Length == 0)
        {
            HelmLog.Log(LogType.Error, "Content bundle data is empty.");
            return null;
        }

        try
        {
            using var archive = new ZipArchive(new MemoryStream(data, false), ZipArchiveMode.Read);
            var entries = new Dictionary<string, byte[]>(archive.Entries.Count, StringComparer.Ordinal);
            foreach (var entry in archive.Entries)
            {
                if (entry.FullName.EndsWith('/'))
                {
                    continue;
                }

                using var stream = entry.Open();
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                entries[entry.FullName] = copy.ToArray();
            }

            var bundle = new ContentBundle(entries);
            loadedBundles.Add(bundle);
            return bundle;
        }
        catch (InvalidDataException e)
        {
            HelmLog.Log(LogType.Error, "Content bundle could not be opened: " + e.Message);
            return null;
        }
    }

    /// <summary>The bundles opened and not yet unloaded, in opening order.</summary>
    public static IReadOnlyList<ContentBundle> GetAllLoadedContentBundles() => loadedBundles;

    public bool Contains(string innerPath) => entries.ContainsKey(innerPath);

    /// <summary>The asset at <paramref name="innerPath"/> as a <paramref name="type"/>, or null when absent.</summary>
    public HelmObject? LoadAsset(string innerPath, Type type)
    {
        ArgumentNullException.ThrowIfNull(innerPath);
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed)
        {
            throw new InvalidOperationException("The content bundle " + name + " has been unloaded.");
        }

        if (loadedObjects.TryGetValue((innerPath, type), out var cached) && !cached.IsDestroyed)
        {
            return cached;
        }

        if (!entries.TryGetValue(innerPath, out var bytes))
        {
            return null;
        }

        var asset = AssetDecoding.Decode(bytes, Path.GetExtension(innerPath), type, Path.GetFileNameWithoutExtension(innerPath), innerPath + " of a content bundle");
        if (asset is not null)
        {
            loadedObjects[(innerPath, type)] = asset;
        }

        return asset;
    }

    /// <summary>The same load as an operation a routine can wait on; it is done by the next frame.</summary>
    public ContentBundleRequest LoadAssetAsync(string innerPath, Type type)
    {
        var request = new ContentBundleRequest(LoadAsset(innerPath, type));
        request.Complete();
        return request;
    }

    /// <summary>Closes the bundle; the objects loaded from it are destroyed too when <paramref name="unloadAllLoadedObjects"/>.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in loadedObjects.Values)
            {
                asset.DestroyAsset();
            }
        }

        DestroyAsset();
    }

    protected override void OnDestroyed()
    {
        loadedBundles.Remove(this);
        entries.Clear();
        loadedObjects.Clear();
    }
}

/// <summary>An asynchronous load from a content bundle; <see cref="asset"/> is the object once done.</summary>
public sealed class ContentBundleRequest : AsyncOperation
{
    internal ContentBundleRequest(HelmObject? asset) => this.asset = asset;

    public HelmObject? asset { get; }

    internal void Complete() => Finish();
}
