/*
 * Checks InPlaceSort by sorting one copy of the data with it and another with Array.Sort, then
 * comparing the two. Cases pairs each shape of input with three depths, and the theory picks the
 * overload from the depth: DefaultDepth calls the one without a depth argument, while 0 and 2 are
 * passed on. A separate fact sorts a slice, to show that elements outside the span stay put.
 */
namespace Helm.Tests;

public sealed class InPlaceSortTests
{
    // The default depth, or the partitions allowed before the rest is heap-sorted (0: all of it heap-sorted).
    private const int DefaultDepth = -1;

    public static TheoryData<string, int[], int> Cases()
    {
        // The fixed seed repeats the same rows on each run, so a failure can be replayed. The
        // generator runs on across the depths, so the random rows differ from one depth to the
        // next.
        var random = new System.Random(7);
        var data = new TheoryData<string, int[], int>();
        foreach (var depth in new[] { DefaultDepth, 0, 2 })
        {
            data.Add("empty", [], depth);
            data.Add("one", [5], depth);
            data.Add("two, reversed", [2, 1], depth);
            data.Add("a short run, reversed", [.. Enumerable.Range(0, 16).Reverse()], depth);
            // 7 and 17 share no factor, so this gives each of 0 to 16 once in mixed order: 0, 7,
            // 14, 4, 11 and so on.
            data.Add("one past the short run", [.. Enumerable.Range(0, 17).Select(i => (i * 7) % 17)], depth);
            data.Add("random, with repeats", [.. Enumerable.Range(0, 1000).Select(_ => random.Next(300))], depth);
            data.Add("random, all different", [.. Enumerable.Range(0, 2000).OrderBy(_ => random.Next())], depth);
            data.Add("sorted", [.. Enumerable.Range(0, 1000)], depth);
            data.Add("reversed", [.. Enumerable.Range(0, 1000).Reverse()], depth);
            data.Add("all equal", [.. Enumerable.Repeat(3, 500)], depth);
            data.Add("organ pipe", [.. Enumerable.Range(0, 1001).Select(i => Math.Min(i, 1000 - i))], depth);
            data.Add("sawtooth", [.. Enumerable.Range(0, 1000).Select(i => i % 37)], depth);
            data.Add("extremes", [int.MaxValue, int.MinValue, 0, -1, 1, int.MaxValue, int.MinValue, .. Enumerable.Range(0, 30)], depth);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ItSortsAsTheArraySortDoes(string what, int[] items, int depth)
    {
        var expected = (int[])items.Clone();
        Array.Sort(expected);
        var sorted = (int[])items.Clone();
        if (depth == DefaultDepth)
        {
            InPlaceSort.Sort(sorted.AsSpan());
        }
        else
        {
            InPlaceSort.Sort(sorted.AsSpan(), depth);
        }

        Assert.True(expected.AsSpan().SequenceEqual(sorted), what);
    }

    [Fact]
    public void ItSortsOnlyTheSpanGiven()
    {
        int[] items = [9, 3, 8, 1, 7, 2, 0];
        // Covers 3, 8, 1, 7, 2. The 9 before and the 0 after would both move if the sort overran.
        InPlaceSort.Sort(items.AsSpan(1, 5));
        Assert.Equal([9, 1, 2, 3, 7, 8, 0], items);
    }
}
