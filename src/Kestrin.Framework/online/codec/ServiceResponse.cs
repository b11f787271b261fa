namespace Online;

/// <summary>The envelope of every game-API answer and of several cloud-function answers: a status and the data.</summary>
public sealed class ServiceResponse<T>
{
    public int Status { get; set; }

    public T? Data { get; set; }
}

/// <summary>An empty record: the request or answer type of operations that send no body or expect no data; it travels as nil.</summary>
[MessagePack.MessagePackObject]
public sealed class DummyObject
{
}

/// <summary>The answer type of operations whose answer carries nothing of use.</summary>
[MessagePack.MessagePackObject]
public sealed class DummyResult
{
    [MessagePack.Key("dummyText")]
    public string? DummyText { get; set; }
}
