using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Framework.Reflection;

/// <summary>
/// The types of one module by short name, read once for the whole run: the lookups by short name never list a
/// module's types again. Full names need no index: the module answers them from its own tables.
/// </summary>
/// <remarks>
/// A module loaded from an image is indexed from its metadata's type names alone, and a type is loaded only when
/// a lookup asks for its name: listing every type of a module loads them all, which costs a large share of the
/// first lookup at start-up. A module built in memory, which has no such image, is indexed from its type list.
/// Either way a lookup answers what the module's type list holds: its types in the order it lists them, less
/// those that cannot be loaded. Lookups may come from any thread.
/// </remarks>
public sealed class TypeIndex
{
    private static readonly ConditionalWeakTable<Assembly, TypeIndex> indexes = new();

    private static readonly Type[] none = [];

    private readonly Module? module;

    // Metadata tokens of the type definitions by short name, in the module's order; each name's types are loaded on its first lookup.
    private readonly Dictionary<string, Tokens> tokensByName;

    // Names of printable ASCII characters by their letters ignoring case (for such texts the same as the invariant
    // culture's ignoring case, without its costly comparison of every name: a compiler's generated names, with their
    // angle brackets and back quotes, are most of a module's); the other names are compared one by one.
    private readonly Dictionary<string, Tokens> plainTokensIgnoringCase;

    private readonly List<(int Token, string Name)> otherNames = [];

    private readonly List<(int Token, string Name)> allNames = [];

    private readonly Dictionary<string, Type[]> byName = new(StringComparer.Ordinal);

    // By the text asked for; a module without an image fills it from its type list.
    private readonly Dictionary<string, Type?> firstIgnoringCase = new(StringComparer.Ordinal);

    private readonly Dictionary<string, Type>? listedIgnoringCase;

    // Sized for the module's names up front: grown from empty, the maps of a module of thousands of types would be
    // copied a dozen times over.
    private TypeIndex(Module module, List<(int Token, string Name)> names)
    {
        this.module = module;
        allNames = names;
        tokensByName = new(names.Count, StringComparer.Ordinal);
        plainTokensIgnoringCase = new(names.Count, StringComparer.OrdinalIgnoreCase);
        foreach (var (token, name) in names)
        {
            Add(tokensByName, name, token);
            if (IsPlain(name))
            {
                Add(plainTokensIgnoringCase, name, token);
            }
            else
            {
                otherNames.Add((token, name));
            }
        }
    }

    private TypeIndex(Type?[] types)
    {
        tokensByName = new(StringComparer.Ordinal);
        plainTokensIgnoringCase = new(StringComparer.OrdinalIgnoreCase);
        listedIgnoringCase = new(StringComparer.InvariantCultureIgnoreCase);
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
            listedIgnoringCase.TryAdd(type.Name, type);
        }

