using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Newtonsoft.Json;

namespace Framework.SaveManagement;

/// <summary>
/// Reads one object of a stored record type from a content text with the cursor standing before it; null when the text
/// holds anything the reader does not take exactly as the JSON library would.
/// </summary>
public delegate T? SaveRecordObjectReader<T>(ref SaveContentCursor cursor)
    where T : SaveData;

/// <summary>
/// Writes one object of a stored record type as the save's serializer writes it, with the objects and lists being
/// written further up on <paramref name="path"/>; false, with the text unfinished, when it holds a saved object or a
/// list of a type the writer does not write.
/// </summary>
public delegate bool SaveRecordObjectWriter(JsonWriter writer, object record, List<object> path);

/// <summary>
/// The reader made at build time for the stored record type <typeparamref name="T"/>, registered by the initializer of
/// the module that declares it, and the member names it sets. A type without one is read through the JSON library.
/// </summary>
public static class SaveRecordSchema<T>
    where T : SaveData
{
    private static SaveRecordObjectReader<T>? reader;
    private static bool moduleInitialized;

    /// <summary>The reader of <typeparamref name="T"/>; none for a type its module made none for.</summary>
    internal static SaveRecordObjectReader<T>? Reader
    {
        get
        {
            if (reader is null && !moduleInitialized)
            {
                // A type can be named before any code of its module ran: the module's initializer registers its readers.
                RuntimeHelpers.RunModuleConstructor(typeof(T).Module.ModuleHandle);
                moduleInitialized = true;
            }

            return reader;
        }
    }

    /// <summary>Called by the generated code of <typeparamref name="T"/>'s module when it is loaded.</summary>
    public static void Register(SaveRecordObjectReader<T> read, string[] members, SaveRecordAccessor[] accessors, Func<string, string, bool, LocalStorage> storage, SaveRecordObjectWriter? write)
    {
        if (write is not null)
        {
            SaveRecordSchemas.Writers[typeof(T)] = write;
        }

        reader = read;
        SaveRecordSchemas.Members[typeof(T)] = members;
        SaveRecordSchemas.Accessors[typeof(T)] = accessors.ToDictionary(static accessor => accessor.Member, StringComparer.Ordinal);
        SaveRecordSchemas.Storages[typeof(T)] = storage;
    }

    /// <summary>An object of <typeparamref name="T"/> read by its reader; null when it has none or the text is not one it takes.</summary>
    public static T? ReadObject(ref SaveContentCursor cursor) => Reader is { } read ? read(ref cursor) : null;
}

/// <summary>
/// The getter and setter made at build time of one member of a stored record type, by the member's own name; either is
/// missing when the member has none the JSON library uses.
/// </summary>
public sealed class SaveRecordAccessor(string member, Func<object, object?>? get, Action<object, object?>? set)
{
    public string Member { get; } = member;

    public Func<object, object?>? Get { get; } = get;

    public Action<object, object?>? Set { get; } = set;
}

/// <summary>
/// The stored record types with a reader made at build time, the member names each sets, its members' accessors, the
/// maker of its file storages (name, file, protected) and, for a type whose members it writes exactly, the writer of
/// one of its objects.
/// </summary>
internal static class SaveRecordSchemas
{
    public static ConcurrentDictionary<Type, string[]> Members { get; } = new();

    public static ConcurrentDictionary<Type, Dictionary<string, SaveRecordAccessor>> Accessors { get; } = new();

    public static ConcurrentDictionary<Type, Func<string, string, bool, LocalStorage>> Storages { get; } = new();

    public static ConcurrentDictionary<Type, SaveRecordObjectWriter> Writers { get; } = new();

    /// <summary>The writer of one object of exactly <paramref name="type"/>, once its module has registered it; none for a type without.</summary>
    public static SaveRecordObjectWriter? WriterOf(Type type)
    {
        if (!Writers.TryGetValue(type, out var write) && typeof(SaveData).IsAssignableFrom(type) && !Members.ContainsKey(type))
        {
            // A type can be named before any code of its module ran: the module's initializer registers it.
            RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
            Writers.TryGetValue(type, out write);
        }

        return write;
    }

    /// <summary>The accessors of <paramref name="type"/>'s members, once its module has registered them; none for a type without.</summary>
    public static Dictionary<string, SaveRecordAccessor>? AccessorsOf(Type type) => Registered(Accessors, type);

    /// <summary>The maker of the file storages of <paramref name="type"/>, once its module has registered it; none for a type without.</summary>
    public static Func<string, string, bool, LocalStorage>? StorageOf(Type type) => Registered(Storages, type);

    private static TValue? Registered<TValue>(ConcurrentDictionary<Type, TValue> registry, Type type)
        where TValue : class
    {
        if (!registry.TryGetValue(type, out var value) && typeof(SaveData).IsAssignableFrom(type))
        {
            // A type can be named before any code of its module ran: the module's initializer registers it.
            RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
            registry.TryGetValue(type, out value);
        }

        return value;
    }
}
