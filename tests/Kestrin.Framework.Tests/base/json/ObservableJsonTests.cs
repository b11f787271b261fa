/*
 * Sends an object holding an observable list and an observable dictionary through JsonUtils and
 * back, checking that they are written as a plain JSON array and object and come back with the
 * same contents.
 */
using Framework;

namespace Kestrin.Framework.Tests;

public class ObservableJsonTests
{
    private sealed class Saved
    {
        public ObservableList<int> Numbers { get; set; } = new();

        public ObservableDictionary<string, string> Names { get; set; } = new();
    }

    [Fact]
    public void ObservableCollectionsRoundTripAsArraysAndObjects()
    {
        var saved = new Saved();
        saved.Numbers.Add(3);
        saved.Numbers.Add(0);
        saved.Names.Add("a", "x");

        var json = JsonUtils.Serialize(saved);
        var read = JsonUtils.Deserialize<Saved>(json)!;

        Assert.Equal("{\"Numbers\":[3,0],\"Names\":{\"a\":\"x\"}}", json);
        Assert.Equal([3, 0], read.Numbers);
        Assert.Equal("x", read.Names["a"]);
    }
}
