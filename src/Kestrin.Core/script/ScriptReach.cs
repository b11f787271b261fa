using System.Globalization;
using System.Reflection;
using Framework;

namespace VelmScript;

/// <summary>
/// What script text may reach of native code: the game's, the engine's and the toolkit's types, value types,
/// collections, math and text. Never types that wrap files, processes, the network, the environment, reflection,
/// interop, assembly loading or invocation by name, nor the script system's own settings. A type is refused by kind:
/// with every type derived from it, implementing it or nested in it; a member is refused when any type of its
/// signature is. The developer tools are refused but for the entry points window scripts name them by. Checked where
/// the compiler binds types and members, where a native program ("@" and a class's full name) binds its class and its
/// functions, and by every other place that turns a name from data into a call. The audit test of the end-to-end
/// suite walks what these rules let scripts reach and fails for any unreviewed effect on the world.
/// </summary>
public static class ScriptReach
{
    static ScriptReach() => FrameworkReset.Register(Reset);

    // Namespaces whose types scripts may use; a namespace is allowed with everything nested in it unless marked exact.
    // Types of the platform's own "System" namespace are further limited to the kinds System allows.
    private static readonly (string name, bool nested)[] defaultNamespaces =
    [
        ("", false), ("System", false), ("System.Collections", true), ("System.Text", true), ("System.Globalization", false),
        ("System.Linq", false), ("Framework", true), ("VelmScript", true), ("VelmWin", true), ("GameScripts", true),
        ("Helm", true), ("Game", true), ("Behaviors", true),
    ];

    // Never reachable, even inside an allowed namespace: files, processes, network, reflection, interop, threads,
    // serialisers that build objects by name, downloads, patches, saves, the engine's backend, the host, and the
    // player's account with its social logins (the game never makes an account).
    private static readonly string[] deniedNamespaces =
    [
        "System.IO", "System.Diagnostics", "System.Reflection", "System.Net", "System.Runtime", "System.Threading",
        "System.Security", "System.Linq.Expressions", "System.Text.RegularExpressions", "System.Text.Json", "Microsoft",
        "Framework.Reflection", "Framework.Source.VelmScript.Tools", "Framework.SaveManagement", "Framework.AssetManagement",
        "Framework.Download", "Framework.CloudSave", "Helm.Raylib", "Game.Desktop", "Framework.UserManagement",
    ];

    // Reference types of "System" beside its value types, interfaces, delegates and exceptions.
    private static readonly Type[] systemTypes =
    [
        typeof(object), typeof(string), typeof(Math), typeof(MathF), typeof(Array), typeof(Convert), typeof(Enum),
        typeof(Nullable), typeof(Random), typeof(StringComparer), typeof(BitConverter), typeof(Tuple), typeof(Version),
        typeof(EventArgs), typeof(Uri),
    ];

    // The vector maths of the engine's positions and sizes, from a namespace scripts do not otherwise reach.
    private static readonly Type[] mathTypes =
    [
        typeof(System.Numerics.Vector2), typeof(System.Numerics.Vector3), typeof(System.Numerics.Vector4),
        typeof(System.Numerics.Quaternion), typeof(System.Numerics.Matrix3x2), typeof(System.Numerics.Matrix4x4),
        typeof(System.Numerics.Plane),
    ];

    // Types of allowed namespaces that wrap files, the environment, reflection or calls by name, that prove who the
    // device is, that run or reset the engine and the framework, or that change what scripts may reach and how long
    // they may run; and the return type of methods that return nothing, which no variable can hold. Each is refused with every type derived from it or nested in it.
    private static readonly Type[] deniedTypes =
    [
        typeof(void), typeof(RuntimeTypeHandle), typeof(RuntimeMethodHandle), typeof(RuntimeFieldHandle), typeof(ModuleHandle),
        typeof(Framework.AssemblyHelper), typeof(Framework.TypeHelper), typeof(Framework.ConvertAny), typeof(ScriptReach),
        typeof(ScriptCompilerSettings), typeof(VelmScriptCompiler), typeof(ScriptLimits), typeof(Helm.DeviceIdentity),
        typeof(Helm.WebRequest), typeof(Helm.WebRequestAsyncOperation), typeof(Helm.HelmPlayer), typeof(Helm.HelmWorld),
        typeof(Helm.IHelmBackend), typeof(FrameworkReset),
    ];

