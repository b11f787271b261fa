namespace Framework;

public static class ExtensionsLinq
{
    /// <summary>The items' texts ("null" for an absent item) joined with <paramref name="between"/>; an empty sequence is an error.</summary>
    public static string AggregateAuto<T>(this IEnumerable<T> source, string between) =>
        source.Select(item => item is null ? "null" : item.ToString() ?? "null").Aggregate((a, b) => a + between + b);

    /// <summary>The position of the first item matching <paramref name="predicate"/>, -1 when none does.</summary>
    public static int FindIndex<T>(this IEnumerable<T> items, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(predicate);
        var index = 0;
        foreach (var item in items)
        {
            if (predicate(item))
            {
                return index;
            }

            index++;
        }

        return -1;
    }
}
