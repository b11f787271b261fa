using System.Collections;

namespace Framework;

/// <summary>
/// A growable array list whose <see cref="Clear"/> only resets the count: storage and stale items stay,
/// so a list filled and emptied every frame allocates nothing once it has reached its working size.
/// <see cref="buffer"/> and <see cref="size"/> are public so hot loops can read the items directly.
/// Not thread-safe; main thread only.
/// </summary>
public class ListNotReleased<T> : IEnumerable<T>
{
    private const int MinimumCapacity = 32;

    public T[]? buffer;

    public int size;

    public ListNotReleased()
    {
    }

    /// <summary>A new list always starts with 32 slots, whatever capacity is asked for.</summary>
    public ListNotReleased(int capacity) => Reserve(capacity);

    public int Count => size;

    /// <summary>Reads and writes the storage directly; no check against <see cref="Count"/>.</summary>
    public T this[int i]
    {
        get => buffer![i];
        set => buffer![i] = value;
    }

    public void Add(T item)
    {
        if (buffer is null || size == buffer.Length)
        {
            AllocateMore();
        }

        buffer![size++] = item;
    }

    public void AddRange(ListNotReleased<T> items)
    {
        var n = items.size;
        if (n == 0)
        {
            return;
        }

        while (buffer is null || size + n > buffer.Length)
        {
            AllocateMore();
        }

        var source = items.buffer!;
        for (var i = 0; i < n; i++)
        {
            buffer[size++] = source[i];
        }
    }

    /// <summary>Counts one more item without writing it; the slot keeps whatever it held.</summary>
    public void ReserveOne()
    {
        if (buffer is null || size == buffer.Length)
        {
            AllocateMore();
        }

        size++;
    }

    public void Reserve(int capacity)
    {
        if (buffer is not null && capacity <= 0)
        {
            return;
        }

        var newBuffer = new T[buffer is null ? MinimumCapacity : capacity];
        if (buffer is not null && size > 0)
        {
            if (newBuffer.Length < buffer.Length)
            {
                throw new ArgumentException("Capacity " + capacity + " cannot hold the " + buffer.Length + " slots in use", nameof(capacity));
            }

            Array.Copy(buffer, newBuffer, buffer.Length);
        }

        buffer = newBuffer;
    }

    public bool Contains(T item)
    {
        if (buffer is null)
        {
            return false;
        }

        for (var i = 0; i < size; i++)
        {
            var stored = buffer[i];
            if (stored is null ? item is null : stored.Equals(item))
            {
                return true;
            }
        }

        return false;
    }

    public bool Remove(T item, IEqualityComparer<T>? comparer = null)
    {
        if (buffer is null)
        {
            return false;
        }

        comparer ??= EqualityComparer<T>.Default;
        for (var i = 0; i < size; i++)
        {
            if (comparer.Equals(buffer[i], item))
            {
                RemoveSlot(i);
                return true;
            }
        }

        return false;
    }

    public void RemoveAt(int index)
    {
        if (buffer is null || index >= size)
        {
            return;
        }

        RemoveSlot(index);
    }

    public void Clear() => size = 0;

    /// <summary>Trims the storage to the items and hands out that very array: the list and the caller share it until the next growth.</summary>
    public T[] ToArray()
    {
        Trim();
        return buffer ?? [];
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (var i = 0; buffer is not null && i < size; i++)
        {
            yield return buffer[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void RemoveSlot(int index)
    {
        var items = buffer!;
        size--;
        items[index] = default!;
        for (var j = index; j < size; j++)
        {
            items[j] = items[j + 1];
        }

        items[size] = default!;
    }

    private void AllocateMore()
    {
        var newBuffer = new T[buffer is null ? MinimumCapacity : Math.Max(buffer.Length * 2, MinimumCapacity)];
        if (buffer is not null && size > 0)
        {
            Array.Copy(buffer, newBuffer, buffer.Length);
        }

        buffer = newBuffer;
    }

    private void Trim()
    {
        if (size == 0)
        {
            buffer = null;
        }
        else if (size != buffer!.Length)
        {
            var newBuffer = new T[size];
            Array.Copy(buffer, newBuffer, size);
            buffer = newBuffer;
        }
    }
}
