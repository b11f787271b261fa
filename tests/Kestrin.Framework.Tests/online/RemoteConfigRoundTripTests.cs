/*
 * Drives the remote configuration client through a real exchange with the local backend, once as a
 * global update that fills the shared configuration and its file, once as a custom update whose
 * answer goes to its callback alone. Each test stores a rule, schedules an update, then steps
 * frames until the answer shows. The state touched is static, so the class shares a collection
 * with the other static-state tests and they do not run in parallel.
 */
using Framework;
using LocalBackend.Services;
using LocalBackend.Testing;
using MessagePack;
using Online;

namespace Kestrin.Framework.Tests.online;

/// <summary>With online on, the remote configuration and the deprecated-version check make a real round trip through the local backend.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class RemoteConfigRoundTripTests : IDisposable
{
    private readonly OnlineWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheDeprecationRuleReachesTheCheckAndTheCache()
    {
        var check = SystemCore.deprecationSystem;
        // The running version is deprecated through Specific. For the others the range decides:
        // 5.0.0 lies between 1.0.0 and 99.0.0, while 98.0.0 does too but is let off by Except.
        RemoteConfigService.SetDeprecation(world.Backend.Store, AppVersion.PlatformName, new DeprecationRule { Min = "1.0.0", Max = "99.0.0", Except = ["98.0.0"], Specific = [AppVersion.VersionName] });
        // Storing the rule changes nothing on the client until an update has fetched it.
        Assert.False(check.IsGameVersionDeprecated());
        Assert.Same(world.Functions, RemoteConfig.Service);

        RemoteConfig.ScheduleUpdate();
        world.StepUntil(() => RemoteConfig.CurrentConfig is not null && !RemoteConfig.IsUpdatingGlobal);

        Assert.True(check.IsGameVersionDeprecated());
        Assert.True(check.IsVersionDeprecated(AppVersion.PlatformName, "5.0.0"));
        Assert.False(check.IsVersionDeprecated(AppVersion.PlatformName, "98.0.0"));
        Assert.Contains("\"max\":\"99.0.0\"", File.ReadAllText(RemoteConfig.configFilePath), StringComparison.Ordinal);
        var sent = MessagePackSerializer.Deserialize<RemoteConfigRequest>(Assert.Single(world.Backend.Requests.To("/prod-gqx-remote-config")).Body, Wire.Options);
        Assert.Equal((AppVersion.PlatformName, true, AppVersion.VersionName), (sent.Deprecation!.Platform, sent.Deprecation.Master, sent.Deprecation.Version));
    }

    [Fact]
    public void ACustomUpdateGetsTheAnswerWithoutTouchingTheCache()
    {
        // Stored for any platform, so it also answers the made-up platform "Elsewhere" asked for
        // below.
        RemoteConfigService.SetDeprecation(world.Backend.Store, RemoteConfigService.AnyPlatform, new DeprecationRule { Force = true });
        var answers = new List<RemoteConfig.Response?>();

        RemoteConfig.ScheduleCustomUpdate(r => r.deprecation = new DeprecationRequest { platform = "Elsewhere", master = true, version = "1.0" }, answers.Add);
        world.StepUntil(() => answers.Count == 1);

        Assert.True(answers[0]!.deprecation!.force);
        Assert.Null(RemoteConfig.CurrentConfig);
        Assert.False(File.Exists(RemoteConfig.configFilePath));
    }
}
