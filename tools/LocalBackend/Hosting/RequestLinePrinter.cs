using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Hosting;

/// <summary>
/// Writes one line per request once it is answered: the time it arrived (UTC), its method, its path (the query
/// left out, since it may carry a player's text), the status answered and how long it took, such as
/// "07:41:02.118 POST /api/mail/add 200 3 ms". Lines from requests served at once never interleave.
/// </summary>
public sealed class RequestLinePrinter(TextWriter output)
{
    private readonly Lock gate = new();

    public async Task InvokeAsync(HttpContext context, Func<Task> next)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(next);
        var arrived = DateTime.UtcNow;
        var watch = Stopwatch.StartNew();
        try
        {
            await next();
        }
        finally
        {
            var line = string.Create(CultureInfo.InvariantCulture, $"{arrived:HH:mm:ss.fff} {context.Request.Method} {context.Request.Path.ToUriComponent()} {context.Response.StatusCode} {watch.ElapsedMilliseconds} ms");
            lock (gate)
            {
                output.WriteLine(line);
                output.Flush();
            }
        }
    }
}
