/*
 * Drives an EnabledList through joins, departures, reads and a sort, and compares what is left
 * with the expected names. The theories spell their steps as text: "+a" adds the entry a, "-a"
 * removes it, and "?" reads the list midway. Items gives the entries in joining order without
 * gaps, while Live may hold null where an entry left, so that a walk in progress keeps its place.
 * The long-running tests bound how far those holes may pile up when Items is not read.
 */
namespace Helm.Tests;

public sealed class EnabledListTests
{
    /// <summary>
    /// An entry that joins again goes to the end, so "+a +b -a +a" gives "b a". Removing one that
    /// has already left changes nothing, as in "+a -a -a +b".
    /// </summary>
    [Theory]
    [InlineData("+a +b +c -b", "a c")]
    [InlineData("+a +b +c -a -c", "b")]
    [InlineData("+a +b -a +a", "b a")]
    [InlineData("+a -a -a +b", "b")]
    [InlineData("+a +b +c -b ? -a +d ? -c", "d")]
    [InlineData("+a +b +c +d -d -a ? +e -b", "c e")]
    [InlineData("+a +b +c -c -a ? +d -b", "d")]
    [InlineData("+a +b +c -c ? -b ? +d -a", "d")]
    public void Entries_keep_the_order_they_joined_in_whatever_leaves_and_joins_again(string steps, string expected)
    {
        var list = new EnabledList<Entry>();
        var entries = new Dictionary<char, Entry>();
        foreach (var step in steps.Split(' '))
        {
            switch (step[0])
            {
                case '+':
                    // A letter seen before gets its earlier Entry object back, so joining again is
                    // tested on an entry that has already been in the list.
                    list.Add(entries[step[1]] = entries.GetValueOrDefault(step[1]) ?? new Entry(step[1]));
                    break;
                case '-':
                    list.Remove(entries[step[1]]);
                    break;
                default:
                    // Reading Items closes the holes, so later steps meet entries that have moved.
                    // In "+a +b +c -b ? -a +d ? -c", c moves down at both reads and must still be
                    // found by the last removal.
                    Assert.Equal(list.Count, list.Items.Count);
                    break;
            }
        }

        Assert.Equal(expected, string.Join(' ', list.Items.Select(e => e.name)));
        Assert.Equal(list.Items.Count, list.Count);
    }

    [Fact]
    public void A_walk_of_the_live_entries_sees_a_hole_where_one_left_during_it()
    {
        var list = new EnabledList<Entry>();
        Entry a = new('a'), b = new('b'), c = new('c');
        list.Add(a);
        list.Add(b);
        list.Add(c);

        var seen = new List<char>();
        var live = list.Live;
        // Walks by index because the list changes under way. Removing b while a is visited leaves
        // null in the second slot, so c stays in the third and is not skipped.
        for (var i = 0; i < live.Count; i++)
        {
            if (live[i] is { } entry)
            {
                seen.Add(entry.name);
                if (entry == a)
                {
                    list.Remove(b);
                }
            }
        }

        Assert.Equal("ac", string.Concat(seen));
        Assert.Equal(2, list.Count);
    }

    // The live list is what walks read without closing holes: entries that joined last and left leave nothing behind
    // there, and holes that outnumber the entries are closed when asked.
    [Theory]
    [InlineData("+a +b +c +d -d -c", "a b")]
    [InlineData("+a +b +c +d -c -d", "a b")]
    [InlineData("+a +b +c +d -b -c -d", "a")]
    [InlineData("+a +b +c +d -b", "a _ c d")]
    [InlineData("+a +b +c +d -a -b", "_ _ c d")]
    [InlineData("+a +b +c +d -a -b -c", "d")]
    [InlineData("+a +b +c -a -b -c", "")]
    public void The_live_list_holds_no_holes_at_its_end_and_no_more_holes_than_entries(string steps, string expected)
    {
        var list = new EnabledList<Entry>();
        var entries = new Dictionary<char, Entry>();
        foreach (var step in steps.Split(' '))
        {
            var entry = entries.GetValueOrDefault(step[1]) ?? (entries[step[1]] = new Entry(step[1]));
            if (step[0] == '+')
            {
                list.Add(entry);
            }
            else
            {
                list.Remove(entry);
            }
        }

        // Holes are closed only when they outnumber the entries: after "-a -b" two holes stand
        // against two entries and stay, after "-a -b -c" three stand against one and go.
        list.CloseHolesIfMost();

        Assert.Equal(expected, string.Join(' ', list.Live.Select(e => e is null ? "_" : e.name.ToString())));
        Assert.Equal(list.Live.Count(e => e is not null), list.Count);
        // A join after the holes were closed or trimmed must still land at the end.
        list.Add(new Entry('z'));
        Assert.Equal(list.Count, list.Items.Count);
        Assert.Equal('z', list.Items[^1].name);
    }

    [Fact]
    public void Entries_that_pass_through_a_list_nobody_reads_leave_it_no_longer_than_twice_what_it_holds()
    {
        var list = new EnabledList<Entry>();
        Entry first = new('f'), last = new('l');
        list.AddClosingHoles(first);
        for (var i = 0; i < 10_000; i++)
        {
            var passing = new Entry('p');
            list.AddClosingHoles(passing);
            list.Remove(passing);
            // Only the first entry stays, so Count is 1 here and the list may never exceed 66
            // slots, however many entries pass through.
            Assert.True(list.Live.Count <= (2 * list.Count) + 64, "after " + i + ": " + list.Live.Count + " slots");
        }

        list.AddClosingHoles(last);
        // The oldest entry must still be removable after all the closing of holes around it.
        list.Remove(first);

        Assert.Equal("l", string.Concat(list.Items.Select(e => e.name)));
    }

    [Fact]
    public void Entries_leaving_from_inside_a_list_nobody_reads_leave_it_no_longer_than_twice_what_it_holds()
    {
        // Of each three entries the first two leave while the third stays: the holes are never at the end.
        var list = new EnabledList<Entry>();
        for (var i = 0; i < 10_000; i++)
        {
            Entry first = new('p'), second = new('p');
            list.AddClosingHoles(first);
            list.AddClosingHoles(second);
            list.AddClosingHoles(new Entry('s'));
            list.Remove(first);
            list.Remove(second);
            // After n rounds n entries remain and the limit is 2n + 3 slots. If no hole were
            // closed there would be 3n, which breaks the limit in the fourth round with 12 slots
            // against 11.
            Assert.True(list.Live.Count <= (2 * list.Count) + 3, "after " + i + ": " + list.Live.Count + " slots");
        }

        Assert.Equal(10_000, list.Items.Count);
        Assert.All(list.Items, entry => Assert.Equal('s', entry.name));
    }

    [Fact]
    public void Sorting_keeps_every_entry_removable_from_its_new_place()
    {
        var list = new EnabledList<Entry>();
        Entry a = new('a'), b = new('b'), c = new('c');
        list.Add(c);
        list.Add(a);
        list.Add(b);
        // Leaving from between the others and joining again puts a last, so the order before
        // sorting is c, b, a.
        list.Remove(a);
        list.Add(a);
        list.Sort(Comparer<Entry>.Create((x, y) => x.name.CompareTo(y.name)));
        // Sorting has moved the entries, so this removal works only if b's recorded position moved
        // with it.
        list.Remove(b);

        Assert.Equal("ac", string.Concat(list.Items.Select(e => e.name)));
    }

    private sealed class Entry(char name) : IListed
    {
        public char name { get; } = name;

        /// <summary>
        /// Not a valid position, for an entry that no list has taken in yet.
        /// </summary>
        public int listIndex { get; set; } = -1;
    }
}
