using MessagePack;
using MessagePack.Formatters;

namespace Online;

/// <summary>
/// Writes an envelope as a map of two, "status" then "data"; reads a map of any size and order, skipping keys it
/// does not know. A missing "status" reads as 0, a missing "data" as the default of T, nil as no envelope.
/// </summary>
public sealed class ServiceResponseFormatter<T> : IMessagePackFormatter<ServiceResponse<T>?>
{
    // Written out by hand: encoding them with the serializer from a static initializer that runs during a
    // serialization would reuse, and spoil, the serializer's own scratch buffer.
    private static readonly byte[] StatusKey = [0xA6, .. "status"u8];
    private static readonly byte[] DataKey = [0xA4, .. "data"u8];

    // The data's formatter, asked of the resolver once per resolver rather than on every envelope; one reference,
    // so an envelope decoded on a worker beside one on the main thread never reads a resolver with another's formatter.
    private Cached? data;

    public void Serialize(ref MessagePackWriter writer, ServiceResponse<T>? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        writer.WriteMapHeader(2);
        writer.WriteRaw(StatusKey);
        writer.Write(value.Status);
        writer.WriteRaw(DataKey);
        DataFormatter(options).Serialize(ref writer, value.Data, options);
    }

    public ServiceResponse<T>? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        options.Security.DepthStep(ref reader);
        try
        {
            var response = new ServiceResponse<T>();
            var count = reader.ReadMapHeader();
            for (var i = 0; i < count; i++)
            {
                var key = reader.ReadStringSequence();
                if (key is { } k && Matches(k, StatusKey))
                {
                    response.Status = reader.ReadInt32();
                }
                else if (key is { } d && Matches(d, DataKey))
                {
                    response.Data = DataFormatter(options).Deserialize(ref reader, options);
                }
                else
                {
                    reader.Skip();
                }
            }

            return response;
        }
        finally
        {
            reader.Depth--;
        }
    }

    private IMessagePackFormatter<T?> DataFormatter(MessagePackSerializerOptions options)
    {
        var cached = Volatile.Read(ref data);
        if (cached is null || !ReferenceEquals(cached.Resolver, options.Resolver))
        {
            cached = new Cached(options.Resolver, options.Resolver.GetFormatterWithVerify<T?>());
            Volatile.Write(ref data, cached);
        }

        return cached.Formatter;
    }

    private sealed record Cached(IFormatterResolver Resolver, IMessagePackFormatter<T?> Formatter);

    // The pre-encoded key is a fixstr: one header byte, then the letters compared byte for byte.
    private static bool Matches(System.Buffers.ReadOnlySequence<byte> key, byte[] encoded)
    {
        if (key.Length != encoded.Length - 1)
        {
            return false;
        }

        Span<byte> letters = stackalloc byte[(int)key.Length];
        System.Buffers.BuffersExtensions.CopyTo(key, letters);
        return letters.SequenceEqual(encoded.AsSpan(1));
    }
}
