using System.Text;
using BenchmarkDotNet.Attributes;
using Jint;
using VelmScript;

namespace Kestrin.Bench;

/// <summary>
/// Compiled script programs side by side with the Jint interpreter: fib(25), a million additions, 100,000 reads and
/// writes of a C# property, and compiling a 200-line script. VelmScript functions cannot call themselves, so its fib
/// walks the same 242,785 calls with an explicit stack.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CompiledScriptBenchmarks
{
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

    private readonly BenchCounter counter = new();

    private readonly object?[] fibArgument = [25];

    private VelmScriptProgram program = null!;

    private FunctionDefinition fib = null!;

    private FunctionDefinition sum = null!;

    private FunctionDefinition props = null!;

    private object?[] propsArgument = null!;

    private Engine jint = null!;

    private string velmLines = null!;

    private string jsLines = null!;

    [GlobalSetup]
    public void Setup()
    {
        ScriptReach.AllowNameSpace("Kestrin.Bench");
        program = new VelmScriptProgram(VelmSource);
        fib = program.GetFunction("Fib")!;
        sum = program.GetFunction("Sum")!;
        props = program.GetFunction("Props")!;
        propsArgument = [counter];
        jint = new Engine();
        jint.SetValue("obj", counter);
        jint.Execute(JsSource);
        (velmLines, jsLines) = TwoHundredLines();
    }

    [Benchmark]
    public object? VelmFib25() => fib.CallFunction(fibArgument);

    [Benchmark]
    public object? JintFib25() => jint.Invoke("fib", 25).AsNumber();

    [Benchmark]
    public object? VelmMillionAdditions() => sum.CallFunction([]);

    [Benchmark]
    public object? JintMillionAdditions() => jint.Invoke("sum").AsNumber();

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
    public object VelmCompile200Lines() => new VelmScriptProgram(velmLines);

    [Benchmark]
    public object JintPrepare200Lines() => Engine.PrepareScript(jsLines);

    // Twenty functions of ten lines each, the same statements in both languages.
    private static (string velm, string js) TwoHundredLines()
    {
        var velm = new StringBuilder();
        var js = new StringBuilder();
        for (var f = 0; f < 20; f++)
        {
            velm.Append("int F").Append(f).Append("(int a, int b) {\n  int s = 0;\n  for (int i = 0; i < a; i++) {\n    if (i % 2 == 0) { s += i * b; }\n    else { s = s - 1; }\n  }\n  while (s > 100) { s = s / 2; }\n  int t = s + a * (b - 1);\n  return t > 0 ? t : -t;\n}\n");
            js.Append("function F").Append(f).Append("(a, b) {\n  var s = 0;\n  for (var i = 0; i < a; i++) {\n    if (i % 2 == 0) { s += i * b; }\n    else { s = s - 1; }\n  }\n  while (s > 100) { s = s / 2; }\n  var t = s + a * (b - 1);\n  return t > 0 ? t : -t;\n}\n");
        }

        return (velm.ToString(), js.ToString());
    }
}

/// <summary>A C# object whose property scripts read and write.</summary>
public sealed class BenchCounter
{
    public int value { get; set; }
}
