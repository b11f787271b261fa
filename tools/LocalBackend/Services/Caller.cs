using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>The mark of a route, or of a group of routes, that only a caller with a valid API token may use.</summary>
public sealed class TokenRequired
{
    public static TokenRequired Instance { get; } = new();

    private TokenRequired()
    {
    }
}

/// <summary>
/// The caller of a request: the profile id of its API token, decided once for every route by <see cref="ApiTokens.Admit"/>
/// before the route runs and kept on the request. A route marked with <see cref="RequireToken"/> is only reached
/// with a caller.
/// </summary>
public static class Caller
{
    private static readonly object Key = new();

    /// <summary>Marks the route or group: a request without a valid API token is refused with 401 before it runs.</summary>
    public static TBuilder RequireToken<TBuilder>(this TBuilder builder)
        where TBuilder : IEndpointConventionBuilder => builder.WithMetadata(TokenRequired.Instance);

    /// <summary>The caller's profile id on a route marked with <see cref="RequireToken"/>.</summary>
    public static string Of(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return Find(context) ?? throw new InvalidOperationException("The route " + context.Request.Path + " is not marked as needing a token");
    }

    /// <summary>The caller's profile id when the request carries a valid API token; else none.</summary>
    public static string? Find(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Items[Key] as string;
    }

    internal static bool Required(HttpContext context) => context.GetEndpoint()?.Metadata.GetMetadata<TokenRequired>() is not null;

    internal static void Set(HttpContext context, string profileId) => context.Items[Key] = profileId;
}
