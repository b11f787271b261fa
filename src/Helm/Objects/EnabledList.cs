namespace Helm;

/// <summary>An entry of an <see cref="EnabledList{T}"/>: the place it holds there, kept by the list.</summary>
internal interface IListed
{
    int listIndex { get; set; }
}

/// <summary>
/// Objects of one kind in the order they joined (enabled components, a scene's roots). One that leaves leaves a
/// hole at its place, and the holes are closed in one pass, keeping the order, before the list is next walked
/// (<see cref="Items"/>), so adding and removing n objects costs n, not n squared. The pass starts at the first
/// hole: the entries before it keep their places and are not visited (objects that come and go at the end of the
/// list leave the ones that stay untouched). Walks that may see objects leave while they run read
/// <see cref="Live"/> and skip the holes (null).
/// </summary>
internal sealed class EnabledList<T>
    where T : class, IListed
{
    // Holes are null entries; only Live shows them.
    private readonly List<T> items = new();
    private int holes;

    // The place of the first hole when there are holes.
    private int firstHole;

    public int Count => items.Count - holes;

    /// <summary>The entries with the holes closed.</summary>
    public List<T> Items
    {
        get
        {
            CloseHoles();
            return items;
        }
    }

    /// <summary>The entries as they stand, holes (null) included.</summary>
    public List<T> Live => items;

    public void Add(T item)
    {
        item.listIndex = items.Count;
        items.Add(item);
    }

    /// <summary>
    /// Adds the entry, closing the holes first when they are most of the list, or when the list is full and has any:
    /// it then grows only for more entries than it had room for. For a list that no walk reads live (a scene's roots,
    /// which every object made passes through before it is put under its parent; the enabled renderers): when
    /// nothing reads its entries between the objects it sees come and go, it would otherwise keep a hole for each of
    /// them, and entries leaving and coming back between two reads would grow it.
    /// </summary>
    public void AddClosingHoles(T item)
    {
        if (holes > 0 && items.Count == items.Capacity)
        {
            CloseHoles();
        }

        CloseHolesIfMost();
        Add(item);
    }

    /// <summary>Keeps room for <paramref name="count"/> entries, so that many joining allocates nothing.</summary>
    public void Reserve(int count) => items.EnsureCapacity(count);

    public void Remove(T item)
    {
        var index = item.listIndex;
        item.listIndex = -1;
        if (index >= 0 && index < items.Count && ReferenceEquals(items[index], item))
        {
            items[index] = null!;
            if (holes == 0 || index < firstHole)
            {
                firstHole = index;
            }

            holes++;
            if (index == items.Count - 1)
            {
                DropTrailingHoles();
            }
        }
    }

    /// <summary>Closes the holes when they outnumber the entries, so walks over <see cref="Live"/> stay in proportion to the entries.</summary>
    public void CloseHolesIfMost()
    {
        if (holes > items.Count - holes)
        {
            CloseHoles();
        }
    }

    /// <summary>Sorts the entries (stable only as far as the comparer orders them) and closes the holes.</summary>
    public void Sort(IComparer<T> comparer)
    {
        CloseHoles();
        items.Sort(comparer);
        for (var i = 0; i < items.Count; i++)
        {
            items[i]!.listIndex = i;
        }
    }

    public void Clear()
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is { } item)
            {
                item.listIndex = -1;
            }
        }

        items.Clear();
        holes = 0;
    }

    // Holes at the end go at once (the objects that joined last and left first, as a window built and closed):
    // nothing moves, so a walk over Live in progress only ends sooner, past holes it would have skipped.
    private void DropTrailingHoles()
    {
        var end = items.Count;
        while (end > 0 && items[end - 1] is null)
        {
            end--;
        }

        holes -= items.Count - end;
        items.RemoveRange(end, items.Count - end);
    }

    private void CloseHoles()
    {
        if (holes == 0)
        {
            return;
        }

        var kept = firstHole;
        for (var i = firstHole; i < items.Count; i++)
        {
            if (items[i] is { } item)
            {
                item.listIndex = kept;
                items[kept++] = item;
            }
        }

        items.RemoveRange(kept, items.Count - kept);
        holes = 0;
    }
}
