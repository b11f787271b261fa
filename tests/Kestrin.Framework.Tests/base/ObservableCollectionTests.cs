/*
 * Checks what ObservableList and ObservableDictionary announce through CollectionChanged, and
 * when. A Watch helper subscribes, copies each event's content into a plain record during the
 * callback, and returns the growing list, which the test compares after making its changes.
 * Copying at once matters for the dictionary, whose pair records are reset when the event is over.
 * Other tests cover changes that must stay silent, refused arguments and the cost of a list
 * without subscribers.
 */
using Framework;

namespace Kestrin.Framework.Tests.Base;

public class ObservableCollectionTests
{
    /// <summary>
    /// CountInside is the list's Count read while the handler runs; it proves that the change was
    /// complete before the announcement.
    /// </summary>
    public sealed record Seen(NotifyCollectionChangedAction Action, object?[]? New, object?[]? Old, int NewIndex, int OldIndex, int CountInside);

    private static List<Seen> Watch<T>(ObservableList<T> list)
    {
        var seen = new List<Seen>();
        // A missing item list stays null here, so it remains distinct from a list holding one
        // null.
        list.CollectionChanged += (_, e) => seen.Add(new Seen(e.Action, e.NewItems?.Cast<object?>().ToArray(), e.OldItems?.Cast<object?>().ToArray(), e.NewStartingIndex, e.OldStartingIndex, list.Count));
        return seen;
    }

