using System.Runtime.InteropServices;
using ProtoBuf;

namespace Framework.Data;

/// <summary>The writer and reader of one key of the type table, as the entry points and the key dispatch call them.</summary>
public abstract class TypeCodec
{
    /// <summary>False for the enumerations, which stand as a bare varint instead of a message.</summary>
    public abstract bool IsMessage { get; }

    /// <summary>Writes the value's fields into the open message (an enumeration writes field 1 itself).</summary>
    public abstract void Write(object value, DataWriter writer);

    /// <summary>Reads until the end of the open message into <paramref name="value"/> or a new object (an enumeration reads one varint).</summary>
    public abstract object Read(object? value, DataReader reader);

    /// <summary>Writes one element of a root list as field 1.</summary>
    public abstract void WriteItem(object item, DataWriter writer);

    /// <summary>Reads one element of a root list from the current field 1, from scratch.</summary>
    public abstract object ReadItem(DataReader reader);
}

internal sealed class MessageCodec<T>(Message<T> message) : TypeCodec
    where T : class
{
    public override bool IsMessage => true;

    public override void Write(object value, DataWriter writer) => message.WriteFields((T)value, writer);

    public override object Read(object? value, DataReader reader) => message.ReadFields((T?)value, reader);

    public override void WriteItem(object item, DataWriter writer) => writer.WriteMessage(1, (T)item, message.WriteFields);

    public override object ReadItem(DataReader reader) => Wire.ReadMessage(reader, null, message.ReadFields);
}

internal sealed class EnumCodec<TEnum>(int memberCount, bool checkRange) : TypeCodec
    where TEnum : unmanaged, Enum
{
    public override bool IsMessage => false;

    public override void Write(object value, DataWriter writer)
    {
        var member = (TEnum)value;
        if (checkRange)
        {
            Wire.WriteEnum(writer, 1, member, memberCount);
        }
        else
        {
            Wire.WriteInt32(writer, 1, System.Runtime.CompilerServices.Unsafe.As<TEnum, int>(ref member));
        }
    }

    public override object Read(object? value, DataReader reader)
    {
        if (checkRange)
        {
            return Wire.ReadEnum<TEnum>(reader, memberCount);
        }

        var wireValue = reader.ReadInt32();
        return System.Runtime.CompilerServices.Unsafe.As<int, TEnum>(ref wireValue);
    }

    public override void WriteItem(object item, DataWriter writer) => Write(item, writer);

    public override object ReadItem(DataReader reader) => Read(null, reader);
}

internal sealed class PairCodec<TValue>(PairMessage<TValue> message) : TypeCodec
    where TValue : class
{
    public override bool IsMessage => true;

    public override void Write(object value, DataWriter writer) => message.Write((KeyValuePair<string?, TValue?>)value, writer);

    public override object Read(object? value, DataReader reader) =>
        message.Read(reader, value is KeyValuePair<string?, TValue?> start ? start : default);

    public override void WriteItem(object item, DataWriter writer) =>
        writer.WritePart(1, (KeyValuePair<string?, TValue?>)item, message.WriteFields);

    public override object ReadItem(DataReader reader)
    {
        var token = reader.StartSubItem();
        var pair = message.Read(reader, default);
        reader.EndSubItem(token);
        return pair;
    }
}

/// <summary>A list or array at the root of a stream: its elements are field 1 of the element type's key.</summary>
internal abstract class RootList(int elementKey)
{
    public int ElementKey { get; } = elementKey;

    /// <summary>Reads every field 1 of the stream with <paramref name="codec"/>, after the elements of <paramref name="existing"/>.</summary>
    public abstract object Read(object? existing, TypeCodec codec, DataReader reader);

    /// <summary>Writes each element of <paramref name="value"/> as field 1 with <paramref name="codec"/>, in order; a null element fails the write.</summary>
    public abstract void Write(object value, TypeCodec codec, DataWriter writer);
}

/// <summary>The element reading shared by root lists and root arrays; <paramref name="kind"/> opens the message of a misfit element.</summary>
internal abstract class RootList<T>(int elementKey, string kind) : RootList(elementKey)
{
    // The elements are gathered in a pooled run and appended once; those read before a fault are still appended.
    protected void ReadInto(List<T> list, TypeCodec codec, DataReader reader)
    {
        var run = new ListRun<T>();
        try
        {
            int field;
            while ((field = reader.ReadFieldHeader()) > 0)
            {
                if (field == 1)
                {
                    var item = codec.ReadItem(reader);
                    run.Add(item is T element
                        ? element
                        : throw new InvalidCastException(kind + typeof(T).Name + " cannot hold a " + item.GetType().Name));
                }
                else
                {
                    reader.SkipField();
                }
            }
        }
        finally
        {
            run.AppendTo(list);
        }
    }

    protected static void WriteAll(ReadOnlySpan<T> items, Type rootType, TypeCodec codec, DataWriter writer)
    {
        foreach (var item in items)
        {
            codec.WriteItem(item ?? throw new ProtoException("A root list of " + rootType.Name + " holds a null element"), writer);
        }
    }
}

internal sealed class RootListOf<T>(int elementKey) : RootList<T>(elementKey, "A list of ")
{
    public override object Read(object? existing, TypeCodec codec, DataReader reader)
    {
        var list = existing as List<T> ?? new List<T>();
        ReadInto(list, codec, reader);
        return list;
    }

    public override void Write(object value, TypeCodec codec, DataWriter writer) =>
        WriteAll(CollectionsMarshal.AsSpan((List<T>)value), value.GetType(), codec, writer);
}

internal sealed class RootArray<T>(int elementKey) : RootList<T>(elementKey, "An array of ")
{
    public override object Read(object? existing, TypeCodec codec, DataReader reader)
    {
        var list = existing is T[] array ? new List<T>(array) : new List<T>();
        ReadInto(list, codec, reader);
        return list.ToArray();
    }

    public override void Write(object value, TypeCodec codec, DataWriter writer) =>
        WriteAll((T[])value, value.GetType(), codec, writer);
}
