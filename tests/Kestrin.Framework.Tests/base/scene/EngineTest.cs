/*
 * Gives each test its own FrameworkHost, made by the property initialiser before the constructor
 * opens the window and released in Dispose; Frames steps it by 0.02 unless told otherwise.
 */
using Helm;

namespace Kestrin.Framework.Tests;

/// <summary>The shared host with a 1920 × 1080 window opened on its headless player.</summary>
[Collection(StaticStateCollection.Name)]
public abstract class EngineTest : IDisposable
{
    protected EngineTest() => Host.Player.Open(1920, 1080, "test");

    protected FrameworkHost Host { get; } = new(withUpdater: false);

    protected HelmPlayer Player => Host.Player;

    protected void Frames(int count, float deltaTime = 0.02f) => Host.Step(count, deltaTime);

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
