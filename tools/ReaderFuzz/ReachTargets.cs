using System.Reflection;
using System.Text;
using Helm;
using VelmScript;

namespace ReaderFuzz;

/// <summary>
/// Generated member calls over every type scripts may reach: each public member by its own name and, for a
/// property, also by its accessors' names, on the type and on a value of it. The call sits in a function that is
/// never run, so only binding is tried. A program that compiles must bind no member whose signature names files,
/// processes, the network, reflection, interop, threads or a type object, and an accessor may bind only where its
/// property does; any error but a compile error escaping the compiler is a fault too.
/// </summary>
internal sealed class ScriptReachTarget : Target
{
    private static readonly string[] forbiddenNamespaces =
    [
        "System.IO", "System.Diagnostics", "System.Reflection", "System.Net", "System.Runtime.InteropServices", "System.Runtime.Loader",
        "System.Threading",
    ];

    private static readonly Type[] forbiddenTypes = [typeof(Type), typeof(Activator), typeof(AppDomain), typeof(Environment), typeof(AppContext)];

    private readonly List<(Type Type, MemberInfo Member)> members = [];

    public ScriptReachTarget()
    {
        Assembly[] modules = [typeof(object).Assembly, typeof(Application).Assembly, typeof(ScriptReach).Assembly, typeof(Framework.ScriptUtils).Assembly, typeof(Game.Meta.Main).Assembly];
        foreach (var module in modules)
        {
            foreach (var type in module.GetExportedTypes())
            {
                if (type.IsNested || type.IsGenericTypeDefinition || !ScriptReach.IsTypeReachable(type))
                {
                    continue;
                }

                foreach (var member in type.GetMembers(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.FlattenHierarchy))
                {
                    if (member is MethodInfo { IsGenericMethodDefinition: false } or FieldInfo || (member is PropertyInfo property && property.GetIndexParameters().Length == 0))
                    {
                        members.Add((type, member));
                    }
                }
            }
        }

        Seeds = [[0, 0, 0, 0], [1, 2, 3, 4], [255, 17, 99, 3], [42, 42, 42, 42, 42, 42]];
    }

    public override string Name => "script reach";

    public override IReadOnlyList<byte[]> Seeds { get; }

    public override void Read(byte[] input)
    {
        var pick = 17;
        foreach (var b in input)
        {
            pick = (pick * 31) + b;
        }

        var (type, member) = members[(int)((uint)pick % (uint)members.Count)];
        var onValue = member switch
        {
            MethodInfo method => !method.IsStatic,
            PropertyInfo property => !(property.GetMethod ?? property.SetMethod)!.IsStatic,
            FieldInfo field => !field.IsStatic,
            _ => false,
        };
        // Scripts name types by their short names, as window scripts do.
        var target = onValue ? "v" : type.Name;
        foreach (var (text, bound) in Calls(target, member))
        {
            if (Compiles(Program(type, onValue, text)) && Fault(type, bound, onValue, target) is { } fault && !HasPermittedOverload(type, bound))
            {
                throw new InvalidOperationException(fault + ": " + text);
            }
        }
    }

    public override bool IsRefusal(Exception error) => false;

    public override long AllocationBound(byte[] input) => 64L << 20;

    private static string Program(Type type, bool onValue, string call) =>
        onValue ? "void Run(" + type.Name + " v) { " + call + " }" : "void Run() { " + call + " }";

    // The calls that name the member: a method with default arguments; a property or field read and written, and a
    // property also through its accessor methods.
    private static IEnumerable<(string Text, MemberInfo Bound)> Calls(string target, MemberInfo member)
    {
        switch (member)
        {
            case MethodInfo method:
                yield return (target + "." + method.Name + "(" + Arguments(method.GetParameters()) + ");", method);
                break;
            case PropertyInfo property:
                yield return ("object r = " + target + "." + property.Name + ";", property);
                yield return (target + "." + property.Name + " = " + Default(property.PropertyType) + ";", property);
                if (property.GetMethod is { IsPublic: true } getter)
                {
                    yield return ("object r = " + target + "." + getter.Name + "();", getter);
                }

                if (property.SetMethod is { IsPublic: true } setter)
                {
                    yield return (target + "." + setter.Name + "(" + Default(property.PropertyType) + ");", setter);
                }

                break;
            case FieldInfo field:
                yield return ("object r = " + target + "." + field.Name + ";", field);
                yield return (target + "." + field.Name + " = " + Default(field.FieldType) + ";", field);
                break;
        }
    }

    private static string Arguments(ParameterInfo[] parameters)
    {
        var text = new StringBuilder();
        foreach (var parameter in parameters)
        {
            text.Append(text.Length > 0 ? ", " : string.Empty).Append(Default(parameter.ParameterType));
        }

        return text.ToString();
    }

    private static string Default(Type type) =>
        type == typeof(string) ? "\"\"" : type == typeof(bool) ? "false" : type == typeof(float) ? "0f" : type == typeof(double) ? "0.0"
        : type == typeof(long) ? "0l" : type.IsPrimitive || type.IsEnum ? "0" : "null";

    private static bool Compiles(string text)
    {
        try
        {
            _ = new VelmScriptProgram(text);
            return true;
        }
        catch (CompilationException)
        {
            return false;
        }
    }

