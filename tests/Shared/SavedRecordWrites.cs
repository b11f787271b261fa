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

    /// <summary>The record types of <paramref name="module"/> with a writer made at build time.</summary>
    public static List<Type> WrittenTypes(Assembly module)
    {
        RuntimeHelpers.RunModuleConstructor(module.ManifestModule.ModuleHandle);
        return [.. SaveRecordSchemas.Writers.Keys.Where(t => t.Assembly == module).OrderBy(t => t.FullName, StringComparer.Ordinal)];
    }

    /// <summary>
    /// A list of a record of <paramref name="type"/> with each settable member given a value of its own, a null, and a
    /// record as made, written by the save and by the serializer.
    /// </summary>
    public static (string Written, string Serialized) FilledAndBlank(Type type)
    {
        var filled = Activator.CreateInstance(type)!;
        var seed = 1;
        const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;
        foreach (var member in type.GetFields(Public).Where(f => !f.IsInitOnly).Cast<MemberInfo>().Concat(type.GetProperties(Public).Where(p => p.SetMethod?.IsPublic == true)))
        {
            var memberType = member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType;
            if (SampleOf(memberType, seed++) is { } value)
            {
                if (member is FieldInfo f)
                {
                    f.SetValue(filled, value);
                }
                else
                {
                    ((PropertyInfo)member).SetValue(filled, value);
                }
            }
        }

        return BothOf(type, [filled, null, Activator.CreateInstance(type)]);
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

    private static object? SampleOf(Type type, int seed) => type switch
    {
        _ when type == typeof(int) => seed * 7,
        _ when type == typeof(long) => seed * 10_000_000_000L,
        _ when type == typeof(bool) => true,
        _ when type == typeof(double) => seed + 0.1,
        _ when type == typeof(float) => seed + 0.3f,
        _ when type == typeof(string) => "t" + seed + "\u00e9\n",
        _ when type == typeof(DateTime) => new DateTime(2026, 12, 28, 13, seed % 60, 5, DateTimeKind.Utc),
        { IsEnum: true } => Enum.ToObject(type, seed),
        _ => null,
    };
}
