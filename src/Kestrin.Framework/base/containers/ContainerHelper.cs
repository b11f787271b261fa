using System.Collections;
using System.Collections.Specialized;

namespace Framework;

/// <summary>Small list, array and map chores: random picks, fast removal, index lookups, formatting.</summary>
public static partial class ContainerHelper
{
    static ContainerHelper() => FrameworkReset.Register(ResetRandom);

    /// <summary>The shared random source of the picks; tests replace it with a scripted one.</summary>
    internal static Random random = Random.Shared;

    internal static void ResetRandom() => random = Random.Shared;

    public static bool IsNullOrEmpty<T>(T[]? array) => array is null || array.Length == 0;

    public static bool IsNullOrEmpty<T>(List<T>? list) => list is null || list.Count == 0;

    public static bool IsNullOrEmpty<K, V>(IDictionary<K, V>? dictionary) => dictionary is null || dictionary.Count == 0;

    public static bool IsNullOrEmpty(OrderedDictionary? dictionary) => dictionary is null || dictionary.Count == 0;

    public static int IndexOf<T>(T[] array, T value) => Array.IndexOf(array, value);

    /// <summary>The element at <paramref name="index"/>, counting from the end when negative; the default outside the list.</summary>
    public static T? GetIndexed<T>(IList<T> list, int index)
    {
        if (index < 0)
        {
            index += list.Count;
        }

        return index >= 0 && index < list.Count ? list[index] : default;
    }

    public static T? GetIndexed<T>(T[] array, int index) => GetIndexed((IList<T>)array, index);

    public static string GetFormattedValues<T>(T[]? array) =>
        array is null ? "null" : string.Join(", ", array.Select(e => e is null ? "null" : e.ToString()));

    public static string GetFormattedValueTypes<T>(T[]? array) =>
        array is null ? "null" : string.Join(", ", array.Select(e => e is null ? "null" : e + "(" + e.GetType().FullName + ")"));

    public static T PickRandom<T>(T[] array) =>
        array.Length == 0 ? throw new ArgumentOutOfRangeException(nameof(array), "Cannot pick from an empty array.") : array[random.Next(0, array.Length)];

    /// <summary>
    /// Draws r in [0, <paramref name="totalWeight"/>) and walks the pairs, taking the one whose weight exceeds what
    /// is left of r; the default when the total is above the sum of the weights.
    /// </summary>
    public static T? PickRandom<T>(IDictionary<T, int> weightDictionary, int totalWeight)
    {
        var r = random.Next(0, totalWeight);
        foreach (var pair in weightDictionary)
        {
            if (r < pair.Value)
            {
                return pair.Key;
            }

            r -= pair.Value;
        }

        return default;
    }

    public static T? RandomElement<T>(IList<T> list) => list.Count == 0 ? default : list[random.Next(0, list.Count)];

    public static T? Find<T>(T[]? array, Predicate<T>? match) => Find(array, out _, match);

    public static T? Find<T>(T[]? array, out int index, Predicate<T>? match) =>
        ExistsAt(array, out index, match) ? array![index] : default;

    public static bool ExistsAt<T>(T[]? array, out int index, Predicate<T>? match)
    {
        index = array is null || match is null ? -1 : Array.FindIndex(array, match);
        if (index < 0)
        {
            index = 0;
            return false;
        }

        return true;
    }

    /// <summary>Removes by moving the last element into the slot; the order is not kept.</summary>
    public static void FastRemove<T>(List<T> list, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, list.Count);
        var last = list.Count - 1;
        list[index] = list[last];
        list.RemoveAt(last);
    }

    public static void FastRemove<T>(List<T> list, T item) => FastRemove(list, list.IndexOf(item));

    /// <summary>Moves the element at <paramref name="indexToMove"/> to <paramref name="at"/>, counted after the removal.</summary>
    public static void MoveToIndex<T>(List<T> list, int indexToMove, int at)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(indexToMove);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(indexToMove, list.Count);
        ArgumentOutOfRangeException.ThrowIfNegative(at);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(at, list.Count);
        var item = list[indexToMove];
        list.RemoveAt(indexToMove);
        list.Insert(at, item);
    }

    public static void AddNoDouble<T>(List<T> list, T elem)
    {
        if (!list.Contains(elem))
        {
            list.Add(elem);
        }
    }

    public static IList Merge(IList list, IList list2)
    {
        var result = new List<object?>(list.Count + list2.Count);
        foreach (var item in list)
        {
            result.Add(item);
        }

        foreach (var item in list2)
        {
            result.Add(item);
        }

        return result;
    }

    public static IList Merge(IList list, object? obj)
    {
        var result = new List<object?>(list.Count + 1);
        foreach (var item in list)
        {
            result.Add(item);
        }

        result.Add(obj);
        return result;
    }

    /// <summary>Shuffles in place with a new clock-seeded generator; lists of 0 or 1 element are left untouched.</summary>
    public static IList<T> Shuffle<T>(IList<T> list)
    {
        var n = list.Count;
        if (n <= 1)
        {
            return list;
        }

        var generator = new Random(Environment.TickCount);
        while (n > 1)
        {
            var k = generator.Next(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }

        return list;
    }

    /// <summary>True when both maps hold the same keys with values that compare equal.</summary>
    public static bool IsEqual<K, V>(IDictionary<K, V>? dictIn, IDictionary<K, V>? dictOut)
        where V : IComparable<V>
    {
        if (ReferenceEquals(dictIn, dictOut))
        {
            return true;
        }

        if (dictIn is null || dictOut is null || dictIn.Count != dictOut.Count)
        {
            return false;
        }

        foreach (var pair in dictIn)
        {
            if (!dictOut.TryGetValue(pair.Key, out var other) || Comparer<V>.Default.Compare(other, pair.Value) != 0)
            {
                return false;
            }
        }

        return true;
    }
}
