using MessagePack;

namespace Online;

/// <summary>
/// The online layer's codec: MessagePack through <see cref="MessagePackProtocol"/>, the answer envelope, and the
/// bridge to JSON text. Decoding a malformed or hostile body throws <see cref="MessagePackSerializationException"/>;
/// the transport and the services turn that into a failed operation.
/// </summary>
public sealed class MessagePackHelper
{
    public const string MsgpackContentType = "application/x-msgpack";

    /// <summary>Answers at least this long are decoded on a worker: decoding them would take a noticeable part of a frame.</summary>
    public const int WorkerDecodeBytes = 64 << 10;

    public string ContentType => MsgpackContentType;

    public byte[] Serialize<T>(T obj) => MessagePackSerializer.Serialize(obj, MessagePackProtocol.Options);

    public T Deserialize<T>(byte[] data) => MessagePackSerializer.Deserialize<T>(data, MessagePackProtocol.Options);

    /// <summary>The data of the envelope in <paramref name="data"/>; the default of T when the envelope is nil.</summary>
    public T? DeserializeResponse<T>(byte[] data) => Deserialize<ServiceResponse<T>?>(data) is { } response ? response.Data : default;

    /// <summary>The MessagePack form of <paramref name="obj"/> as JSON text: map keys become member names, nil becomes null.</summary>
    public string SerializeJson<T>(T obj) => MessagePackSerializer.ConvertToJson(Serialize(obj), MessagePackProtocol.Options);

    public void SerializeJson<T>(T obj, TextWriter writer) => MessagePackSerializer.SerializeToJson(writer, obj, MessagePackProtocol.Options);

    /// <summary>JSON text turned into MessagePack, then decoded; malformed JSON throws <see cref="MessagePackSerializationException"/>.</summary>
    public T DeserializeJson<T>(string json)
    {
        byte[] bytes;
        try
        {
            bytes = MessagePackSerializer.ConvertFromJson(json, MessagePackProtocol.Options);
        }
        catch (Exception e) when (e is not MessagePackSerializationException and not OutOfMemoryException)
        {
            throw new MessagePackSerializationException("The text is not JSON the codec can read: " + e.Message, e);
        }

        return Deserialize<T>(bytes);
    }

    /// <summary>
    /// The decoding of an answer by <paramref name="decode"/>: done at once for a short answer, on a worker for a long
    /// one. The request's routine yields the step while it is not done, then takes the value, or what decoding threw,
    /// on the main thread; the decoding itself only turns the bytes into new objects.
    /// </summary>
    public static Framework.WorkerStep<T> StartDecode<T>(byte[] data, Func<byte[], T> decode)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(decode);
        return data.Length < WorkerDecodeBytes
            ? Framework.WorkerStep<T>.RunNow(() => decode(data))
            : Framework.WorkerStep<T>.Start(() => decode(data));
    }

    /// <summary>The MessagePack bytes as JSON text, for logs and development views.</summary>
    public static string ToJson(byte[] data) => MessagePackSerializer.ConvertToJson(data, MessagePackProtocol.Options);
}
