using ProtoBuf;
using ProtoBuf.Serializers;

namespace Framework.Data;

/// <summary>The map entry message: field 1 the key, field 2 the value, each written when not null.</summary>
public sealed class PairMessage<TValue>(MessageWriter<TValue> writeValue, MessageReader<TValue> readValue, ISerializer<TValue>? valueMessage)
    : ISerializer<KeyValuePair<string?, TValue?>>
{
    public SerializerFeatures Features => Wire.MessageFeatures;

    public void Write(ref ProtoWriter.State state, KeyValuePair<string?, TValue?> value)
    {
        Wire.WriteString(ref state, 1, value.Key);
        if (value.Value is not null)
        {
            if (valueMessage is null)
            {
                writeValue(value.Value, ref state);
            }
            else
            {
                state.WriteMessage(2, Wire.MessageFeatures, value.Value, valueMessage);
            }
        }
    }

    public KeyValuePair<string?, TValue?> Read(ref ProtoReader.State state, KeyValuePair<string?, TValue?> value)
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
                    item = valueMessage is null ? readValue(item, ref state) : Wire.ReadMessage(ref state, item, readValue);
                    break;
                default:
                    state.SkipField();
                    break;
            }
        }

        return new KeyValuePair<string?, TValue?>(key, item);
    }

    /// <summary>Writes every entry of the map as its own occurrence of <paramref name="field"/>, in enumeration order.</summary>
    public void WriteMap(ref ProtoWriter.State writer, int field, Dictionary<string, TValue?>? map)
    {
        if (map is null)
        {
            return;
        }

        foreach (var entry in map)
        {
            writer.WriteMessage(field, Wire.MessageFeatures | SerializerFeatures.OptionSkipRecursionCheck, new KeyValuePair<string?, TValue?>(entry.Key, entry.Value), this);
        }
    }

    /// <summary>Reads the entry at the current field and adds it to the map.</summary>
    public Dictionary<string, TValue?> ReadMapEntry(ref ProtoReader.State reader, Dictionary<string, TValue?>? map)
    {
        var field = reader.FieldNumber;
        var token = Wire.StartSubItem(ref reader);
        var entry = Read(ref reader, default);
        reader.EndSubItem(token);
        return Wire.AddMapEntry(map, entry, field);
    }
}
