using System.Net.Http;

namespace Helm;

/// <summary>
/// One GET of a URL, polled to completion: by a routine that yields the operation of <see cref="SendWebRequest"/>,
/// or by a loop on <see cref="isDone"/>. "file:///" URLs are read from the file system when sent (done at once);
/// "http://" and "https://" URLs are fetched on a worker thread, the body collected in memory. An HTTP answer
/// outside 200-299 is an error (its body is kept); a transfer longer than <see cref="timeout"/> fails.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const string FileScheme = "file:///";

    private static readonly HttpClient client = new(new HttpClientHandler { AllowAutoRedirect = true }) { Timeout = Timeout.InfiniteTimeSpan };

    private readonly CancellationTokenSource cancellation = new();
    private readonly ManualResetEventSlim finished = new();
    private int completed;
    private volatile bool done;
    private volatile float progress;
    private WebRequestAsyncOperation? operation;

    private WebRequest(string url) => this.url = url;

    /// <summary>How long one transfer may take before it fails (default 100 s).</summary>
    public static TimeSpan timeout
    {
        get => HelmWorld.Current.webRequestTimeout;
        set => HelmWorld.Current.webRequestTimeout = value;
    }

    /// <summary>The URL asked for; after the transfer, the final URL once redirects were followed.</summary>
    public string url { get; private set; }

    /// <summary>Whether the body may be sent in chunks; kept for callers that turn it off, GETs send no body.</summary>
    public bool chunkedTransfer { get; set; }

    public bool isDone => done;

    /// <summary>The failure's text once done, null on success.</summary>
    public string? error { get; private set; }

    public long responseCode { get; private set; }

    /// <summary>The body once done (also for an HTTP error answer); null when nothing arrived.</summary>
    public byte[]? bytes { get; private set; }

    public string? text => bytes is null ? null : TextAsset.Decode(bytes);

    /// <summary>From 0 to 1 while the body arrives; 1 once done.</summary>
    public float downloadProgress => done ? 1f : progress;

    internal static TimeSpan DefaultTimeout => TimeSpan.FromSeconds(100);

    public static WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new WebRequest(url);
    }

    /// <summary>Starts the transfer; a second call returns the same operation.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        if (operation is not null)
        {
            return operation;
        }

        operation = new WebRequestAsyncOperation(this);
        if (url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
        {
            ReadFile();
        }
        else if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            _ = Task.Run(FetchAsync);
        }
        else
        {
            Complete(null, 0, "Unsupported protocol: " + url);
        }

        return operation;
    }

    /// <summary>Stops a transfer in flight; it ends with an error.</summary>
    public void Abort() => cancellation.Cancel();

    /// <summary>
    /// Sends the request when not yet sent and blocks the calling thread until it is done or <paramref name="timeout"/>
    /// has passed. A transfer still running then is aborted and ends at once with a time-out error. True when it
    /// ended by itself.
    /// </summary>
    public bool Wait(TimeSpan timeout)
    {
        SendWebRequest();
        if (finished.Wait(timeout))
        {
            return true;
        }

        cancellation.Cancel();
        Complete(null, 0, "Request timed out after " + timeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
        return false;
    }

    /// <summary>The body decoded as a texture, or null when it is no PNG or JPEG image.</summary>
    public Texture2D? GetTexture() => error is null ? Texture2D.FromImage(bytes) : null;

    /// <summary>The body as an audio clip, or null after a failure.</summary>
    public AudioClip? GetAudioClip() => error is null && bytes is not null ? new AudioClip(bytes) : null;

    /// <summary>The body opened as a content bundle, or null after a failure or when it is no bundle.</summary>
    public ContentBundle? GetContentBundle() => error is null ? ContentBundle.LoadFromMemory(bytes) : null;

    public void Dispose()
    {
        cancellation.Dispose();
        finished.Dispose();
    }

    /// <summary>The local path of a "file:///" URL (four slashes before an absolute Unix path).</summary>
    public static string LocalPath(string fileUrl)
    {
        var path = fileUrl[FileScheme.Length..];
        return Path.IsPathRooted(path) ? path : "/" + path;
    }

    private void ReadFile()
    {
        var path = LocalPath(url);
        try
        {
            Complete(File.ReadAllBytes(path), 200, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Complete(null, 0, "Cannot read " + path + ": " + e.Message);
        }
    }

    private async Task FetchAsync()
    {
        try
        {
            cancellation.CancelAfter(timeout);
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancellation.Token).ConfigureAwait(false);
            if (response.RequestMessage?.RequestUri is { } final)
            {
                url = final.ToString();
            }

            var length = response.Content.Headers.ContentLength;
            await using var stream = await response.Content.ReadAsStreamAsync(cancellation.Token).ConfigureAwait(false);
            using var body = new MemoryStream(length is > 0 and < int.MaxValue ? (int)length.Value : 0);
            var buffer = new byte[16384];
            int read;
            while ((read = await stream.ReadAsync(buffer, cancellation.Token).ConfigureAwait(false)) > 0)
            {
                body.Write(buffer, 0, read);
                if (length > 0)
                {
                    progress = Math.Min(1f, (float)body.Length / length.Value);
                }
            }

            var code = (int)response.StatusCode;
            Complete(body.ToArray(), code, code is >= 200 and < 300 ? null : "HTTP/1.1 " + code + " " + response.ReasonPhrase);
        }
        catch (OperationCanceledException)
        {
            Complete(null, 0, "Request aborted or timed out");
        }
        catch (HttpRequestException e)
        {
            Complete(null, 0, e.Message);
        }
        catch (IOException e)
        {
            Complete(null, 0, e.Message);
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException)
        {
            // A URL the client cannot send (no host, a bad port) ends the request instead of leaving it pending.
            Complete(null, 0, e.Message);
        }
    }

    // The first end wins: a transfer that ends after a time-out leaves the time-out's answer.
    private void Complete(byte[]? body, long code, string? failure)
    {
        if (Interlocked.Exchange(ref completed, 1) != 0)
        {
            return;
        }

        bytes = body;
        responseCode = code;
        error = failure;
        done = true;
        finished.Set();
        operation!.Complete();
    }
}

/// <summary>The operation of a sent <see cref="WebRequest"/>; a routine that yields it resumes once the transfer is done.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    internal void Complete() => Finish();
}
