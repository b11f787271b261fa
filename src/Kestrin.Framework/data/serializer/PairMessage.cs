using ProtoBuf;

namespace Framework.Data;

/// <summary>The map entry message: field 1 the key, field 2 the value, each written when not null.</summary>
public sealed class PairMessage<TValue>
    where TValue : class
{
    private readonly MessageWriter<TValue> writeValue;
    private readonly MessageReader<TValue> readValue;
    private readonly bool valueIsMessage;

    /// <summary>An entry whose value is written by <paramref name="writeValue"/>, as a nested message when <paramref name="valueIsMessage"/>.</summary>
    public PairMessage(MessageWriter<TValue> writeValue, MessageReader<TValue> readValue, bool valueIsMessage)
    {
        this.writeValue = writeValue;
        this.readValue = readValue;
        this.valueIsMessage = valueIsMessage;
        WriteFields = Write;
    }

    /// <summary><see cref="Write"/>, made once.</summary>
    public MessageWriter<KeyValuePair<string?, TValue?>> WriteFields { get; }

    public void Write(KeyValuePair<string?, TValue?> value, DataWriter writer)
    {
        Wire.WriteString(writer, 1, value.Key);
        if (value.Value is not null)
        {
            if (valueIsMessage)
            {
                writer.WriteMessage(2, value.Value, writeValue);
            }
            else
            {
                writeValue(value.Value, writer);
            }
        }
    }

    public KeyValuePair<string?, TValue?> Read(DataReader state, KeyValuePair<string?, TValue?> value)
    {
        var key = value.Key;
        var item = value.Value;
        int field;
        while ((field = state.ReadFieldHeader()) > 0)
        {
            switch (field)
            {
                case 1:
                    key = state.ReadString();
                    break;
                case 2:
                    item = valueIsMessage ? Wire.ReadMessage(state, item, readValue) : readValue(item, state);
                    break;
                default:
                    state.SkipField();
                    break;
            }
        }

        return new KeyValuePair<string?, TValue?>(key, item);
    }

    /// <summary>Writes every entry of the map as its own occurrence of <paramref name="field"/>, in enumeration order.</summary>
    public void WriteMap(DataWriter writer, int field, Dictionary<string, TValue?>? map)
    {
        if (map is null)
        {
            return;
        }

        foreach (var entry in map)
        {
            writer.WritePart(field, new KeyValuePair<string?, TValue?>(entry.Key, entry.Value), WriteFields);
        }
    }

    /// <summary>Reads the entry at the current field and adds it to the map.</summary>
    public Dictionary<string, TValue?> ReadMapEntry(DataReader reader, Dictionary<string, TValue?>? map)
    {
        var field = reader.FieldNumber;
        var token = reader.StartSubItem();
        var entry = Read(reader, default);
        reader.EndSubItem(token);
        return Wire.AddMapEntry(map, entry, field);
    }
}
