using BenchmarkDotNet.Attributes;
using Framework;
using VelmScript;

namespace Kestrin.Bench;

/// <summary>
/// Type lookup by name as start-up does it: each call first forgets what earlier lookups learnt (a fresh start-up),
/// then finds a type, misses a dotted class name (a configured binding of a class that does not exist) or misses a
/// short name; the repeated miss keeps what it learnt, as later lookups of one run do. The compiler's lookup misses
/// an unknown short name the same way.
/// </summary>
[MemoryDiagnoser]
public class TypeLookupBenchmarks
{
    private const string MissingBinding = "Framework.Localization.LocalizationProviderGameManager";

    [GlobalSetup]
    public void Setup() => AssemblyHelper.FindType("Framework.SystemUpdater");

    [Benchmark(Baseline = true)]
    public Type? FoundByFullName()
    {
        AssemblyHelper.ResetCache();
        return AssemblyHelper.FindType("Framework.SystemUpdater");
    }

    [Benchmark]
    public Type? MissingBindingClass()
    {
        AssemblyHelper.ResetCache();
        return AssemblyHelper.FindType(MissingBinding);
    }

    [Benchmark]
    public Type? MissingShortName()
    {
        AssemblyHelper.ResetCache();
        return AssemblyHelper.FindType("NoSuchProvider");
    }

    [Benchmark]
    public Type? RepeatedMissingBindingClass() => AssemblyHelper.FindType(MissingBinding);

    [Benchmark]
    public Type? CompilerUnknownName()
    {
        VelmScriptCompiler.Reset();
        return VelmScriptCompiler.FindType("NoSuchScriptType", 0);
    }
}
