using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using Framework.Reflection;
using VelmScript;

namespace Framework;

/// <summary>
/// Searches the assemblies loaded now for types by name, attribute or base type. It never loads an assembly:
/// a name that would need one (an assembly-qualified name) finds nothing.
/// </summary>
public static class AssemblyHelper
{
    private static Assembly? lastAssembly;

    // Names that found nothing, forgotten whenever a module is loaded (the new module may hold them).
    private static readonly HashSet<string> missed = new(StringComparer.Ordinal);

    private static readonly HashSet<string> missedShortNames = new(StringComparer.Ordinal);

    private static int loadedModules;

    private static int missesAtLoad;

    static AssemblyHelper()
    {
        FrameworkReset.Register(ResetCache);
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref loadedModules);
    }

    public static Assembly[] allAssemblies => AppDomain.CurrentDomain.GetAssemblies();

    /// <summary>The first loaded assembly whose short name is <paramref name="name"/>.</summary>
    public static Assembly? GetAssembly(string name)
    {
        var prefix = name + ",";
        foreach (var assembly in allAssemblies)
        {
            if (assembly.FullName is { } fullName && fullName.StartsWith(prefix, StringComparison.Ordinal))
            {
                return assembly;
            }
        }

        return null;
    }

    /// <summary>
    /// The type of that full name (or short name, case ignored), searched first in the assembly of the previous hit,
    /// then in the loaded assemblies from last to first, leaving out the assemblies the script compiler excludes.
    /// Each assembly answers a full name from its own tables and a short name from its <see cref="TypeIndex"/>; a
    /// dotted name is never a short name, so it lists no assembly's types. A name that found nothing is remembered
    /// until another assembly loads.
    /// </summary>
    public static Type? FindType(string searchedType)
    {
        // A comma or bracket would let the platform's name parser resolve assembly-qualified parts, which loads assemblies.
        if (string.IsNullOrEmpty(searchedType) || searchedType.AsSpan().IndexOfAny(",[]") >= 0)
        {
            return null;
        }

        if (lastAssembly?.GetType(searchedType, false) is { } cached)
        {
            return cached;
        }

        if (IsKnownMiss(missed, searchedType))
        {
            return null;
        }

        var shortName = TypeIndex.CanBeShortName(searchedType);
        var assemblies = allAssemblies;
        for (var i = assemblies.Length - 1; i >= 0; i--)
        {
            var assembly = assemblies[i];
            lastAssembly = assembly;
            try
            {
                if (ScriptCompilerSettings.IsAssemblyExcluded(VelmScriptCompiler.GetModuleShortName(assembly)))
                {
                    continue;
                }

                var found = assembly.GetType(searchedType, false) ?? (shortName ? TypeIndex.Of(assembly).FirstNamedIgnoringCase(searchedType) : null);
                if (found is not null)
                {
                    return found;
                }
            }
            catch (Exception e)
            {
                CoreLog.Exception(e, "Exception raised while finding type for {0}", searchedType);
            }
        }

        missed.Add(searchedType);
        return null;
    }

    /// <summary>The assembly's first type whose short name equals <paramref name="name"/> ignoring case; the type list is read once.</summary>
    public static Type? GetTypeFromPartialName(Assembly? assembly, string name) =>
        assembly is null ? null : TypeIndex.Of(assembly).FirstNamedIgnoringCase(name);

    /// <summary>The same over all loaded assemblies, first to last; a name no assembly holds is remembered until another assembly loads.</summary>
    public static Type? GetTypeFromPartialName(string name)
    {
        if (!TypeIndex.CanBeShortName(name) || IsKnownMiss(missedShortNames, name))
        {
            return null;
        }

        foreach (var assembly in allAssemblies)
        {
            if (GetTypeFromPartialName(assembly, name) is { } type)
            {
                return type;
            }
        }

        missedShortNames.Add(name);
        return null;
    }

    /// <summary>The assembly's types; the ones that loaded when some fail (entries may be null); none on any other failure.</summary>
    public static Type?[] TryGetTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types;
        }
        catch (Exception)
        {
            return [];
        }
    }

    public static List<Type> GetTypeByAttribute(Assembly assembly, Type attribute, Type? parent)
    {
        var result = new List<Type>();
        foreach (var type in TryGetTypes(assembly))
        {
            if (type is null || (parent is not null && !parent.IsAssignableFrom(type)))
            {
                continue;
            }

            try
            {
                if (type.IsDefined(attribute, true))
                {
                    result.Add(type);
                }
            }
            catch (Exception)
            {
                // A type whose attributes cannot be read is passed over.
            }
        }

        return result;
    }

    /// <summary>
    /// The types of <paramref name="assembly"/> that carry <paramref name="attribute"/> themselves (not through a base
    /// type), in the order its type list holds them. Only the types whose metadata names an attribute of that name
    /// are loaded, where listing the module's types would load every one; a module without an image of its own is
    /// listed.
    /// </summary>
    public static List<Type> GetTypeDeclaringAttribute(Assembly assembly, Type attribute)
    {
        var result = new List<Type>();
        var candidates = AttributedTypeTokens(assembly, attribute) is { } tokens
            ? tokens.Select(token => ResolveType(assembly.ManifestModule, token))
            : TryGetTypes(assembly);
        foreach (var type in candidates)
        {
            try
            {
                if (type is not null && type.IsDefined(attribute, false))
                {
                    result.Add(type);
                }
            }
            catch (Exception)
            {
                // A type whose attributes cannot be read is passed over.
            }
        }

        return result;
    }

    private static Type? ResolveType(Module module, int token)
    {
        try
        {
            return module.ResolveType(token);
        }
        catch (Exception)
        {
            // A type that cannot be loaded is passed over, as a listing of the module passes over it.
            return null;
        }
    }

    /// <summary>
    /// The tokens of the type definitions, in table order, with a custom attribute whose type has the namespace and
    /// name of <paramref name="attribute"/>; null for a module without an image of its own.
    /// </summary>
    private static unsafe List<int>? AttributedTypeTokens(Assembly assembly, Type attribute)
    {
        try
        {
            if (assembly.IsDynamic || assembly.GetModules().Length != 1 || !assembly.TryGetRawMetadata(out var blob, out var length))
            {
                return null;
            }

            var reader = new MetadataReader(blob, length);
            var tokens = new List<int>();
            foreach (var handle in reader.TypeDefinitions)
            {
                foreach (var attributeHandle in reader.GetTypeDefinition(handle).GetCustomAttributes())
                {
                    if (IsNamed(reader, reader.GetCustomAttribute(attributeHandle).Constructor, attribute))
                    {
                        tokens.Add(MetadataTokens.GetToken(handle));
                        break;
                    }
                }
            }

            return tokens;
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    // Whether an attribute's constructor belongs to a type of that namespace and name, defined here or referenced.
    private static bool IsNamed(MetadataReader reader, EntityHandle constructor, Type attribute)
    {
        StringHandle name;
        StringHandle space;
        if (constructor.Kind == HandleKind.MethodDefinition)
        {
            var type = reader.GetTypeDefinition(reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType());
            (name, space) = (type.Name, type.Namespace);
        }
        else if (constructor.Kind == HandleKind.MemberReference
            && reader.GetMemberReference((MemberReferenceHandle)constructor).Parent is { Kind: HandleKind.TypeReference } parent)
        {
            var type = reader.GetTypeReference((TypeReferenceHandle)parent);
            (name, space) = (type.Name, type.Namespace);
        }
        else
        {
            return false;
        }

        // A nested type's metadata names no namespace: its name alone is matched, and the attribute checked on the loaded type.
        return reader.StringComparer.Equals(name, attribute.Name)
            && (attribute.IsNested || reader.StringComparer.Equals(space, attribute.Namespace ?? string.Empty));
    }

    public static List<Type> GetTypeByParent<T>() => GetTypeByParent<T>(false);

    /// <summary>The types assignable to <typeparamref name="T"/> in the loaded assemblies that can hold one (see <see cref="ModuleReferences"/>).</summary>
    public static List<Type> GetTypeByParent<T>(bool excludeNonConcrete)
    {
        var result = new List<Type>();
        var references = new ModuleReferences(typeof(T).Assembly);
        foreach (var assembly in allAssemblies)
        {
            if (references.CanHoldSubtypes(assembly))
            {
                result.AddRange(GetTypeByParent<T>(assembly, excludeNonConcrete));
            }
        }

        return result;
    }

    /// <summary>The types of <paramref name="assembly"/> assignable to <typeparamref name="T"/>, in its type list's order, less those that cannot be loaded; only they are loaded where its metadata tells them (see <see cref="Helm.SubtypeScan"/>).</summary>
    public static List<Type> GetTypeByParent<T>(Assembly assembly, bool excludeNonConcrete)
    {
        var result = Helm.SubtypeScan.FindOrList(assembly, typeof(T));
        if (excludeNonConcrete)
        {
            result.RemoveAll(static type => !IsConcrete(type));
        }

        return result;
    }

    internal static bool IsConcrete(Type type) => !type.IsAbstract && !type.IsInterface && !type.IsGenericType;

    /// <summary>Forgets the previous hit and the names that found nothing, so that a test starts from a fresh run.</summary>
    internal static void ResetCache()
    {
        lastAssembly = null;
        missed.Clear();
        missedShortNames.Clear();
    }

    private static bool IsKnownMiss(HashSet<string> misses, string name)
    {
        var loaded = Volatile.Read(ref loadedModules);
        if (loaded != missesAtLoad)
        {
            missed.Clear();
            missedShortNames.Clear();
            missesAtLoad = loaded;
        }

        return misses.Contains(name);
    }
}
