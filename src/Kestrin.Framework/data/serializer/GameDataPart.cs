using ProtoBuf;
using VelmData;

namespace Framework.Data;

/// <summary>One record class of the GameData tree: the field its part sits at, its part writer and reader.</summary>
public sealed class GameDataPart
{
    private GameDataPart(int field, int key, Type type, Message<GameData> part)
    {
        Field = field;
        Key = key;
        Type = type;
        Part = part;
    }

    public int Field { get; }

    /// <summary>The derived type's own key (0 to 12), which the key dispatch sends to its part.</summary>
    public int Key { get; }

    public Type Type { get; }

    public Message<GameData> Part { get; }

    public static GameDataPart Of<T>(int field, int key, MessageWriter<T> write, MessageReader<T> read)
        where T : GameData, new() =>
        new(
            field,
            key,
            typeof(T),
            new Message<GameData>((GameData value, DataWriter writer) => write((T)value, writer), (GameData? value, DataReader reader) => read((T?)value, reader)));
}