    /// <summary>
    /// Expected events for a list of a, b, c. Insert at 3 and the write at 2 report their position
    /// in NewIndex, while Add reports 0 although "x" lands at index 3, and both removals report 0
    /// in both indexes. A removal carries a New list with one null in it, whereas Reset carries no
    /// lists.
    /// </summary>
    public static TheoryData<string, Seen> ListChanges => new()
    {
        { "Add", new Seen(NotifyCollectionChangedAction.Add, ["x"], null, 0, 0, 4) },
        { "Insert0", new Seen(NotifyCollectionChangedAction.Add, ["x"], null, 0, 0, 4) },
        { "Insert3", new Seen(NotifyCollectionChangedAction.Add, ["x"], null, 3, 0, 4) },
        { "RemoveAt", new Seen(NotifyCollectionChangedAction.Remove, [null], ["b"], 0, 0, 2) },
        { "Remove", new Seen(NotifyCollectionChangedAction.Remove, [null], ["c"], 0, 0, 2) },
        { "Write2", new Seen(NotifyCollectionChangedAction.Replace, ["x"], ["c"], 2, 0, 3) },
        { "Clear", new Seen(NotifyCollectionChangedAction.Reset, null, null, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(ListChanges))]
    public void ListAnnouncesEachChangeOnceAfterMakingIt(string change, Seen expected)
    {
        var list = new ObservableList<string>(["a", "b", "c"]);
        var seen = Watch(list);

        switch (change)
        {
            case "Add": list.Add("x"); break;
            case "Insert0": list.Insert(0, "x"); break;
            case "Insert3": list.Insert(3, "x"); break;
            case "RemoveAt": list.RemoveAt(1); break;
            case "Remove": list.Remove("c"); break;
            case "Write2": list[2] = "x"; break;
            case "Clear": list.Clear(); break;
        }

        // Assert.Single fails on a second event, so each operation must announce itself exactly
        // once.
        Assert.Equal(expected, Assert.Single(seen), SeenComparer.Instance);
    }

    [Fact]
    public void ListChangesWithoutEffectAnnounceNothing()
    {
        var list = new ObservableList<string>();
        var seen = Watch(list);

        Assert.False(list.Remove("absent"));
        // Clearing an already empty list is no change and raises no Reset.
        list.Clear();

        Assert.Empty(seen);
    }

    /// <summary>A list nobody watches, such as one filled while a save is read, makes no announcement per change.</summary>
    [Fact]
    public void AnUnwatchedListAllocatesNothingPerChange()
    {
        var list = new ObservableList<string>(64);

        var allocated = SteadyState.BytesAllocated(() =>
        {
            // Each round ends empty: [x], [y, x], [y, z], [z], []. The 64 reserved slots are never
            // exceeded, so growth of the storage cannot blur the measurement.
            for (var i = 0; i < 32; i++)
            {
                list.Add("x");
                list.Insert(0, "y");
                list[1] = "z";
                list.RemoveAt(0);
                list.Remove("z");
            }

            list.Clear();
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ListRefusesBadArguments()
    {
        Assert.Equal("Capacity cannot be inferior to zero (Parameter 'capacity')", Assert.Throws<ArgumentException>(() => new ObservableList<int>(-1)).Message);
        Assert.Equal("collection", Assert.Throws<ArgumentNullException>(() => new ObservableList<int>(null!)).ParamName);

        // Through the untyped interface a value of the wrong type makes Add throw, but lookups
        // simply answer "not found". Add returns the index of the new item, here 0.
        System.Collections.IList untyped = new ObservableList<int>();
        var error = Assert.Throws<ArgumentException>(() => untyped.Add("text"));
        Assert.Equal("Failed to cast to Int32 (Parameter 'value')", error.Message);
        Assert.Equal(0, untyped.Add(5));
        Assert.False(untyped.Contains("text"));
        Assert.Equal(-1, untyped.IndexOf("text"));
        Assert.Equal(0, untyped.IndexOf(5));
    }

    /// <summary>
    /// Flattens each event to one tuple. The two flags mark an item list that holds a single null,
    /// which the null key and value alone could not tell from a missing list.
    /// </summary>
    private static List<(NotifyCollectionChangedAction Action, object? NewKey, object? NewValue, object? OldKey, object? OldValue, bool OldIsEmpty, bool NewIsEmpty)> Watch(ObservableDictionary<string, int> map, List<IKeyValuePairEventArgs> records)
    {
        var seen = new List<(NotifyCollectionChangedAction, object?, object?, object?, object?, bool, bool)>();
        map.CollectionChanged += (_, e) =>
        {
            var added = e.NewItems?[0] as IKeyValuePairEventArgs;
            var old = e.OldItems?[0] as IKeyValuePairEventArgs;
            if (added is not null)
            {
                // The record itself is kept beyond the event on purpose, so that the test can
                // later see it was reset.
                records.Add(added);
            }

            // Key and value are read now, because the same record shows defaults once the event
            // has ended.
            seen.Add((e.Action, added?.Key, added?.Value, old?.Key, old?.Value, e.OldItems is { Count: 1 } && e.OldItems[0] is null, e.NewItems is { Count: 1 } && e.NewItems[0] is null));
        };
        return seen;
    }

    [Fact]
    public void MapAnnouncesPairsWithPooledRecordsResetAfterTheEvent()
    {
        var map = new ObservableDictionary<string, int>();
        var records = new List<IKeyValuePairEventArgs>();
        var seen = Watch(map, records);

        map.Add("a", 1);
        map["a"] = 2;
        // Writing through the indexer to an absent key is announced as Add, while the write to "a"
        // above is a Replace with old value 1.
        map["b"] = 3;
        Assert.True(map.Remove("a"));
        Assert.False(map.Remove("zz"));
        map.Clear();

        Assert.Equal(
            [
                (NotifyCollectionChangedAction.Add, "a", 1, null, null, true, false),
                (NotifyCollectionChangedAction.Replace, "a", 2, "a", 1, false, false),
                (NotifyCollectionChangedAction.Add, "b", 3, null, null, true, false),
                (NotifyCollectionChangedAction.Remove, null, null, "a", 2, false, true),
                (NotifyCollectionChangedAction.Reset, null, null, null, null, false, false),
            ],
            seen);
        // After the events the records hold a null key and a boxed 0, the defaults of string and
        // int.
        Assert.All(records, record => Assert.True(record.Key is null && (int)record.Value! == 0));
    }

    [Fact]
    public void MapDuplicateAddFailsBeforeAnyEvent()
    {
        // The initial pair goes in before Watch subscribes, so it cannot appear among the seen
        // events.
        var map = new ObservableDictionary<string, int>(new Dictionary<string, int> { ["a"] = 1 });
        var seen = Watch(map, []);

        Assert.Throws<ArgumentException>(() => map.Add("a", 2));
        // Removing by pair needs the value to match too: 9 is not the stored 1, so nothing
        // happens, while the pair with 1 succeeds at the end.
        Assert.False(map.Remove(new KeyValuePair<string, int>("a", 9)));
        Assert.Throws<NotImplementedException>(() => map.CopyTo(new KeyValuePair<string, int>[1], 0));

        Assert.Empty(seen);
        Assert.Equal(1, map["a"]);
        Assert.True(map.Remove(new KeyValuePair<string, int>("a", 1)));
    }

    /// <summary>
    /// A record's generated equality compares array members by reference, so equal contents in
    /// separate arrays would differ; this comparer looks at the elements instead.
    /// </summary>
    private sealed class SeenComparer : IEqualityComparer<Seen>
    {
        public static readonly SeenComparer Instance = new();

        public bool Equals(Seen? x, Seen? y) =>
            x!.Action == y!.Action && Same(x.New, y.New) && Same(x.Old, y.Old) && x.NewIndex == y.NewIndex && x.OldIndex == y.OldIndex && x.CountInside == y.CountInside;

        /// <summary>
        /// A constant is valid, since equal values then always share a hash code.
        /// </summary>
        public int GetHashCode(Seen obj) => 0;

        private static bool Same(object?[]? a, object?[]? b) => a is null ? b is null : b is not null && a.SequenceEqual(b);
    }
}
