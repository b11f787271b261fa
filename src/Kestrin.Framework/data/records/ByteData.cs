namespace Framework;

/// <summary>An id with a byte buffer.</summary>
public sealed class ByteData
{
    public string? Id { get; set; }

    public byte[]? Buffer { get; set; }
}
