/*
 * Checks the collection helpers: random picks, signed indexing, searches, in-place list edits,
 * text formatting, flag tests and map comparison. Most tests call a static helper on a small
 * literal collection and compare the result. The weighted pick is the exception, as it swaps the
 * static ContainerHelper.random for a scripted one and must put it back.
 */
using System.Collections;
using Framework;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public class CollectionHelperTests
{
    [Flags]
    public enum Bits : ulong
    {
        None = 0,
        One = 1,
        Two = 2,
        Four = 4,
        High = 1UL << 63,
    }

    /// <summary>
    /// Makes draws predictable by handing out the given numbers in order and ignoring the requested
    /// range. The queue must hold a number for each call, because Dequeue throws when it is empty.
    /// </summary>
    private sealed class ScriptedRandom(params int[] draws) : Random
    {
        private readonly Queue<int> draws = new(draws);

        public override int Next(int minValue, int maxValue) => draws.Dequeue();
    }

    /// <summary>
    /// The draw is measured against running weight sums: A covers 0 and B, with weight 3, covers 1
    /// to 3. The total passed in is 10, more than the weights add up to, so a draw of 7 lands on no
    /// entry and gives null.
    /// </summary>
    [Theory]
    [InlineData(0, "A")]
    [InlineData(1, "B")]
    [InlineData(3, "B")]
    [InlineData(7, null)]
    public void WeightedPicksWalkTheWeightsInOrder(int draw, string? expected)
    {
        ContainerHelper.random = new ScriptedRandom(draw);
        try
        {
            Assert.Equal(expected, ContainerHelper.PickRandom(new Dictionary<string, int> { ["A"] = 1, ["B"] = 3 }, 10));
        }
        finally
        {
            // The random source is static, so a script left behind would run dry in a later test.
            ContainerHelper.ResetRandom();
        }
    }

    [Fact]
    public void PicksFromNothingFailOrGiveTheDefault()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ContainerHelper.PickRandom(Array.Empty<int>()));
        // RandomElement answers an empty list with the default, where PickRandom throws.
        Assert.Null(ContainerHelper.RandomElement(new List<string>()));
        Assert.Equal(5, ContainerHelper.PickRandom(new[] { 5 }));
    }

    /// <summary>
    /// A negative index has the length added: with three items -1 becomes 2 and -3 becomes 0. What
    /// is still out of range, such as -4 or 3, gives the default 0 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(-1, 3)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(-4, 0)]
    [InlineData(3, 0)]
    public void NegativeIndicesCountFromTheEnd(int index, int expected)
    {
        int[] items = [1, 2, 3];

        // The same rule must hold for a list, a lazy sequence without an indexer and an untyped
        // sequence; the Where call hides the array from the second one.
        Assert.Equal(expected, ContainerHelper.GetIndexed(items, index));
        Assert.Equal(expected, EnumerableHelper.GetIndexed(items.Where(_ => true), index));
        Assert.Equal(expected, EnumerableHelper.GetIndexed<int>((IEnumerable)items, index));
    }

    [Fact]
    public void UntypedIndexingFailsOnAWrongElementOnItsWay()
    {
        var items = new ArrayList { "a", 2, "c" };

        Assert.Equal("a", EnumerableHelper.GetIndexed<string>(items, 0));
        // Reaching index 2 casts the elements passed on the way, so the number at index 1 fails
        // although "c" itself is a string. Index 0 stops before it.
        Assert.Throws<InvalidCastException>(() => EnumerableHelper.GetIndexed<string>(items, 2));
    }

    [Fact]
    public void FindReportsThePositionOrZero()
    {
        int[] items = [4, 5, 6];

        Assert.Equal(6, ContainerHelper.Find(items, out var found, x => x > 5));
        Assert.Equal(2, found);
        // A miss reports position 0, the same as a match on the first element, so the position
        // alone cannot tell the two apart.
        Assert.Equal(0, ContainerHelper.Find(items, out var missing, x => x > 9));
        Assert.Equal(0, missing);
        Assert.False(ContainerHelper.ExistsAt(null, out int none, (int x) => true));
        Assert.Equal(0, none);
    }

    [Fact]
    public void FastRemoveAndMoveChangeOnlyWhatTheySay()
    {
        var list = new List<char>("abcd");
        // The last element fills the gap instead of the rest shifting down, so "abcd" becomes
        // "dbc": quick, but the order is lost.
        ContainerHelper.FastRemove(list, 0);
        Assert.Equal("dbc", new string([.. list]));

        ContainerHelper.MoveToIndex(list, 0, 2);
        Assert.Equal("bcd", new string([.. list]));

        // Both failing calls must throw before they touch the list, which the last line confirms.
        Assert.Throws<ArgumentOutOfRangeException>(() => ContainerHelper.FastRemove(list, 'z'));
        Assert.Throws<ArgumentOutOfRangeException>(() => ContainerHelper.MoveToIndex(list, 3, 0));
        Assert.Equal("bcd", new string([.. list]));
    }

    [Fact]
    public void FormattingNamesAbsentElementsAndTypes()
    {
        Assert.Equal("null", ContainerHelper.GetFormattedValues<int>(null));
        Assert.Equal("a, null, b", ContainerHelper.GetFormattedValues(new[] { "a", null, "b" }));
        Assert.Equal("1(System.Int32), null", ContainerHelper.GetFormattedValueTypes(new object?[] { 1, null }));
        Assert.Equal("a, null, b", new[] { "a", null, "b" }.AggregateAuto(", "));
        Assert.Equal("x", new[] { "x" }.AggregateAuto(", "));
        // An empty sequence has no first element to start from, so it throws instead of giving an
        // empty string.
        Assert.Throws<InvalidOperationException>(() => Array.Empty<string>().AggregateAuto(", "));
    }

    /// <summary>
    /// One shared bit is enough, unlike Enum.HasFlag, which wants them all: Two | Four against One
    /// | Four passes through Four. High uses bit 63, which does not fit a positive signed long.
    /// </summary>
    [Theory]
    [InlineData(Bits.Two, Bits.One | Bits.Four, false)]
    [InlineData(Bits.Two | Bits.Four, Bits.One | Bits.Four, true)]
    [InlineData(Bits.None, Bits.One, false)]
    [InlineData(Bits.High, Bits.High, true)]
    public void HasFlagNeedsOneCommonBit(Bits flag, Bits e, bool expected) =>
        Assert.Equal(expected, EnumerableHelper.HasFlag(flag, e));

    [Fact]
    public void MapsAreEqualWhenEveryValueComparesEqual()
    {
        var a = new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 };

        Assert.True(ContainerHelper.IsEqual(a, a));
        Assert.True(ContainerHelper.IsEqual(a, new Dictionary<string, int> { ["y"] = 2, ["x"] = 1 }));
        // Both maps have two entries, so the count cannot decide; the missing key "y" has to.
        Assert.False(ContainerHelper.IsEqual(a, new Dictionary<string, int> { ["x"] = 1, ["z"] = 2 }));
        Assert.False(ContainerHelper.IsEqual(a, null));
    }

    [Fact]
    public void ShuffleKeepsTheElementsAndFindIndexChecksItsArguments()
    {
        var list = Enumerable.Range(0, 50).ToList();

        Assert.Same(list, ContainerHelper.Shuffle(list));
        // The order after a shuffle is random, so the test sorts the list and checks that no
        // element was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        Assert.Equal(2, new[] { 1, 2, 3 }.FindIndex(x => x == 3));
        Assert.Equal(-1, new[] { 1 }.FindIndex(x => x == 3));
        Assert.Equal("items", Assert.Throws<ArgumentNullException>(() => ((int[])null!).FindIndex(x => true)).ParamName);
        Assert.Equal([1, 2], HashSetHelper.ToArray(new HashSet<int> { 1, 2 })!);
    }
}
