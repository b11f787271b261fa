using Framework.SaveManagement;

namespace Kestrin.Framework.Tests.Save;

/// <summary>A saved object's values: found by key whatever their number, kept in the order first set, as a dictionary reads them.</summary>
public sealed class PropertyMapTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(40)]
    public void ValuesAreFoundByKeyAndKeptInTheOrderFirstSet(int count)
    {
        var map = new PropertyMap();
        for (var i = 0; i < count; i++)
        {
            map.GetValueRefOrAdd("key" + i, out _) = i;
        }

        // Keys built afresh: equal texts, not the same references.
        map.GetValueRefOrAdd(string.Concat("key", "0"), out var existed) = "replaced";

        Assert.True(existed);
        Assert.Equal(count, map.Count);
        Assert.Equal(Enumerable.Range(0, count).Select(i => "key" + i), map.Keys);
        Assert.Equal("replaced", map["key0"]);
        for (var i = 1; i < count; i++)
        {
            Assert.True(map.TryGetValue(string.Concat("key", i.ToString(System.Globalization.CultureInfo.InvariantCulture)), out var value));
            Assert.Equal(i, value);
        }

        Assert.Equal(map.Values, map.Select(pair => pair.Value));
        Assert.False(map.ContainsKey("KEY1"));
        Assert.False(map.TryGetValue("absent", out _));
        Assert.Throws<KeyNotFoundException>(() => map["absent"]);
        Assert.Throws<ArgumentNullException>(() => map.ContainsKey(null!));
    }

    /// <summary>
    /// A map with many values read over and over by the same few keys, as the game reads a profile each frame: more
    /// keys in turn than it keeps places for, values set again between reads, keys added (the entries grow), and
    /// the same texts asked as other strings. Each read gives its own key's value.
    /// </summary>
    [Fact]
    public void AManyValuedMapReadAgainAndAgainByTheSameKeysGivesEachKeyItsOwnValue()
    {
        var keys = Enumerable.Range(0, 12).Select(i => "key" + i).ToArray();
        var values = keys.Select(key => (object)("value of " + key)).ToArray();
        var map = new PropertyMap();
        for (var i = 0; i < keys.Length; i++)
        {
            map.GetValueRefOrAdd(keys[i], out _) = values[i];
        }

        var read = new[] { 3, 7, 3, 0, 11, 5, 9, 3, 7, 0, 11, 5, 9 };
        for (var round = 0; round < 6; round++)
        {
            foreach (var i in read)
            {
                Assert.Same(values[i], map[keys[i]]);
                Assert.Same(values[i], map[string.Concat("key", i.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
            }

            map.GetValueRefOrAdd(keys[7], out var existed) = values[7] = "seven, round " + round;
            Assert.True(existed);
            map.GetValueRefOrAdd("added" + round, out _) = round;
            Assert.Equal(round, map["added" + round]);
            Assert.False(map.ContainsKey("absent"));
        }

        Assert.Equal(18, map.Count);
    }

    /// <summary>Keys held before the room is reserved: none, fewer than the map holds in itself, fewer than it indexes from, and more.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(12)]
    public void RoomReservedTakesNewKeysWithoutGrowingAndKeepsTheirOrderAndLookUp(int held)
    {
        const int reserved = 40;
        var keys = Enumerable.Range(0, reserved).Select(i => "key" + i).ToArray();
        var map = new PropertyMap();
        for (var i = 0; i < held; i++)
        {
            map.GetValueRefOrAdd(keys[i], out _) = i;
        }

        map.Reserve(reserved);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = held; i < reserved; i++)
        {
            map.GetValueRefOrAdd(keys[i], out _) = keys[i];
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(keys, map.Keys);
        Assert.All(keys.Skip(held), key => Assert.Same(key, map[key]));
        Assert.All(Enumerable.Range(0, held), i => Assert.Equal(i, map[keys[i]]));
    }
}
