using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Framework.Reflection;

/// <summary>
/// Searches base types in the assemblies of one <see cref="AssemblyDetector"/>; one detector is the process-wide
/// current one. Its assembly set never changes, so each search is made once and its answer kept; only assemblies
/// that can hold a subtype are listed (the base type's own, and those that reference it, directly or through
/// another module), which leaves the platform's many types unread when the base type is one of ours, and of those
/// only the types their metadata leads to the base type are loaded (see <see cref="Helm.SubtypeScan"/>).
/// </summary>
public sealed class TypeDetector(AssemblyDetector assemblyDetector)
{
    static TypeDetector() => FrameworkReset.Register(static () => Current = null);

    private static readonly TypeDetector InternalDefaultDetector = new(new AssemblyDetector());

    private static TypeDetector _internalCurrentDetector = InternalDefaultDetector;

    private readonly AssemblyDetector _assemblyDetector = assemblyDetector;

    // The answers by base type, one map for concrete types only and one for all. Keys of a class, not a pair: the
    // comparer of a pair is made and compiled at run time, on the first search answered from the map.
    private readonly Dictionary<Type, Type[]> _foundConcrete = [];
    private readonly Dictionary<Type, Type[]> _foundAll = [];
    private readonly Lock _foundLock = new();

    /// <summary>The current detector; setting it to null brings back the default detector over every assembly.</summary>
    [AllowNull]
    public static TypeDetector Current
    {
        get => _internalCurrentDetector;
        set => _internalCurrentDetector = value ?? InternalDefaultDetector;
    }

    /// <summary>The types assignable to <typeparamref name="T"/>, in assembly order; an assembly whose types fail to load is logged and passed over.</summary>
    public List<Type> GetTypeByParent<T>(bool excludeNonConcrete)
    {
        var found = Found(excludeNonConcrete);
        lock (_foundLock)
        {
            if (found.TryGetValue(typeof(T), out var known))
            {
                return [.. known];
            }
        }

        var result = Search(typeof(T), excludeNonConcrete, true)!;
        lock (_foundLock)
        {
            found[typeof(T)] = [.. result];
        }

        return result;
    }

    /// <summary>
    /// Makes and keeps the answer <see cref="GetTypeByParent{T}(bool)"/> gives, from any thread, so a later search
    /// on another thread is answered at once, and returns it. An assembly whose types fail to load leaves the search
    /// to <see cref="GetTypeByParent{T}(bool)"/>, which logs it where it always did: nothing is kept, and none returned.
    /// </summary>
    public List<Type>? PrepareTypeByParent<T>(bool excludeNonConcrete)
    {
        var found = Found(excludeNonConcrete);
        lock (_foundLock)
        {
            if (found.TryGetValue(typeof(T), out var known))
            {
                return [.. known];
            }
        }

        var result = Search(typeof(T), excludeNonConcrete, false);
        if (result is not null)
        {
            lock (_foundLock)
            {
                found.TryAdd(typeof(T), [.. result]);
            }
        }

        return result;
    }

    private Dictionary<Type, Type[]> Found(bool excludeNonConcrete) => excludeNonConcrete ? _foundConcrete : _foundAll;

    // Null when an assembly's types fail to load and the failure is not to be reported.
    private List<Type>? Search(Type parent, bool excludeNonConcrete, bool reportFailures)
    {
        var result = new List<Type>();
        var references = new ModuleReferences(parent.Assembly);
        foreach (var assembly in _assemblyDetector.Assemblies)
        {
            if (!references.CanHoldSubtypes(assembly))
            {
                continue;
            }

            if (Helm.SubtypeScan.Find(assembly, parent) is { } found)
            {
                foreach (var type in found)
                {
                    if (!excludeNonConcrete || AssemblyHelper.IsConcrete(type))
                    {
                        result.Add(type);
                    }
                }

                continue;
            }

            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                if (!reportFailures)
                {
                    return null;
                }

                CoreLog.Warning(assembly.FullName + "::" + e.Message);
                continue;
            }

            foreach (var type in types)
            {
                if (parent.IsAssignableFrom(type) && (!excludeNonConcrete || AssemblyHelper.IsConcrete(type)))
                {
                    result.Add(type);
                }
            }
        }

        return result;
    }
}
