/*
 * Sets up and tears down the static engine and framework state around a test. The constructor
 * clears what an earlier test left before it builds the player and log, and Dispose closes the log
 * and then clears again, so hosts must not overlap.
 */
using Framework;
using Helm;

namespace Kestrin.Framework.Tests;

/// <summary>A headless player on a manual clock with the framework's updater made, and the log captured.</summary>
internal sealed class FrameworkHost : IDisposable
{
    public FrameworkHost(bool withUpdater = true)
    {
        HelmWorld.Reset();
        ResetFramework();
        Backend = new NullBackend();
        Player = new HelmPlayer(Backend, new ManualClock());
        Log = new LogCapture();
        // Made last, once the world, player and log are in place; without it Updater stays null.
        if (withUpdater)
        {
            Updater = SystemUpdater.Initialize();
        }
    }

    public NullBackend Backend { get; }

    public HelmPlayer Player { get; }

    public LogCapture Log { get; }

    public SystemUpdaterComponent? Updater { get; }

    public void Frames(int count, float deltaTime = 0.02f)
    {
        for (var i = 0; i < count; i++)
        {
            Player.Step(deltaTime);
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        ResetFramework();
        HelmWorld.Reset();
    }

    private static void ResetFramework()
    {
        SystemUpdater.Reset();
        Loom.Reset();
        CoroutineTaskList.Reset();
        SystemCoreBase.ResetInstance();
    }
}
