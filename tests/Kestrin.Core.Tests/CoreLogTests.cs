/*
 * Checks that with no handler installed the log calls return without throwing, even for a format
 * item without its argument, and the queries answer false or null.
 */
using Framework;

namespace Kestrin.Core.Tests;

[Collection(StaticStateCollection.Name)]
public class CoreLogTests
{
    [Fact]
    public void WithoutHandlerEverythingIsDroppedAndAnswersAreOff()
    {
        CoreLog.Init(null);

        CoreLog.Warning("{0} stays");
        CoreLog.Error("e {0}", 1);

        Assert.False(CoreLog.isMasterBuild);
        Assert.False(CoreLog.useStackFrameCustomizers);
        Assert.Null(CoreLog.PushCustomStackFrame());
        Assert.Null(CoreLog.PopStackFrameCustomizer());
    }
}
