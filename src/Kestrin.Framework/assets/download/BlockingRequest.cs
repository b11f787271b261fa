using Helm;

namespace Framework.AssetManagement;

/// <summary>
/// The one way the asset code waits for a web request on the calling thread: the wait ends when the request does
/// or after <see cref="Timeout"/>, when the request is aborted and ends with a time-out error, so a stalled or
/// broken transfer never hangs its caller.
/// </summary>
internal static class BlockingRequest
{
    private static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    static BlockingRequest() => FrameworkReset.Register(static () => Timeout = DefaultTimeout);

    public static TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>The finished request for <paramref name="url"/>: with its answer, or with its error.</summary>
    public static WebRequest Get(string url)
    {
        var request = WebRequest.Get(url);
        request.Wait(Timeout);
        return request;
    }
}
