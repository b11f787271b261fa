using LocalBackend.Storage;
using MessagePack;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>
/// The remote configuration, cloud function "gqx-remote-config": the request names the platform and version in
/// "deprecation"; the answer (no envelope) carries the deprecation rule stored for that platform, or the one for
/// every platform ("*"), or nil. Rules live in the store's scope "remote-config".
/// </summary>
public sealed class RemoteConfigService : IBackendService
{
    public const string FunctionName = "gqx-remote-config";
    public const string Scope = "remote-config";
    public const string AnyPlatform = "*";

    private BackendStore? store;

    /// <summary>Stores the deprecation rule of a platform ("*" for all).</summary>
    public static void SetDeprecation(BackendStore store, string platform, DeprecationRule rule)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Put(Scope, "deprecation/" + platform, MessagePackSerializer.Serialize(rule, Wire.Options));
    }

    public void Map(BackendRoutes routes)
    {
        store = routes.Store;
        routes.Function(FunctionName, AnswerAsync);
    }

    private Task AnswerAsync(HttpContext context)
    {
        if (Wire.Problem(context, out RemoteConfigRequest request) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        var platform = request.Deprecation?.Platform ?? AnyPlatform;
        var stored = store!.Get(Scope, "deprecation/" + platform) ?? store.Get(Scope, "deprecation/" + AnyPlatform);
        var rule = stored is null ? null : MessagePackSerializer.Deserialize<DeprecationRule>(stored, Wire.Options);
        return Wire.Message(context, new RemoteConfigAnswer { Deprecation = rule });
    }
}

[MessagePackObject]
public sealed class RemoteConfigRequest
{
    [Key("deprecation")]
    public DeprecationQuery? Deprecation { get; set; }
}

[MessagePackObject]
public sealed class DeprecationQuery
{
    [Key("platform")]
    public string? Platform { get; set; }

    [Key("master")]
    public bool Master { get; set; }

    [Key("version")]
    public string? Version { get; set; }
}

[MessagePackObject]
public sealed class RemoteConfigAnswer
{
    [Key("deprecation")]
    public DeprecationRule? Deprecation { get; set; }
}

/// <summary>A deprecation rule: forced, a closed version range, exceptions to it and versions named one by one.</summary>
[MessagePackObject]
public sealed class DeprecationRule
{
    [Key("force")]
    public bool Force { get; set; }

    [Key("min")]
    public string? Min { get; set; }

    [Key("max")]
    public string? Max { get; set; }

    [Key("except")]
    public List<string>? Except { get; set; }

    [Key("specific")]
    public List<string>? Specific { get; set; }
}
