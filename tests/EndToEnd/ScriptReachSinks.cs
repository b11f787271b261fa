using System.Reflection;

namespace EndToEnd;

/// <summary>
/// Which calls into code outside the game's modules act on the world: files and folders, the environment and
/// processes, the network, reflection that invokes or loads code, and native code. Named "kind Type.Member".
/// </summary>
internal static class ScriptReachSinks
{
    // Types all of whose members open, make, move, delete or list files and folders.
    private static readonly string[] FileTypes =
    [
        "System.IO.File", "System.IO.Directory", "System.IO.FileInfo", "System.IO.DirectoryInfo", "System.IO.FileSystemInfo",
        "System.IO.FileStream", "System.IO.RandomAccess", "System.IO.FileSystemWatcher", "System.IO.Compression.ZipFile",
        "System.IO.MemoryMappedFiles.MemoryMappedFile", "System.IO.Pipes.NamedPipeServerStream", "System.IO.Pipes.NamedPipeClientStream",
    ];

    // What members of those types do that opens, makes, moves, deletes or lists a file or folder, by the start of
    // their name; the rest only read a name or a date, ask whether a path exists, or work on a file already open.
    private static readonly string[] FileActions =
    [
        "Open", "Create", "Read", "Write", "Append", "Delete", "Move", "Copy", "Replace", "Enumerate", "GetFiles",
        "GetDirectories", "GetFileSystemEntries", "Set", "ResolveLinkTarget", "Encrypt", "Decrypt", ".ctor", "set_CurrentDirectory",
    ];

    // Of those, the types whose constructor only holds a path.
    private static readonly string[] PathHolders = ["System.IO.FileInfo", "System.IO.DirectoryInfo"];

    // Readers and writers that open a file when given its path.
    private static readonly string[] PathTakingTypes =
    [
        "System.IO.StreamReader", "System.IO.StreamWriter", "System.Xml.XmlReader", "System.Xml.XmlWriter",
    ];

    private static readonly string[] EnvironmentMembers =
    [
        "GetEnvironmentVariable", "GetEnvironmentVariables", "SetEnvironmentVariable", "ExpandEnvironmentVariables", "Exit",
        "FailFast", "GetFolderPath", "get_CurrentDirectory", "set_CurrentDirectory", "GetCommandLineArgs", "get_CommandLine",
        "get_UserName", "get_MachineName", "get_UserDomainName", "GetLogicalDrives", "get_SystemDirectory", "get_ProcessPath",
    ];

    private static readonly string[] NetworkNamespaces = ["System.Net.Sockets", "System.Net.Http", "System.Net.WebSockets", "System.Net.Quic", "System.Net.NetworkInformation"];

    private static readonly string[] NetworkTypes = ["System.Net.Dns", "System.Net.HttpListener", "System.Net.WebRequest", "System.Net.HttpWebRequest", "System.Net.WebClient"];

    // Members of network types that only build or read a value, and send or receive nothing.
    private static readonly string[] NetworkQuietPrefixes = ["get_", "set_", "Dispose", "Close", "Shutdown", "ToString", "Equals", "GetHashCode", "op_"];

    private static readonly string[] ReflectionCalls =
    [
        "System.Reflection.MethodBase.Invoke", "System.Reflection.MethodInfo.Invoke", "System.Reflection.ConstructorInfo.Invoke",
        "System.Reflection.PropertyInfo.GetValue", "System.Reflection.PropertyInfo.SetValue", "System.Reflection.FieldInfo.GetValue",
        "System.Reflection.FieldInfo.SetValue", "System.Reflection.FieldInfo.SetValueDirect", "System.Reflection.FieldInfo.GetValueDirect",
        "System.Reflection.MethodInfo.CreateDelegate", "System.Delegate.DynamicInvoke", "System.Delegate.CreateDelegate",
        "System.Activator.CreateInstance", "System.Activator.CreateInstanceFrom", "System.Type.InvokeMember", "System.Type.GetType",
        "System.Reflection.Assembly.Load", "System.Reflection.Assembly.LoadFrom", "System.Reflection.Assembly.LoadFile",
        "System.Reflection.Assembly.UnsafeLoadFrom", "System.Reflection.Assembly.CreateInstance", "System.AppDomain.Load",
        "System.AppDomain.ExecuteAssembly", "System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject",
        "System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor",
    ];

    private static readonly string[] NativeNamespaces = ["Raylib_cs", "System.Runtime.InteropServices"];

    // Interop helpers that move no control into native code.
    private static readonly string[] NativeQuietTypes =
    [
        "System.Runtime.InteropServices.CollectionsMarshal", "System.Runtime.InteropServices.MemoryMarshal",
        "System.Runtime.InteropServices.GCHandle", "System.Runtime.InteropServices.RuntimeInformation",
        "System.Runtime.InteropServices.OSPlatform",
    ];

    public static string? Classify(MethodBase method)
    {
        var type = method.DeclaringType;
        var typeName = type?.FullName ?? string.Empty;
        var nameSpace = type?.Namespace ?? string.Empty;
        var member = typeName + "." + method.Name;
        if (type is { IsGenericType: true })
        {
            typeName = type.GetGenericTypeDefinition().FullName ?? typeName;
        }

        if (FileTypes.Contains(typeName) && FileActions.Any(action => method.Name.StartsWith(action, StringComparison.Ordinal))
            && !(method.IsConstructor && PathHolders.Contains(typeName)) && typeName != "System.IO.RandomAccess")
        {
            return "file " + member;
        }

        if (PathTakingTypes.Contains(typeName) && method.GetParameters() is [{ ParameterType: var first }, ..] && first == typeof(string)
            && (method.IsConstructor || method.Name == "Create"))
        {
            return "file " + member;
        }

        if ((typeName == "System.Environment" && EnvironmentMembers.Contains(method.Name))
            || (typeName == "System.AppContext" && method.Name is "SetData" or "SetSwitch" or "get_BaseDirectory")
            || (typeName == "System.IO.Path" && method.Name is "GetTempPath" or "GetTempFileName")
            || nameSpace == "System.Diagnostics" && typeName is "System.Diagnostics.Process" or "System.Diagnostics.ProcessStartInfo")
        {
            return "environment " + member;
        }

        if ((NetworkNamespaces.Contains(nameSpace) || NetworkTypes.Contains(typeName))
            && !NetworkQuietPrefixes.Any(prefix => method.Name.StartsWith(prefix, StringComparison.Ordinal))
            && !(method.IsConstructor && typeName.EndsWith("Content", StringComparison.Ordinal)))
        {
            return "network " + member;
        }

        // A type argument's own constructor (new T()) is chosen by the code, not by data.
        var madeByTypeArgument = method is MethodInfo { IsGenericMethod: true } && method.GetParameters().Length == 0;
        if ((ReflectionCalls.Contains(member) && !madeByTypeArgument) || nameSpace == "System.Runtime.Loader")
        {
            return "reflection " + member;
        }

        if ((NativeNamespaces.Any(native => nameSpace == native || nameSpace.StartsWith(native + ".", StringComparison.Ordinal)) && !NativeQuietTypes.Contains(typeName))
            || method.Attributes.HasFlag(MethodAttributes.PinvokeImpl))
        {
            return "native " + member;
        }

        return null;
    }
}
