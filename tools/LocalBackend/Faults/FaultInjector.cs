using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Faults;

/// <summary>
/// Faults queued per request path (exact, as the client sends it, such as "/prod-gqx-remote-config"): each request
/// to the path takes the next one; with none left the request is served normally. Hung requests wait until
/// <see cref="ReleaseHangs"/>, the client leaving, or the server stopping.
/// </summary>
public sealed class FaultInjector
{
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Fault>> queued = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stopping = new();
    private TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Enqueue(string path, params Fault[] faults)
    {
        var queue = queued.GetOrAdd(path, static _ => new ConcurrentQueue<Fault>());
        foreach (var fault in faults)
        {
            queue.Enqueue(fault);
        }
    }

    /// <summary>The next requests to <paramref name="path"/> answer these statuses in turn; a 200 is served normally.</summary>
    public void StatusSequence(string path, params int[] statuses)
    {
        foreach (var status in statuses)
        {
            Enqueue(path, status == 200 ? Fault.Pass : Fault.Answer(status));
        }
    }

    /// <summary>Lets every hung request go on, and later ones hang again.</summary>
    public void ReleaseHangs() => Interlocked.Exchange(ref released, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();

    public void Clear() => queued.Clear();

    /// <summary>
    /// What a request arriving now waits for if it hangs: the first release after now. Taken as the request arrives,
    /// before it is recorded, so a release made once a caller has seen the request lets it go however late the
    /// request then reaches its hang.
    /// </summary>
    internal Task NextRelease => Volatile.Read(ref released).Task;

    internal void Stop()
    {
        stopping.Cancel();
        ReleaseHangs();
    }

    /// <summary>Applies the next fault of the request's path (a hang waits for <paramref name="release"/>); true when the request is still to be served.</summary>
    internal async Task<bool> ApplyAsync(HttpContext context, Task release)
    {
        if (!queued.TryGetValue(context.Request.Path.Value ?? "", out var queue) || !queue.TryDequeue(out var fault))
        {
            return true;
        }

        using var leave = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping.Token);
        var token = leave.Token;
        var response = context.Response;
        switch (fault.Kind)
        {
            case FaultKind.PassThrough:
                return true;
            case FaultKind.Status:
                response.StatusCode = fault.StatusCode;
                if (fault.Body is { } body)
                {
                    await response.Body.WriteAsync(body, token);
                }

                return false;
            case FaultKind.Redirect:
                response.StatusCode = fault.StatusCode;
                response.Headers.Location = fault.Location;
                await response.Body.WriteAsync(fault.Body ?? [], token);
                return false;
            case FaultKind.Delay:
                await Task.Delay(fault.Delay, token);
                return true;
            case FaultKind.Hang:
                await release.WaitAsync(token);
                return !token.IsCancellationRequested;
            case FaultKind.CutBody:
                response.StatusCode = 200;
                response.ContentLength = 4096;
                await response.Body.WriteAsync(new byte[] { 0x82, 0xA6 }, token);
                await response.Body.FlushAsync(token);
                context.Abort();
                return false;
            case FaultKind.Malformed:
                response.StatusCode = 200;
                response.ContentType = "application/x-msgpack";
                await response.Body.WriteAsync(fault.Body ?? [], token);
                return false;
            case FaultKind.HugeLength:
                response.StatusCode = 200;
                response.ContentLength = Fault.HugeLength;
                await response.Body.FlushAsync(token);
                await Task.Delay(Timeout.Infinite, token).ContinueWith(static _ => { }, TaskScheduler.Default);
                context.Abort();
                return false;
            default:
                context.Abort();
                return false;
        }
    }
}
