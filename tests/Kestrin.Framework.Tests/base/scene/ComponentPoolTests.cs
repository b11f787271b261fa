/*
 * Covers the pools that SceneObjectPoolManager keeps by key, each filled by a factory. An object
 * handed out by Get stays counted as used until it is given back, either to its pool or through
 * the manager, which finds the owning pool itself. The tests also destroy pooled objects and whole
 * pools behind the manager's back. They do so with DestroyImmediate, so that the loss shows
 * without stepping a frame.
 */
using System.Numerics;
using Framework;
using Helm;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ComponentPoolTests : IDisposable
{
    private readonly FrameworkHost host = new();
    /// <summary>
    /// Counts factory calls and numbers the objects, so a name such as coin 3 proves that a third
    /// one was made. xunit builds a new instance for each test, so numbering restarts at 1.
    /// </summary>
    private int made;

    public void Dispose() => host.Dispose();

    private SceneObject Coin() => new("coin " + ++made);

    [Fact]
    public void CreatingAPoolTwiceGivesTheSameOneAndMakesItsObjectsOnce()
    {
        var first = SceneObjectPoolManager.Create("Coins", Coin, 3);
        var second = SceneObjectPoolManager.Create("Coins", Coin, 5);

        Assert.Same(first, second);
        Assert.Same(first, SceneObjectPoolManager.Get("Coins"));
        Assert.Null(SceneObjectPoolManager.Get("Gems"));
        // The second Create asked for 5 but found the existing pool, so the factory ran only for
        // the first 3.
        Assert.Equal(3, made);
        Assert.Equal("Coins(Pool)", first.sceneObject.name);
        Assert.Equal(SceneManager.DontDestroyOnLoadName, first.sceneObject.scene.name);
        Assert.Equal("Coins", first.PoolKey);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(first.transform.GetChild(i).sceneObject.activeSelf));
    }

    [Fact]
    public void HandedOutObjectsComeBackParkedWithTheirLocalValues()
    {
        var pool = SceneObjectPoolManager.Create("Coins", Coin, 2);
        var events = new List<string>();
        pool.onObjectSpawned += o => events.Add("spawned " + o.name);
        pool.onObjectUnspawned += o => events.Add("unspawned " + o.name);
        var elsewhere = new SceneObject("elsewhere");
        elsewhere.transform.position = new Vector3(10, 0, 0);

        var coin = pool.Get();
        Assert.Equal("coin 1", coin.name);
        Assert.True(coin.activeSelf);
        Assert.Same(pool.transform, coin.transform.parent);
        Assert.True(pool.IsUsed(coin));
        // The false keeps local values instead of the world position, and the way back to the pool
        // must do likewise: the local position stays (1, 2, 3) although elsewhere is at X = 10.
        coin.transform.SetParent(elsewhere.transform, false);
        coin.transform.localPosition = new Vector3(1, 2, 3);

        Assert.True(pool.Dispose(coin));
        // Returning an object twice, or one the pool never gave out, is refused with false and
        // raises no event, as the event list below shows.
        Assert.False(pool.Dispose(coin));
        Assert.False(pool.Dispose(new SceneObject("stranger")));

        Assert.Same(pool.transform, coin.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), coin.transform.localPosition);
        Assert.False(coin.activeSelf);
        Assert.Equal(["spawned coin 1", "unspawned coin 1"], events);
        Assert.Equal((2, 0), (pool.UnusedCount, pool.UsedCount));
        // The returned coin 1 waits behind coin 2, so the object that has been parked longest goes
        // out first.
        Assert.Equal("coin 2", pool.Get().name);
    }

    [Fact]
    public void GetDropsDestroyedObjectsAndMakesANewOneWhenNoneIsLeft()
    {
        var pool = SceneObjectPoolManager.Create("Coins", Coin, 2);
        var parked = new[] { pool.transform.GetChild(0).sceneObject, pool.transform.GetChild(1).sceneObject };
        Assert.Same(parked[0], pool.GetSample());
        HelmObject.DestroyImmediate(parked[0]);
        HelmObject.DestroyImmediate(parked[1]);

        var coin = pool.Get();

        Assert.Equal("coin 3", coin.name);
        // Both destroyed objects have left the count of unused ones, and the replacement counts as
        // used at once.
        Assert.Equal((0, 1), (pool.UnusedCount, pool.UsedCount));
        // GetSample only looks at a parked object and does not call the factory, so it throws when
        // none is parked.
        Assert.Throws<InvalidOperationException>(() => pool.GetSample());
    }

    [Fact]
    public void WithoutAWorkingFactoryAnEmptyObjectNamedByTheKeyStandsIn()
    {
        host.Log.Expect("made no object; an empty one stands in");
        var log = host.Log;
        var plain = SceneObjectPoolManager.Create("Plain", null, 1);
        var broken = SceneObjectPoolManager.Create("Broken", () => null!, 1);

        Assert.Equal("Plain", plain.GetSample().name);
        Assert.Equal("Broken", broken.GetSample().name);
        Assert.Single(log.Errors, e => e.Contains("The factory of pool Broken made no object", StringComparison.Ordinal));
    }

    [Fact]
    public void TheManagerHandsObjectsBackToThePoolThatGaveThemAndSkipsDestroyedPools()
    {
        var coins = SceneObjectPoolManager.Create("Coins", Coin);
        var gems = SceneObjectPoolManager.Create("Gems", Coin);
        var gone = SceneObjectPoolManager.Create("Gone", Coin);
        var coin = coins.Get();
        var gem = gems.Get();
        gems.Get();
        gone.Get();

        // Only the gem is passed, without its pool. One of the two gems returns, and the coin in
        // the other pool stays in use.
        SceneObjectPoolManager.Dispose(gem);
        Assert.Equal((1, 1), (gems.UnusedCount, gems.UsedCount));
        Assert.True(coins.IsUsed(coin));

        HelmObject.DestroyImmediate(gone.sceneObject);
        SceneObjectPoolManager.DisposeAll();

        Assert.Equal(0, coins.UsedCount + gems.UsedCount);
        // A destroyed pool stays registered under its key, so DisposeAll has to step over it and
        // Get still returns it. Only a new Create replaces it.
        Assert.Same(gone, SceneObjectPoolManager.Get("Gone"));
        Assert.NotSame(gone, SceneObjectPoolManager.Create("Gone", Coin));
    }
}
