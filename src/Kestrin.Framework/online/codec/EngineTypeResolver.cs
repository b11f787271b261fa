/*
 * Encodes vectors, quaternions and colours as flat MessagePack arrays of floats. The resolver
 * looks the requested type up in a fixed table, and the one generic formatter there does the work
 * with a component count and two delegates, one splitting a value into floats and one rebuilding
 * it. The formatters keep no state between calls, so one instance of each serves all callers.
 */
using System.Numerics;
using Helm;
using MessagePack;
using MessagePack.Formatters;

namespace Online;

/// <summary>The engine's value types as arrays of their components in order (a vector of three as three 32-bit floats).</summary>
public sealed class EngineTypeResolver : IFormatterResolver
{
    public static readonly EngineTypeResolver Instance = new();

    /// <summary>
    /// Each key must equal its formatter's T, or the cast in GetFormatter throws. Split and join
    /// must use the same component order, which is also the order on the wire.
    /// </summary>
    private static readonly Dictionary<Type, object> formatters = new()
    {
        [typeof(Vector2)] = new FloatArrayFormatter<Vector2>(2, static (v, c) => { c[0] = v.X; c[1] = v.Y; }, static c => new(c[0], c[1])),
        [typeof(Vector3)] = new FloatArrayFormatter<Vector3>(3, static (v, c) => { c[0] = v.X; c[1] = v.Y; c[2] = v.Z; }, static c => new(c[0], c[1], c[2])),
        [typeof(Vector4)] = new FloatArrayFormatter<Vector4>(4, static (v, c) => { c[0] = v.X; c[1] = v.Y; c[2] = v.Z; c[3] = v.W; }, static c => new(c[0], c[1], c[2], c[3])),
        [typeof(Quaternion)] = new FloatArrayFormatter<Quaternion>(4, static (v, c) => { c[0] = v.X; c[1] = v.Y; c[2] = v.Z; c[3] = v.W; }, static c => new(c[0], c[1], c[2], c[3])),
        [typeof(Color)] = new FloatArrayFormatter<Color>(4, static (v, c) => { c[0] = v.r; c[1] = v.g; c[2] = v.b; c[3] = v.a; }, static c => new(c[0], c[1], c[2], c[3])),
    };

    private EngineTypeResolver()
    {
    }

    /// <summary>
    /// Matches the exact type only; null lets a resolver chain go on to its next entry.
    /// </summary>
    public IMessagePackFormatter<T>? GetFormatter<T>() => formatters.TryGetValue(typeof(T), out var f) ? (IMessagePackFormatter<T>)f : null;

    private sealed class FloatArrayFormatter<T>(int count, FloatArrayFormatter<T>.Split split, Func<float[], T> join) : IMessagePackFormatter<T>
    {
        public delegate void Split(T value, Span<float> components);

        public void Serialize(ref MessagePackWriter writer, T value, MessagePackSerializerOptions options)
        {
            // Four is the largest count in the table; a wider type needs a larger buffer here.
            Span<float> components = stackalloc float[4];
            split(value, components);
            // A Vector3 takes 16 bytes: one header byte, then three floats of five bytes each.
            writer.WriteArrayHeader(count);
            for (var i = 0; i < count; i++)
            {
                writer.Write(components[i]);
            }
        }

        public T Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            var length = reader.ReadArrayHeader();
            // Checked before any component is read, so join can index up to count - 1.
            if (length != count)
            {
                throw new MessagePackSerializationException("Expected an array of " + count + " components, found " + length);
            }

            var components = new float[count];
            for (var i = 0; i < count; i++)
            {
                components[i] = reader.ReadSingle();
            }

            return join(components);
        }
    }
}
