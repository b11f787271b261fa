using System.Reflection;
using Framework;
using Framework.Reflection;

namespace VelmScript;

/// <summary>The compiler's type lookup: type keywords, the cache of names found, and the ordered module search.</summary>
public static partial class VelmScriptCompiler
{
    static VelmScriptCompiler() => FrameworkReset.Register(static () =>
        {
            Reset();
            ResetModules();
        });

    /// <summary>Marks the return type of a function declared "void"; never the type of a value.</summary>
    public sealed class VoidType
    {
        private VoidType()
        {
        }
    }

    // The game's main code module, the core library and the module of game scripts: searched before every other module.
    private static readonly string[] priorityModules = ["Game", "KestrinFramework-Core", "GameScripts"];

    private static readonly Dictionary<string, Type?> resolvedTypes = new(StringComparer.Ordinal)
    {
        ["int"] = typeof(int),
        ["float"] = typeof(float),
        ["long"] = typeof(long),
        ["double"] = typeof(double),
        ["bool"] = typeof(bool),
        ["string"] = typeof(string),
        ["object"] = typeof(object),
        ["date"] = typeof(DateTime),
        ["byte"] = typeof(byte),
        ["short"] = typeof(short),
        ["char"] = typeof(char),
        ["Object"] = typeof(object),
        ["void"] = null,
    };

    private static List<Assembly>? assemblies;

    // Names no module holds: the module list is fixed once built, so they stay unknown until Reset.
    private static readonly HashSet<string> unknownNames = new(StringComparer.Ordinal);

    public static Dictionary<string, Type?> ResolvedTypes { get; private set; } = new(resolvedTypes, StringComparer.Ordinal);

    /// <summary>A fresh copy of the keyword table as the type cache, and no name known to be missing; the module list is kept.</summary>
    public static void Reset()
    {
        ResolvedTypes = new Dictionary<string, Type?>(resolvedTypes, StringComparer.Ordinal);
        unknownNames.Clear();
    }

    /// <summary>
    /// The type of that short name and generic arity: from the cache, else from the first module in search order
    /// (priority modules first) whose type has that name and is not in an excluded namespace. Only loaded modules are
    /// searched, each through its <see cref="TypeIndex"/>; a name found nowhere is remembered as unknown. Whether
    /// scripts may use the type is checked where it is used, so that the error names what was refused.
    /// </summary>
    public static Type? FindType(string p, int genericsDimension)
    {
        var name = genericsDimension > 0 ? p + "`" + genericsDimension : p;
        if (ResolvedTypes.TryGetValue(name, out var known))
        {
            return known;
        }

        if (unknownNames.Contains(name) || !TypeIndex.CanBeShortName(name))
        {
            return null;
        }

        assemblies ??= OrderModules(AssemblyHelper.allAssemblies);
        foreach (var module in assemblies)
        {
            try
            {
                foreach (var type in TypeIndex.Of(module).Named(name))
                {
                    if (!ScriptCompilerSettings.IsNameSpaceExcluded(type.FullName ?? type.Name))
                    {
                        ResolvedTypes[name] = type;
                        return type;
                    }
                }
            }
            catch (Exception)
            {
                // A module whose types cannot be listed or checked is passed over.
            }
        }

        unknownNames.Add(name);
        return null;
    }

    /// <summary>A module's short name as the lookup forms it: the first part of its full name without ".dll" or ".exe".</summary>
    public static string GetModuleShortName(Assembly assembly)
    {
        var fullName = assembly.FullName ?? string.Empty;
        var comma = fullName.IndexOf(',');
        var shortName = comma >= 0 ? fullName[..comma] : fullName;
        return shortName.Replace(".dll", "").Replace(".exe", "").Replace(".DLL", "").Replace(".EXE", "");
    }

    /// <summary>
    /// The module search list: excluded modules left out; a module whose name was met before replaces the earlier one
    /// unless it is the executable's copy; priority modules go to the front (the last met first), the others keep load order.
    /// </summary>
    internal static List<Assembly> OrderModules(IEnumerable<Assembly> loaded)
    {
        var ordered = new List<Assembly>();
        var names = new List<string>();
        foreach (var module in loaded)
        {
            var shortName = GetModuleShortName(module);
            if (ScriptCompilerSettings.IsAssemblyExcluded(shortName))
            {
                continue;
            }

            var earlier = names.IndexOf(shortName);
            if (earlier >= 0)
            {
                if (!IsExecutableCopy(module))
                {
                    ordered[earlier] = module;
                }

                continue;
            }

            if (Array.IndexOf(priorityModules, shortName) >= 0)
            {
                ordered.Insert(0, module);
                names.Insert(0, shortName);
            }
            else
            {
                ordered.Add(module);
                names.Add(shortName);
            }
        }

        return ordered;
    }

    /// <summary>Forgets the module list and the unknown names, so that the next lookup builds the list again from the loaded modules.</summary>
    internal static void ResetModules()
    {
        assemblies = null;
        unknownNames.Clear();
    }

    private static bool IsExecutableCopy(Assembly module)
    {
        try
        {
            return module.Location.ToLowerInvariant().EndsWith("kestrin.exe", StringComparison.Ordinal);
        }
        catch (Exception)
        {
            return true;
        }
    }
}
