namespace Framework.SaveManagement;

/// <summary>An <see cref="IQueue{T}"/> over the standard queue; dequeuing an empty one is an invalid operation.</summary>
public sealed class BasicQueue<T> : IQueue<T>
{
    private readonly Queue<T> _queue = new();

    public int Count => _queue.Count;

    public void Clear() => _queue.Clear();

    public void Enqueue(T item) => _queue.Enqueue(item);

    public T Dequeue() => _queue.Dequeue();
}