    // Types of other modules (this module cannot see them) refused by full name, with every type derived from them,
    // implementing them or nested in them: file and log writers, the settings, what starts, steps and stops the
    // framework (its core, its systems, tasks, start-up services and warm-ups, the game-logic set-up, the sound bank's loader),
    // and the developer tools (their entry points stay, listed below).
    private static readonly string[] deniedTypeNames =
    [
        "Framework.IOUtils", "Framework.FileCache", "Framework.FileLogger", "Framework.AppLaunch", "Framework.RemoteConfig",
        "Framework.FileStorageManager", "Framework.SystemConfiguration", "Framework.SaveSystemParameters",
        "Framework.SystemCore", "Framework.ISystem", "Framework.ITask", "Framework.IStartupTaskServices", "Framework.LaterWarmUps",
        "Framework.GameLogicProvider", "Framework.Sound.SoundBankFile",
        "Framework.CustomerSupportScriptChecker", "Framework.RemoteCommands", "Framework.TechSupportHelper", "Framework.SupportHelper",
        "Framework.ProfilerHelper", "Framework.Helpers.ProfilerHelperExtensions", "Framework.Helpers.MemoryHelper",
        "Framework.LocalNotifications.LocalNotificationGUI", "Framework.InAppPurchase.InAppPurchaserDebugGUI",
        "LogGUIHelper", "QaPerfReportManager", "AutoTestJob", "AndroidBatteryInfo", "VelmoraScreenRecorderAndroid",
    ];

    // The developer tools' own namespaces: refused but for their entry points, and for the record a debug function
    // is handed when it runs ("CloudDebugFunction this"), which holds only that function's own texts.
    private static readonly string[] toolNamespaces = ["Framework.DebugHelpers", "Framework.AutoTest", "Framework.Profiling", "KestrinRemote", "Online.Testing"];

    private static readonly string[] toolRecords = ["Framework.DebugHelpers.CloudDebugFunction"];

    // The developer tools' entry points, which window scripts reach by class and operation name: the windows'
    // Show, Close and Initialize, and the support upload that calls the asking element back by a function's name.
    // A static method of a generic host is named by its open declaration.
    private static readonly (string type, string member)[] entryPoints =
    [
        ("Framework.DebugHelpers.DebugHelperGUI`1", "Show"), ("Framework.DebugHelpers.ContentBundleGUI", "Show"),
        ("Framework.DebugHelpers.ContentBundleGUI", "Close"), ("Framework.DebugHelpers.GlobalInspectorGUI", "Show"),
        ("Framework.DebugHelpers.LocalizationFontTester", "Show"), ("Framework.LocalNotifications.LocalNotificationGUI", "Show"),
        ("Framework.LocalNotifications.LocalNotificationGUI", "Close"), ("Framework.DebugHelpers.CloudDebugFunctionGUI", "Initialize"),
        ("Framework.DebugHelpers.CloudDebugFunctionGUI", "Show"), ("Framework.DebugHelpers.CloudDebugFunctionGUI", "Close"),
        ("Framework.TechSupportHelper", "SendRelevantFilesToStorage"), ("Framework.TechSupportHelper", "SetAsAttachFile"),
    ];

    // Members that touch files or the folders files go to (a screenshot is written to the path it is given), hand out
    // the data folder's path, load the settings, stop the game, or change the whole process's culture, on types that
    // are otherwise reachable. A property's accessors are refused
    // with it; a member is refused on every type derived from the one named.
    private static readonly (string type, string member)[] deniedMembers =
    [
        ("Framework.JsonUtils", "SerializeFile"), ("Framework.JsonUtils", "SerializePretty"),
        ("Framework.JsonUtils", "DeserializeFile"), ("Framework.JsonUtils", "TryDeserializeFile"),
        ("Helm.Application", "dataDirectoryOverride"), ("Helm.Application", "dataDirectoryVariable"),
        ("Helm.Application", "persistentDataPath"), ("Helm.Application", "streamingAssetsPath"), ("Helm.Application", "dataPath"),
        ("Framework.Log", "appDataPath"), ("Helm.Resources", "root"), ("Helm.ScreenCapture", "CaptureScreenshot"),
        ("Framework.HelmHelper", "ForceCrash"), ("Framework.ScriptUtils", "DebugDisplayAllFunctions"), ("Framework.SystemCore", "LoadConfig"),
        ("Framework.TempCache`2", "SetBackupPath"), ("Framework.SocialManagement.AchievementsSource", "FilePath"),
        ("Framework.LocalNotifications.LocalNotificationAdapter_Desktop", "FilePath"), ("Framework.OnlineConfigCache", "ContentPath"),
        ("Framework.OnlineConfigCache", "PathOf"), ("Framework.Helpers.AnalyticsRecorder", "FilePath"),
        ("Framework.Helpers.AnalyticsRecorder", "OldFilePath"),
        ("System.Globalization.CultureInfo", "DefaultThreadCurrentCulture"), ("System.Globalization.CultureInfo", "DefaultThreadCurrentUICulture"),
        ("System.Globalization.CultureInfo", "CurrentCulture"), ("System.Globalization.CultureInfo", "CurrentUICulture"),
    ];

