using System.Net.Http;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Helm;

/// <summary>
/// One HTTP request, polled to completion: by a routine that yields the operation of <see cref="SendWebRequest"/>,
/// or by a loop on <see cref="isDone"/>. "file:///" URLs are read from the file system when sent (done at once);
/// "http://" and "https://" URLs are sent on a worker thread with the method, headers and body set before sending,
/// and the answer collected in memory up to <see cref="maxAnswerBytes"/>. An HTTP answer outside 200-299 is an
/// error (its body and status are kept). A redirect is followed only to the scheme, host and port asked for (at most
/// ten in a row), so no header or body meant for one server reaches another; a redirect that is not followed ends the
/// request as an error with the redirect's status, its body and a text naming where it pointed. Every request ends:
/// a transfer that fails, is too large, is aborted or lasts longer than its time-out ends as a failed request with
/// <see cref="error"/> set, never an exception.
/// A server certificate is trusted when the system trusts it or when its SHA-256 thumbprint is one of
/// <see cref="pinnedCertificates"/>; validation itself is never switched off.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const string FileScheme = "file:///";

    // The first buffer of a body of unknown length.
    private const int FirstChunk = 16384;

    // Never make the first buffer from a declared length past this, so a length declared and never sent costs little.
    private const int InitialBufferLimit = 1 << 20;

    // Redirects followed for one request, all on the scheme, host and port asked for.
    private const int MaxRedirects = 10;

    // One client per set of pinned certificates: a connection is trusted once, when it is made, so connections made
    // under one set of pins must never serve a request sent under another.
    private static readonly Lock clientGate = new();
    private static (string[] Pins, HttpClient Client) current = (Array.Empty<string>(), MakeClient(Array.Empty<string>()));

    private readonly CancellationTokenSource cancellation = new();
    private readonly ManualResetEventSlim finished = new();
    private readonly TaskCompletionSource ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<KeyValuePair<string, string>> headers = new();
    private int completed;
    private volatile bool done;
    private volatile float progress;
    private WebRequestAsyncOperation? operation;

    private WebRequest(string url, string method)
    {
        this.url = url;
        this.method = method;
    }

    /// <summary>How long one transfer may take, in wall-clock time, before it fails (default 100 s).</summary>
    public static TimeSpan timeout
    {
        get => HelmWorld.Current.webRequestTimeout;
        set => HelmWorld.Current.webRequestTimeout = value;
    }

    /// <summary>The largest answer body accepted; a longer one, declared or arriving, fails the request (default 256 MiB).</summary>
    public static long maxAnswerBytes
    {
        get => HelmWorld.Current.webRequestMaxAnswerBytes;
        set => HelmWorld.Current.webRequestMaxAnswerBytes = value;
    }

    /// <summary>
    /// SHA-256 thumbprints (hexadecimal, any case, colons allowed) of server certificates trusted beyond the system's
    /// own store, such as a local test server's; empty by default.
    /// </summary>
    public static IReadOnlyList<string> pinnedCertificates
    {
        get => HelmWorld.Current.webRequestPins;
        set => HelmWorld.Current.webRequestPins = NormalizePins(value);
    }

    /// <summary>The URL asked for; after the transfer, the URL that answered once redirects on the same server were followed.</summary>
    public string url { get; private set; }

    /// <summary>The HTTP method: "GET" unless made with another.</summary>
    public string method { get; }

    /// <summary>This request's own time-out; <see cref="timeout"/> when not set.</summary>
    public TimeSpan? requestTimeout { get; set; }

    /// <summary>This request's own cap on the answer's size; <see cref="maxAnswerBytes"/> when not set.</summary>
    public long? answerLimit { get; set; }

    /// <summary>Whether the body may be sent in chunks; kept for callers that turn it off.</summary>
    public bool chunkedTransfer { get; set; }

    /// <summary>The body to send; none sends no body.</summary>
    public byte[]? uploadData { get; private set; }

    public bool isDone => done;

    /// <summary>A task that completes when the request is done; its continuations run on worker threads, never inline.</summary>
    public Task whenDone => ended.Task;

    /// <summary>The failure's text once done, null on success.</summary>
    public string? error { get; private set; }

    /// <summary>The HTTP status once done; 0 when no answer arrived.</summary>
    public long responseCode { get; private set; }

    /// <summary>The body once done (also for an HTTP error answer); null when nothing arrived.</summary>
    public byte[]? bytes { get; private set; }

    public string? text => bytes is null ? null : TextAsset.Decode(bytes);

    /// <summary>From 0 to 1 while the body arrives; 1 once done.</summary>
    public float downloadProgress => done ? 1f : progress;

    /// <summary>The request headers in the order they were first set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> requestHeaders => headers;

    internal static TimeSpan DefaultTimeout => TimeSpan.FromSeconds(100);

    internal static long DefaultMaxAnswerBytes => 256L << 20;

    public static WebRequest Get(string url) => Create(url, "GET");

    /// <summary>A request with any method; the method is sent as given, in upper case.</summary>
    public static WebRequest Create(string url, string method)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrEmpty(method);
        return new WebRequest(url, method.ToUpperInvariant());
    }

    /// <summary>Sets a header; setting a name again (in any case) replaces its value and keeps its place.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        for (var i = 0; i < headers.Count; i++)
        {
            if (string.Equals(headers[i].Key, name, StringComparison.OrdinalIgnoreCase))
            {
                headers[i] = new(headers[i].Key, value);
                return;
            }
        }

        headers.Add(new(name, value));
    }

    /// <summary>The value of a header set on this request, or null.</summary>
    public string? GetRequestHeader(string name)
    {
        for (var i = 0; i < headers.Count; i++)
        {
            if (string.Equals(headers[i].Key, name, StringComparison.OrdinalIgnoreCase))
            {
                return headers[i].Value;
            }
        }

        return null;
    }

    /// <summary>The body to send; its content type is the "Content-Type" header.</summary>
    public void SetBody(byte[]? data) => uploadData = data;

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
            StartFetch();
        }
        else
        {
            Complete(null, 0, "Unsupported protocol: " + url);
        }

        return operation;
    }

    /// <summary>Stops a transfer in flight; it ends at once with an error.</summary>
    public void Abort()
    {
        try
        {
            cancellation.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already released: nothing is in flight any more.
        }
    }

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

        Complete(null, 0, "Request timed out after " + timeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
        Abort();
        return false;
    }

    /// <summary>The body decoded as a texture, or null when it is no PNG or JPEG image.</summary>
    public Texture2D? GetTexture() => error is null ? Texture2D.FromImage(bytes) : null;

    /// <summary>The body as an audio clip, or null after a failure.</summary>
    public AudioClip? GetAudioClip() => error is null && bytes is not null ? new AudioClip(bytes) : null;

    /// <summary>The body opened as a content bundle, or null after a failure or when it is no bundle.</summary>
    public ContentBundle? GetContentBundle() => error is null ? ContentBundle.LoadFromMemory(bytes) : null;

    /// <summary>Releases the request; a transfer still in flight is aborted and ends as failed.</summary>
    public void Dispose()
    {
        Complete(null, 0, "Request released before it ended");
        Abort();
        cancellation.Dispose();
        finished.Dispose();
    }

    /// <summary>The local path of a "file:///" URL (four slashes before an absolute Unix path).</summary>
    public static string LocalPath(string fileUrl)
    {
        var path = fileUrl[FileScheme.Length..];
        return Path.IsPathRooted(path) ? path : "/" + path;
    }

    /// <summary>The SHA-256 thumbprint of a certificate in the form <see cref="pinnedCertificates"/> holds.</summary>
    public static string Thumbprint(X509Certificate2 certificate)
    {
        ArgumentNullException.ThrowIfNull(certificate);
        return certificate.GetCertHashString(HashAlgorithmName.SHA256);
    }

    private static string[] NormalizePins(IReadOnlyList<string>? pins)
    {
        if (pins is null || pins.Count == 0)
        {
            return Array.Empty<string>();
        }

        var result = new List<string>(pins.Count);
        foreach (var pin in pins)
        {
            var clean = (pin ?? "").Replace(":", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal).ToUpperInvariant();
            if (clean.Length > 0)
            {
                result.Add(clean);
            }
        }

        return result.ToArray();
    }

    private static HttpClient ClientFor(string[] pins)
    {
        lock (clientGate)
        {
            if (!current.Pins.AsSpan().SequenceEqual(pins))
            {
                current = (pins, MakeClient(pins));
            }

            return current.Client;
        }
    }

    private static HttpClient MakeClient(string[] pins) => new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        SslOptions = { RemoteCertificateValidationCallback = (_, certificate, _, errors) => IsTrusted(certificate, errors, pins) },
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private static bool IsTrusted(X509Certificate? certificate, SslPolicyErrors errors, string[] pins)
    {
        if (errors == SslPolicyErrors.None)
        {
            return true;
        }

        if (certificate is null || pins.Length == 0)
        {
            return false;
        }

        var thumbprint = Convert.ToHexString(SHA256.HashData(certificate.GetRawCertData()));
        return Array.IndexOf(pins, thumbprint) >= 0;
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

    // The settings are read here, on the sending thread, so the worker never touches the engine's state.
    private void StartFetch()
    {
        HttpRequestMessage message;
        try
        {
            message = BuildMessage();
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or FormatException or ArgumentException)
        {
            Complete(null, 0, e.Message);
            return;
        }

        var limit = requestTimeout ?? timeout;
        var cap = answerLimit ?? maxAnswerBytes;
        var client = ClientFor(HelmWorld.Current.webRequestPins);
        cancellation.Token.Register(static state => ((WebRequest)state!).Complete(null, 0, "Request aborted or timed out"), this);
        cancellation.CancelAfter(limit);
        _ = Task.Run(() => FetchAsync(client, message, cap));
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(new HttpMethod(method), url);
        string? contentType = null;
        foreach (var header in headers)
        {
            if (string.Equals(header.Key, "Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                contentType = header.Value;
            }
            else if (!message.Headers.TryAddWithoutValidation(header.Key, header.Value))
            {
                throw new FormatException("The header " + header.Key + " cannot be sent on a request");
            }
        }

        // A content type travels on the body; a request without a body that names one sends an empty body with it.
        if (uploadData is not null || contentType is not null)
        {
            var content = new ByteArrayContent(uploadData ?? Array.Empty<byte>());
            if (contentType is not null)
            {
                content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            }

            message.Content = content;
        }

        if (!chunkedTransfer && message.Content is not null)
        {
            message.Headers.TransferEncodingChunked = false;
        }

        return message;
    }

    private async Task FetchAsync(HttpClient client, HttpRequestMessage message, long cap)
    {
        HttpResponseMessage? response = null;
        try
        {
            var token = cancellation.Token;
            string? refused = null;
            for (var hops = 0; ; hops++)
            {
                response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                if (RedirectTarget(message.RequestUri!, response) is not { } target)
                {
                    break;
                }

                var status = (int)response.StatusCode;
                if (!SameOrigin(message.RequestUri!, target))
                {
                    refused = "Redirect " + status + " to " + target + " not followed: it leaves the scheme, host and port of " + message.RequestUri;
                    break;
                }

                if (hops == MaxRedirects)
                {
                    refused = "Redirect " + status + " not followed: more than " + MaxRedirects + " redirects";
                    break;
                }

                var next = Redirected(message, target, status);
                response.Dispose();
                response = null;
                message.Dispose();
                message = next;
            }

            url = message.RequestUri!.ToString();
            var code = (int)response.StatusCode;
            var length = response.Content.Headers.ContentLength;
            if (length is null && response.Content.Headers.NonValidated.TryGetValues("Content-Length", out var declared))
            {
                // A length the client cannot read (negative, not a number) would otherwise be read as "until the end".
                Complete(null, 0, "Answer with an invalid Content-Length: " + declared);
                return;
            }

            if (length > cap)
            {
                Complete(null, 0, "Answer of " + length + " bytes exceeds the limit of " + cap + " bytes");
                return;
            }

            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var body = await ReadBodyAsync(stream, length, cap, token).ConfigureAwait(false);
            if (body is null)
            {
                Complete(null, 0, "Answer exceeds the limit of " + cap + " bytes");
                return;
            }

            Complete(body, code, refused ?? (code is >= 200 and < 300 ? null : "HTTP/1.1 " + code + " " + response.ReasonPhrase));
        }
        catch (OperationCanceledException)
        {
            Complete(null, 0, "Request aborted or timed out");
        }
#pragma warning disable CA1031 // Every failure of the transfer, out-of-memory included, must end the request rather than escape an unobserved task.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Complete(null, 0, e.GetBaseException().Message);
        }
        finally
        {
            response?.Dispose();
            message.Dispose();
        }
    }

    /// <summary>
    /// The body, in an array of its own length allocated once: a body of a small declared length is read straight
    /// into it; any other is read into pooled buffers first, a declared length getting its array once its first
    /// megabyte arrived (so a length declared and never sent costs little), a body of unknown length being copied
    /// out at its end. Null when a body of unknown length passes <paramref name="cap"/>.
    /// </summary>
    private async Task<byte[]?> ReadBodyAsync(Stream stream, long? declared, long cap, CancellationToken token)
    {
        var length = declared is >= 0 ? declared : null;
        if (length <= InitialBufferLimit)
        {
            return await ReadWholeAsync(stream, new byte[length.Value], 0, token).ConfigureAwait(false);
        }

        var pool = System.Buffers.ArrayPool<byte>.Shared;
        var buffer = pool.Rent(length is null ? FirstChunk : InitialBufferLimit);
        var filled = 0;
        try
        {
            while (true)
            {
                var room = (int)Math.Min(buffer.Length, cap) - filled;
                if (room <= 0)
                {
                    if (length is { } whole)
                    {
                        var body = new byte[whole];
                        buffer.AsSpan(0, filled).CopyTo(body);
                        return await ReadWholeAsync(stream, body, filled, token).ConfigureAwait(false);
                    }

                    if (filled >= cap)
                    {
                        // Full at the cap: one more byte is one too many.
                        return await stream.ReadAsync(new byte[1], token).ConfigureAwait(false) == 0 ? buffer.AsSpan(0, filled).ToArray() : null;
                    }

                    var grown = pool.Rent((int)Math.Min(buffer.Length * 2L, Math.Min(cap, Array.MaxLength)));
                    buffer.AsSpan(0, filled).CopyTo(grown);
                    pool.Return(buffer);
                    buffer = grown;
                    continue;
                }

                var read = await stream.ReadAsync(buffer.AsMemory(filled, room), token).ConfigureAwait(false);
                if (read == 0)
                {
                    return buffer.AsSpan(0, filled).ToArray();
                }

                filled += read;
            }
        }
        finally
        {
            pool.Return(buffer);
        }
    }

    /// <summary>Reads into <paramref name="body"/> from <paramref name="filled"/> until it is full or the answer ends (then cut to what came).</summary>
    private async Task<byte[]> ReadWholeAsync(Stream stream, byte[] body, int filled, CancellationToken token)
    {
        while (filled < body.Length)
        {
            var read = await stream.ReadAsync(body.AsMemory(filled), token).ConfigureAwait(false);
            if (read == 0)
            {
                return body.AsSpan(0, filled).ToArray();
            }

            filled += read;
            progress = (float)filled / body.Length;
        }

        return body;
    }

    /// <summary>Where a redirect answer points, resolved against the URL asked for; null for any other answer.</summary>
    private static Uri? RedirectTarget(Uri asked, HttpResponseMessage response) =>
        (int)response.StatusCode is 300 or 301 or 302 or 303 or 307 or 308 && response.Headers.Location is { } location
            ? new Uri(asked, location)
            : null;

    private static bool SameOrigin(Uri asked, Uri target) =>
        string.Equals(asked.Scheme, target.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(asked.IdnHost, target.IdnHost, StringComparison.OrdinalIgnoreCase)
        && asked.Port == target.Port;

    /// <summary>
    /// The request sent again to <paramref name="target"/> with the same headers: as a GET without a body after a
    /// 303 (or a 300-302 answering a POST), as HTTP clients do, else with the same method and body.
    /// </summary>
    private HttpRequestMessage Redirected(HttpRequestMessage from, Uri target, int status)
    {
        var toGet = (status is 300 or 301 or 302 && from.Method == HttpMethod.Post) || (status == 303 && from.Method != HttpMethod.Head);
        var next = new HttpRequestMessage(toGet ? HttpMethod.Get : from.Method, target);
        foreach (var header in from.Headers)
        {
            next.Headers.TryAddWithoutValidation(header.Key, header.Value);
        }

        if (!toGet && from.Content is { } content)
        {
            var copy = new ByteArrayContent(uploadData ?? Array.Empty<byte>());
            foreach (var header in content.Headers)
            {
                copy.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }

            next.Content = copy;
        }

        return next;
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
        operation?.Complete();
        ended.TrySetResult();
    }
}

/// <summary>The operation of a sent <see cref="WebRequest"/>; a routine that yields it resumes once the transfer is done.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    internal void Complete() => Finish();
}
