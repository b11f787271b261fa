/*
 * Serves prepared answers over real HTTP, so that download code can be tested without an outside
 * network. Answer and Redirect fill the table from the test's thread, while Serve accepts requests
 * in the background and hands each to its own Respond task. The table and the two path sets are
 * shared under the lock on answers, and the request list has its own lock. A semaphore holds back
 * the answers of held paths until Release or Dispose.
 */
using System.Net;
using System.Net.Sockets;

namespace Kestrin.Framework.Tests.assets;

/// <summary>
/// An HTTP server on 127.0.0.1 and a free port, answering from a table of paths: status, body and, for a redirect, a
/// "Location". A path marked held waits for <see cref="Release"/> (at most 10 s) before answering. Every request's
/// method, path and headers are kept in <see cref="Received"/>. It stops when disposed.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    /// <summary>
    /// Keys are paths without the leading slash, compared with case. The lock on this table also
    /// guards the held and chunked sets, so that Respond reads a consistent entry.
    /// </summary>
    private readonly Dictionary<string, (int Status, byte[] Body, string? Location)> answers = new(StringComparer.Ordinal);
    private readonly List<(string Method, string Path, System.Collections.Specialized.NameValueCollection Headers)> received = [];
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private readonly HashSet<string> chunked = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim gate = new(0);
    private readonly Task loop;

    public LoopbackServer()
    {
        // Port 0 lets the system pick a free port. The listener's prefix needs a definite number,
        // so the port is read from this probe, which is stopped before the listener binds it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Root = "http://127.0.0.1:" + port + "/";
        listener.Prefixes.Add(Root);
        listener.Start();
        // Started after the listener, because Serve ends as soon as it finds the listener not
        // listening.
        loop = Task.Run(Serve);
    }

    public string Root { get; }

    /// <summary>
    /// A field because Interlocked.Increment needs a reference to it. It counts arrivals, so a held
    /// request is included before it is answered.
    /// </summary>
    public int Requests;

    /// <summary>The requests that arrived, in order.</summary>
    public IReadOnlyList<(string Method, string Path, System.Collections.Specialized.NameValueCollection Headers)> Received
    {
        get
        {
            lock (received)
            {
                // Copied under the lock, so a test can walk the list while further requests are
                // being added.
                return [.. received];
            }
        }
    }

    /// <summary>Answers <paramref name="path"/> with the redirect <paramref name="status"/> to <paramref name="location"/>.</summary>
    public string Redirect(string path, int status, string location)
    {
        lock (answers)
        {
            // Replaces an earlier answer for the same path, but a held or chunked mark set before
            // stays in place.
            answers[path] = (status, "moved"u8.ToArray(), location);
        }

        return Root + path;
    }

    public string Answer(string path, int status, string body, bool hold = false) => Answer(path, status, System.Text.Encoding.UTF8.GetBytes(body), hold);

    /// <summary>Answers <paramref name="path"/>; a chunked answer declares no length.</summary>
    public string Answer(string path, int status, byte[] body, bool hold = false, bool chunk = false)
    {
        lock (answers)
        {
            answers[path] = (status, body, null);
            if (hold)
            {
                held.Add(path);
            }

            if (chunk)
            {
                chunked.Add(path);
            }
        }

        // The returned URL works for the client only if the path was given without a leading
        // slash, since Root already ends in one.
        return Root + path;
    }

    /// <summary>
    /// Each permit lets one held request through. Unused permits remain, so a path held after this
    /// call is answered without waiting.
    /// </summary>
    public void Release() => gate.Release(100);

    public void Dispose()
    {
        // Waiting responses are released first. Closing the listener then makes the pending accept
        // throw, which ends Serve; the wait for it is bounded, and the semaphore goes last.
        gate.Release(100);
        listener.Close();
        loop.Wait(TimeSpan.FromSeconds(5));
        gate.Dispose();
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener during the wait ends up here, so this is the normal way out
                // of the loop.
                return;
            }

            Interlocked.Increment(ref Requests);
            // Not awaited, so a held answer does not stop the server from accepting further
            // requests.
            _ = Task.Run(() => Respond(context));
        }
    }

    private async Task Respond(HttpListenerContext context)
    {
        // AbsolutePath leaves out the query, so "/a.png?v=2" is looked up as "a.png".
        var path = context.Request.Url!.AbsolutePath.TrimStart('/');
        lock (received)
        {
            received.Add((context.Request.HttpMethod, path, context.Request.Headers));
        }

        (int Status, byte[] Body, string? Location) answer;
        bool hold;
        bool chunk;
        lock (answers)
        {
            answer = answers.TryGetValue(path, out var found) ? found : (404, "no such page"u8.ToArray(), null);
            hold = held.Contains(path);
            chunk = chunked.Contains(path);
        }

        if (hold)
        {
            await gate.WaitAsync(TimeSpan.FromSeconds(10)).ConfigureAwait(false);
        }

        try
        {
            context.Response.StatusCode = answer.Status;
            if (answer.Location is { } location)
            {
                context.Response.RedirectLocation = location;
            }

            if (chunk)
            {
                context.Response.SendChunked = true;
                // Writes in pieces of up to 100,000 bytes: a body of 250,000 goes out as 100,000,
                // 100,000 and 50,000.
                for (var at = 0; at < answer.Body.Length; at += 100_000)
                {
                    await context.Response.OutputStream.WriteAsync(answer.Body.AsMemory(at, Math.Min(100_000, answer.Body.Length - at))).ConfigureAwait(false);
                }
            }
            else
            {
                // The length is a header, so it must be set before the first byte of the body is
                // written.
                context.Response.ContentLength64 = answer.Body.Length;
                await context.Response.OutputStream.WriteAsync(answer.Body).ConfigureAwait(false);
            }
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
            return;
        }
    }
}
