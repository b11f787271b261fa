using System.Reflection;
using System.Runtime.CompilerServices;

namespace Framework.Reflection;

/// <summary>
/// The types of one module by short name, read from its type list once for the whole run: the lookups by short
/// name never list a module's types again. Full names need no index: the module answers them from its own tables.
/// </summary>
public sealed class TypeIndex
{
    private static readonly ConditionalWeakTable<Assembly, TypeIndex> indexes = new();

    private static readonly Type[] none = [];

    private readonly Dictionary<string, Type[]> byName = new(StringComparer.Ordinal);

    private readonly Dictionary<string, Type> firstIgnoringCase = new(StringComparer.InvariantCultureIgnoreCase);

    private TypeIndex(Type?[] types)
    {
        var lists = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var type in types)
        {
            if (type is null)
            {
                continue;
            }

            if (!lists.TryGetValue(type.Name, out var list))
            {
                list = [];
                lists[type.Name] = list;
            }

            list.Add(type);
            firstIgnoringCase.TryAdd(type.Name, type);
        }

        foreach (var (name, list) in lists)
        {
            byName[name] = [.. list];
        }
    }

    /// <summary>The index of a module, built on its first use from the types the module can list.</summary>
    public static TypeIndex Of(Assembly assembly) => indexes.GetValue(assembly, module => new TypeIndex(AssemblyHelper.TryGetTypes(module)));

    /// <summary>Whether a text can be a type's short name at all: short names hold no namespace dot and no nesting mark.</summary>
    public static bool CanBeShortName(string name) => name.AsSpan().IndexOfAny('.', '+') < 0;

    /// <summary>The module's types of exactly that short name, in the order the module lists them.</summary>
    public Type[] Named(string name) => byName.GetValueOrDefault(name) ?? none;

    /// <summary>The module's first type whose short name equals <paramref name="name"/> ignoring case, or null.</summary>
    public Type? FirstNamedIgnoringCase(string name) => firstIgnoringCase.GetValueOrDefault(name);
}
