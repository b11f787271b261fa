using Microsoft.AspNetCore.Http;

namespace LocalBackend.Faults;

/// <summary>One request as the backend received it.</summary>
public sealed record LoggedRequest(string Method, string Path, string Query, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}

/// <summary>Every request the backend received, in arrival order, with its headers and body.</summary>
public sealed class RequestLog
{
    /// <summary>The largest request body read; a longer one is refused with 413.</summary>
    public const int MaxBodyBytes = 4 << 20;

    private readonly List<LoggedRequest> entries = new();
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
        while ((read = await request.Body.ReadAsync(buffer, context.RequestAborted)) > 0)
        {
            if (body.Length + read > MaxBodyBytes)
            {
                return null;
            }

            body.Write(buffer, 0, read);
        }

        var bytes = body.ToArray();
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var header in request.Headers)
        {
            headers[header.Key] = header.Value.ToString();
        }

        lock (gate)
        {
            entries.Add(new LoggedRequest(request.Method, request.Path.Value ?? "", request.QueryString.Value ?? "", headers, bytes));
        }

        context.Items[typeof(RequestLog)] = bytes;
        return bytes;
    }

    /// <summary>The body the log read for the handler.</summary>
    public static byte[] BodyOf(HttpContext context) => context.Items[typeof(RequestLog)] as byte[] ?? [];
}
