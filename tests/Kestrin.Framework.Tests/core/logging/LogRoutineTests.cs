/*
 * Checks that Log.Initialize runs the stack frame customizer routine on the behaviour it is given,
 * so that customizers left over are dropped when the frame ends.
 */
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
        var updater = new SceneObject("SystemUpdater").AddComponent<Updater>();
        Assert.Null(Log.PushCustomStackFrame(null));

        Log.Initialize(updater, [], null);

        Assert.NotNull(Log.PushCustomStackFrame(null));
        Assert.NotNull(Log.PushCustomStackFrame(null));
        // Two pushes are still open; after this step a pop finds nothing and throws.
        Host.Step(1, 0.02f);
        Assert.Throws<InvalidOperationException>(() => Log.PopStackFrameCustomizer());
        Assert.NotNull(Log.PushCustomStackFrame(null));
        Assert.Null(Log.PopStackFrameCustomizer());
    }
}