    // Reflection handles are refused by kind wherever they come from (the platform's own type object lives in "System").
    private static readonly Type[] deniedBases = [typeof(MemberInfo), typeof(Assembly), typeof(Module), typeof(ParameterInfo)];

    private static readonly List<(string name, bool nested)> allowedNamespaces = [.. defaultNamespaces];

    // Whether a type is of a denied kind never changes, and finding out walks its bases and interfaces: kept once found.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> deniedKinds = new();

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
        // Pointers cannot be made by scripts; spans and other stack-only types cannot live in a variable's slot.
        if (type.IsPointer || type.IsByRefLike)
        {
            return false;
        }

        while (type.HasElementType)
        {
            type = type.GetElementType()!;
            if (type.IsPointer || type.IsByRefLike)
            {
                return false;
            }
        }

        if (type.IsGenericParameter)
        {
            return true;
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

        // A type hidden from other modules is no part of what a module offers to scripts.
        if (!type.IsVisible || IsDeniedKind(type))
        {
            return false;
        }

        foreach (var denied in deniedBases)
        {
            if (denied.IsAssignableFrom(type))
            {
                return false;
            }
        }

        if (Array.IndexOf(mathTypes, type) >= 0)
        {
            return true;
        }

        var nameSpace = type.Namespace ?? string.Empty;
        foreach (var denied in deniedNamespaces)
        {
            if (InNamespace(nameSpace, denied, true))
            {
                return false;
            }
        }

        foreach (var denied in toolNamespaces)
        {
            if (InNamespace(nameSpace, denied, true) && Array.IndexOf(toolRecords, type.FullName) < 0)
            {
                return false;
            }
        }

        if (nameSpace == "System" && !IsSystemTypeReachable(type))
        {
            return false;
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

    /// <summary>
    /// Whether a member may be bound: the type it is reached through, its declaring type and every type in its
    /// signature are reachable, and it is not one of the members refused by name. A property's or an event's
    /// accessor method is reachable only where the property or event is.
    /// </summary>
    public static bool IsMemberReachable(MemberInfo member, Type reachedThrough)
    {
        if (IsEntryPoint(member))
        {
            return member is MethodInfo { IsStatic: true } entry && AreParametersReachable(entry.GetParameters());
        }

        if (!IsTypeReachable(reachedThrough) || (member.DeclaringType is { } declaring && !IsTypeReachable(declaring)))
        {
            return false;
        }

        if (member is MethodInfo { IsSpecialName: true } accessor && AccessorOwner(accessor) is { } owner && !IsMemberReachable(owner, reachedThrough))
        {
            return false;
        }

        foreach (var (type, name) in deniedMembers)
        {
            if (member.Name == name && (IsOfKind(member.DeclaringType, type) || IsOfKind(reachedThrough, type)))
            {
                return false;
            }
        }

        return member switch
        {
            MethodInfo method => (method.ReturnType == typeof(void) || IsTypeReachable(method.ReturnType)) && AreParametersReachable(method.GetParameters()),
            ConstructorInfo constructor => AreParametersReachable(constructor.GetParameters()),
            PropertyInfo property => IsTypeReachable(property.PropertyType) && AreParametersReachable(property.GetIndexParameters()),
            FieldInfo field => IsTypeReachable(field.FieldType),
            EventInfo handler => handler.EventHandlerType is null || IsTypeReachable(handler.EventHandlerType),
            _ => true,
        };
    }

    /// <summary>Whether a native program may name the class: a reachable one, or a developer tool with entry points.</summary>
    public static bool IsNativeClassReachable(Type type)
    {
        if (IsTypeReachable(type))
        {
            return true;
        }

        for (Type? step = type; step is not null; step = step.BaseType)
        {
            var name = DefinitionName(step);
            foreach (var (owner, _) in entryPoints)
            {
                if (owner == name)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Raises the compile error that names a member scripts may not reach.</summary>
    public static void EnsureReachable(MemberInfo member, Type reachedThrough, Token? token)
    {
        if (!IsMemberReachable(member, reachedThrough))
        {
            throw new CompilationException(token, Refusal(member, reachedThrough));
        }
    }

    /// <summary>Raises the compile error that names a type scripts may not reach.</summary>
    public static void EnsureReachable(Type type, Token? token)
    {
        if (!IsTypeReachable(type))
        {
            throw new CompilationException(token, string.Format(CultureInfo.InvariantCulture, "'{0}' is not reachable from scripts", Framework.TypeHelper.GetFriendlyName(type)));
        }
    }

    /// <summary>The refusal text naming a member: "'Type.Member' is not reachable from scripts".</summary>
    public static string Refusal(MemberInfo member, Type reachedThrough) =>
        string.Format(CultureInfo.InvariantCulture, "'{0}.{1}' is not reachable from scripts", Framework.TypeHelper.GetFriendlyName(reachedThrough), member.Name);

    // A denied type or one derived from it; or a type derived from, implementing or nested in a type denied by name.
    // A constructed generic type is of its definition's kind. (The compiler's own nested marker types stay reachable.)
    private static bool IsDeniedKind(Type type) => deniedKinds.GetOrAdd(type, static type => FindDeniedKind(type));

    private static bool FindDeniedKind(Type type)
    {
        for (Type? step = type; step is not null; step = step.BaseType)
        {
            if (Array.IndexOf(deniedTypes, step.IsConstructedGenericType ? step.GetGenericTypeDefinition() : step) >= 0)
            {
                return true;
            }
        }

        for (Type? outer = type; outer is not null; outer = outer.DeclaringType)
        {
            for (Type? step = outer; step is not null; step = step.BaseType)
            {
                if (Array.IndexOf(deniedTypeNames, DefinitionName(step)) >= 0)
                {
                    return true;
                }
            }

            foreach (var contract in outer.GetInterfaces())
            {
                if (Array.IndexOf(deniedTypeNames, DefinitionName(contract)) >= 0 || Array.IndexOf(deniedTypes, contract) >= 0)
                {
                    return true;
                }
            }
        }

        return false;
    }

    // Whether the type is the named one or derived from it.
    private static bool IsOfKind(Type? type, string name)
    {
        for (var step = type; step is not null; step = step.BaseType)
        {
            if (DefinitionName(step) == name)
            {
                return true;
            }
        }

        return false;
    }

    // An entry point of a developer tool, named by the open declaration of its class.
    private static bool IsEntryPoint(MemberInfo member)
    {
        if (member.DeclaringType is not { } declaring)
        {
            return false;
        }

        var name = DefinitionName(declaring);
        foreach (var (type, entry) in entryPoints)
        {
            if (entry == member.Name && type == name)
            {
                return true;
            }
        }

        return false;
    }

    private static string? DefinitionName(Type type) => (type.IsConstructedGenericType ? type.GetGenericTypeDefinition() : type).FullName;

    // The property or event whose accessor the method is, or none.
    private static MemberInfo? AccessorOwner(MethodInfo method)
    {
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var declaring = method.DeclaringType;
        if (declaring is null)
        {
            return null;
        }

        foreach (var property in declaring.GetProperties(declared))
        {
            if (IsSameMethod(property.GetMethod, method) || IsSameMethod(property.SetMethod, method))
            {
                return property;
            }
        }

        foreach (var handler in declaring.GetEvents(declared))
        {
            if (IsSameMethod(handler.AddMethod, method) || IsSameMethod(handler.RemoveMethod, method) || IsSameMethod(handler.RaiseMethod, method))
            {
                return handler;
            }
        }

        return null;
    }

    // Compared by metadata, so a method reached through a derived or constructed type matches its declaration.
    private static bool IsSameMethod(MethodInfo? candidate, MethodInfo method) =>
        candidate is not null && candidate.MetadataToken == method.MetadataToken && candidate.Module == method.Module;

    private static bool AreParametersReachable(ParameterInfo[] parameters)
    {
        foreach (var parameter in parameters)
        {
            if (!IsTypeReachable(parameter.ParameterType))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsSystemTypeReachable(Type type) =>
        type.IsValueType || type.IsInterface || Array.IndexOf(systemTypes, type) >= 0
        || (type.IsGenericTypeDefinition && type.Name.StartsWith("Tuple`", StringComparison.Ordinal))
        || type.BaseType == typeof(MulticastDelegate) || typeof(Exception).IsAssignableFrom(type);

    private static bool InNamespace(string nameSpace, string root, bool nested) =>
        nameSpace == root || (nested && root.Length > 0 && nameSpace.Length > root.Length && nameSpace[root.Length] == '.'
            && nameSpace.StartsWith(root, StringComparison.Ordinal));
}
