using Framework;
using Helm;

namespace Kestrin.Framework.Tests.Core.Startup;

/// <summary>
/// The shared host for start-up tests: its clock starts on 2025-03-05 14:07:09 UTC, and the streaming assets are a
/// folder of the test's own data folder.
/// </summary>
public abstract class CoreTestBase : IDisposable
{
    protected CoreTestBase()
    {
        Host = new FrameworkHost(withUpdater: false, utcStart: new DateTime(2025, 3, 5, 14, 7, 9, DateTimeKind.Utc));
        Application.streamingAssetsPath = Data.PathOf("StreamingAssets");
    }

    protected FrameworkHost Host { get; }

    private protected TempFolder Data => Host.Data;

    private protected HostLog Log => Host.Log;

    protected ManualClock Clock => Host.Clock;

    protected NullBackend Backend => Host.Backend;

    protected HelmPlayer Player => Host.Player;

    protected IEnumerable<string> Texts => Log.Texts;

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void Step(int frames = 1, float dt = 1f / 60f) => Host.Step(frames, dt);

    /// <summary>Steps whole seconds of game time, one frame per second.</summary>
    protected void StepSeconds(int seconds) => Host.Step(seconds, 1f);

    protected static SystemUpdaterComponent MakeUpdater() => SystemUpdater.Initialize();
}
