using MessagePack;

namespace Online.Messaging;

/// <summary>A typed message for the backend: the payload and its kind, the short class name of the payload's type.</summary>
[MessagePackObject]
public sealed class Message<T>
{
    public Message(T data) => Data = data;

    /// <summary>The reader's constructor: the kind on the wire is not kept, since it always follows from T.</summary>
    [SerializationConstructor]
    public Message(string? kind, T data)
        : this(data)
    {
    }

    [Key("kind")]
    public string Kind => typeof(T).Name;

    [Key("data")]
    public T Data { get; set; }
}

/// <summary>The service component of typed messages; it registers itself and has no operations of its own.</summary>
public sealed class MessageService : ServiceComponent<MessageService>
{
}
