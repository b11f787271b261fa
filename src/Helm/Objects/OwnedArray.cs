namespace Helm;

/// <summary>
/// The steps of a list an object keeps as an array and a count of its own, with no list object in between: it
/// grows as a list would, a removal keeps the order of the rest and clears the slot it frees, and a search
/// compares references.
/// </summary>
internal static class OwnedArray
{
    public static void Append<T>(ref T[] items, ref int count, T item)
        where T : class
    {
        if (count == items.Length)
        {
            Grow(ref items, count + 1);
        }

        items[count++] = item;
    }

    public static void Insert<T>(ref T[] items, ref int count, int index, T item)
        where T : class
    {
        if (count == items.Length)
        {
            Grow(ref items, count + 1);
        }

        Array.Copy(items, index, items, index + 1, count - index);
        items[index] = item;
        count++;
    }

    public static void RemoveAt<T>(T[] items, ref int count, int index)
        where T : class
    {
        count--;
        Array.Copy(items, index + 1, items, index, count - index);
        items[count] = null!;
    }

    public static int IndexOf<T>(T[] items, int count, T item)
        where T : class
    {
        for (var i = 0; i < count; i++)
        {
            if (ReferenceEquals(items[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Room for <paramref name="wanted"/> items: an empty array is made exactly that long, a full one doubles.</summary>
    public static void Reserve<T>(ref T[] items, int wanted)
        where T : class
    {
        if (items.Length >= wanted)
        {
            return;
        }

        if (items.Length == 0)
        {
            Array.Resize(ref items, wanted);
            return;
        }

        Grow(ref items, wanted);
    }

    private static void Grow<T>(ref T[] items, int wanted)
        where T : class => Array.Resize(ref items, Math.Max(wanted, items.Length == 0 ? 4 : items.Length * 2));
}
