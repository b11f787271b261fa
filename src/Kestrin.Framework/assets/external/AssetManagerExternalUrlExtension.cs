using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Framework.Download;
using Helm;
using Online;
using VelmScript;

namespace Framework.AssetManagement;

/// <summary>
/// Pictures from outside the application (a friend's profile picture) as engine textures: fetched once through a
/// downloader of their own, one after another, then served from the file cache. A cache file is named from a hash
/// of the whole URL, never from a path the picture's server chose, so no URL can name a file outside the cache or
/// the cached picture of another host. A download that a script asks for goes only to a host of
/// <see cref="ScriptPictureHosts"/>; the framework's own are not limited. Pictures kept in the online file
/// storage under an id are read from it the same way, once, then served from the cache. Main thread only.
/// </summary>
public static class AssetManagerExternalUrlExtension
{
    private const string CacheFolder = "external/";
    private const string StorageCacheFolder = "storage/";

    private static DownloadManager downloader = new();

    static AssetManagerExternalUrlExtension() => FrameworkReset.Register(static () =>
    {
        downloader = new DownloadManager();
        ScriptPictureHosts.Clear();
    });

    /// <summary>The host names (compared without case) that pictures asked for by scripts may come from.</summary>
    public static HashSet<string> ScriptPictureHosts { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// True when the picture was in the cache and <paramref name="callback"/> has run; false when nothing was asked
    /// (no callback or no URL) or a download started, which calls back once with the texture or, on failure, none.
    /// </summary>
    public static bool DownloadExternalUrl(this AssetManager manager, string? externalUrl, Action<Texture2D?, string>? callback)
    {
        if (callback is null || string.IsNullOrEmpty(externalUrl))
        {
            return false;
        }

        if (ScriptLimits.IsRunningScript && !IsScriptHost(externalUrl))
        {
            Log.Error("A script asked for a picture from {0}, which is not one of the ScriptPictureHosts: not downloaded", HostOf(externalUrl));
            return false;
        }

        var cachePath = CachePathOf(externalUrl);
        if (FileCache.Read(cachePath) is { } cached)
        {
            ResolveTexture(externalUrl, cached, callback);
            return true;
        }

        downloader.Download(externalUrl, null, new DownloadParameters { onFinished = result => OnDownloaded(result, externalUrl, cachePath, callback) });
        return false;
    }

    /// <summary>
    /// Serves the picture stored under <paramref name="externalUrl"/> (a file name of the online file storage) from
    /// the cache at once, or reads it from the storage of durability Medium and caches it; the callback then runs
    /// once with the texture, or with none after a logged error when the read fails. Nothing happens without a
    /// callback or an id. <paramref name="cacheDelay"/> is not used.
    /// </summary>
    public static void DownloadFromStorage(this AssetManager manager, string? externalUrl, int cacheDelay, Action<Texture2D?, string>? callback)
    {
        if (callback is null || string.IsNullOrEmpty(externalUrl))
        {
            return;
        }

        Log.Trace("URI:storage/" + externalUrl);
        var cachePath = StorageCachePathOf(externalUrl);
        if (FileCache.Read(cachePath) is { } cached)
        {
            ResolveTexture(externalUrl, cached, callback);
            return;
        }

        if (SystemCore.Updater is not { } updater || Behaviour.IsNull(updater))
        {
            Log.Error("The picture {0} cannot be read from the storage: the updater is not running", externalUrl);
            callback(null, externalUrl);
            return;
        }

        updater.StartCoroutine(ReadFromStorage(externalUrl, cachePath, callback));
    }

    /// <summary>Whether the cache holds the picture stored under <paramref name="externalUrl"/>.</summary>
    public static bool IsStorageImageDownloaded(string? externalUrl)
    {
        Log.Trace("URI:storage/" + externalUrl);
        return !string.IsNullOrEmpty(externalUrl) && FileCache.Contains(StorageCachePathOf(externalUrl));
    }

    private static bool IsScriptHost(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && ScriptPictureHosts.Contains(uri.Host);

    private static string HostOf(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.Host : "an address that is no URL";

    /// <summary>A texture of the image bytes (PNG or JPEG) handed to <paramref name="callback"/>; bytes the decoder cannot read leave it 2 by 2.</summary>
    public static void ResolveTexture(string url, byte[] bytes, Action<Texture2D?, string>? callback)
    {
        var texture = new Texture2D(2, 2);
        texture.LoadImage(bytes);
        callback?.Invoke(texture, url);
    }

    /// <summary>The cache file of a URL: the SHA-256 of its whole text, so each URL has a file of its own.</summary>
    internal static string CachePathOf(string url) => CacheFolder + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(url)));

    /// <summary>The cache file of a storage id: the SHA-256 of the id, in a folder apart from the web pictures.</summary>
    internal static string StorageCachePathOf(string id) => StorageCacheFolder + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(id)));

    private static IEnumerator ReadFromStorage(string id, string cachePath, Action<Texture2D?, string> callback)
    {
        var result = new OperationResult<Blob>();
        if (StorageMapper.GetStorage(StorageDurability.Medium) is { } storage)
        {
            yield return storage.GetBlob(id, result);
        }

        if (!result.Successful || result.Data?.Content is not { Length: > 0 } content)
        {
            Log.Error("Failed reading the picture {0} from the storage: code {1}", id, result.Code);
            callback(null, id);
            yield break;
        }

        WriteToCache(cachePath, content);
        ResolveTexture(id, content, callback);
    }

    private static void WriteToCache(string cachePath, byte[] body)
    {
        try
        {
            FileCache.Write(cachePath, body);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "Failed writing file {0}", cachePath);
        }
    }

    private static void OnDownloaded(DownloadResult result, string url, string cachePath, Action<Texture2D?, string> callback)
    {
        if (result.HasError)
        {
            Log.Error("Failed downloading: {0} ...\nLocal save target: {1}\nError: {2}", url, cachePath, result.Error);
            callback(null, url);
            return;
        }

        if (result.FileDownloaded == 0 || result.FileResults[0].Content is not { Length: > 0 } body)
        {
            callback(null, url);
            return;
        }

        WriteToCache(cachePath, body);
        ResolveTexture(url, body, callback);
    }
}
