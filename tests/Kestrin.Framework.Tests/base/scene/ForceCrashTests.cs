/*
 * Checks that HelmHelper.ForceCrash defers the crash to the next frame in a development build and
 * logs an error in a release build, with the static Crash delegate swapped for a list so that the
 * test process survives.
 */
using Framework;
using Helm;
using Kestrin.Testing;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ForceCrashTests : IDisposable
{
    private readonly FrameworkHost host = new();
    private readonly List<string> crashes = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the delegate from before
    /// the swap, and Dispose can put it back.
    /// </summary>
    private readonly Action<string> processCrash = HelmHelper.Crash;

    public ForceCrashTests() => HelmHelper.Crash = crashes.Add;

    [Fact]
    public void ADevelopmentBuildStopsOnTheNextFrame()
    {
        Application.isDebugBuild = true;

        HelmHelper.ForceCrash();
        Assert.Empty(crashes);
        host.Step(1);

        Assert.Equal(["HelmHelper.ForceCrash"], crashes);
    }

    [Fact]
    public void AReleaseBuildRefusesWithALoggedError()
    {
        Application.isDebugBuild = false;
        host.Log.Expect("ForceCrash is a development operation");

        HelmHelper.ForceCrash();
        host.Step(3);

        Assert.Empty(crashes);
        Assert.Contains("ForceCrash is a development operation; this build refuses it", host.Log.Errors);
    }

    public void Dispose()
    {
        HelmHelper.Crash = processCrash;
        host.Dispose();
    }
}
