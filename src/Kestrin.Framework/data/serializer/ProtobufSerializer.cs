using System.Buffers;
using ProtoBuf;
using ProtoBuf.Meta;
using VelmData;

namespace Framework.Data;

/// <summary>
/// The binary serializer of data files, window files, the patch index, localisation tables and the achievements file.
/// Every known type has a straight-line writer and reader and an integer key; the type table maps exact types to keys
/// and the key dispatch joins them. <see cref="DataReader"/> and <see cref="DataWriter"/> do the encoding (varints,
/// fixed numbers, nested messages, skipping) and raise every error; nothing here catches or logs.
/// </summary>
public sealed partial class ProtobufSerializer
{
    public const int TypeCount = 73;
    private const int GameDataKey = 26;
    private const int ElementModelKey = 50;

    private static readonly Dictionary<Type, int> knownTypes = new(TypeCount);
    private static readonly TypeCodec?[] codecs = new TypeCodec?[TypeCount];
    private static readonly Dictionary<Type, RootList> rootLists = new(TypeCount * 2);
    private static readonly GameDataPart?[] gameDataPartsByField = new GameDataPart?[14];
    private static readonly List<GameDataPart> gameDataPartsInOrder = new(13);
    private static readonly Dictionary<Type, GameDataPart> gameDataPartsByType = new(13);
    private static readonly Lock registrationLock = new();

    static ProtobufSerializer()
    {
        RegisterFrameworkTypes();
    }

    /// <summary>The key of exactly <paramref name="type"/>, or -1; base classes are not looked at.</summary>
    public int GetKeyImpl(Type type) => knownTypes.TryGetValue(type, out var key) ? key : -1;

    /// <summary>
    /// Writes <paramref name="value"/> at the root of the stream: a keyed type's fields, or a list's items as field 1.
    /// The stream gets the whole output in one write once it is complete, so a memory stream grows once to its size,
    /// and a write that fails leaves the stream as it was.
    /// </summary>
    public void Serialize(Stream stream, object value)
    {
        using var writer = new DataWriter();
        WriteRoot(value, writer);
        stream.Write(writer.Written.Span);
    }

    /// <summary>Reads the whole stream as a <paramref name="type"/>, into <paramref name="value"/> when given (lists are appended to).</summary>
    public object? Deserialize(Stream stream, object? value, Type type)
    {
        var key = GetKeyImpl(type);
        rootLists.TryGetValue(type, out var root);
        if (key < 0 && root is null)
        {
            throw UnexpectedType(type);
        }

        byte[]? rented = null;
        var input = stream is MemoryStream memory && memory.TryGetBuffer(out var buffer) ? ReadRest(memory, buffer) : ReadAll(stream, out rented);
        var reader = DataReader.Start(input);
        try
        {
            return root is null ? ReadRoot(key, value, type, reader) : root.Read(value, codecs[root.ElementKey]!, reader);
        }
        finally
        {
            reader.Dispose();

            // Records copy what they keep out of the input, so its pooled buffer can go back at once.
            if (rented is not null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }

    /// <summary>
    /// Reads a content file's bytes as a <paramref name="type"/>. A file that does not read raises an
    /// <see cref="InvalidDataException"/> naming <paramref name="asset"/>, with the reader's own error inside, so
    /// whoever reports it can say which file is damaged.
    /// </summary>
    public object? DeserializeAsset(string asset, byte[] data, Type type)
    {
        try
        {
            using var stream = new MemoryStream(data, false);
            return Deserialize(stream, null, type);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "The content file '{0}' cannot be read: {1}", asset, e.Message), e);
        }
    }

    /// <summary>The key dispatch of writes; a key outside the table writes nothing.</summary>
    public void Serialize(int key, object value, DataWriter writer)
    {
        if ((uint)key < TypeCount)
        {
            codecs[key]?.Write(value, writer);
        }
    }

    /// <summary>The key dispatch of reads; a key outside the table reads nothing and gives null.</summary>
    public object? Deserialize(int key, object? value, DataReader reader) =>
        (uint)key < TypeCount ? codecs[key]?.Read(value, reader) : null;

    /// <summary>
    /// Adds a record class of the GameData tree defined outside the framework (the game's records),
    /// its part at <paramref name="field"/> and its own key <paramref name="partKey"/>. Registering the same class again does nothing.
    /// </summary>
    public static void RegisterGameData<T>(int field, int partKey, MessageWriter<T> write, MessageReader<T> read)
        where T : GameData, new()
    {
        lock (registrationLock)
        {
            if (knownTypes.ContainsKey(typeof(T)))
            {
                return;
            }

            AddGameDataPart(field, partKey, write, read);
        }
    }

