namespace Framework.SaveManagement;

/// <summary>
/// An <see cref="IQueue{T}"/> over the standard queue; dequeuing an empty one is an invalid operation. It starts
/// with room for <see cref="StartCapacity"/> items, so the first changes queued after a save grow nothing.
/// </summary>
public sealed class BasicQueue<T> : IQueue<T>
{
    public const int StartCapacity = 16;

    private readonly Queue<T> _queue = new(StartCapacity);

    public int Count => _queue.Count;

    public void Clear() => _queue.Clear();

    public void Enqueue(T item) => _queue.Enqueue(item);

    public T Dequeue() => _queue.Dequeue();
}
