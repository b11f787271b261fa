using Microsoft.AspNetCore.Http;

namespace LocalBackend.Faults;

/// <summary>
/// One request as the backend received it: its body cut to <see cref="RequestLog.MaxLoggedBodyBytes"/>, with the
/// length read (<see cref="BodyLength"/>: the whole body's, or where reading stopped for a body over
/// <see cref="RequestLog.MaxBodyBytes"/>).
/// </summary>
public sealed record LoggedRequest(string Method, string Path, string Query, IReadOnlyDictionary<string, string> Headers, byte[] Body, int BodyLength)
{
    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}

/// <summary>
/// The last <see cref="Capacity"/> requests the backend received, in arrival order, with their headers and the
/// first <see cref="MaxLoggedBodyBytes"/> of their bodies: bounded, so a client filling it with large posts costs
/// the backend no more than that. The handler still reads the whole body (<see cref="BodyOf"/>).
/// </summary>
public sealed class RequestLog
{
    /// <summary>The largest request body read; a longer one is refused with 413.</summary>
    public const int MaxBodyBytes = 4 << 20;

    /// <summary>How many requests are kept; the oldest goes when another arrives.</summary>
    public const int Capacity = 1000;

    /// <summary>How much of each body is kept.</summary>
    public const int MaxLoggedBodyBytes = 4 << 10;

    private readonly Queue<LoggedRequest> entries = new();
    private readonly Lock gate = new();

    public IReadOnlyList<LoggedRequest> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    /// <summary>The requests to one path.</summary>
    public IReadOnlyList<LoggedRequest> To(string path) => Entries.Where(e => e.Path == path).ToArray();

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }

    /// <summary>Reads the body (at most <see cref="MaxBodyBytes"/>), keeps it for the handler and logs the request; null when the body is too long.</summary>
    internal async Task<byte[]?> RecordAsync(HttpContext context)
    {
        var request = context.Request;
        using var body = new MemoryStream();
        var buffer = new byte[16384];
        int read;
        var tooLong = false;
        while ((read = await request.Body.ReadAsync(buffer, context.RequestAborted)) > 0)
        {
            if (body.Length + read > MaxBodyBytes)
            {
                tooLong = true;
                break;
            }

            body.Write(buffer, 0, read);
        }

        var bytes = tooLong ? null : body.ToArray();
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var header in request.Headers)
        {
            headers[header.Key] = header.Value.ToString();
        }

        var kept = body.GetBuffer().AsSpan(0, (int)Math.Min(body.Length, MaxLoggedBodyBytes)).ToArray();
        var logged = new LoggedRequest(request.Method, request.Path.Value ?? "", request.QueryString.Value ?? "", headers, kept, (int)body.Length);
        lock (gate)
        {
            if (entries.Count == Capacity)
            {
                entries.Dequeue();
            }

            entries.Enqueue(logged);
        }

        if (bytes is not null)
        {
            context.Items[typeof(RequestLog)] = bytes;
        }

        return bytes;
    }

    /// <summary>The body the log read for the handler.</summary>
    public static byte[] BodyOf(HttpContext context) => context.Items[typeof(RequestLog)] as byte[] ?? [];
}
