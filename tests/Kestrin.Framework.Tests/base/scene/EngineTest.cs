using Helm;

namespace Kestrin.Framework.Tests;

/// <summary>A clean engine with a headless 1920 × 1080 player on a virtual clock.</summary>
[Collection(StaticStateCollection.Name)]
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        HelmWorld.Reset();
        Player = new HelmPlayer(new NullBackend(), new ManualClock());
        Player.Open(1920, 1080, "test");
    }

    protected HelmPlayer Player { get; }

    protected void Frames(int count, float deltaTime = 0.02f)
    {
        for (var i = 0; i < count; i++)
        {
            Player.Step(deltaTime);
        }
    }

    public virtual void Dispose()
    {
        HelmWorld.Reset();
        GC.SuppressFinalize(this);
    }
}
