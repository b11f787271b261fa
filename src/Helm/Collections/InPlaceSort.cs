using System.Numerics;

namespace Helm;

/// <summary>
/// Sorts a span in place, ascending by the items' own comparison: an introspective sort (quicksort on the median of
/// three, insertion sort for short runs, heapsort where the quicksort goes too deep), not stable. It stands in for
/// the runtime's array sort where the items are a value type: that sort's sorter for them is made by reflection at
/// its first use, so the precompiled image carries none and the runtime compiles one then (for the widgets' draw
/// order, some milliseconds of the first frame), where a call of this method names its instantiation, which the
/// image does carry.
/// </summary>
internal static class InPlaceSort
{
    // Runs this short are sorted by insertion.
    private const int ShortRun = 16;

    /// <summary>Sorts <paramref name="entries"/> ascending.</summary>
    public static void Sort<T>(Span<T> entries)
        where T : IComparable<T>
    {
        if (entries.Length > 1)
        {
            Sort(entries, 2 * (BitOperations.Log2((uint)entries.Length) + 1));
        }
    }

    /// <summary>Sorts with <paramref name="depth"/> partitions allowed on any path before the rest is heap-sorted.</summary>
    internal static void Sort<T>(Span<T> entries, int depth)
        where T : IComparable<T>
    {
        while (entries.Length > ShortRun)
        {
            if (depth-- == 0)
            {
                HeapSort(entries);
                return;
            }

            // The shorter side is sorted by recursion and the longer by the loop, so the stack stays logarithmic.
            var pivot = Partition(entries);
            var below = entries[..pivot];
            var above = entries[(pivot + 1)..];
            if (below.Length < above.Length)
            {
                Sort(below, depth);
                entries = above;
            }
            else
            {
                Sort(above, depth);
                entries = below;
            }
        }

        InsertionSort(entries);
    }

    // The median of the first, middle and last entries is the pivot; the first and the last then bound both scans.
    private static int Partition<T>(Span<T> entries)
        where T : IComparable<T>
    {
        var last = entries.Length - 1;
        var middle = last >> 1;
        SwapIfGreater(entries, 0, middle);
        SwapIfGreater(entries, 0, last);
        SwapIfGreater(entries, middle, last);
        var pivot = entries[middle];
        Swap(entries, middle, last - 1);
        var left = 0;
        var right = last - 1;
        while (left < right)
        {
            while (entries[++left].CompareTo(pivot) < 0)
            {
            }

            while (pivot.CompareTo(entries[--right]) < 0)
            {
            }

            if (left >= right)
            {
                break;
            }

            Swap(entries, left, right);
        }

        if (left != last - 1)
        {
            Swap(entries, left, last - 1);
        }

        return left;
    }

    private static void InsertionSort<T>(Span<T> entries)
        where T : IComparable<T>
    {
        for (var i = 1; i < entries.Length; i++)
        {
            var entry = entries[i];
            var j = i - 1;
            while (j >= 0 && entry.CompareTo(entries[j]) < 0)
            {
                entries[j + 1] = entries[j];
                j--;
            }

            entries[j + 1] = entry;
        }
    }

    private static void HeapSort<T>(Span<T> entries)
        where T : IComparable<T>
    {
        var count = entries.Length;
        for (var i = count >> 1; i >= 1; i--)
        {
            SiftDown(entries, i, count);
        }

        for (var i = count; i > 1; i--)
        {
            Swap(entries, 0, i - 1);
            SiftDown(entries, 1, i - 1);
        }
    }

    // The heap is numbered from 1: the children of i are 2i and 2i + 1.
    private static void SiftDown<T>(Span<T> entries, int i, int count)
        where T : IComparable<T>
    {
        var entry = entries[i - 1];
        while (i <= count >> 1)
        {
            var child = 2 * i;
            if (child < count && entries[child - 1].CompareTo(entries[child]) < 0)
            {
                child++;
            }

            if (entry.CompareTo(entries[child - 1]) >= 0)
            {
                break;
            }

            entries[i - 1] = entries[child - 1];
            i = child;
        }

        entries[i - 1] = entry;
    }

    private static void SwapIfGreater<T>(Span<T> entries, int i, int j)
        where T : IComparable<T>
    {
        if (entries[i].CompareTo(entries[j]) > 0)
        {
            Swap(entries, i, j);
        }
    }

    private static void Swap<T>(Span<T> entries, int i, int j) => (entries[i], entries[j]) = (entries[j], entries[i]);
}
