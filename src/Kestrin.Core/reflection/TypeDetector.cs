using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Framework.Reflection;

/// <summary>Searches base types in the assemblies of one <see cref="AssemblyDetector"/>; one detector is the process-wide current one.</summary>
public sealed class TypeDetector(AssemblyDetector assemblyDetector)
{
    static TypeDetector() => FrameworkReset.Register(static () => Current = null);

    private static readonly TypeDetector InternalDefaultDetector = new(new AssemblyDetector());

    private static TypeDetector _internalCurrentDetector = InternalDefaultDetector;

    private readonly AssemblyDetector _assemblyDetector = assemblyDetector;

    /// <summary>The current detector; setting it to null brings back the default detector over every assembly.</summary>
    [AllowNull]
    public static TypeDetector Current
    {
        get => _internalCurrentDetector;
        set => _internalCurrentDetector = value ?? InternalDefaultDetector;
    }

    /// <summary>The types assignable to <typeparamref name="T"/>; an assembly whose types fail to load is logged and passed over.</summary>
    public List<Type> GetTypeByParent<T>(bool excludeNonConcrete)
    {
        var result = new List<Type>();
        foreach (var assembly in _assemblyDetector.Assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                CoreLog.Warning(assembly.FullName + "::" + e.Message);
                continue;
            }

            foreach (var type in types)
            {
                if (typeof(T).IsAssignableFrom(type) && (!excludeNonConcrete || AssemblyHelper.IsConcrete(type)))
                {
                    result.Add(type);
                }
            }
        }

        return result;
    }
}
