using Framework.Data;

namespace Kestrin.Framework.Tests.data;

/// <summary>Small helpers to turn values into bytes and back through the serializer's entry and key dispatch.</summary>
internal static class WireBytes
{
    public static byte[] Serialize(object value)
    {
        using var stream = new MemoryStream();
        new ProtobufSerializer().Serialize(stream, value);
        return stream.ToArray();
    }

    public static object? Deserialize(byte[] bytes, Type type, object? value = null) =>
        new ProtobufSerializer().Deserialize(new MemoryStream(bytes), value, type);

    public static T Deserialize<T>(byte[] bytes) => (T)Deserialize(bytes, typeof(T))!;

    /// <summary>The bytes the key dispatch writes for one key's own fields.</summary>
    public static byte[] SerializeKey(int key, object value)
    {
        using var writer = new DataWriter();
        new ProtobufSerializer().Serialize(key, value, writer);
        return writer.Written.ToArray();
    }

    public static object? DeserializeKey(int key, byte[] bytes, object? value = null)
    {
        using var reader = DataReader.Start(bytes);
        return new ProtobufSerializer().Deserialize(key, value, reader);
    }

    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", string.Empty));

    public static string ToHex(byte[] bytes) => Convert.ToHexString(bytes);
}
