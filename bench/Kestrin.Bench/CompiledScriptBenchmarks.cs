/*
 * Setup loads the same three workloads into VelmScript, Jint and Lua, and gives all three engines
 * one shared counter object. The run benchmarks then call functions that are already loaded, so
 * loading is not in their time; the compile benchmarks take separate generated sources and only
 * prepare them. The three sources must stay equal in work, or the rows no longer compare.
 */
using BenchmarkDotNet.Attributes;
using Jint;
using VelmScript;

namespace Kestrin.Bench;

/// <summary>
/// Compiled script programs side by side with the Jint and Lua interpreters: fib(25), a million additions, 100,000 reads and
/// writes of a C# property, and compiling a 200-line script. VelmScript functions cannot call themselves, so its fib
/// walks the same 242,785 calls with an explicit stack.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CompiledScriptBenchmarks
{
    /// <summary>
    /// Fib adds up the leaves of the call tree. For n = 3 the stack goes [3], [2, 1], pops 1
    /// (result 1), [1, 0], pops 0 and 1, and the result is 2. As k - 2 lies on top and is split
    /// first, n = 25 needs at most 13 of the 64 slots. Sum is a long because its result,
    /// 499,999,500,000, does not fit an int.
    /// </summary>
    private const string VelmSource = """
        int Fib(int n) {
            int[] stack = new int[64];
            int top = 1;
            int result = 0;
            stack[0] = n;
            while (top > 0) {
                top--;
                int k = stack[top];
                if (k < 2) { result += k; } else { stack[top] = k - 1; stack[top + 1] = k - 2; top += 2; }
            }
            return result;
        }
        long Sum() { long s = 0; for (int i = 0; i < 1000000; i++) { s = s + i; } return s; }
        void Props(BenchCounter c) { for (int i = 0; i < 100000; i++) { c.value = c.value + 1; } }
        """;

    private const string JsSource = """
        function fib(n) { return n < 2 ? n : fib(n - 1) + fib(n - 2); }
        function sum() { var s = 0; for (var i = 0; i < 1000000; i++) { s = s + i; } return s; }
        function props() { for (var i = 0; i < 100000; i++) { obj.value = obj.value + 1; } }
        """;

    /// <summary>
    /// Lua's loop bounds are inclusive: 0 to 999999 is the same million passes as the other sources
    /// make, and 1 to 100000 the same 100,000.
    /// </summary>
    private const string LuaSource = """
        function fib(n) if n < 2 then return n end return fib(n - 1) + fib(n - 2) end
        function sum() local s = 0 for i = 0, 999999 do s = s + i end return s end
        function props() for i = 1, 100000 do obj.value = obj.value + 1 end end
        """;

    /// <summary>
    /// It is not reset between calls, so its value rises by 100,000 with each property benchmark
    /// call.
    /// </summary>
    private readonly BenchCounter counter = new();

    /// <summary>
    /// Made once, so boxing the 25 and creating the array are not charged to each call.
    /// </summary>
    private readonly object?[] fibArgument = [25];

    private VelmScriptProgram program = null!;

    private FunctionDefinition fib = null!;

    private FunctionDefinition sum = null!;

    private FunctionDefinition props = null!;

    private object?[] propsArgument = null!;

    private Engine jint = null!;

    private NLua.Lua lua = null!;

    private NLua.LuaFunction luaFib = null!;

    private NLua.LuaFunction luaSum = null!;

    private NLua.LuaFunction luaProps = null!;

    private string luaLines = null!;

    private string velmLines = null!;

    private string jsLines = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Comes before the program is compiled, as Props names BenchCounter, a type of this
        // namespace, as its parameter.
        ScriptReach.AllowNameSpace("Kestrin.Bench");
        program = new VelmScriptProgram(VelmSource);
        fib = program.GetFunction("Fib")!;
        sum = program.GetFunction("Sum")!;
        props = program.GetFunction("Props")!;
        propsArgument = [counter];
        jint = new Engine();
        jint.SetValue("obj", counter);
        jint.Execute(JsSource);
        lua = new NLua.Lua();
        lua["obj"] = counter;
        lua.DoString(LuaSource);
        // The handles are fetched once, so the Lua calls skip the lookup by name that Jint's
        // Invoke makes each time.
        luaFib = lua.GetFunction("fib");
        luaSum = lua.GetFunction("sum");
        luaProps = lua.GetFunction("props");
        (velmLines, jsLines, luaLines) = ScriptLines.Make(20);
    }

    [GlobalCleanup]
    public void Cleanup() => lua.Dispose();

    /// <summary>
    /// All three fib benchmarks should give 75,025.
    /// </summary>
    [Benchmark]
    public object? VelmFib25() => fib.CallFunction(fibArgument);

    [Benchmark]
    public object? JintFib25() => jint.Invoke("fib", 25).AsNumber();

    [Benchmark]
    public object? LuaFib25() => luaFib.Call(25)[0];

    [Benchmark]
    public object? VelmMillionAdditions() => sum.CallFunction([]);

    [Benchmark]
    public object? JintMillionAdditions() => jint.Invoke("sum").AsNumber();

    [Benchmark]
    public object? LuaMillionAdditions() => luaSum.Call()[0];

    [Benchmark]
    public int VelmPropertyReadWrite()
    {
        props.CallFunction(propsArgument);
        return counter.value;
    }

    [Benchmark]
    public int JintPropertyReadWrite()
    {
        jint.Invoke("props");
        return counter.value;
    }

    [Benchmark]
    public int LuaPropertyReadWrite()
    {
        luaProps.Call();
        return counter.value;
    }

    [Benchmark]
    public object VelmCompile200Lines() => new VelmScriptProgram(velmLines);

    [Benchmark]
    public object JintPrepare200Lines() => Engine.PrepareScript(jsLines);

    /// <summary>
    /// Compiles the chunk without running it; "lines" is just the chunk's name in messages.
    /// </summary>
    [Benchmark]
    public object LuaLoad200Lines() => lua.LoadString(luaLines, "lines");
}

/// <summary>A C# object whose property scripts read and write.</summary>
public sealed class BenchCounter
{
    /// <summary>
    /// The scripts use this name as spelled here, so renaming it means changing all three sources.
    /// </summary>
    public int value { get; set; }
}
