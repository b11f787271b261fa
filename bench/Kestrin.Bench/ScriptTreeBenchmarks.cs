/*
 * Times the script interpreter on statement trees assembled from node objects instead of script
 * text, and calls by name into a C# class. Setup builds the trees once over variables declared in
 * one shared parsing context, and the benchmarks run those same trees repeatedly, so values left
 * in the variables outlive a run unless reset. Both loop benchmarks execute through RunAsOneCall,
 * while the routine and the native program are called directly.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using VelmScript;

namespace Kestrin.Bench;

/// <summary>
/// Hand-built script trees: an iterative loop summing 1..100,000 (with and without a native call per pass), and a
/// routine advanced 1,000 times; and 100,000 calls by name into a C# class through a native program.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ScriptTreeBenchmarks
{
    private const int Count = 100_000;

    private readonly ParsingContext context = new();

    private StatementList loopWithNativeCall = null!;

    private StatementList loopWithoutCall = null!;

    private FunctionDefinition routine = null!;

    private VariableDefinition sum = null!;

    private VelmScriptBaseProgram natives = null!;

    /// <summary>
    /// One array and one counter serve every call, so the benchmark makes no argument array per
    /// call and its result is a running total: 100,000 after the first run, 200,000 after the
    /// second.
    /// </summary>
    private readonly object?[] nativeArgument = [new BenchCounter()];

    [GlobalSetup]
    public void Setup()
    {
        ScriptReach.AllowNameSpace("Kestrin.Bench");
        natives = VelmScriptBaseProgram.CompileNewScript("@" + typeof(BenchNatives).FullName, null, null)!;
        // The sum 1 + 2 + ... + 100,000 is 5,000,050,000, beyond the int range, hence long.
        sum = context.TopStack.AddVariable("sum", typeof(long));
        var i = context.TopStack.AddVariable("i", typeof(int));
        // Abs leaves the positive i unchanged, so both loops reach the same sum and differ only by
        // the call.
        loopWithNativeCall = Block(Loop(i, Assign(sum, Bin("+", Var(sum), new MethodCallExpression(Name("Abs"), Const(typeof(Math)), [Var(i)], null)))));
        loopWithoutCall = Block(Loop(i, Assign(sum, Bin("+", Var(sum), Var(i)))));

        var result = context.TopStack.AddVariable("$return", typeof(object));
        result.usage = VariableDefinition.Usage.YieldReturn;
        var n = context.TopStack.AddVariable("n", typeof(int));
        // The condition is constantly true, so the caller decides how many values are taken; n
        // goes up only when the routine is resumed after a yield.
        var body = Block(new WhileStatement(Const(true), Block(
            new YieldExpression(new ReturnExpression(Op("return"), result, Var(n)), 1),
            Assign(n, Bin("+", Var(n), Const(1)))), false, 1));
        routine = context.TopStack.DeclareFunction("Frames", result, [], body);
    }

    [Benchmark]
    public object? SumWithNativeCall()
    {
        // Without this reset the total of the previous run would be added to.
        sum.SetValue(0L);
        RunAsOneCall(loopWithNativeCall);
        return sum.GetValue();
    }

    [Benchmark]
    public object? SumWithoutCall()
    {
        sum.SetValue(0L);
        RunAsOneCall(loopWithoutCall);
        return sum.GetValue();
    }

    [Benchmark]
    public object? RoutineThousandAdvances()
    {
        var steps = (IEnumerator)routine.CallFunction([])!;
        for (var k = 0; k < 1000; k++)
        {
            steps.MoveNext();
        }

        return steps.Current;
    }

    [Benchmark]
    public int NativeProgramCalls()
    {
        for (var k = 0; k < Count; k++)
        {
            natives.CallMethod("Bump", nativeArgument);
        }

        return ((BenchCounter)nativeArgument[0]!).value;
    }

    // A tree run from here is one call into scripts, with its own time and step budget, as a function call is.
    private static void RunAsOneCall(StatementList block)
    {
        // Entered outside the try, so Leave runs only after Enter succeeded, and still runs when
        // the block throws.
        ScriptLimits.Enter();
        try
        {
            block.Execute(new FlowControl());
        }
        finally
        {
            ScriptLimits.Leave();
        }
    }

    private Expression Loop(VariableDefinition i, Expression body) => new ForStatement(
        Assign(i, Const(1)), Bin("<=", Var(i), Const(Count)), Assign(i, Bin("+", Var(i), Const(1))), Block(body), 1);

    private static Token Op(string text) => new(text, TokenType.Operator, 1);

    private static Token Name(string text) => new(text, TokenType.Litteral, 1);

    private Expression Var(VariableDefinition variable) => new ScriptVariableReference(variable, 1);

    private Expression Const(object value) => new TerminalExpression(value, 1);

    private Expression Assign(VariableDefinition variable, Expression value) => new Affectation(Op("="), Var(variable), value);

    private Expression Bin(string op, Expression a, Expression b) => new MiniSharpBinaryExpression(Op(op), a, b);

    private StatementList Block(params Expression[] statements) => new([.. statements], context);
}

/// <summary>A C# class that a native program calls by name.</summary>
public static class BenchNatives
{
    /// <summary>
    /// NativeProgramCalls finds this method by the string "Bump", so a rename must change both.
    /// </summary>
    public static void Bump(BenchCounter counter) => counter.value++;
}
