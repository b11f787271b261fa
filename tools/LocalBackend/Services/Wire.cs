using System.Buffers;
using LocalBackend.Faults;
using MessagePack;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>Reading requests and writing answers in the backend's forms: MessagePack (untrusted-data mode) and its envelope.</summary>
public static class Wire
{
    public const string Msgpack = "application/x-msgpack";
    public const string Json = "application/json";

    public static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard.WithSecurity(MessagePackSecurity.UntrustedData);

    /// <summary>The request's MessagePack body decoded as T; false (and nothing decoded) when it is no such value.</summary>
    public static bool TryRead<T>(HttpContext context, out T? value)
    {
        try
        {
            value = MessagePackSerializer.Deserialize<T>(RequestLog.BodyOf(context), Options);
            return true;
        }
        catch (MessagePackSerializationException)
        {
            value = default;
            return false;
        }
    }

    /// <summary>
    /// The request's MessagePack body decoded as T: none when it is one, with <paramref name="value"/> set; else the
    /// text of the 400 answer, naming the field that is not what T needs (<see cref="Rule.Shape{T}"/>).
    /// </summary>
    public static string? Problem<T>(HttpContext context, out T value)
        where T : class
    {
        var body = RequestLog.BodyOf(context);
        if (TryRead(context, out T? read) && read is not null)
        {
            value = read;
            return null;
        }

        value = null!;
        return Rule.Shape<T>(body);
    }

    /// <summary>Answers 400 with <paramref name="problem"/>: which field broke which rule.</summary>
    public static Task Invalid(HttpContext context, string problem) => Error(context, 400, problem);

    /// <summary>Whether the request's body is exactly one MessagePack value.</summary>
    public static bool IsSingleValue(byte[] body)
    {
        try
        {
            var reader = new MessagePackReader(body);
            reader.Skip();
            return reader.End;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether each of <paramref name="keys"/> of the map <paramref name="body"/> is absent, nil or MessagePack bin:
    /// a reader of bytes also takes text, so fields that must be bytes are checked on the wire.
    /// </summary>
    public static bool BinaryOrAbsent(byte[] body, params string[] keys)
    {
        try
        {
            var reader = new MessagePackReader(body);
            if (reader.NextMessagePackType != MessagePackType.Map)
            {
                return true;
            }

            var count = reader.ReadMapHeader();
            for (var i = 0; i < count; i++)
            {
                string? key = null;
                if (reader.NextMessagePackType == MessagePackType.String)
                {
                    key = reader.ReadString();
                }
                else
                {
                    reader.Skip();
                }

                if (key is not null && Array.IndexOf(keys, key) >= 0 && reader.NextMessagePackType is not (MessagePackType.Binary or MessagePackType.Nil))
                {
                    return false;
                }

                reader.Skip();
            }

            return true;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException)
        {
            return false;
        }
    }

    /// <summary>Answers the envelope {"status", "data"} with <paramref name="data"/> encoded as T.</summary>
    public static Task Envelope<T>(HttpContext context, T data, int status = 200) =>
        EnvelopeRaw(context, MessagePackSerializer.Serialize(data, Options), status);

    /// <summary>Answers the envelope with data already in MessagePack.</summary>
    public static Task EnvelopeRaw(HttpContext context, ReadOnlySpan<byte> data, int status = 200)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        writer.WriteMapHeader(2);
        writer.Write("status");
        writer.Write(status);
        writer.Write("data");
        writer.WriteRaw(data);
        writer.Flush();
        return Raw(context, buffer.WrittenMemory, Msgpack);
    }

    /// <summary>Answers <paramref name="data"/> encoded as T, without an envelope.</summary>
    public static Task Message<T>(HttpContext context, T data) => Raw(context, MessagePackSerializer.Serialize(data, Options), Msgpack);

    public static async Task Raw(HttpContext context, ReadOnlyMemory<byte> bytes, string contentType, int status = 200)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    }

    /// <summary>Answers an error status with a one-line text.</summary>
    public static Task Error(HttpContext context, int status, string message) =>
        Raw(context, System.Text.Encoding.UTF8.GetBytes(message), "text/plain; charset=utf-8", status);
}
