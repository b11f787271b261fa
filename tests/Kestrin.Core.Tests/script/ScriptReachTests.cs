/*
 * Checks which .NET types and members a script may bind to, and that a refusal names the culprit
 * and comes while the tree is built or the source compiled, before any script code runs. Some
 * cases build nodes by hand with TreeBuilder, others compile source text, and small helpers reduce
 * each route to its error message. The allowed namespaces are static state in ScriptReach, so the
 * class joins the static state collection, and a test that needs Watcher or Native allows their
 * namespace itself.
 */
using System.Reflection;
using VelmScript;

namespace Kestrin.Core.Tests.script;

[Collection(StaticStateCollection.Name)]
public sealed class ScriptReachTests : IDisposable
{
    private readonly HeadlessHost host = new(FrameworkReset.ResetAll);
    private readonly TreeBuilder t = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<Type, string, string> Refused => new()
    {
        { typeof(File), "Exists", "'System.IO.File.Exists' is not reachable from scripts" },
        { typeof(System.Diagnostics.Process), "GetCurrentProcess", "'System.Diagnostics.Process.GetCurrentProcess' is not reachable from scripts" },
        { typeof(Assembly), "LoadFrom", "'System.Reflection.Assembly.LoadFrom' is not reachable from scripts" },
        { typeof(Activator), "CreateInstance", "'System.Activator.CreateInstance' is not reachable from scripts" },
        { typeof(Environment), "Exit", "'System.Environment.Exit' is not reachable from scripts" },
        { typeof(System.Net.Dns), "GetHostName", "'System.Net.Dns.GetHostName' is not reachable from scripts" },
        { typeof(System.Runtime.InteropServices.Marshal), "AllocHGlobal", "'System.Runtime.InteropServices.Marshal.AllocHGlobal' is not reachable from scripts" },
        { typeof(Type), "GetTypeCode", "'System.Type.GetTypeCode' is not reachable from scripts" },
        { typeof(AppDomain), "CurrentDomain", "'System.AppDomain.CurrentDomain' is not reachable from scripts" },
        { typeof(Framework.AssemblyHelper), "FindType", "'Framework.AssemblyHelper.FindType' is not reachable from scripts" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void PlatformServicesAreNeverReachable(Type type, string member, string expected)
    {
        // A name that is a property, such as CurrentDomain, is read as a member and the others are
        // called. The node is only built and not evaluated, so Environment.Exit would not run even
        // if the check let it through.
        var error = Assert.Throws<CompilationException>(() =>
            type.GetProperty(member) is null ? t.Call(type, member, CallArguments(type, member)) : t.Member(t.Const(type), member));

        Assert.Equal(expected, error.errorMessage.Contains("reason: ", StringComparison.Ordinal) ? error.errorMessage[(error.errorMessage.LastIndexOf("CS: ", StringComparison.Ordinal) + 4)..] : error.errorMessage);
    }

    private Expression[] CallArguments(Type type, string member)
    {
        // Takes the overload with the fewest parameters; First throws if the type has no public
        // method of that name.
        var method = type.GetMethods().Where(m => m.Name == member).OrderBy(m => m.GetParameters().Length).First();
        // LoadFrom(string) gets "x" and Exit(int) gets 1, so that a mismatch of arguments is not
        // what makes the call fail.
        return [.. method.GetParameters().Select(p => p.ParameterType == typeof(string) ? t.Const("x") : p.ParameterType == typeof(Type) ? t.Const(typeof(int)) : t.Const(1))];
    }

    [Fact]
    public void ReflectionThroughAValueIsRefused()
    {
        var text = t.Declare("text", typeof(string));
        // Declared as a Type outright, so that the members of Type are tested even though GetType
        // is refused.
        var type = t.Var(t.Declare("type", typeof(Type)));

        Assert.Contains("'string.GetType' is not reachable from scripts", Assert.Throws<CompilationException>(() => t.Call(t.Var(text), "GetType")).errorMessage);
        Assert.Contains("'System.Type.GetMethods' is not reachable from scripts", Assert.Throws<CompilationException>(() => t.Call(type, "GetMethods")).errorMessage);
        Assert.Contains("'System.Type.Assembly' is not reachable", Assert.Throws<CompilationException>(() => t.Member(type, "Assembly")).errorMessage);
    }

    /// <summary>
    /// The property row expects GetType and not Assembly, because s.GetType() is bound first and
    /// already refused. The indexer row gives only the end of the message, since the name of the
    /// dictionary type stands before it.
    /// </summary>
    public static TheoryData<string, string> RefusedReaches => new()
    {
        { "type by name", "'System.IO.File.Exists' is not reachable from scripts" },
        { "constructor", "'System.IO.FileInfo' is not reachable from scripts" },
        { "instance method through a value", "'string.GetType' is not reachable from scripts" },
        { "instance property through a value", "'string.GetType' is not reachable from scripts" },
        { "variable", "'System.IO.FileInfo' is not reachable from scripts" },
        { "cast", "'System.IO.FileInfo' is not reachable from scripts" },
        { "operator", "'System.Numerics.BigInteger.op_Addition' is not reachable from scripts" },
        { "indexer", ".Item' is not reachable from scripts" },
        { "event", "'System.AppDomain.ProcessExit' is not reachable from scripts" },
        { "native program", "Native class System.Diagnostics.Process is not reachable from scripts" },
        { "method taking an unreachable type", "'Kestrin.Core.Tests.script.Watcher.Watch' is not reachable from scripts" },
    };

    /// <summary>Every node kind that binds native code refuses what scripts may not reach, naming it.</summary>
    [Theory]
    [MemberData(nameof(RefusedReaches))]
    public void EveryNodeKindRefusesUnreachableCode(string kind, string expected)
    {
        // The kinds must match the rows exactly: an unknown one falls to the default arm, which
        // serves the row about the unreachable parameter type.
        var message = kind switch
        {
            "type by name" => CompileError("void f() { bool b = File.Exists(\"x\"); }"),
            "constructor" => RefusedAt(() => new AllocationExpression(TreeBuilder.Name("new"), typeof(FileInfo), [t.Const("x")])),
            "instance method through a value" => CompileError("void f() { string s = \"a\"; s.GetType().GetMethods(); }"),
            "instance property through a value" => CompileError("void f() { string s = \"a\"; object o = s.GetType().Assembly; }"),
            "operator" => RefusedAt(() => t.Bin("+", t.Const(new System.Numerics.BigInteger(1)), t.Const(new System.Numerics.BigInteger(2)))),
            "indexer" => RefusedAt(() => new IndexerExpression(TreeBuilder.Op("["), t.Var(t.Declare("d", typeof(Dictionary<string, FileInfo>))), [t.Const("k")])),
            "event" => RefusedAt(() => t.Member(t.Var(t.Declare("domain", typeof(AppDomain))), "ProcessExit")),
            "variable" => CompileError("void f() { FileInfo info = null; }"),
            "cast" => CompileError("void f() { object o = \"x\"; object info = (FileInfo)o; }"),
            "native program" => NativeProgramError("@System.Diagnostics.Process"),
            _ => WatcherError(),
        };

        Assert.Contains(expected, message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The constructor compiles the source, so the refusal is thrown without any function being
    /// called.
    /// </summary>
    private static string CompileError(string source) => Assert.Throws<CompilationException>(() => new VelmScriptProgram(source)).errorMessage;

    private static string RefusedAt(Func<Expression> build) => Assert.Throws<CompilationException>(build).errorMessage;

    /// <summary>
    /// This refusal is not thrown: the program comes back with a null NativeType and the message
    /// goes to the log, so a recording log is installed to read it. Single also demands that it is
    /// logged only once.
    /// </summary>
    private static string NativeProgramError(string text)
    {
        var log = new RecordingLog();
        Framework.CoreLog.Init(log);
        try
        {
            Assert.Null(((VelmScriptNativeProgram)VelmScriptBaseProgram.CompileNewScript(text, null, null)!).NativeType);
            return log.errors.Single();
        }
        finally
        {
            // CoreLog is static, so this must run even when an assertion above throws, or the
            // local log would stay installed.
            Framework.CoreLog.Init(null);
        }
    }

    private static string WatcherError()
    {
        // With the namespace allowed, Watcher itself is reachable, so the refusal must come from
        // the FileSystemEventHandler parameter.
        ScriptReach.AllowNameSpace("Kestrin.Core.Tests");
        return CompileError("void OnChanged(object s, object e) { } void Hook() { Watcher.Watch(OnChanged); }");
    }

    [Fact]
    public void OrdinaryTypesAndAllowedNamespacesAreReachable()
    {
        Assert.Equal(2.0, t.Call(typeof(Math), "Sqrt", t.Const(4.0)).Eval(null));
        Assert.True(ScriptReach.IsTypeReachable(typeof(List<int>)));
        Assert.True(ScriptReach.IsTypeReachable(typeof(System.Text.StringBuilder)));
        // A generic type is only as reachable as its arguments: List<int> passes and
        // List<FileInfo> does not. An array goes by its element type, as Native[] shows below.
        Assert.False(ScriptReach.IsTypeReachable(typeof(List<FileInfo>)));
        Assert.False(ScriptReach.IsTypeReachable(typeof(Native)));

        ScriptReach.AllowNameSpace("Kestrin.Core.Tests");

        Assert.True(ScriptReach.IsTypeReachable(typeof(Native[])));
        // Reset withdraws the namespace allowed above, so Native is refused again.
        ScriptReach.Reset();
        Assert.False(ScriptReach.IsTypeReachable(typeof(Native)));
    }
}

/// <summary>A reachable class whose method takes a delegate of a type scripts may not reach.</summary>
public static class Watcher
{
    public static void Watch(FileSystemEventHandler handler) => handler(null!, null!);
}
