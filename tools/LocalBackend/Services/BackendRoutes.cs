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
/// </summary>
public sealed class BackendRoutes
{
    private readonly IEndpointRouteBuilder endpoints;
    private readonly Dictionary<string, RequestDelegate> functions = new(StringComparer.Ordinal);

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
    public void Function(string name, RequestDelegate handler) => functions.Add(name, handler);

    internal void MapFunctions() => endpoints.Map("/{function}", DispatchFunction);

    private Task DispatchFunction(HttpContext context)
    {
        var path = context.Request.RouteValues["function"] as string ?? "";
        var prefix = Env + "-";
        if (path.StartsWith(prefix, StringComparison.Ordinal) && functions.TryGetValue(path[prefix.Length..], out var handler))
        {
            return handler(context);
        }

        return Wire.Error(context, 404, "No function " + path);
    }
}
