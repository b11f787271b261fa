using System.Reflection;
using Framework;

namespace VelmScript;

/// <summary>
/// What script text may reach of native code: types of the allowed namespaces, never the platform's file, process,
/// network, reflection, interop or assembly-loading services. Checked where the compiler binds types and members.
/// </summary>
public static class ScriptReach
{
    static ScriptReach() => FrameworkReset.Register(Reset);

    // Namespaces whose types scripts may use; a namespace is allowed with everything nested in it unless marked exact.
    private static readonly (string name, bool nested)[] defaultNamespaces =
    [
        ("", false), ("System", false), ("System.Collections", true), ("System.Text", true), ("System.Globalization", false),
        ("System.Linq", false), ("Framework", true), ("VelmScript", true), ("VelmWin", true), ("GameScripts", true),
        ("Helm", true), ("Game", true),
    ];

    // Never reachable, even inside an allowed namespace.
    private static readonly string[] deniedNamespaces =
    [
        "System.IO", "System.Diagnostics", "System.Reflection", "System.Net", "System.Runtime", "System.Threading",
        "System.Security", "System.Linq.Expressions", "System.Text.RegularExpressions", "Microsoft", "Framework.Reflection",
        "Framework.Source.VelmScript.Tools",
    ];

    private static readonly Type[] deniedTypes =
    [
        typeof(Activator), typeof(AppDomain), typeof(Environment), typeof(Delegate), typeof(MulticastDelegate), typeof(GC),
        typeof(Console), typeof(Framework.AssemblyHelper), typeof(Framework.TypeHelper),
    ];

    // Reflection handles are refused by kind wherever they come from (the platform's own type object lives in "System").
    private static readonly Type[] deniedBases = [typeof(MemberInfo), typeof(Assembly), typeof(Module), typeof(ParameterInfo)];

    private static readonly List<(string name, bool nested)> allowedNamespaces = [.. defaultNamespaces];

    /// <summary>Allows scripts to reach the types of one more namespace and the namespaces nested in it.</summary>
    public static void AllowNameSpace(string nameSpace) => allowedNamespaces.Add((nameSpace, true));

    /// <summary>Back to the default namespaces.</summary>
    public static void Reset()
    {
        allowedNamespaces.Clear();
        allowedNamespaces.AddRange(defaultNamespaces);
    }

    public static bool IsTypeReachable(Type type)
    {
        while (type.HasElementType)
        {
            type = type.GetElementType()!;
        }

        if (type.IsGenericParameter)
        {
            return true;
        }

        // Stack-only types (spans and the like) cannot live in a variable's slot.
        if (type.IsByRefLike || type.IsPointer || type.IsByRef)
        {
            return false;
        }

        if (type.IsConstructedGenericType)
        {
            foreach (var argument in type.GetGenericArguments())
            {
                if (!IsTypeReachable(argument))
                {
                    return false;
                }
            }

            type = type.GetGenericTypeDefinition();
        }

        foreach (var denied in deniedTypes)
        {
            if (type == denied)
            {
                return false;
            }
        }

        foreach (var denied in deniedBases)
        {
            if (denied.IsAssignableFrom(type))
            {
                return false;
            }
        }

        var nameSpace = type.Namespace ?? string.Empty;
        foreach (var denied in deniedNamespaces)
        {
            if (InNamespace(nameSpace, denied, true))
            {
                return false;
            }
        }

        foreach (var (name, nested) in allowedNamespaces)
        {
            if (InNamespace(nameSpace, name, nested))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a member may be bound: its declaring type and the type it is reached through are reachable.</summary>
    public static bool IsMemberReachable(MemberInfo member, Type reachedThrough) =>
        IsTypeReachable(reachedThrough) && (member.DeclaringType is null || IsTypeReachable(member.DeclaringType));

    /// <summary>Raises the compile error that names a member scripts may not reach.</summary>
    public static void EnsureReachable(MemberInfo member, Type reachedThrough, Token? token)
    {
        if (!IsMemberReachable(member, reachedThrough))
        {
            throw new CompilationException(token, string.Format("'{0}.{1}' is not reachable from scripts", TypeHelperName(reachedThrough), member.Name));
        }
    }

    /// <summary>Raises the compile error that names a type scripts may not reach.</summary>
    public static void EnsureReachable(Type type, Token? token)
    {
        if (!IsTypeReachable(type))
        {
            throw new CompilationException(token, string.Format("'{0}' is not reachable from scripts", TypeHelperName(type)));
        }
    }

    private static string TypeHelperName(Type type) => Framework.TypeHelper.GetFriendlyName(type);

    private static bool InNamespace(string nameSpace, string root, bool nested) =>
        nameSpace == root || (nested && root.Length > 0 && nameSpace.Length > root.Length && nameSpace[root.Length] == '.'
            && nameSpace.StartsWith(root, StringComparison.Ordinal));
}