        foreach (var (name, list) in lists)
        {
            byName[name] = [.. list];
        }
    }

    /// <summary>The index of a module, built on its first use.</summary>
    public static TypeIndex Of(Assembly assembly) => indexes.GetValue(assembly, Build);

    /// <summary>Whether a text can be a type's short name at all: short names hold no namespace dot and no nesting mark.</summary>
    public static bool CanBeShortName(string name) => name.AsSpan().IndexOfAny('.', '+') < 0;

    /// <summary>The module's types of exactly that short name, in the order the module lists them.</summary>
    public Type[] Named(string name)
    {
        lock (byName)
        {
            if (byName.TryGetValue(name, out var types))
            {
                return types;
            }

            types = none;
            if (tokensByName.TryGetValue(name, out var tokens))
            {
                var loaded = new List<Type>(tokens.Count);
                for (var i = 0; i < tokens.Count; i++)
                {
                    if (Load(tokens[i]) is { } type)
                    {
                        loaded.Add(type);
                    }
                }

                types = loaded.Count > 0 ? [.. loaded] : none;
            }

            if (module is not null)
            {
                byName[name] = types;
            }

            return types;
        }
    }

    /// <summary>The module's first type whose short name equals <paramref name="name"/> ignoring case, or null.</summary>
    public Type? FirstNamedIgnoringCase(string name)
    {
        lock (firstIgnoringCase)
        {
            if (!firstIgnoringCase.TryGetValue(name, out var first))
            {
                first = listedIgnoringCase is null ? FirstLoadable(TokensIgnoringCase(name)) : listedIgnoringCase.GetValueOrDefault(name);
                firstIgnoringCase[name] = first;
            }

            return first;
        }
    }

    /// <summary>Whether a name holds only printable ASCII characters (no control character, which culture comparisons ignore).</summary>
    private static bool IsPlain(string name)
    {
        foreach (var c in name)
        {
            if (c is < ' ' or > '~')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The tokens of the names equal to <paramref name="name"/> ignoring case in the invariant culture, in the module's order.</summary>
    private List<int> TokensIgnoringCase(string name)
    {
        var tokens = new List<int>();
        var plain = IsPlain(name);
        if (plain && plainTokensIgnoringCase.TryGetValue(name, out var same))
        {
            for (var i = 0; i < same.Count; i++)
            {
                tokens.Add(same[i]);
            }
        }

        foreach (var (token, other) in plain ? otherNames : allNames)
        {
            if (string.Equals(other, name, StringComparison.InvariantCultureIgnoreCase))
            {
                tokens.Add(token);
            }
        }

        // Tokens rise with the rows of the type table, which is the order the module lists its types in.
        tokens.Sort();
        return tokens;
    }

    private Type? FirstLoadable(List<int> tokens)
    {
        foreach (var token in tokens)
        {
            if (Load(token) is { } type)
            {
                return type;
            }
        }

        return null;
    }

    private static TypeIndex Build(Assembly assembly) =>
        TypeNames(assembly) is { } names ? new TypeIndex(assembly.ManifestModule, names) : new TypeIndex(AssemblyHelper.TryGetTypes(assembly));

    /// <summary>The short names of the module's type definitions by token, in table order; null for a module without an image of its own.</summary>
    private static unsafe List<(int Token, string Name)>? TypeNames(Assembly assembly)
    {
        try
        {
            if (assembly.IsDynamic || assembly.GetModules().Length != 1 || !assembly.TryGetRawMetadata(out var blob, out var length))
            {
                return null;
            }

            var reader = new MetadataReader(blob, length);
            var names = new List<(int Token, string Name)>(reader.TypeDefinitions.Count);
            foreach (var handle in reader.TypeDefinitions)
            {
                // The first row is the module's own global type, which no type list holds.
                if (MetadataTokens.GetRowNumber(handle) == 1)
                {
                    continue;
                }

                names.Add((MetadataTokens.GetToken(handle), reader.GetString(reader.GetTypeDefinition(handle).Name)));
            }

            return names;
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    private static void Add(Dictionary<string, Tokens> lists, string name, int token) =>
        CollectionsMarshal.GetValueRefOrAddDefault(lists, name, out _).Add(token);

    /// <summary>
    /// The tokens of one name in the module's order: held in place for the one type most names have, so an index of
    /// a module's thousands of names makes no list for each.
    /// </summary>
    private struct Tokens
    {
        private int first;
        private List<int>? more;

        public readonly int Count => first == 0 ? 0 : 1 + (more?.Count ?? 0);

        public readonly int this[int index] => index == 0 ? first : more![index - 1];

        // A type definition's token is never 0.
        public void Add(int token)
        {
            if (first == 0)
            {
                first = token;
            }
            else
            {
                (more ??= []).Add(token);
            }
        }
    }

    /// <summary>The type of a definition token; null when it cannot be loaded, as a type list leaves it out.</summary>
    private Type? Load(int token)
    {
        try
        {
            return module!.ResolveType(token);
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException or ArgumentException)
        {
            return null;
        }
    }
}
