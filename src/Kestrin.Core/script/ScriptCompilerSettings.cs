using Framework;

namespace VelmScript;

/// <summary>The modules and namespaces that the script compiler's type lookup leaves out.</summary>
public static class ScriptCompilerSettings
{
    private static readonly List<string> _excludedAssemblies = [];

    private static readonly List<string> _excludedNamespaces = [];

    static ScriptCompilerSettings()
    {
        FrameworkReset.Register(Reset);
        ResetLists();
    }

    /// <summary>Back to the defaults ("Boo.Lang" and "Kestrin" excluded, no namespace) and a fresh type cache.</summary>
    public static void Reset()
    {
        ResetLists();
        VelmScriptCompiler.Reset();
        Framework.AssemblyHelper.ResetCache();
    }

    public static void ExcludeAssembly(string[]? names)
    {
        if (names is not null)
        {
            _excludedAssemblies.AddRange(names);
        }
    }

    public static void ExcludeNameSpace(string nameSpace) => _excludedNamespaces.Add(nameSpace);

    public static void ExcludeNameSpace(string[]? nameSpaces)
    {
        if (nameSpaces is not null)
        {
            _excludedNamespaces.AddRange(nameSpaces);
        }
    }

    public static bool IsAssemblyExcluded(string name) => _excludedAssemblies.Contains(name, StringComparer.Ordinal);

    /// <summary>Whether any excluded text occurs in <paramref name="nameSpace"/> (a type's full name), case ignored.</summary>
    public static bool IsNameSpaceExcluded(string nameSpace)
    {
        foreach (var excluded in _excludedNamespaces)
        {
            if (nameSpace.Contains(excluded, StringComparison.InvariantCultureIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    private static void ResetLists()
    {
        _excludedAssemblies.Clear();
        _excludedAssemblies.Add("Boo.Lang");
        _excludedAssemblies.Add("Kestrin");
        _excludedNamespaces.Clear();
    }
}
