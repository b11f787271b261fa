/*
 * Tests VariablesContainer, a store of named values kept as text, and the observer script and
 * refresher that can be bound to it. A change on a bound container schedules the script for the
 * next frame, so the tests call host.Step to advance and then inspect Calls, where the script's
 * tag shows up. Several changes before one step share a single script run. The class belongs to a
 * shared collection, so xUnit does not run it in parallel with others there.
 */
using Framework;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class VariablesContainerTests : ScriptTestBase
{
    private const string Observer = "void runScript(string tag) { ScriptProbe.Keep(tag); }";

    private readonly VariablesContainer container = new();

    [Theory]
    [InlineData("5", 5)]
    [InlineData(" -7 ", -7)]
    [InlineData("x12", 0)]
    [InlineData("2147483648", 0)]
    [InlineData(null, 0)]
    public void GetIntReadsDecimalIntegersElseZero(string? text, int expected)
    {
        // The null row leaves the variable unset, so it tests a missing name; 2147483648 is one
        // above int.MaxValue and reads as 0, like text that is not a number.
        if (text is not null)
        {
            container.Set("n", text);
        }

        Assert.Equal(expected, container.GetInt("n"));
    }

    [Fact]
    public void SetStoresTheTextFormAndIncrementWrapsAround()
    {
        container.Set("five", 5);
        container.Set("half", 0.5f);
        Assert.Equal("5", container.Get("five"));
        Assert.Equal("0.5", container.Get("half"));
        Assert.Null(container.Get("missing"));

        // A missing variable counts as 0, and the sum is stored back as text.
        Assert.Equal(3, container.IncrementInt("count", 3));
        Assert.Equal("3", container.Get("count"));
        container.Set("max", int.MaxValue);
        Assert.Equal(int.MinValue, container.IncrementInt("max", 1));
    }

    [Fact]
    public void ChangesInOneFrameRunTheObserverAndTheRefreshOnceNextFrame()
    {
        var refresher = new CountingRefresher();
        container.Bind(Observer, "seen", refresher);

        container.Set("a", 1);
        container.Set("b", 2);
        container.IncrementInt("a", 1);
        Assert.Empty(Calls);

        host.Step(1, 0.02f);
        Assert.Equal([["seen"]], Calls);
        // The refresher is called for each of the three changes, although the script ran only
        // once.
        Assert.Equal(3, refresher.requests);

        container.Set("c", 3);
        host.Step(1, 0.02f);
        Assert.Equal(2, Calls.Count);
    }

    [Fact]
    public void UnboundOrClearingSchedulesNothing()
    {
        container.Set("a1", 1);
        container.Set("b", 2);
        container.Set("ab", 3);
        Assert.Equal(0, host.Updater!.PendingFrameActions);

        container.Bind(Observer, "seen", null);
        container.ClearWithPrefix("a");
        Assert.Equal(["b"], container.variables!.Keys);
        container.Clear();
        Assert.Empty(container.variables);
        // Stepping twice gives any wrongly scheduled run the chance to show up in Calls.
        host.Step(2, 0.02f);
        Assert.Empty(Calls);
    }

    [Fact]
    public void AThrowingObserverIsLoggedAndStillRunsAfterTheNextChange()
    {
        host.Log.Expect("observer failed");
        container.Bind("void runScript(string tag) { ScriptProbe.Keep(tag); ScriptProbe.Fail(\"observer failed\"); }", "seen", null);

        container.Set("a", 1);
        host.Step(1, 0.02f);
        // If the exception left the container believing a run was still pending, this change would
        // schedule nothing and Calls would stay at 1.
        container.Set("a", 2);
        host.Step(1, 0.02f);

        Assert.Equal(2, Calls.Count);
        Assert.Equal(2, host.Log.Errors.Count(e => e.Contains("observer failed")));
    }

    private sealed class CountingRefresher : IUIElementRefresher
    {
        public int requests;

        public void RefreshBlocks() => requests++;
    }
}
