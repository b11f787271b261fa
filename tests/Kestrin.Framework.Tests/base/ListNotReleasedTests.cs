/*
 * Fixes how ListNotReleased manages its storage, which callers can reach through the public buffer
 * field. The tests drive a list through growth, removal, clearing and trimming, then compare
 * buffer length and identity with Count, since the two move independently. Two rules run through
 * them: slots past Count stay readable through the indexer, and ToArray hands out the list's own
 * storage instead of a copy. Code that keeps such an array or reads past Count depends on the
 * exact order of calls shown here.
 */
using Framework;

namespace Kestrin.Framework.Tests.Base;

public class ListNotReleasedTests
{
    /// <summary>
    /// Growth happens on the Add that finds the buffer full: item 33 turns 32 slots into 64, item
    /// 65 gives 128, and 129 adds pass through 32, 64 and 128 to reach 256.
    /// </summary>
    [Theory]
    [InlineData(1, 32)]
    [InlineData(32, 32)]
    [InlineData(33, 64)]
    [InlineData(64, 64)]
    [InlineData(65, 128)]
    [InlineData(129, 256)]
    public void GrowsTo32ThenDoubles(int adds, int capacity)
    {
        var list = new ListNotReleased<int>();
        for (var i = 0; i < adds; i++)
        {
            list.Add(i);
        }

        Assert.Equal(capacity, list.buffer!.Length);
        Assert.Equal(adds, list.Count);
        Assert.Equal(adds - 1, list[adds - 1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(30)]
    [InlineData(100)]
    public void AnyRequestedCapacityStartsAt32(int capacity)
    {
        // The argument does not size the buffer, as even 100 yields 32 slots, so the 33rd Add
        // below has to double it.
        var list = new ListNotReleased<int>(capacity);
        Assert.Equal(32, list.buffer!.Length);
        for (var i = 0; i < 33; i++)
        {
            list.Add(i);
        }

        Assert.Equal(64, list.buffer.Length);
    }

    [Fact]
    public void NewListHasNoBufferAndAnswersEmpty()
    {
        var list = new ListNotReleased<string>();

        Assert.Null(list.buffer);
        Assert.False(list.Contains("a"));
        Assert.False(list.Remove("a"));
        // With no buffer allocated, removal by index returns quietly instead of throwing.
        list.RemoveAt(0);
        Assert.Empty(list.ToArray());
        Assert.Empty(list);
    }

    [Fact]
    public void ClearKeepsStorageAndStaleItems()
    {
        var list = new ListNotReleased<string>();
        list.Add("a");
        list.Add("b");
        list.Add("c");
        var storage = list.buffer;

        list.Clear();

        Assert.Equal(0, list.Count);
        Assert.Same(storage, list.buffer);
        // Clear only sets Count back to 0; the old references stay in the buffer, and the indexer
        // does not check Count.
        Assert.Equal("a", list[0]);
        // ReserveOne raises Count without writing the slot, so the item left there before Clear
        // becomes a live element again.
        list.ReserveOne();
        Assert.Equal(1, list.Count);
        Assert.Equal("a", list[0]);
    }

    [Fact]
    public void RemoveTakesFirstOccurrenceAndClearsFreedSlot()
    {
        var list = new ListNotReleased<string>();
        foreach (var s in new[] { "x", "y", "x", "z" })
        {
            list.Add(s);
        }

        Assert.True(list.Remove("x"));

        Assert.Equal(["y", "x", "z"], list);
        // Removing the first "x" shifts y, x, z one place left; slot 3 would still hold the old
        // "z" if it were not cleared.
        Assert.Null(list.buffer![3]);
        // An index equal to Count is just past the last item and is ignored.
        list.RemoveAt(list.Count);
        Assert.Equal(3, list.Count);
        list.RemoveAt(1);
        Assert.Equal(["y", "z"], list);
        Assert.Null(list.buffer[2]);
    }

    [Fact]
    public void RemoveUsesTheGivenComparer()
    {
        var list = new ListNotReleased<string>();
        list.Add("Hello");

        Assert.False(list.Remove("hello"));
        Assert.True(list.Remove("hello", StringComparer.OrdinalIgnoreCase));
    }

    [Fact]
    public void ToArraySharesTheTrimmedBufferUntilTheNextGrowth()
    {
        var list = new ListNotReleased<int>();
        for (var i = 0; i < 5; i++)
        {
            list.Add(i);
        }

        var array = list.ToArray();

        // ToArray cuts the buffer to 5 slots and returns that same array, so the write through
        // list[0] shows up in it.
        Assert.Same(list.buffer, array);
        Assert.Equal(5, array.Length);
        list[0] = 42;
        Assert.Equal(42, array[0]);
        // The trimmed buffer is full, so this Add moves the list to a new 32-slot buffer; from
        // here the array is detached and misses the 99 written next.
        list.Add(5);
        Assert.Equal(32, list.buffer!.Length);
        list[1] = 99;
        Assert.Equal([42, 1, 2, 3, 4], array);
    }

    [Fact]
    public void ToArrayOfAnEmptiedListDropsTheBuffer()
    {
        var list = new ListNotReleased<int>();
        list.Add(1);
        list.Clear();

        Assert.Empty(list.ToArray());
        // Trimming to zero items leaves no buffer at all, and the next Add starts again at 32.
        Assert.Null(list.buffer);
        list.Add(2);
        Assert.Equal(32, list.buffer!.Length);
    }

    [Fact]
    public void AddRangeGrowsAsOftenAsNeededAndCopiesInOrder()
    {
        var source = new ListNotReleased<int>();
        for (var i = 0; i < 40; i++)
        {
            source.Add(i);
        }

        var list = new ListNotReleased<int>();
        list.AddRange(source);
        Assert.Equal(64, list.buffer!.Length);
        Assert.Equal(source, list);

        // Appending a list to itself needs 80 slots, so the 64-slot buffer is replaced during the
        // call; the source must be its 40 original items, which puts 39 at index 79.
        list.AddRange(list);
        Assert.Equal(80, list.Count);
        Assert.Equal(39, list[79]);
        Assert.Throws<NullReferenceException>(() => list.AddRange(null!));
    }

    [Fact]
    public void ReserveBelowTheHeldSlotsFailsAndChangesNothing()
    {
        var list = new ListNotReleased<int>();
        for (var i = 0; i < 40; i++)
        {
            list.Add(i);
        }

        // Shrinking below the 40 items would lose data, so it throws; Reserve(0) is a no-op, and
        // Reserve(100) gives exactly 100 slots rather than the doubled 128.
        Assert.Throws<ArgumentException>(() => list.Reserve(10));
        Assert.Equal(64, list.buffer!.Length);
        list.Reserve(0);
        Assert.Equal(64, list.buffer.Length);
        list.Reserve(100);
        Assert.Equal(100, list.buffer.Length);
        Assert.Equal(39, list[39]);
    }

    [Fact]
    public void IndexerReachesStorageNotCount()
    {
        var list = new ListNotReleased<int>();
        Assert.Throws<NullReferenceException>(() => list[0]);
        list.Add(1);
        // Index 5 is past Count but inside the 32 slots, so it reads the default 0; only index 32
        // leaves the array.
        Assert.Equal(0, list[5]);
        Assert.Throws<IndexOutOfRangeException>(() => list[32]);
    }

    [Fact]
    public void EnumerationSeesItemsAppendedDuringTheWalkAndCannotReset()
    {
        var list = new ListNotReleased<int>();
        list.Add(1);
        list.Add(2);
        var seen = new List<int>();
        foreach (var item in list)
        {
            seen.Add(item);
            if (item == 1)
            {
                // The enumerator compares with the current Count at each step and keeps no version
                // check, so this item is still visited.
                list.Add(3);
            }
        }

        Assert.Equal([1, 2, 3], seen);
        Assert.Throws<NotSupportedException>(() => list.GetEnumerator().Reset());
        Assert.Equal([1, 2, 3], ((System.Collections.IEnumerable)list).Cast<object>().Cast<int>());
    }
}
