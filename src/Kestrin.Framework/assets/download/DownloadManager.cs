using Framework.AssetManagement;
using Helm;

namespace Framework.Download;

/// <summary>
/// Downloads files over HTTP(S) one after another: each submitted download gets a unique token and is queued behind
/// the running one; its files are fetched in order, no retries, no parallel transfers. A file fails on an empty URL,
/// a URL that is not http or https, a network error, an answer outside 200-299 or the unsupported-browser page; a
/// failed file never writes its output. Bodies are written through a temporary file moved into place, so a partial
/// file never stands at the output path. Main thread only; the transfers are polled by a routine.
/// </summary>
public sealed class DownloadManager
{
    public const int DefaultPoolCapacity = 2;
    public const int MaxTokenAttempt = 4;

    private const string UnsupportedBrowserPath = "/unsupportedbrowser";

    private readonly Pool<DownloadRequest> _requestPool = new(() => new DownloadRequest(), DefaultPoolCapacity) { onItemDispose = static r => r.Reset() };
    private readonly Pool<DownloadFileResult> _fileResultPool = new(() => new DownloadFileResult(), DefaultPoolCapacity) { onItemDispose = static r => r.Reset() };
    private readonly Pool<List<string>> _stringListPool = new(() => new List<string>(), DefaultPoolCapacity) { onItemDispose = static l => l.Clear() };
    private readonly Pool<List<FileRequest>> _fileRequestListPool = new(() => new List<FileRequest>(), DefaultPoolCapacity) { onItemDispose = static l => l.Clear() };
    private readonly List<DownloadRequest> _downloadQueue = new();

    /// <summary>The host of the social network whose "/unsupportedbrowser" page fails a file when a transfer ends there; null checks nothing.</summary>
    static DownloadManager() => FrameworkReset.Register(static () => UnsupportedBrowserHost = null);

    public static string? UnsupportedBrowserHost { get; set; }

    public DownloadRequest? CurrentDownload { get; private set; }

    public DownloadResult Download(string url, string? output, DownloadParameters? parameters = null)
    {
        var urls = _stringListPool.Get()!;
        var outputs = _stringListPool.Get()!;
        urls.Add(url);
        outputs.Add(output!);
        try
        {
            return Download(urls, outputs, parameters);
        }
        finally
        {
            _stringListPool.Dispose(urls);
            _stringListPool.Dispose(outputs);
        }
    }

    public DownloadResult Download(IList<string> urls, IList<string>? outputs, DownloadParameters? parameters = null)
    {
        var requests = _fileRequestListPool.Get()!;
        for (var i = 0; i < urls.Count; i++)
        {
            requests.Add(new FileRequest(urls[i], outputs is not null && i < outputs.Count ? outputs[i] : null));
        }

        try
        {
            return Download(requests, parameters);
        }
        finally
        {
            _fileRequestListPool.Dispose(requests);
        }
    }

    /// <summary>Queues the download and returns its result; when idle it starts at once, up to its first transfer.</summary>
    public DownloadResult Download(IList<FileRequest> requests, DownloadParameters? parameters = null)
    {
        var token = NewToken();
        var request = _requestPool.Get()!;
        request.Prepare(token, requests, parameters ?? default);
        _downloadQueue.Add(request);
        if (CurrentDownload is null)
        {
            StartNext();
        }

        return request.Result;
    }

    /// <summary>Marks the running download canceled: the transfer in flight completes and is kept, no further file starts.</summary>
    public void Cancel()
    {
        if (CurrentDownload is not null)
        {
            CurrentDownload.Canceled = true;
        }
    }

    /// <summary>The first started file of the running download whose URL contains <paramref name="url"/>, or null.</summary>
    public DownloadFileResult? GetStatus(string url)
    {
        if (CurrentDownload is null)
        {
            return null;
        }

        var files = CurrentDownload.Result.Started;
        for (var i = 0; i < files.Count; i++)
        {
            if (files[i].Url is { } fileUrl && fileUrl.Contains(url, StringComparison.Ordinal))
            {
                return files[i];
            }
        }

        return null;
    }

    private string NewToken()
    {
        for (var attempt = 0; attempt <= MaxTokenAttempt; attempt++)
        {
            var token = Guid.NewGuid().ToString("D");
            if (!_downloadQueue.Exists(r => r.Token == token))
            {
                return token;
            }
        }

        throw new InvalidOperationException("Failed to generate a unique GUID");
    }

    private void StartNext()
    {
        if (_downloadQueue.Count > 0)
        {
            AssetRoutines.Start(Run(_downloadQueue[0]));
        }
    }

    private IEnumerator Run(DownloadRequest request)
    {
        CurrentDownload = request;
        var result = request.Result;
        Invoke(request.Parameters.onStarted, result);
        for (var i = 0; i < request.Requests.Count && !request.Canceled; i++)
        {
            var fileRequest = request.Requests[i];
            var file = _fileResultPool.Get()!;
            file.Prepare(fileRequest.Url, fileRequest.Output, request.Token!);
            result.Start(file);
            if (string.IsNullOrEmpty(fileRequest.Url))
            {
                file.Fail("Url cannot be null or empty");
            }
            else if (!IsHttp(fileRequest.Url))
            {
                file.Fail("Only http and https URLs can be downloaded: " + fileRequest.Url);
            }
            else
            {
                var web = WebRequest.Get(fileRequest.Url);
                web.chunkedTransfer = false;
                file._request = web;
                yield return web.SendWebRequest();
                Save(file, web);
            }

            result.Finish(file);
        }

        End(request);
    }

    private static void Save(DownloadFileResult file, WebRequest web)
    {
        if (web.error is not null)
        {
            file.Fail(web.error);
        }
        else if (UnsupportedBrowserHost is { } host && Uri.TryCreate(web.url, UriKind.Absolute, out var final)
                 && string.Equals(final.Host, host, StringComparison.OrdinalIgnoreCase)
                 && final.AbsolutePath.StartsWith(UnsupportedBrowserPath, StringComparison.OrdinalIgnoreCase))
        {
            file.Fail("Facebook-UnsupportedBrowser");
        }
        else if (file.Output is not null)
        {
            try
            {
                IOUtils.WriteFile(file.Output, web.bytes ?? []);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                file.Fail(e.Message);
            }
        }
        else
        {
            file.Content = web.bytes;
        }
    }

    private void End(DownloadRequest request)
    {
        request.Result.Canceled = request.Canceled;
        Invoke(request.Parameters.onFinished, request.Result);
        _downloadQueue.Remove(request);
        var files = request.Result.Started;
        for (var i = 0; i < files.Count; i++)
        {
            _fileResultPool.Dispose(files[i]);
        }

        _requestPool.Dispose(request);
        CurrentDownload = null;
        StartNext();
    }

    private static bool IsHttp(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    // A failing callback must not stop the queue: it is logged and the download goes on.
    private static void Invoke(Action<DownloadResult>? callback, DownloadResult result)
    {
        try
        {
            callback?.Invoke(result);
        }
        catch (Exception e)
        {
            Log.Exception(e, "A download callback failed");
        }
    }
}
