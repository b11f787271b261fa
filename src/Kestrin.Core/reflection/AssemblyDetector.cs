/*
 * Takes a snapshot of the loaded assemblies and keeps those whose short names pass a filter. The
 * constructor settles the exclusion lists first, then runs each name through CanInclude, which
 * combines the built-in system names with the caller's exclusions. The same tests stay available
 * afterwards for names that were not in the snapshot.
 */
using System.Collections.ObjectModel;
using System.Reflection;

namespace Framework.Reflection;

/// <summary>A set of the loaded assemblies, filtered once at construction; assemblies loaded later are never seen.</summary>
public sealed class AssemblyDetector
{
    /// <summary>
    /// Whole names and prefixes are separate so that "System" and "System.Core" match but
    /// "SystemTools" does not.
    /// </summary>
    private static readonly string[] SystemsName = ["mscorlib", "netstandard", "System"];

    private static readonly string[] SystemsStartWith = ["System.", "Microsoft."];

    private readonly string[] _excludeName;

    private readonly string[] _excludeStartWith;

    private readonly bool _includeAll;

    private readonly List<Assembly> _assemblies = [];

    private readonly ReadOnlyCollection<Assembly> _readOnlyAssemblies;

    /// <summary>Keeps every assembly.</summary>
    public AssemblyDetector()
        : this(null, null, true)
    {
    }

    /// <summary>Keeps every assembly that is neither a system assembly nor excluded.</summary>
    public AssemblyDetector(string[]? excludeAssembly, string[]? excludeAssemblyStartWith)
        : this(excludeAssembly, excludeAssemblyStartWith, false)
    {
    }

    /// <summary>
    /// With includeAll set, the caller's exclusions are dropped, so IsExclude answers false even
    /// for a name passed in here; IsSystem is unaffected.
    /// </summary>
    public AssemblyDetector(string[]? excludeAssembly, string[]? excludeAssemblyStartWith, bool includeAll)
    {
        _includeAll = includeAll;
        _excludeName = includeAll ? [] : excludeAssembly ?? [];
        _excludeStartWith = includeAll ? [] : excludeAssemblyStartWith ?? [];
        foreach (var assembly in AssemblyHelper.allAssemblies)
        {
            // CanInclude reads the three filter fields, so they must be assigned before this loop.
            if (CanInclude(assembly.GetName().Name ?? string.Empty))
            {
                _assemblies.Add(assembly);
            }
        }

        // A read-only view over the list, not a copy, so callers cannot change the set through it.
        _readOnlyAssemblies = _assemblies.AsReadOnly();
    }

    public IReadOnlyList<Assembly> Assemblies => _readOnlyAssemblies;

    public bool CanInclude(string name) => _includeAll || (!IsSystem(name) && !IsExclude(name));

    public bool IsExclude(string name) => Matches(name, _excludeName, _excludeStartWith);

    public static bool IsSystem(string name) => Matches(name, SystemsName, SystemsStartWith);

    /// <summary>
    /// Ordinal comparison makes case count: "system.core" is not taken for a system assembly.
    /// </summary>
    private static bool Matches(string name, string[] exact, string[] prefixes)
    {
        foreach (var candidate in exact)
        {
            if (string.Equals(name, candidate, StringComparison.Ordinal))
            {
                return true;
            }
        }

        foreach (var prefix in prefixes)
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
