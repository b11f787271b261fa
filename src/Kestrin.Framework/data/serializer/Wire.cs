using System.Buffers;
using System.Runtime.CompilerServices;
using ProtoBuf;

namespace Framework.Data;

public delegate void MessageWriter<in T>(T value, DataWriter writer);

public delegate T MessageReader<T>(T? value, DataReader reader);

/// <summary>
/// Field-level helpers over the data reader and writer, with the rules every record follows:
/// numbers, booleans and enumerations always written; strings, records and lists only when not null;
/// booleans must read 0 or 1; an enumeration value that is no member fails both ways.
/// </summary>
public static class Wire
{
    public static void WriteInt32(DataWriter writer, int field, int value)
    {
        writer.WriteFieldHeader(field, WireType.Varint);
        writer.WriteInt32(value);
    }

    public static void WriteBoolean(DataWriter writer, int field, bool value)
    {
        writer.WriteFieldHeader(field, WireType.Varint);
        writer.WriteVarint(value ? 1u : 0u);
    }

    public static void WriteSingle(DataWriter writer, int field, float value)
    {
        writer.WriteFieldHeader(field, WireType.Fixed32);
        writer.WriteSingle(value);
    }

    public static void WriteDouble(DataWriter writer, int field, double value)
    {
        writer.WriteFieldHeader(field, WireType.Fixed64);
        writer.WriteDouble(value);
    }

    public static void WriteString(DataWriter writer, int field, string? value)
    {
        if (value is null)
        {
            return;
        }

        writer.WriteFieldHeader(field, WireType.String);
        writer.WriteString(value);
    }

    public static void WriteBytes(DataWriter writer, int field, byte[]? value)
    {
        if (value is null)
        {
            return;
        }

        writer.WriteFieldHeader(field, WireType.String);
        writer.WriteBytes(value);
    }

    /// <summary>Writes an enumeration whose members are 0 to <paramref name="memberCount"/> - 1; any other value fails after the header.</summary>
    public static void WriteEnum<TEnum>(DataWriter writer, int field, TEnum value, int memberCount)
        where TEnum : unmanaged, Enum
    {
        writer.WriteFieldHeader(field, WireType.Varint);
        var wireValue = Unsafe.As<TEnum, int>(ref value);
        if ((uint)wireValue >= (uint)memberCount)
        {
            writer.ThrowEnumException(value);
        }

        writer.WriteInt32(wireValue);
    }

    /// <summary>A record member as a length-delimited field, when it is not null.</summary>
    public static void WriteMessage<T>(DataWriter writer, int field, T? value, Message<T> message)
        where T : class
    {
        if (value is not null)
        {
            writer.WriteMessage(field, value, message.WriteFields);
        }
    }

    /// <summary>Each element as its own occurrence of the field, in list order; a null element fails the write.</summary>
    public static void WriteList<T>(DataWriter writer, int field, IList<T>? list, Message<T> message)
        where T : class
    {
        if (list is null)
        {
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item is null)
            {
                throw new ProtoException("A list of " + typeof(T).Name + " holds a null element at field " + field);
            }

            writer.WriteMessage(field, item, message.WriteFields);
        }
    }

    public static bool ReadBoolean(DataReader reader)
    {
        var value = reader.ReadUInt64();
        return value switch
        {
            0 => false,
            1 => true,
            _ => throw new ProtoException("Invalid boolean value " + value + " at field " + reader.FieldNumber),
        };
    }

    public static TEnum ReadEnum<TEnum>(DataReader reader, int memberCount)
        where TEnum : unmanaged, Enum
    {
        var value = reader.ReadInt32();
        if ((uint)value >= (uint)memberCount)
        {
            reader.ThrowEnumException(typeof(TEnum), value);
        }

        return Unsafe.As<int, TEnum>(ref value);
    }

    /// <summary>Reads the nested message of the current field with <paramref name="read"/>, into <paramref name="value"/> or a new record.</summary>
    public static T ReadMessage<T>(DataReader reader, T? value, MessageReader<T> read)
    {
        var token = reader.StartSubItem();
        var result = read(value, reader);
        reader.EndSubItem(token);
        return result;
    }

    /// <summary>
    /// Appends the element read from the current field and every element that follows it straight away at the same
    /// field, creating the list when there is none. The run is gathered first so the list grows once for it; the
    /// elements read before a fault are still appended.
    /// </summary>
    public static List<T> ReadListItems<T>(DataReader reader, List<T>? list, MessageReader<T> read)
        where T : class
    {
        list ??= new List<T>();
        var field = reader.FieldNumber;
        var run = new ListRun<T>();
        try
        {
            do
            {
                run.Add(ReadMessage(reader, null, read));
            }
            while (reader.TryReadFieldHeader(field));
        }
        finally
        {
            run.AppendTo(list);
        }

        return list;
    }

    /// <summary>Appends one item to an observable list, made empty on the first item, so its observers hear each addition.</summary>
    public static ObservableList<T> ReadObservableListItem<T>(DataReader reader, ObservableList<T>? list, MessageReader<T> read)
        where T : class
    {
        list ??= new ObservableList<T>();
        list.Add(ReadMessage(reader, null, read));
        return list;
    }

    /// <summary>Adds one map entry; an entry without a key, or with a key the map holds, fails the read.</summary>
    public static Dictionary<string, TValue?> AddMapEntry<TValue>(Dictionary<string, TValue?>? map, KeyValuePair<string?, TValue?> entry, int field)
    {
        map ??= new Dictionary<string, TValue?>();
        if (entry.Key is null)
        {
            throw new ProtoException("A map entry at field " + field + " has no key");
        }

        if (!map.TryAdd(entry.Key, entry.Value))
        {
            throw new ProtoException("A map entry at field " + field + " repeats the key '" + entry.Key + "'");
        }

        return map;
    }
}

/// <summary>One record type's writer and reader.</summary>
public sealed class Message<T>(MessageWriter<T> write, MessageReader<T> read)
    where T : class
{
    public MessageWriter<T> WriteFields { get; } = write;

    public MessageReader<T> ReadFields { get; } = read;
}

/// <summary>
/// Elements read one after another, kept in a pooled buffer until they are appended to their list together,
/// so a list of n elements gets one array of about n slots instead of every doubling on the way.
/// </summary>
internal struct ListRun<T>
{
    private const int FirstLength = 16;

    private T[]? buffer;
    private int count;

    public void Add(T item)
    {
        if (buffer is null)
        {
            buffer = ArrayPool<T>.Shared.Rent(FirstLength);
        }
        else if (count == buffer.Length)
        {
            var larger = ArrayPool<T>.Shared.Rent(count * 2);
            Array.Copy(buffer, larger, count);
            Release();
            buffer = larger;
        }

        buffer[count++] = item;
    }

    /// <summary>Appends the gathered elements in order and gives the buffer back to the pool.</summary>
    public void AppendTo(List<T> list)
    {
        if (buffer is null)
        {
            return;
        }

        list.AddRange(buffer.AsSpan(0, count));
        Release();
        buffer = null;
        count = 0;
    }

    // The buffer is cleared before it goes back, so the pool keeps no element alive.
    private readonly void Release()
    {
        Array.Clear(buffer!, 0, count);
        ArrayPool<T>.Shared.Return(buffer!);
    }
}
