/*
 * Makes an element fail inside the batch that UIProcess works through each frame, once in a full
 * update and once in a depth recompute. Each test reports a failing element, steps the host,
 * reports a healthy one and steps again. FaultyContainer supplies the failures and counts its
 * updates.
 */
using Framework.UI;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

/// <summary>The toolkit's per-frame batch of reported elements when one of them fails.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class UIProcessTests : ToolkitTest
{
    private readonly UIProcess process;

    /// <summary>
    /// As a component on a scene object, the process is driven by Host.Step, and no test calls it
    /// directly to run a batch.
    /// </summary>
    public UIProcessTests() => process = new SceneObject("UIProcess").AddComponent<UIProcess>();

    [Fact]
    public void AnElementWhoseFullUpdateThrowsIsLoggedOnceAndTheOthersAreStillUpdated()
    {
        Host.Log.Expect("broken update");
        var broken = new FaultyContainer { Id = "Broken", BrokenUpdate = true };
        var first = new FaultyContainer { Id = "First" };
        var later = new FaultyContainer { Id = "Later" };

        // The broken element is reported first, so a throw that ended the batch would leave First
        // at 0 updates.
        process.NotifyElementNeedsFullUpdate(broken);
        process.NotifyElementNeedsFullUpdate(first);
        Host.Step();
        process.NotifyElementNeedsFullUpdate(later);
        Host.Step(2);

        // Three frames have run by now. A count of 1 for Broken shows it was not tried again in
        // the later two.
        Assert.Equal((1, 1, 1), (broken.Updates, first.Updates, later.Updates));
        Assert.Single(Host.Log.Errors, e => e.Contains("broken update", StringComparison.Ordinal));
    }

    [Fact]
    public void ASubtreeWhoseDepthRecomputeThrowsIsLoggedOnceAndLeavesTheBatch()
    {
        Host.Log.Expect("broken children");
        var broken = new FaultyContainer { Id = "Broken", BrokenChildren = true };
        var window = Bare("Window");
        var item = Bare("Item");
        window.AddChild(Bare("Header"));
        window.AddChild(item);

        process.OnContainerElementAdded(broken);
        Host.Step();
        // Adding Item may already have given it a depth. Clearing it here means that a value above
        // 0 can only come from the recompute requested next.
        item.Depth = 0;
        process.OnContainerElementAdded(window);
        Host.Step(2);

        Assert.True(item.Depth > 0);
        Assert.Single(Host.Log.Errors, e => e.Contains("broken children", StringComparison.Ordinal));
    }

    /// <summary>A container that counts its full updates and fails its update or its children's count on demand.</summary>
    private sealed class FaultyContainer : VLWContainer
    {
        public bool BrokenUpdate { get; init; }

        public bool BrokenChildren { get; init; }

        public int Updates { get; private set; }

        public override int ChildrenCount => BrokenChildren ? throw new InvalidOperationException("broken children") : base.ChildrenCount;

        public override void DoUpdate()
        {
            // Counted before the throw, so a failed update shows up in Updates too.
            Updates++;
            if (BrokenUpdate)
            {
                throw new InvalidOperationException("broken update");
            }

            base.DoUpdate();
        }
    }
}
