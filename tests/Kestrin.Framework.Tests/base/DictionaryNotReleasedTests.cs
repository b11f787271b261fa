/*
 * Pins down the contract of DictionaryNotReleased as callers see it: pairs stay in insertion
 * order, failures carry exact texts and change nothing, and keys and values live in two separate
 * growing lists. Tests start from a fresh map, usually the one ThreePairs builds, act on it, and
 * then query it or flatten it with Walk to compare the whole sequence. No state passes from one
 * test to another.
 */
using Framework;

namespace Kestrin.Framework.Tests.Base;

public class DictionaryNotReleasedTests
{
    private static DictionaryNotReleased<string, int> ThreePairs()
    {
        var map = new DictionaryNotReleased<string, int>(3);
        map.Add("a", 1);
        map.Add("b", 2);
        map.Add("c", 3);
        return map;
    }

    private static List<KeyValuePair<string, int>> Walk(DictionaryNotReleased<string, int> map)
    {
        var pairs = new List<KeyValuePair<string, int>>();
        foreach (var pair in map)
        {
            pairs.Add(pair);
        }

        return pairs;
    }

    [Fact]
    public void ListsStartWith32SlotsWhateverTheCapacity()
    {
        var map = new DictionaryNotReleased<int, int>(1);
        Assert.Equal(0, map.Count);
        // A request for 1 slot still gives 32 in each of the two lists, while Count stays 0
        // because slots are not entries.
        Assert.Equal(32, map.keys.buffer!.Length);
        Assert.Equal(32, map.values.buffer!.Length);
    }

    [Fact]
    public void MissingKeyReadFailsWithItsTextAndChangesNothing()
    {
        var map = ThreePairs();

        var error = Assert.Throws<InvalidOperationException>(() => map["zz"]);

        Assert.Equal("Key zz doesn't exist", error.Message);
        Assert.Equal(3, map.Count);
    }

    [Fact]
    public void AddOfAPresentKeyFailsAndChangesNothing()
    {
        var map = ThreePairs();

        var error = Assert.Throws<ArgumentException>(() => map.Add("b", 9));

        Assert.Equal("Key b is already present in the dictionary", error.Message);
        // A write made before the duplicate check would leave 9 here, and a stray append would
        // raise Count to 4.
        Assert.Equal(2, map["b"]);
        Assert.Equal(3, map.Count);
    }

    [Fact]
    public void IndexerWriteReplacesInPlaceOrAppends()
    {
        var map = ThreePairs();
        // The key "a" keeps its first position with the new value, whereas the unknown "d" goes to
        // the end.
        map["a"] = 10;
        map["d"] = 4;

        Assert.Equal([new("a", 10), new("b", 2), new("c", 3), new("d", 4)], Walk(map));
    }

    [Fact]
    public void TryGetValueOfMissingKeyGivesDefault()
    {
        var map = ThreePairs();
        Assert.False(map.TryGetValue("x", out var value));
        // A miss sets the out variable to default, 0 for int, so only the returned bool tells it
        // from a stored 0.
        Assert.Equal(0, value);
        Assert.True(map.TryGetValue("c", out value));
        Assert.Equal(3, value);
        Assert.True(map.ContainsValue(2));
        Assert.False(map.ContainsValue(7));
    }

    [Fact]
    public void RemoveKeepsTheOrderOfTheRest()
    {
        var map = ThreePairs();
        map.Remove("a");
        map.Remove("missing");

        Assert.Equal([new("b", 2), new("c", 3)], Walk(map));
        Assert.False(map.ContainsKey("a"));
    }

    [Fact]
    public void EnumeratorWalksInInsertionOrderAndResets()
    {
        var map = ThreePairs();
        var enumerator = map.GetEnumerator();
        Assert.True(enumerator.MoveNext());
        Assert.Equal(new KeyValuePair<string, int>("a", 1), enumerator.Current);
        while (enumerator.MoveNext())
        {
        }

        enumerator.Reset();
        Assert.True(enumerator.MoveNext());
        Assert.Equal("a", enumerator.Current.Key);
        Assert.Empty(Walk(new DictionaryNotReleased<string, int>(0)));
    }
}
