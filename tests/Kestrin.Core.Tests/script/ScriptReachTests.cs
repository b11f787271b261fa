using System.Reflection;
using VelmScript;

namespace Kestrin.Core.Tests.script;

[Collection(StaticStateCollection.Name)]
public sealed class ScriptReachTests : IDisposable
{
    private readonly TreeBuilder t = new();

    public void Dispose() => ScriptReach.Reset();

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
        var error = Assert.Throws<CompilationException>(() =>
            type.GetProperty(member) is null ? t.Call(type, member, CallArguments(type, member)) : t.Member(t.Const(type), member));

        Assert.Equal(expected, error.errorMessage.Contains("reason: ", StringComparison.Ordinal) ? error.errorMessage[(error.errorMessage.LastIndexOf("CS: ", StringComparison.Ordinal) + 4)..] : error.errorMessage);
    }

    private Expression[] CallArguments(Type type, string member)
    {
        var method = type.GetMethods().Where(m => m.Name == member).OrderBy(m => m.GetParameters().Length).First();
        return [.. method.GetParameters().Select(p => p.ParameterType == typeof(string) ? t.Const("x") : p.ParameterType == typeof(Type) ? t.Const(typeof(int)) : t.Const(1))];
    }

    [Fact]
    public void ReflectionThroughAValueIsRefused()
    {
        var text = t.Declare("text", typeof(string));
        var type = t.Call(t.Var(text), "GetType");

        Assert.Equal(typeof(Type), type.GetEvalType());
        Assert.Contains("'System.Type.GetMethods' is not reachable from scripts", Assert.Throws<CompilationException>(() => t.Call(type, "GetMethods")).errorMessage);
        Assert.Contains("'System.Type.Assembly' is not reachable", Assert.Throws<CompilationException>(() => t.Member(type, "Assembly")).errorMessage);
    }

    [Fact]
    public void OrdinaryTypesAndAllowedNamespacesAreReachable()
    {
        Assert.Equal(2.0, t.Call(typeof(Math), "Sqrt", t.Const(4.0)).Eval(null));
        Assert.True(ScriptReach.IsTypeReachable(typeof(List<int>)));
        Assert.True(ScriptReach.IsTypeReachable(typeof(System.Text.StringBuilder)));
        Assert.False(ScriptReach.IsTypeReachable(typeof(List<FileInfo>)));
        Assert.False(ScriptReach.IsTypeReachable(typeof(Native)));

        ScriptReach.AllowNameSpace("Kestrin.Core.Tests");

        Assert.True(ScriptReach.IsTypeReachable(typeof(Native[])));
        ScriptReach.Reset();
        Assert.False(ScriptReach.IsTypeReachable(typeof(Native)));
    }
}
