/*
 * Exercises Pool in its automatic mode, which creates items on demand, and its manual mode, which
 * hands out only what it was given. Items move from Get to the caller and back through Dispose,
 * which resets them and queues them for reuse, oldest return first. Pool.Items lists what the pool
 * owns, whether idle or handed out, and is separate from that queue. The nested Item counts resets
 * and records disposal, so the tests can see what the pool did to it.
 */
using Framework;

namespace Kestrin.Framework.Tests.Base;

public class PoolTests
{
    private sealed class Item : IPoolable
    {
        private static int next;

        public int Id { get; } = ++next;

        public int Resets { get; private set; }

        public bool Disposed { get; private set; }

        public bool IsPooled { get; set; }

        public void Reset() => Resets++;

        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void AutomaticPoolHandsOutPreCreatedItemsOldestFirstThenCreates()
    {
        var created = new List<Item>();
        var pool = new Pool<Item>(() => { var item = new Item(); created.Add(item); return item; }, 2);

        var first = pool.Get();
        var second = pool.Get();
        var third = pool.Get();

        Assert.Equal(created, [first!, second!, third!]);
        // IsPooled stays true while an item is handed out; it marks ownership, not idleness.
        Assert.All(created, item => Assert.True(item.IsPooled));

        // "second" is returned before "first" and therefore comes out first, which a
        // last-in-first-out store would reverse.
        pool.Dispose(second);
        pool.Dispose(first);
        Assert.Same(second, pool.Get());
        Assert.Same(first, pool.Get());
    }

    [Fact]
    public void DisposeIgnoresDoublesForeignersAndNull()
    {
        var pool = new Pool<Item>(1);
        var item = pool.Get()!;

        pool.Dispose(item);
        // Queuing the same item twice would let two callers hold it at once; the repeated return
        // is ignored and does not reset it again.
        pool.Dispose(item);
        pool.Dispose(new Item());
        pool.Dispose(null);

        Assert.Equal(1, item.Resets);
        Assert.Same(item, pool.Get());
        Assert.NotSame(item, pool.Get());
        // One item was created up front and one by the last Get; the foreign item was not adopted.
        Assert.Equal(2, pool.Items.Count);
    }

    [Fact]
    public void ManualPoolGivesOnlyWhatWasPut()
    {
        var pool = new Pool<Item>(0, PoolMode.Manual);
        Assert.Null(pool.Get());

        var a = new Item();
        var b = new Item();
        pool.Put(a);
        // The repeated Put has no effect: a comes out once, then b, then null.
        pool.Put(a);
        pool.Put(b);

        Assert.Same(a, pool.Get());
        Assert.Same(b, pool.Get());
        Assert.Null(pool.Get());
        Assert.True(a.IsPooled);
    }

    [Fact]
    public void ManualPoolTakesForeignItemsBackWithoutOwningThem()
    {
        var pool = new Pool<Item>(0, PoolMode.Manual);
        var stranger = new Item();

        pool.Dispose(stranger);

        Assert.Empty(pool.Items);
        // The foreign item is queued for reuse although Items stays empty, so in manual mode the
        // two may differ.
        Assert.Same(stranger, pool.Get());
    }

    [Fact]
    public void PutIsIgnoredByAnAutomaticPool()
    {
        var pool = new Pool<Item>(0);
        pool.Put(new Item());
        Assert.Empty(pool.Items);
    }

    [Fact]
    public void DisposeCallbackReplacesTheItemsReset()
    {
        var seen = new List<Item>();
        // With onItemDispose set, the pool calls it in place of the item's own Reset, which is why
        // Resets stays 0.
        var pool = new Pool<Item>(1) { onItemDispose = seen.Add };
        var got = new List<Item>();
        pool.onItemGet = got.Add;

        var item = pool.Get()!;
        pool.Dispose(item);

        Assert.Equal([item], seen);
        Assert.Equal([item], got);
        Assert.Equal(0, item.Resets);
    }

    [Fact]
    public void ResetTakesBackHandedOutItemsInStoreOrder()
    {
        var pool = new Pool<Item>(3);
        var a = pool.Get()!;
        var b = pool.Get()!;
        var c = pool.Get()!;
        pool.Dispose(b);

        pool.Reset();

        Assert.Equal([a, b, c], new[] { pool.Get()!, pool.Get()!, pool.Get()! });
        // b was reset once when returned and again by the pool's Reset; a and c only by the
        // latter. The order goes back to a, b, c even though b was queued first.
        Assert.Equal([1, 2, 1], new[] { a.Resets, b.Resets, c.Resets });
    }

    [Fact]
    public void ClearDisposesAndForgetsEveryItem()
    {
        var pool = new Pool<Item>(2);
        // Copied first, because Clear empties pool.Items.
        var items = pool.Items.ToList();

        pool.Clear();

        Assert.Empty(pool.Items);
        Assert.All(items, item => Assert.True(item.Disposed && !item.IsPooled));
        Assert.DoesNotContain(pool.Get(), items);
    }

    [Fact]
    public void NoContextManagerIsEverCurrent() => Assert.Null(PoolContextManager.CurrentContextManager);
}
