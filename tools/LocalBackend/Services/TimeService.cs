/*
 * Serves the backend's clock: Map stores it before registering the route, and each GET formats one
 * reading of it twice.
 */
using System.Globalization;
using LocalBackend.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>The game-API service "time": GET answers the server's clock as JSON {"serverTimeMillis", "serverTime"} (ISO 8601, UTC), without envelope.</summary>
public sealed class TimeService : IBackendService
{
    private ServerClock? clock;

    public void Map(BackendRoutes routes)
    {
        clock = routes.Clock;
        routes.Api("time").MapGet("", AnswerAsync);
    }

    private Task AnswerAsync(HttpContext context)
    {
        var now = clock!.UtcNow;
        // The reading's Kind must be Utc: DateTimeOffset takes an unspecified kind as local time,
        // which would shift the milliseconds but not the text.
        var json = "{\"serverTimeMillis\":" + new DateTimeOffset(now).ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture)
            + ",\"serverTime\":\"" + now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + "\"}";
        return Wire.Raw(context, System.Text.Encoding.UTF8.GetBytes(json), Wire.Json);
    }
}