    /// <summary>Adds a record type defined outside the framework under its key; registering it again does nothing.</summary>
    public static void RegisterType<T>(int key, MessageWriter<T> write, MessageReader<T> read)
        where T : class
    {
        lock (registrationLock)
        {
            if (!knownTypes.ContainsKey(typeof(T)))
            {
                Known<T>(key, new MessageCodec<T>(new Message<T>(write, read)));
            }
        }
    }

    /// <summary>Adds an enumeration with members 0 to <paramref name="memberCount"/> - 1 under its key; registering it again does nothing.</summary>
    public static void RegisterEnum<TEnum>(int key, int memberCount)
        where TEnum : unmanaged, Enum
    {
        lock (registrationLock)
        {
            if (!knownTypes.ContainsKey(typeof(TEnum)))
            {
                Known<TEnum>(key, new EnumCodec<TEnum>(memberCount, true));
            }
        }
    }

    private static void Known<T>(int key, TypeCodec? codec)
    {
        knownTypes.Add(typeof(T), key);
        if (codec is not null)
        {
            codecs[key] = codec;
        }

        rootLists.Add(typeof(List<T>), new RootListOf<T>(key));
        rootLists.Add(typeof(T[]), new RootArray<T>(key));
    }

    private static void AddGameDataPart<T>(int field, int partKey, MessageWriter<T> write, MessageReader<T> read)
        where T : GameData, new()
    {
        var part = GameDataPart.Of(field, partKey, write, read);
        KnownDerived<T>(GameDataKey, partKey, new MessageCodec<GameData>(part.Part));
        gameDataPartsByField[field / 100] = part;
        gameDataPartsByType.Add(typeof(T), part);
        gameDataPartsInOrder.Add(part);
        gameDataPartsInOrder.Sort(static (a, b) => a.Field.CompareTo(b.Field));
    }

    /// <summary>A derived type carries its root's key; its own key reaches only its part.</summary>
    private static void KnownDerived<T>(int rootKey, int ownKey, TypeCodec ownPart)
    {
        knownTypes.Add(typeof(T), rootKey);
        codecs[ownKey] = ownPart;
        rootLists.Add(typeof(List<T>), new RootListOf<T>(rootKey));
        rootLists.Add(typeof(T[]), new RootArray<T>(rootKey));
    }

    private static void WriteRoot(object value, DataWriter writer)
    {
        var type = value.GetType();
        if (knownTypes.TryGetValue(type, out var key))
        {
            codecs[key]!.Write(value, writer);
        }
        else if (rootLists.TryGetValue(type, out var root))
        {
            root.Write(value, codecs[root.ElementKey]!, writer);
        }
        else
        {
            throw UnexpectedType(type);
        }
    }

    private static Exception UnexpectedType(Type type) =>
        new InvalidOperationException("Type is not expected, and no contract can be inferred: " + type.FullName);

    // Every input is read in place, where each declared length is checked against the bytes left before it is used:
    // a memory stream that exposes its buffer directly, a stream of known length into a pooled buffer, any other
    // stream once copied.
    private static ReadOnlyMemory<byte> ReadAll(Stream stream, out byte[]? rented)
    {
        if (stream.CanSeek)
        {
            var length = checked((int)(stream.Length - stream.Position));
            rented = ArrayPool<byte>.Shared.Rent(length);
            stream.ReadExactly(rented, 0, length);
            return rented.AsMemory(0, length);
        }

        rented = null;
        var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.GetBuffer().AsMemory(0, (int)copy.Length);
    }

    private static ReadOnlyMemory<byte> ReadRest(MemoryStream memory, ArraySegment<byte> buffer)
    {
        var start = (int)memory.Position;
        memory.Position = memory.Length;
        return buffer.AsMemory(start, (int)memory.Length - start);
    }

    private static object ReadRoot(int key, object? value, Type type, DataReader reader)
    {
        var codec = codecs[key]!;
        if (codec.IsMessage)
        {
            var result = codec.Read(value, reader);
            return type.IsInstanceOfType(result)
                ? result
                : throw new InvalidCastException("The stream holds a " + result.GetType().Name + ", not a " + type.Name);
        }

        var member = value;
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            if (field == 1)
            {
                member = codec.Read(member, reader);
            }
            else
            {
                reader.SkipField();
            }
        }

        return member ?? codec.Read(null, reader);
    }

    private static void CheckExact<T>(T value)
        where T : class
    {
        if (value.GetType() != typeof(T))
        {
            TypeModel.ThrowUnexpectedSubtype(value);
        }
    }

    private static void CannotCreate(Type type) => TypeModel.ThrowCannotCreateInstance(type, null);
}
