using Framework.SaveManagement;

namespace Kestrin.Framework.Tests.Save;

/// <summary>A saved object's values: found by key whatever their number, kept in the order first set, as a dictionary reads them.</summary>
public sealed class PropertyMapTests
{
    [Theory]
    [InlineData(1)]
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

    /// <summary>Keys held before the room is reserved: none, fewer than the map indexes from, and more.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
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
