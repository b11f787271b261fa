/*
 * Turns values into protobuf bytes and back for the wire tests, and bytes into hex and back. The
 * static constructor registers the game records before the first use of a helper, so callers need
 * no setup of their own.
 */
using Framework.Data;
using Game.Data;

namespace Game.Tests.data;

internal static class Bytes
{
    static Bytes()
    {
        GameRecordsSerializer.Register();
    }

    public static byte[] Serialize(object value)
    {
        using var stream = new MemoryStream();
        new ProtobufSerializer().Serialize(stream, value);
        return stream.ToArray();
    }

    public static object? Deserialize(byte[] bytes, Type type) => new ProtobufSerializer().Deserialize(new MemoryStream(bytes), null, type);

    public static T Deserialize<T>(byte[] bytes) => (T)Deserialize(bytes, typeof(T))!;

    /// <summary>
    /// Convert.FromHexString rejects spaces, so the ones that group the bytes in the tests are
    /// removed first.
    /// </summary>
    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", string.Empty));

    public static string ToHex(byte[] bytes) => Convert.ToHexString(bytes);
}
