using System.Text;
using BenchmarkDotNet.Attributes;
using VelmScript;

namespace Kestrin.Bench;

/// <summary>Compiling 200, 2,000 and 20,000 lines of script: the time should grow as the text does.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ScriptCompileBenchmarks
{
    private string text = null!;

    [Params(200, 2_000, 20_000)]
    public int Lines { get; set; }

    [GlobalSetup]
    public void Setup() => text = ScriptLines.Make(Lines / 10).velm;

    [Benchmark]
    public object Compile() => new VelmScriptProgram(text);
}

/// <summary>The same script text in the three languages the script benchmarks compare.</summary>
public static class ScriptLines
{
    /// <summary>Functions of ten lines each, the same statements in each language, named F0, F1, ...</summary>
    public static (string velm, string js, string lua) Make(int functions)
    {
        var velm = new StringBuilder();
        var js = new StringBuilder();
        var lua = new StringBuilder();
        for (var f = 0; f < functions; f++)
        {
            velm.Append("int F").Append(f).Append("(int a, int b) {\n  int s = 0;\n  for (int i = 0; i < a; i++) {\n    if (i % 2 == 0) { s += i * b; }\n    else { s = s - 1; }\n  }\n  while (s > 100) { s = s / 2; }\n  int t = s + a * (b - 1);\n  return t > 0 ? t : -t;\n}\n");
            lua.Append("function F").Append(f).Append("(a, b)\n  local s = 0\n  for i = 0, a - 1 do\n    if i % 2 == 0 then s = s + i * b\n    else s = s - 1 end\n  end\n  while s > 100 do s = s / 2 end\n  local t = s + a * (b - 1)\n  if t > 0 then return t else return -t end\nend\n");
            js.Append("function F").Append(f).Append("(a, b) {\n  var s = 0;\n  for (var i = 0; i < a; i++) {\n    if (i % 2 == 0) { s += i * b; }\n    else { s = s - 1; }\n  }\n  while (s > 100) { s = s / 2; }\n  var t = s + a * (b - 1);\n  return t > 0 ? t : -t;\n}\n");
        }

        return (velm.ToString(), js.ToString(), lua.ToString());
    }
}