    // What is wrong with a program that compiled: a member with a forbidden type in its signature, or an accessor
    // bound where its property is refused.
    private static string? Fault(Type type, MemberInfo bound, bool onValue, string target)
    {
        foreach (var named in Signature(bound))
        {
            if (IsForbidden(named))
            {
                return "bound a member whose signature names " + named.FullName;
            }
        }

        // An indexer's accessors are checked as the indexer, which has no property form to compare with.
        if (bound is MethodInfo { IsSpecialName: true } accessor && PropertyOf(accessor) is { } property && property.GetIndexParameters().Length == 0
            && !Compiles(Program(type, onValue, "object r = " + target + "." + property.Name + ";"))
            && !Compiles(Program(type, onValue, target + "." + property.Name + " = " + Default(property.PropertyType) + ";")))
        {
            return "an accessor bound where its property " + property.Name + " is refused";
        }

        return null;
    }

    // A call made with default arguments ("null" for every reference) names a method by its name and argument count
    // only: when an overload of that count has a signature scripts may reach, the compiler may have bound that one.
    private static bool HasPermittedOverload(Type type, MemberInfo bound) =>
        bound is MethodInfo method
        && type.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance).Any(other =>
            other != method && other.Name == method.Name && other.IsStatic == method.IsStatic
            && other.GetParameters().Length == method.GetParameters().Length && !Signature(other).Any(IsForbidden));

    private static IEnumerable<Type> Signature(MemberInfo member)
    {
        if (member.DeclaringType is { } declaring)
        {
            yield return declaring;
        }

        switch (member)
        {
            case MethodInfo method:
                yield return method.ReturnType;
                foreach (var parameter in method.GetParameters())
                {
                    yield return parameter.ParameterType;
                }

                break;
            case PropertyInfo property:
                yield return property.PropertyType;
                break;
            case FieldInfo field:
                yield return field.FieldType;
                break;
        }
    }

    private static bool IsForbidden(Type type)
    {
        while (type.HasElementType)
        {
            type = type.GetElementType()!;
        }

        if (type.IsConstructedGenericType && type.GetGenericArguments().Any(IsForbidden))
        {
            return true;
        }

        var nameSpace = type.Namespace ?? string.Empty;
        return Array.IndexOf(forbiddenTypes, type) >= 0 || typeof(MemberInfo).IsAssignableFrom(type) || typeof(Assembly).IsAssignableFrom(type)
            || forbiddenNamespaces.Any(n => nameSpace == n || nameSpace.StartsWith(n + ".", StringComparison.Ordinal));
    }

    private static PropertyInfo? PropertyOf(MethodInfo accessor) =>
        accessor.DeclaringType?.GetProperties(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance)
            .FirstOrDefault(p => p.GetMethod?.Name == accessor.Name || p.SetMethod?.Name == accessor.Name);
}

/// <summary>
/// The stored preferences as a start reads them: the file parsed, the window's kept size through the size choice,
/// which must stay within [minimum, monitor], and only a size in range counted as one to keep. A damaged file is
/// set aside and the preferences start empty; that is its ordinary refusal.
/// </summary>
internal sealed class PreferencesTarget : Target
{
    private const int MonitorWidth = 1920;
    private const int MonitorHeight = 1080;

    private readonly string folder = Directory.CreateTempSubdirectory("fuzz-preferences").FullName;

    public PreferencesTarget()
    {
        HelmLog.Handler = new SilentLog();
        Seeds =
        [
            Encoding.UTF8.GetBytes("""{"window.width":1280,"window.height":720,"window.fullscreen":0,"Analytics.DeviceId":"d"}"""),
            Encoding.UTF8.GetBytes("""{"window.width":2147483647,"window.height":-5}"""),
            Encoding.UTF8.GetBytes("""{"window.width":"wide","volume":100000,"a":"\u00e9"}"""),
        ];
    }

    public override string Name => "preferences";

    public override IReadOnlyList<byte[]> Seeds { get; }

    public override void Read(byte[] input)
    {
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            File.Delete(file);
        }

        Application.dataDirectoryOverride = folder;
        File.WriteAllBytes(Path.Combine(folder, Preferences.FileName), input);
        Preferences.Reset();
        var width = Preferences.GetInt("window.width");
        var height = Preferences.GetInt("window.height");
        _ = Preferences.GetString("Analytics.DeviceId");
        var (chosenWidth, chosenHeight) = WindowSizeChoice.Choose(width, height, 1280, 720, MonitorWidth, MonitorHeight);
        if (chosenWidth < WindowSizeChoice.MinimumWidth || chosenHeight < WindowSizeChoice.MinimumHeight || chosenWidth > MonitorWidth || chosenHeight > MonitorHeight)
        {
            throw new InvalidOperationException("a stored size of " + width + " x " + height + " opens a window of " + chosenWidth + " x " + chosenHeight);
        }

        if (!WindowSizeChoice.IsStorable(chosenWidth, chosenHeight, MonitorWidth, MonitorHeight))
        {
            throw new InvalidOperationException("the chosen size " + chosenWidth + " x " + chosenHeight + " would not be kept");
        }
    }

    public override bool IsRefusal(Exception error) => false;

    private sealed class SilentLog : ILogHandler
    {
        public void LogFormat(LogType logType, object? context, string format, params object?[] args)
        {
        }

        public void LogException(Exception exception, object? context)
        {
        }
    }
}
