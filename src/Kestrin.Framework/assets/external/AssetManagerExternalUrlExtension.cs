using System.Security.Cryptography;
using System.Text;
using Framework.Download;
using Helm;
using VelmScript;

namespace Framework.AssetManagement;

/// <summary>
/// Pictures from outside the application (a friend's profile picture) as engine textures: fetched once through a
/// downloader of their own, one after another, then served from the file cache. A cache file is named from a hash
/// of the whole URL, never from a path the picture's server chose, so no URL can name a file outside the cache or
/// the cached picture of another host. A download that a script asks for goes only to a host of
/// <see cref="ScriptPictureHosts"/>; the framework's own are not limited. Main thread only.
/// </summary>
public static class AssetManagerExternalUrlExtension
{
    private const string CacheFolder = "external/";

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

        try
        {
            FileCache.Write(cachePath, body);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "Failed writing file {0}", cachePath);
        }

        ResolveTexture(url, body, callback);
    }
}
