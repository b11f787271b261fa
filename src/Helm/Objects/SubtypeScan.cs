using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Helm;

/// <summary>
/// The types of one module assignable to a base type, in the order the module's type list holds them, found from the
/// module's metadata so that only those types are loaded: listing a module's types loads every one of them, most of
/// the cost of a whole-module search at start-up. A type definition is a candidate when it is the base type, or when
/// its base class (and, for an interface, the interfaces it lists) leads there: a definition of the module is
/// followed, a reference to another module's type is loaded and asked (unless the base type is the application's and
/// the reference is into one of the platform's assemblies, which never reference the application's, or into an
/// assembly the base type's own assembly references, which cannot reference it back), and a generic
/// instantiation is followed to its generic type (the base type is never generic here). Only the candidates are
/// loaded, and each is asked <see cref="Type.IsAssignableFrom(Type)"/>, so the answer is the whole listing's,
/// filtered. A module without an image of its own, a search for a type every type is assignable to, or a type that
/// cannot be loaded leaves the search to the listing of all its types.
/// </summary>
public static class SubtypeScan
{
    /// <summary>The types of <paramref name="assembly"/> assignable to <paramref name="parent"/>; null where only the whole listing can tell.</summary>
    public static List<Type>? Find(Assembly assembly, Type parent)
    {
        if (parent == typeof(object) || parent.ContainsGenericParameters || parent.IsGenericType || !(parent.IsClass || parent.IsInterface))
        {
            return null;
        }

        try
        {
            if (assembly.IsDynamic || ModuleMetadata.Of(assembly.ManifestModule) is not { } reader)
            {
                return null;
            }

            return new Search(reader, assembly.ManifestModule, parent).Run();
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidOperationException or NotSupportedException
            or TypeLoadException or FileNotFoundException or FileLoadException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The types of <paramref name="assembly"/> assignable to <paramref name="parent"/>, from its metadata where it can, else from the listing of its types (less those that cannot be loaded).</summary>
    public static List<Type> FindOrList(Assembly assembly, Type parent)
    {
        if (Find(assembly, parent) is { } found)
        {
            return found;
        }

        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException partly)
        {
            types = partly.Types;
        }

        var result = new List<Type>();
        foreach (var type in types)
        {
            if (type is not null && parent.IsAssignableFrom(type))
            {
                result.Add(type);
            }
        }

        return result;
    }

    /// <summary>Whether an assembly of that name is one of the platform's (the runtime's libraries).</summary>
    private static bool IsPlatform(string name) =>
        name is "mscorlib" or "netstandard" or "System" || name.StartsWith("System.", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal);

    private sealed class Search(MetadataReader reader, Module module, Type parent)
    {
        private readonly bool parentHere = parent.Module == module;
        private readonly bool parentIsOurs = !IsPlatform(parent.Assembly.GetName().Name ?? string.Empty);
        private readonly int parentRow = parent.Module == module ? MetadataTokens.GetRowNumber(MetadataTokens.EntityHandle(parent.MetadataToken)) : 0;
        // By row of the type table: 0 not yet known, 1 a candidate, -1 not one (also while it is being decided).
        private readonly sbyte[] definitions = new sbyte[reader.TypeDefinitions.Count + 1];
        private readonly Dictionary<int, bool> references = [];
        private HashSet<string>? parentDependencies;

        public List<Type> Run()
        {
            var result = new List<Type>();
            foreach (var handle in reader.TypeDefinitions)
            {
                // The first row is the module's own global type, which no type list holds.
                if (MetadataTokens.GetRowNumber(handle) == 1 || !MayBeAssignable(handle))
                {
                    continue;
                }

                var type = module.ResolveType(MetadataTokens.GetToken(handle));
                if (parent.IsAssignableFrom(type))
                {
                    result.Add(type);
                }
            }

            return result;
        }

        private bool MayBeAssignable(TypeDefinitionHandle handle)
        {
            var row = MetadataTokens.GetRowNumber(handle);
            if (definitions[row] != 0)
            {
                return definitions[row] > 0;
            }

            // Marked first, so a malformed cycle of bases ends.
            definitions[row] = -1;
            var definition = reader.GetTypeDefinition(handle);
            var result = (parentHere && row == parentRow) || MayBeAssignable(definition.BaseType);
            if (!result && parent.IsInterface)
            {
                foreach (var implementation in definition.GetInterfaceImplementations())
                {
                    if (MayBeAssignable(reader.GetInterfaceImplementation(implementation).Interface))
                    {
                        result = true;
                        break;
                    }
                }
            }

            definitions[row] = result ? (sbyte)1 : (sbyte)-1;
            return result;
        }

        // A nil handle is the base of an interface or of the root class.
        private bool MayBeAssignable(EntityHandle handle) => !handle.IsNil && handle.Kind switch
        {
            HandleKind.TypeDefinition => MayBeAssignable((TypeDefinitionHandle)handle),
            HandleKind.TypeReference => ReferenceIsAssignable(handle),
            HandleKind.TypeSpecification => GenericDefinition((TypeSpecificationHandle)handle) is not { } definition || MayBeAssignable(definition),
            _ => false,
        };

        // The generic type an instantiation is made from: an instantiation is assignable to a type that is not generic
        // only through what its generic type derives from or implements. Null for any other form.
        private EntityHandle? GenericDefinition(TypeSpecificationHandle handle)
        {
            var blob = reader.GetBlobReader(reader.GetTypeSpecification(handle).Signature);
            if (blob.ReadSignatureTypeCode() != SignatureTypeCode.GenericTypeInstance)
            {
                return null;
            }

            // A class or a value type: the generic type's handle follows.
            if (blob.ReadSignatureTypeCode() != SignatureTypeCode.TypeHandle)
            {
                return null;
            }

            var definition = blob.ReadTypeHandle();
            return definition.Kind is HandleKind.TypeDefinition or HandleKind.TypeReference ? definition : null;
        }

        private bool ReferenceIsAssignable(EntityHandle handle)
        {
            var token = MetadataTokens.GetToken(handle);
            if (!references.TryGetValue(token, out var known))
            {
                known = !CannotDerive((TypeReferenceHandle)handle) && parent.IsAssignableFrom(module.ResolveType(token));
                references[token] = known;
            }

            return known;
        }

        // For a base type of the application's, a type of one of the platform's assemblies or of an assembly the base
        // type's own assembly references derives from none of that assembly's types: it is not loaded (nor its
        // assembly) to be asked.
        private bool CannotDerive(TypeReferenceHandle handle)
        {
            var scope = reader.GetTypeReference(handle).ResolutionScope;
            while (scope.Kind == HandleKind.TypeReference)
            {
                scope = reader.GetTypeReference((TypeReferenceHandle)scope).ResolutionScope;
            }

            if (!parentIsOurs || scope.Kind != HandleKind.AssemblyReference)
            {
                return false;
            }

            var name = reader.GetString(reader.GetAssemblyReference((AssemblyReferenceHandle)scope).Name);
            if (IsPlatform(name))
            {
                return true;
            }

            parentDependencies ??= parent.Assembly.GetReferencedAssemblies().Select(static reference => reference.Name ?? string.Empty).ToHashSet(StringComparer.Ordinal);
            return parentDependencies.Contains(name);
        }
    }
}
