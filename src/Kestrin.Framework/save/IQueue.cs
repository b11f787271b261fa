namespace Framework;

/// <summary>A first-in first-out queue.</summary>
public interface IQueue<T>
{
    int Count { get; }

    void Clear();

    void Enqueue(T item);

    T Dequeue();
}
