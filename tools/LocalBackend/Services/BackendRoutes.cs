using LocalBackend.Hosting;
using LocalBackend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace LocalBackend.Services;

/// <summary>One group of the backend's routes: a service adds its game-API routes and its cloud functions here.</summary>
public interface IBackendService
{
    void Map(BackendRoutes routes);
}

/// <summary>
/// Where services put their routes: game-API routes under "/api/{service}", and cloud functions by name, served
/// at "/{env}-{name}" with any method. Every handler reads the request body through <see cref="Faults.RequestLog.BodyOf"/>.
/// A route or group marked with <see cref="Caller.RequireToken"/> is reached only with a valid API token, and its
/// handler reads the caller's profile id with <see cref="Caller.Of"/>.
/// </summary>
public sealed class BackendRoutes
{
    private readonly IEndpointRouteBuilder endpoints;

    internal BackendRoutes(IEndpointRouteBuilder endpoints, BackendStore store, string env, ServerClock clock, ApiTokens tokens)
    {
        this.endpoints = endpoints;
        Store = store;
        Env = env;
        Clock = clock;
        Tokens = tokens;
    }

    public BackendStore Store { get; }

    /// <summary>The server's clock, which a test may set.</summary>
    public ServerClock Clock { get; }

    /// <summary>The API tokens issued and checked.</summary>
    public ApiTokens Tokens { get; }

    /// <summary>The environment prefix of function paths ("prod").</summary>
    public string Env { get; }

    /// <summary>Routes outside the game API and the cloud functions, such as the static files.</summary>
    public IEndpointRouteBuilder Endpoints => endpoints;

    /// <summary>The routes of the game-API service <paramref name="service"/>, under "/api/{service}".</summary>
    public RouteGroupBuilder Api(string service) => endpoints.MapGroup("/api/" + service);

    /// <summary>The routes of a web service outside the backend's API, under <paramref name="prefix"/> (such as "/service").</summary>
    public RouteGroupBuilder Outside(string prefix) => endpoints.MapGroup(prefix);

    /// <summary>Serves the cloud function <paramref name="name"/> at "/{env}-{name}".</summary>
    public IEndpointConventionBuilder Function(string name, RequestDelegate handler) => endpoints.Map("/" + Env + "-" + name, handler);

    /// <summary>
    /// The text of the route's part <paramref name="name"/>, empty when the path leaves it out. Handlers read their
    /// route's parts through it instead of taking them as parameters: a handler with parameters is compiled anew at
    /// every server's start, which the tests, each starting a server, pay for every time.
    /// </summary>
    public static string RouteText(HttpContext context, string name) => context.Request.RouteValues[name] as string ?? string.Empty;

    // Any other single-segment path is a function that does not exist.
    internal void MapFunctions() => endpoints.Map("/{function}", static context => Wire.Error(context, 404, "No function " + context.Request.RouteValues["function"]));
}
