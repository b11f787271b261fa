/*
 * Exercises the pools of clones that SceneObjectClonePoolManager keeps by id. A clone counts as
 * parked while it sits under the manager's container, and as in use once the caller gives it
 * another parent, so the tests move clones under the outside object to take them. Recycling moves
 * an object back to the container. Destruction takes effect only when the host steps a frame,
 * which is why checks for destroyed objects follow a Step.
 */
using Framework;
using Helm;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ClonePoolTests : IDisposable
{
    private readonly FrameworkHost host = new();
    private readonly Blueprint coin;
    private readonly Blueprint gem;
    private readonly SceneObject outside = new("outside");

    public ClonePoolTests()
    {
        coin = Blueprints.Register("Items/Coin", _ => { });
        gem = Blueprints.Register("Items/Gem", _ => { });
    }

    public void Dispose() => host.Dispose();

    private static SceneObjectClonePool Pool(string id) => SceneObjectClonePoolManager.GetPool(id);

    /// <summary>
    /// The capacity is held between 2 and 10000, and is fixed by the call that makes the pool: the
    /// later request for 3 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(7, 7)]
    [InlineData(50000, 10000)]
    public void TheCloneThatMakesAPoolClampsItsCapacity(int asked, int kept)
    {
        coin.Clone("coins", asked);

        Assert.Equal(kept, Pool("coins").capacity);
        coin.Clone("coins", 3);
        Assert.Equal(kept, Pool("coins").capacity);
    }

    [Fact]
    public void AParkedCloneIsHandedOutAgainUntilTheCallerMovesItOut()
    {
        var first = coin.Clone("coins");
        var container = SceneObjectClonePoolManager.Instance!.poolablesContainer!;

        Assert.Same(container, first.transform.parent);
        Assert.False(first.activeInHierarchy);
        Assert.Equal("_PoolManager", container.parent!.sceneObject.name);
        // Nothing has moved the first clone out, so the pool still regards it as free and returns
        // it again. Callers must give a clone a new parent before asking for the next.
        Assert.Same(first, coin.Clone("coins"));

        first.transform.SetParent(outside.transform);
        var second = coin.Clone("coins");
        Assert.NotSame(first, second);
        Assert.Equal("Coin", second.name);
        // One pool can hold clones of several blueprints, and a request is only met by a parked
        // clone of its own blueprint.
        Assert.NotSame(second, gem.Clone("coins"));
        Assert.Same(second, coin.Clone("coins"));
    }

    [Fact]
    public void BeyondCapacityTheLeastRecentlyUsedParkedClonesGo()
    {
        var clones = SceneObjectClonePoolManager.CloneBatch(coin, "coins", 3, 2);
        Assert.Equal(3, Pool("coins").capacity);
        // Lowering the capacity removes nothing by itself; the next Clone does the trimming.
        Pool("coins").capacity = 2;
        var last = Pool("coins").poolables[^1].target;

        var taken = coin.Clone("coins");

        // The clone just handed out moves to the front of the list, which leaves the least
        // recently used at the end, where trimming starts.
        Assert.Same(Pool("coins").poolables[0].target, taken);
        Assert.Equal(2, Pool("coins").poolables.Count);
        host.Step(1, 0.02f);
        Assert.True(HelmObject.IsNull(last));
        Assert.Equal(2, clones.Count(c => !HelmObject.IsNull(c)));
    }

    [Fact]
    public void WithEveryOtherEntryInUseTrimmingRaisesTheCapacity()
    {
        for (var i = 0; i < 2; i++)
        {
            // Moving each clone out at once marks it as in use, so the next call has to make
            // another.
            coin.Clone("coins", 2).transform.SetParent(outside.transform);
        }

        coin.Clone("coins", 2);

        Assert.Equal(3, Pool("coins").poolables.Count);
        // Objects in use are not destroyed to make room, so the capacity grows from 2 to 3
        // instead.
        Assert.Equal(3, Pool("coins").capacity);
    }

    [Fact]
    public void RecycleParksKnownObjectsAndDestroysWhatAFullPoolCannotTake()
    {
        SceneObjectClonePoolManager.FillPool(coin, "full", 2);
        var stranger = new SceneObject("stranger");
        // The pool already holds two parked coins and has no entry for this object, so it is
        // destroyed instead of parked.
        stranger.Recycle("full");
        host.Step(1, 0.02f);
        Assert.True(HelmObject.IsNull(stranger));

        var clone = coin.Clone("coins");
        clone.transform.SetParent(outside.transform);
        clone.Recycle("coins");
        Assert.Same(SceneObjectClonePoolManager.Instance!.poolablesContainer, clone.transform.parent);
        // The clone kept its entry while in use, so recycling it must not add a second one.
        Assert.Single(Pool("coins").poolables);

        var loose = new SceneObject("loose");
        // Recycling into an id that has no pool makes the pool, and the new entry takes the
        // object's hash code as its guid.
        loose.Recycle("fresh", 500);
        Assert.Equal(SceneObjectClonePoolManager.DefaultCapacity, Pool("fresh").capacity);
        Assert.Equal(loose.GetHashCode(), Pool("fresh").poolables[0].guid);
    }

    [Fact]
    public void ADelayedRecycleWaitsAndIgnoresAnObjectDestroyedMeanwhile()
    {
        var kept = new SceneObject("kept");
        var gone = new SceneObject("gone");
        kept.Recycle(0.5f, "later");
        gone.Recycle(0.5f, "later");
        HelmObject.Destroy(gone);

        // Twenty steps of 0.02 make 0.4 seconds, short of the 0.5 delay; ten more bring it to 0.6.
        host.Step(20, 0.02f);
        Assert.Same(outside.transform.parent, kept.transform.parent);
        host.Step(10, 0.02f);

        Assert.Same(SceneObjectClonePoolManager.Instance!.poolablesContainer, kept.transform.parent);
        Assert.Single(Pool("later").poolables);
    }

    [Fact]
    public void CloneBatchPutsNewClonesFirstAndFillPoolTopsUp()
    {
        var parked = SceneObjectClonePoolManager.CloneBatch(coin, "coins", 2, 2);

        var batch = SceneObjectClonePoolManager.CloneBatch(coin, "coins", 5, 2);

        Assert.Equal(5, batch.Count);
        // Two clones were already parked, so three are new and come first. Sets are compared
        // because the order of the reused ones does not matter.
        Assert.Equal(parked.ToHashSet(), batch.Skip(3).ToHashSet());
        Assert.Equal(5, Pool("coins").capacity);

        SceneObjectClonePoolManager.CloneBatch(gem, "gems", 2, 5);
        SceneObjectClonePoolManager.FillPool(gem, "gems", 5, "Shiny");
        Assert.Equal(5, Pool("gems").poolables.Count);
        // Two gems exist, so filling up to 5 makes just three, and only those get the given name.
        Assert.Equal(3, Pool("gems").poolables.Count(p => p.target.name == "Shiny"));
    }

    [Fact]
    public void ClearPoolDestroysObjectsInUseTooAndKeepsThePool()
    {
        var used = coin.Clone("coins");
        used.transform.SetParent(outside.transform);
        coin.Clone("coins");

        SceneObjectClonePoolManager.ClearPool("coins");
        host.Step(1, 0.02f);

        Assert.True(HelmObject.IsNull(used));
        Assert.Empty(Pool("coins").poolables);
        // Clearing empties the list of entries, but the pool stays registered.
        Assert.Single(SceneObjectClonePoolManager.Instance!.pools);
    }

    [Fact]
    public void RecycleChildrenParksEveryChild()
    {
        var a = coin.Clone("coins");
        var b = gem.Clone("coins");
        a.transform.SetParent(outside.transform);
        b.transform.SetParent(outside.transform);

        outside.transform.RecycleChildren("coins");

        // Recycling takes children away from the parent while they are being gone through, so two
        // children are needed to show that none is skipped.
        Assert.Equal(0, outside.transform.childCount);
        Assert.Same(a, coin.Clone("coins"));
    }

    [Fact]
    public void APoolableBehaviourRecyclesWhenDestroyed()
    {
        var poolable = new SceneObject("poolable").AddComponent<CountingPoolable>();

        HelmObject.Destroy(poolable);
        // Destroy is deferred, so Recycle has not run until the next frame.
        Assert.Equal(0, poolable.recycled);
        host.Step(1, 0.02f);

        Assert.Equal(1, poolable.recycled);
    }

    private sealed class CountingPoolable : SceneObjectClonePoolManager.PoolableBehaviour
    {
        public int recycled;

        /// <summary>
        /// Counts the calls and leaves out the base behaviour, so the test sees only when Recycle
        /// is called.
        /// </summary>
        public override void Recycle() => recycled++;
    }
}
