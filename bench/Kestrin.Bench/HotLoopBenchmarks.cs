using BenchmarkDotNet.Attributes;
using VelmScript;

namespace Kestrin.Bench;

/// <summary>
/// What compiling a hot loop costs: a fresh program whose loop runs 19,999 passes (the tree walk only) beside one whose
/// loop runs 20,000 (compiled at its last pass); the difference is building and compiling the loop's method.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HotLoopBenchmarks
{
    private const string Source = "long Sum(int n) { long s = 0; for (int i = 0; i < n; i++) { s = s + i; } return s; }";

    [Benchmark(Baseline = true)]
    public object? TreeWalk19999Passes() => new VelmScriptProgram(Source).CallMethod("Sum", 19_999);

    [Benchmark]
    public object? Compiled20000Passes() => new VelmScriptProgram(Source).CallMethod("Sum", 20_000);
}
