/*
 * Runs scripts that call the C# methods of Native and checks results, evaluation order and
 * allocation. Calls take two routes: compiled script source that names Native, and a native
 * program, made from "@" and a class name, whose static methods are called by name. Native's list
 * and counter are static, so the constructor resets them before each test.
 */
using Helm.Testing;
using VelmScript;

namespace Kestrin.Core.Tests.script;

/// <summary>Scripts calling C# methods: results read as each number kind, the order values are evaluated in, and no allocation once warm.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class NativeCallTests : IDisposable
{
    private readonly HeadlessHost host = new(FrameworkReset.ResetAll);

    public NativeCallTests()
    {
        // Scripts in this class name Native, which lies in this namespace.
        ScriptReach.AllowNameSpace("Kestrin.Core.Tests");
        Native.calls.Clear();
        Native.counter = 0;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Rows cover conversions on the way in and out. Half(5) is 2.5, which the cast cuts to 2.
    /// IsEven takes a long but is also given an int. AddBoth gives 5 and then 5 + 2 = 7 on the same
    /// instance. Null joined with "x" is "x", so the counter ends at 3 + 1 = 4.
    /// </summary>
    public static TheoryData<string, object?> Calls => new()
    {
        { "int Run() { return (int)Native.Half(5); }", 2 },
        { "float Run() { return Native.Half(5) + 1; }", 3.5f },
        { "long Run() { long s = 10; s = s + Native.Twice(3); return s; }", 16L },
        { "double Run() { double d = Native.Twice(2); return d / 8; }", 0.5 },
        { "bool Run() { bool odd = Native.IsEven(3); return Native.IsEven(4) && !odd; }", true },
        { "bool Run() { long n = 6; return Native.IsEven(n); }", true },
        { "double Run() { return Native.Mix(0.5, 1.5f, 2l); }", 4.0 },
        { "int Run() { Native n = new Native(); n.AddBoth(2, 3); return n.AddBoth(1, 1); }", 7 },
        { "string Run() { string s = \"ab\"; return s.ToUpper() + s.Length; }", "AB2" },
        { "int Run() { Native.Count(\"abc\"); Native.Count(null + \"x\"); return Native.counter; }", 4 },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void CallsGiveTheMethodsResultInTheKindTheScriptReads(string source, object? expected) =>
        Assert.Equal(expected, new VelmScriptProgram(source).CallMethod("Run"));

    [Fact]
    public void AnInstanceIsEvaluatedAfterTheMethodsArguments()
    {
        // Each part of the call notes its name as it is evaluated. The expected order differs from
        // C#, which would evaluate the target before the arguments.
        new VelmScriptProgram("void Run() { Native.Tagged(\"target\").AddBoth(Native.Noted(\"first\"), Native.Noted(\"second\")); }").CallMethod("Run");

        Assert.Equal(["first", "second", "target"], Native.calls);
    }

    [Fact]
    public void CallsIntoCSharpAllocateNothingOnceWarm()
    {
        const string source = """
            long t = 0;
            void Run(Native n, string s) {
                t = 0;
                for (int i = 0; i < 100; i++) {
                    t = t + Native.Twice(i) + n.AddBoth(i, 1) + (long)Native.Half(i) + (long)Native.Mix(0.5, 1.5f, t);
                    if (Native.IsEven(t)) { Native.Count(s); }
                }
            }
            """;
        var run = new VelmScriptProgram(source).GetFunction("Run")!;
        // Built once outside the measured call, so neither the array nor the Native object counts
        // as allocation of the call.
        object?[] arguments = [new Native(), "abc"];
        // Two warm-up runs let one-time work happen before measuring.
        run.CallFunction(arguments);
        run.CallFunction(arguments);

        var allocated = SteadyState.BytesAllocated(() => run.CallFunction(arguments));

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ANativeProgramCallWithReferenceValuesAllocatesNothingOnceWarm()
    {
        var program = VelmScriptBaseProgram.CompileNewScript("@" + typeof(Native).FullName, null, null)!;
        // A string is already a reference, so passing it needs no boxing, and Count returns
        // nothing that would have to be boxed either.
        object?[] arguments = ["abcd"];
        program.CallMethod("Count", arguments);

        var before = GC.GetAllocatedBytesForCurrentThread();
        program.CallMethod("Count", arguments);
        program.TryCallMethod(out _, "Count", arguments);
        // Taken before the assertions, which may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Three calls of four characters each: 12 shows that the warm-up, CallMethod and
        // TryCallMethod all reached the method.
        Assert.Equal(12, Native.counter);
    }

    /// <summary>
    /// The short is widened to int, and null for an int parameter becomes 0, so null and 3 add up
    /// to 3.
    /// </summary>
    public static TheoryData<object?[], object?> NativeProgramValues => new()
    {
        { [2, 3], 5 },
        { [(short)2, 3], 5 },
        { [null, 3], 3 },
    };

    [Theory]
    [MemberData(nameof(NativeProgramValues))]
    public void ANativeProgramTakesValuesOfTheExactTypeAndWhatReflectionWidens(object?[] values, object? expected)
    {
        var program = VelmScriptBaseProgram.CompileNewScript("@" + typeof(NativeScript).FullName, null, null)!;

        Assert.Equal(expected, program.CallMethod("Add", values));
    }
}
