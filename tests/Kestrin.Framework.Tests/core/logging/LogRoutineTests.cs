using Framework;
using Helm;

namespace Kestrin.Framework.Tests.Core.Logging;

[Collection(StaticStateCollection.Name)]
public sealed class LogRoutineTests : LogTestBase
{
    private sealed class Updater : Behaviour
    {
    }

    [Fact]
    public void CustomizersLastUntilTheEndOfTheFrameOnTheUpdatersRoutine()
    {
        HelmWorld.Reset();
        Log.Reset(Console);
        try
        {
            var player = new HelmPlayer(new NullBackend(), new ManualClock());
            var updater = new SceneObject("SystemUpdater").AddComponent<Updater>();
            Assert.Null(Log.PushCustomStackFrame(null));

            Log.Initialize(updater, [], null);

            Assert.NotNull(Log.PushCustomStackFrame(null));
            Assert.NotNull(Log.PushCustomStackFrame(null));
            player.Step(0.02f);
            Assert.Throws<InvalidOperationException>(() => Log.PopStackFrameCustomizer());
            Assert.NotNull(Log.PushCustomStackFrame(null));
            Assert.Null(Log.PopStackFrameCustomizer());
        }
        finally
        {
            HelmWorld.Reset();
        }
    }
}
