using System.Security.Cryptography;
using LocalBackend.Hosting;
using LocalBackend.Storage;
using MessagePack;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>
/// Anonymous identities: "auth-register" makes a profile id with a random account token, "auth-login" exchanges a
/// known identity for a random API token that expires after <see cref="ApiTokens.Lifetime"/> on the server's clock,
/// "uuid" hands out unique ids. Tokens are stored only as their SHA-256 hashes, in the store's scope "identity".
/// </summary>
public sealed class IdentityFunctions : IBackendService
{
    public const string Register = "auth-register";
    public const string Login = "auth-login";
    public const string Uuid = "uuid";

    private BackendStore? store;
    private ApiTokens? tokens;

    public void Map(BackendRoutes routes)
    {
        store = routes.Store;
        tokens = routes.Tokens;
        routes.Function(Register, RegisterAsync);
        routes.Function(Login, LoginAsync);
        routes.Function(Uuid, UuidAsync);
    }

    /// <summary>Makes and stores a new identity; what a test uses to log in without the client.</summary>
    public static IdentityAnswer NewIdentity(BackendStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var identity = new IdentityAnswer { ProfileId = Guid.NewGuid().ToString("N"), AccountToken = ApiTokens.NewSecret() };
        store.Put(ApiTokens.Scope, "account/" + identity.ProfileId, ApiTokens.Hash(identity.AccountToken));
        return identity;
    }

    private Task RegisterAsync(HttpContext context) => Wire.Envelope(context, NewIdentity(store!));

    private Task LoginAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out IdentityAnswer identity) ?? Rule.Text("profileId", identity.ProfileId, int.MaxValue, min: 0)
            ?? Rule.Text("accountToken", identity.AccountToken, int.MaxValue, min: 0)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        var stored = store!.Get(ApiTokens.Scope, "account/" + identity.ProfileId);
        if (stored is null || !CryptographicOperations.FixedTimeEquals(stored, ApiTokens.Hash(identity.AccountToken!)))
        {
            return Wire.Error(context, 401, "The identity is not known");
        }

        var (token, expires) = tokens!.Issue(identity.ProfileId!);
        return Wire.Envelope(context, new LoginAnswer { ProfileId = identity.ProfileId, ApiToken = token, ExpirationTime = new DateTimeOffset(expires).ToUnixTimeMilliseconds() });
    }

    private static Task UuidAsync(HttpContext context) =>
        Wire.Raw(context, System.Text.Encoding.UTF8.GetBytes("{\"generatedUuid\":\"" + Guid.NewGuid().ToString("D") + "\"}"), Wire.Json);
}

/// <summary>
/// The API tokens the backend issued: random, stored as hashes with their profile and expiry, and checked on every
/// request that carries one ("Authorization: vlm {token}"). A token that is unknown, expired on the server's clock,
/// or sent with another profile id in "X-VX-ProfileId" is refused with 401 before any route runs.
/// </summary>
public sealed class ApiTokens(BackendStore store, ServerClock clock)
{
    public const string Scope = "identity";
    public const string Scheme = "vlm ";

    /// <summary>How long an issued API token is accepted.</summary>
    public TimeSpan Lifetime { get; set; } = TimeSpan.FromHours(1);

    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[] Hash(string secret) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret));

    /// <summary>A new token for <paramref name="profileId"/> and the time it expires.</summary>
    public (string Token, DateTime Expires) Issue(string profileId)
    {
        var token = NewSecret();
        var expires = clock.UtcNow + Lifetime;
        store.Put(Scope, "token/" + Convert.ToHexString(Hash(token)), MessagePackSerializer.Serialize(new IssuedToken { ProfileId = profileId, ExpiresMs = new DateTimeOffset(expires).ToUnixTimeMilliseconds() }, Wire.Options));
        return (token, expires);
    }

    /// <summary>
    /// The one token check of every route: none when the request may go on, with its caller (<see cref="Caller"/>)
    /// kept on the request when it carries a valid token; else the refusal's text (401). A token that is not valid
    /// is refused on any route; a route marked with <see cref="Caller.RequireToken"/> also refuses a request without one.
    /// </summary>
    public string? Admit(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (ProfileOf(context) is { } caller)
        {
            Caller.Set(context, caller);
            return null;
        }

        if (context.Request.Headers.Authorization.ToString().StartsWith(Scheme, StringComparison.Ordinal))
        {
            return "The API token is not valid";
        }

        return Caller.Required(context) ? "A valid API token is required" : null;
    }

    /// <summary>The profile of the request's backend token when it is known, unexpired and sent for that profile; else none.</summary>
    private string? ProfileOf(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var header = context.Request.Headers.Authorization.ToString();
        if (!header.StartsWith(Scheme, StringComparison.Ordinal))
        {
            return null;
        }

        var stored = store.Get(Scope, "token/" + Convert.ToHexString(Hash(header[Scheme.Length..])));
        if (stored is null)
        {
            return null;
        }

        var issued = MessagePackSerializer.Deserialize<IssuedToken>(stored, Wire.Options);
        if (DateTimeOffset.FromUnixTimeMilliseconds(issued.ExpiresMs).UtcDateTime <= clock.UtcNow)
        {
            return null;
        }

        var profile = context.Request.Headers["X-VX-ProfileId"].ToString();
        return profile.Length == 0 || string.Equals(profile, issued.ProfileId, StringComparison.Ordinal) ? issued.ProfileId : null;
    }

    [MessagePackObject]
    public sealed class IssuedToken
    {
        [Key("profileId")]
        public string? ProfileId { get; set; }

        [Key("expires")]
        public long ExpiresMs { get; set; }
    }
}

[MessagePackObject]
public sealed class IdentityAnswer
{
    [Key("profileId")]
    public string? ProfileId { get; set; }

    [Key("accountToken")]
    public string? AccountToken { get; set; }
}

[MessagePackObject]
public sealed class LoginAnswer
{
    [Key("profileId")]
    public string? ProfileId { get; set; }

    [Key("apiToken")]
    public string? ApiToken { get; set; }

    /// <summary>Milliseconds since 1970-01-01 UTC, the client's date form.</summary>
    [Key("expirationTime")]
    public long? ExpirationTime { get; set; }
}
