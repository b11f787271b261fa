using LocalBackend.Faults;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>
/// The function "echo": a MessagePack body comes back as the data of a 200 envelope, a JSON body comes back as it
/// was sent, a request without body gets an envelope with nil data; a body that is not one MessagePack value gets 400.
/// </summary>
public sealed class CoreFunctions : IBackendService
{
    public const string Echo = "echo";

    private static readonly byte[] Nil = [0xC0];

    public void Map(BackendRoutes routes) => routes.Function(Echo, EchoAsync);

    private static Task EchoAsync(HttpContext context)
    {
        var body = RequestLog.BodyOf(context);
        if (body.Length == 0)
        {
            return Wire.EnvelopeRaw(context, Nil);
        }

        if (context.Request.ContentType?.StartsWith(Wire.Json, StringComparison.Ordinal) == true)
        {
            return Wire.Raw(context, body, Wire.Json);
        }

        return Wire.IsSingleValue(body) ? Wire.EnvelopeRaw(context, body) : Wire.Error(context, 400, "The body is not one MessagePack value");
    }
}
