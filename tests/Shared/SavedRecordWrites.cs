using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Framework;
using Framework.SaveManagement;

namespace Kestrin.Testing.Saves;

/// <summary>
/// A list of records written by the save's writer beside the text the serializer writes of it, and each record type of
/// a module with a writer made at build time, filled with values of every member it writes.
/// </summary>
internal static class SavedRecordWrites
{
    /// <summary>The text the save writes of <paramref name="records"/> and the text the serializer writes of it.</summary>
    public static (string Written, string Serialized) Both<T>(List<T> records)
        where T : SaveData
    {
        using var written = new PooledTextWriter(16);
        written.Write("kept ");
        SaveRecordWriter.Write(written, records, JsonCharPool.Instance);
        using var serialized = new StringWriter();
        JsonUtils.SerializeTo(serialized, records, JsonCharPool.Instance);
        return (written.Written.ToString(), "kept " + serialized);
    }

    /// <summary>Whether the writers made at build time write every record of <paramref name="records"/> themselves.</summary>
    public static bool ByWriters(IReadOnlyList<SaveData?> records)
    {
        using var output = new StringWriter();
        using var writer = new Newtonsoft.Json.JsonTextWriter(output);
        var path = new List<object> { records };
        return records.All(record => record is null || SaveRecordWriter.WriteRecord(writer, record, path));
    }

    /// <summary>The record types of <paramref name="module"/> with a writer made at build time.</summary>
    public static List<Type> WrittenTypes(Assembly module)
    {
        RuntimeHelpers.RunModuleConstructor(module.ManifestModule.ModuleHandle);
        return [.. SaveRecordSchemas.Writers.Keys.Where(t => t.Assembly == module).OrderBy(t => t.FullName, StringComparer.Ordinal)];
    }

    /// <summary>
    /// A list of a record of <paramref name="type"/> with each settable member given a value of its own (a map or a list
    /// two entries and a null where it takes one, a plain object its own members filled), a null, and a record as made,
    /// written by the save and by the serializer.
    /// </summary>
    public static (string Written, string Serialized) FilledAndBlank(Type type)
    {
        var filled = Activator.CreateInstance(type)!;
        Fill(filled, 1, 0);
        return BothOf(type, [filled, null, Activator.CreateInstance(type)]);
    }

    // Plain objects are filled two deep, so a class holding its own kind ends.
    private static void Fill(object target, int seed, int depth)
    {
        const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;
        var type = target.GetType();
        foreach (var member in type.GetFields(Public).Where(f => !f.IsInitOnly).Cast<MemberInfo>().Concat(type.GetProperties(Public).Where(p => p.SetMethod?.IsPublic == true && p.GetIndexParameters().Length == 0)))
        {
            var memberType = member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType;
            if (SampleOf(memberType, seed++, depth) is { } value)
            {
                if (member is FieldInfo f)
                {
                    f.SetValue(target, value);
                }
                else
                {
                    ((PropertyInfo)member).SetValue(target, value);
                }
            }
        }
    }

    /// <summary><see cref="Both"/> of a list of <paramref name="type"/> holding <paramref name="records"/>.</summary>
    public static (string Written, string Serialized) BothOf(Type type, IReadOnlyList<object?> records)
    {
        var items = Array.CreateInstance(type, records.Count);
        for (var i = 0; i < records.Count; i++)
        {
            items.SetValue(records[i], i);
        }

        var both = typeof(SavedRecordWrites).GetMethod(nameof(Both))!.MakeGenericMethod(type);
        var list = Activator.CreateInstance(typeof(List<>).MakeGenericType(type), items)!;
        return ((string, string))both.Invoke(null, [list])!;
    }

    private static object? SampleOf(Type type, int seed, int depth) => type switch
    {
        _ when type == typeof(int) => seed * 7,
        _ when type == typeof(long) => seed * 10_000_000_000L,
        _ when type == typeof(bool) => true,
        _ when type == typeof(double) => seed + 0.1,
        _ when type == typeof(float) => seed + 0.3f,
        _ when type == typeof(string) => "t" + seed + "\u00e9\n",
        _ when type == typeof(DateTime) => new DateTime(2026, 12, 28, 13, seed % 60, 5, DateTimeKind.Utc),
        { IsEnum: true } => Enum.ToObject(type, seed),
        _ when type == typeof(Vector3) => new Vector3(seed, -0f, seed + 0.5f),
        _ when type.GetConstructor(Type.EmptyTypes) is null || typeof(SaveData).IsAssignableFrom(type) || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true && !type.IsGenericType => null,
        _ when type.GetInterface("IDictionary`2") is { } map => MapOf(type, map.GetGenericArguments(), seed, depth),
        _ when type.GetInterface("IList`1") is { } list => ListOf(type, list.GetGenericArguments()[0], seed, depth),
        { IsClass: true, IsGenericType: false } when depth < 2 => PlainOf(type, seed, depth + 1),
        _ => null,
    };

    private static object? MapOf(Type type, Type[] arguments, int seed, int depth)
    {
        if (arguments[0] != typeof(string))
        {
            return null;
        }

        var map = (System.Collections.IDictionary)Activator.CreateInstance(type)!;
        map["k" + seed] = SampleOf(arguments[1], seed + 1, depth);
        map["\u00e9\"" + seed] = SampleOf(arguments[1], seed + 2, depth);
        if (!arguments[1].IsValueType)
        {
            map["null"] = null;
        }

        return map;
    }

    private static object ListOf(Type type, Type item, int seed, int depth)
    {
        var list = (System.Collections.IList)Activator.CreateInstance(type)!;
        list.Add(SampleOf(item, seed + 1, depth));
        list.Add(SampleOf(item, seed + 2, depth));
        if (!item.IsValueType)
        {
            list.Add(null);
        }

        return list;
    }

    private static object PlainOf(Type type, int seed, int depth)
    {
        var plain = Activator.CreateInstance(type)!;
        Fill(plain, seed * 10, depth);
        return plain;
    }
}
