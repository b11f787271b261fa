using System.Reflection;

namespace Framework.Reflection;

/// <summary>
/// Which assemblies can declare a type deriving from one in <c>target</c>: a subtype's assembly must reach the
/// base type's through its references, directly or through other modules. A reference that is not loaded counts as
/// reaching it unless it is one of the platform's (they never reference ours): its own references cannot be read
/// without loading it. Every assembly can hold subtypes of a platform type.
/// </summary>
internal sealed class ModuleReferences(Assembly target)
{
    private readonly string targetName = target.GetName().Name ?? string.Empty;
    private readonly bool targetIsSystem = AssemblyDetector.IsSystem(target.GetName().Name ?? string.Empty);
    private readonly Dictionary<string, bool> reaches = new(StringComparer.Ordinal);
    private Dictionary<string, Assembly>? loaded;

    public bool CanHoldSubtypes(Assembly assembly) =>
        targetIsSystem || assembly == target || Reaches(assembly.GetName().Name ?? string.Empty, assembly);

    private bool Reaches(string name, Assembly assembly)
    {
        if (reaches.TryGetValue(name, out var known))
        {
            return known;
        }

        // Marked first, so a cycle of references ends.
        reaches[name] = false;
        var result = false;
        foreach (var reference in ReferencesOf(assembly))
        {
            var referenceName = reference.Name ?? string.Empty;
            if (referenceName == targetName)
            {
                result = true;
                break;
            }

            if (Loaded().TryGetValue(referenceName, out var referenced))
            {
                if (Reaches(referenceName, referenced))
                {
                    result = true;
                    break;
                }
            }
            else if (!AssemblyDetector.IsSystem(referenceName))
            {
                result = true;
                break;
            }
        }

        reaches[name] = result;
        return result;
    }

    private Dictionary<string, Assembly> Loaded()
    {
        if (loaded is null)
        {
            loaded = new Dictionary<string, Assembly>(StringComparer.Ordinal);
            foreach (var assembly in AssemblyHelper.allAssemblies)
            {
                loaded.TryAdd(assembly.GetName().Name ?? string.Empty, assembly);
            }
        }

        return loaded;
    }

    /// <summary>The assembly's references; none readable (an emitted module, say) counts as one unknown reference.</summary>
    private static AssemblyName[] ReferencesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetReferencedAssemblies();
        }
        catch (Exception)
        {
            return [new AssemblyName("?")];
        }
    }
}
