/*
 * Checks that a script loop behaves the same whether the tree walk or the compiled loop runs a
 * pass. Tables of script sources are run through VelmScriptProgram, and each result is compared
 * with a C# lambda, a constant, or the outcome of an early pass. Other tests measure the step
 * budget, the time budget and allocation. Budgets, log and reachable namespaces are static state,
 * so the class sits in the static-state collection, whose tests do not run in parallel with each
 * other.
 */
using System.Diagnostics;
using Framework;
using VelmScript;

namespace Kestrin.Core.Tests.script;

/// <summary>
/// A loop that has run <see cref="LoopCompiler.HotPasses"/> passes is compiled and goes on from its next condition test:
/// every pass, before and after, gives what the tree walk gives, fails as it fails, and takes the same budget steps. The
/// loops of the tables run more passes than that.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class HotLoopTests : IDisposable
{
    /// <summary>
    /// Three times the threshold leaves two thirds of the passes to the compiled loop.
    /// </summary>
    private const int Passes = 3 * LoopCompiler.HotPasses;

    /// <summary>
    /// Must stay above HotPasses, so that the failing pass is a compiled one, and below Passes, so
    /// that the loop gets there at all.
    /// </summary>
    private const int LatePass = 2 * LoopCompiler.HotPasses + 500;

    private readonly HeadlessHost host = new(FrameworkReset.ResetAll);

    /// <summary>
    /// Field initializers run before this body, so the host exists by the time the namespace is
    /// allowed.
    /// </summary>
    public HotLoopTests() => ScriptReach.AllowNameSpace("Kestrin.Core.Tests");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each row holds the element type, the script expression and the same calculation in C#. The
    /// int product is meant to wrap: for i = 3 it is 3000000000, which becomes -1294967296. The NaN
    /// rows pin the script's own rule: ordering comparisons with NaN are false, yet NaN equals
    /// itself, so nan == nan expects true where the C# operator gives false.
    /// </summary>
    public static TheoryData<string, string, Func<int, object>> Expressions => new()
    {
        { "int", "i * 7 - i / 3 + i % 5", i => i * 7 - i / 3 + i % 5 },
        { "int", "i * 1000000 * 1000", i => unchecked(i * 1000000 * 1000) },
        { "int", "-i + (i > 5 ? 1 : 2)", i => -i + (i > 5 ? 1 : 2) },
        { "long", "big * i + i", i => 3000000000L * i + i },
        { "long", "big / (i + 1) - big % (i + 7)", i => 3000000000L / (i + 1) - 3000000000L % (i + 7) },
        { "float", "i * 0.25f - 3.5f", i => i * 0.25f - 3.5f },
        { "double", "i / 7.0 + i % 2.5", i => i / 7.0 + i % 2.5 },
        { "double", "-i * 1.5", i => -i * 1.5 },
        { "bool", "i * 0.1 <= 50.0", i => i * 0.1 <= 50.0 },
        { "bool", "nan <= i", _ => false },
        { "bool", "!(nan > i)", _ => true },
        { "bool", "nan == nan", _ => true },
        { "bool", "dnan != dnan", _ => false },
        { "bool", "i > 10 && i < 2000 || i == 2500", i => i > 10 && i < 2000 || i == 2500 },
        { "bool", "(i % 2 == 0) == (i % 3 == 0)", i => i % 2 == 0 == (i % 3 == 0) },
    };

    /// <summary>Each pass stores its value: the first third come from the tree walk, the rest from the compiled loop.</summary>
    [Theory]
    [MemberData(nameof(Expressions))]
    public void EveryPassGivesTheValueOfItsExpression(string type, string expression, Func<int, object> expected)
    {
        // In this raw string doubled braces insert a value, while single braces are plain script
        // text. Type, pass count and expression are therefore written into the source, and NaN and
        // the long come in as arguments.
        var program = new VelmScriptProgram($$"""
            {{type}}[] Run(float nan, double dnan, long big) {
                {{type}}[] seen = new {{type}}[{{Passes}}];
                for (int i = 0; i < {{Passes}}; i++) { seen[i] = {{expression}}; }
                return seen;
            }
            """);

        var seen = (Array)program.CallMethod("Run", float.NaN, double.NaN, 3000000000L)!;

        for (var i = 0; i < Passes; i++)
        {
            // Equals on boxed values also compares the type, so an int 5 where a long 5 is
            // expected fails the pass.
            Assert.True(expected(i).Equals(seen.GetValue(i)), $"pass {i}: {seen.GetValue(i)} for {expected(i)}");
        }
    }

    /// <summary>
    /// Each row leaves or repeats a loop in another way: continue, break, return out of two loops,
    /// do while, an empty for header, nesting, a call in the body, a local declared in the body. In
    /// the second row 234567 is reached at i = 23456 and j = 7, giving 2345600 + 7 = 2345607. The
    /// last row works out Fibonacci number 22 with its own stack, so the loop's length depends on
    /// data it changes itself.
    /// </summary>
    public static TheoryData<string, object> Programs => new()
    {
        { "int Run() { int s = 0; for (int i = 0; i < 50000; i++) { if (i % 3 == 0) continue; if (i == 40000) break; s += i; } return s; }", 533306667 },
        { "int Run() { int i = 0; while (true) { for (int j = 0; j < 10; j++) { if (i * 10 + j == 234567) return i * 100 + j; } i++; } return -1; }", 2345607 },
        { "int Run() { int n = 0; do { n += 3; } while (n < 90000); return n; }", 90000 },
        { "int Run() { int i = 0; for (;;) { i += 2; if (i > 50000) break; } return i; }", 50002 },
        { "int Run() { int i = 0; while (i < 100000) { i++; if (i == 25000) break; } int after = 1; return i + after; }", 25001 },
        { "long Run() { long s = 0; for (int a = 0; a < 3; a++) { for (int b = 0; b < 20000; b++) { s += a * b; } } return s; }", 599970000L },
        { "int Twice(int v) { return v * 2; } int Run() { int s = 0; for (int i = 0; i < 30000; i++) { s += Twice(i); } return s; }", 899970000 },
        { "int Run() { int s = 0; for (int i = 0; i < 30000; i++) { int k = i % 7; s += k; } return s; }", 89995 },
        { "float Run() { float f = 0f; for (int i = 0; i < 30000; i++) { f++; } return f; }", 30000f },
        {
            """
            int Run() {
                int[] stack = new int[64]; int top = 1; int result = 0; stack[0] = 22;
                while (top > 0) { top--; int k = stack[top]; if (k < 2) { result += k; } else { stack[top] = k - 1; stack[top + 1] = k - 2; top += 2; } }
                return result;
            }
            """,
            17711
        },
    };

    /// <summary>Called three times: the loop is compiled during the first call, and later calls start compiled.</summary>
    [Theory]
    [MemberData(nameof(Programs))]
    public void FlowThroughHotLoopsEndsAsInTheTree(string source, object expected)
    {
        // One program serves the three calls, because loops compiled in the first call must carry
        // over to the next ones.
        var program = new VelmScriptProgram(source);

        for (var call = 0; call < 3; call++)
        {
            Assert.Equal(expected, program.CallMethod("Run"));
        }
    }

    /// <summary>
    /// Each statement is harmless until i equals f. Then f - i is 0; i - f - 1 is -1, and
    /// int.MinValue / -1 does not fit an int; i / f * 8 jumps from 0 to 8, one past the last index
    /// of cells.
    /// </summary>
    public static TheoryData<string, string> FailingStatements => new()
    {
        { "division by zero", "s = s + 100 / (f - i);" },
        { "int overflow in a division", "s = s + m / (i - f - 1);" },
        { "index past the end", "s = s + cells[i / f * 8];" },
        { "store past the end", "cells[i / f * 8] = 1;" },
    };

    /// <summary>
    /// A pass fails at pass 10 (tree walk) or a late pass (compiled): the same error, on the same line for the debug frame,
    /// after the same statements of the failing pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailingStatements))]
    public void AFailingPassFailsAlikeBeforeAndAfterTheLoopIsCompiled(string kind, string statement)
    {
        // Line positions matter here: the tested statement is the seventh line of the script, and
        // the assertions expect that number. The two script-level variables bracket it, so they
        // tell whether the pass stopped exactly there.
        var source = $$"""
            int reached = -1;
            int passed = -1;
            int Run(int f, int m) {
                int s = 0; int[] cells = new int[8];
                for (int i = 0; i < {{Passes}}; i++) {
                    reached = i;
                    {{statement}}
                    passed = i;
                }
                return s;
            }
            int Reached() { return reached; }
            int Passed() { return passed; }
            """;

        var early = Fail(source, 10);
        var late = Fail(source, LatePass);

        Assert.Equal(early.type, late.type);
        Assert.True(early.message == late.message, kind + ": " + early.message + " / " + late.message);
        // Reached is 10 but passed is still 9: the assignment before the failing statement took
        // effect and the one after it did not.
        Assert.Equal((7, 10, 9), (early.line, early.reached, early.passed));
        Assert.Equal((7, LatePass, LatePass - 1), (late.line, late.reached, late.passed));
    }

    /// <summary>
    /// Runs the source until the given pass fails and gathers what can be seen from outside. A new
    /// program each time means the loop starts in the tree walk again, so pass 10 is not run by
    /// code compiled for an earlier call.
    /// </summary>
    private static (Type type, string message, int line, int reached, int passed) Fail(string source, int failingPass)
    {
        var log = new FrameLog();
        CoreLog.Init(log);
        var program = new VelmScriptProgram(source);
        // The second argument is the script's m, which matters to the overflow row alone.
        var error = Assert.ThrowsAny<Exception>(() => program.CallMethod("Run", failingPass, int.MinValue));
        // Tuple parts are evaluated from left to right, so lastLine is read before Reached and
        // Passed run. Those calls execute script lines too and could stamp the log again.
        return (error.GetType(), error.Message, log.lastLine, (int)program.CallMethod("Reached")!, (int)program.CallMethod("Passed")!);
    }

    /// <summary>
    /// The last number is the exact cost. Nested loops: 1 for the call, 5000 outer passes and 5000
    /// * 10 inner passes make 55001. Math.Abs adds nothing, so calling out costs the same 30000 as
    /// plain arithmetic. Each script returns n when it runs to its end.
    /// </summary>
    public static TheoryData<string, string, int, long> Budgeted => new()
    {
        // Each call takes one step and each loop pass one.
        { "arithmetic only", "int Count(int n) { int s = 0; for (int i = 0; i < n; i++) { s++; } return s; }", 29999, 30000 },
        { "calling out", "int Count(int n) { int s = 0; for (int i = 0; i < n; i++) { s = s + Math.Abs(i); } return n; }", 29999, 30000 },
        { "two loops in turn", "int Count(int n) { int s = 0; for (int i = 0; i < n; i++) { s++; } int j = 0; while (j < n) { j++; } return s; }", 30000, 60001 },
        { "nested loops", "int Count(int n) { int s = 0; for (int i = 0; i < n; i++) { for (int k = 0; k < 10; k++) { s++; } } return s / 10; }", 5000, 55001 },
        { "do while", "int Count(int n) { int s = 0; do { s++; } while (s < n); return s; }", 40000, 40001 },
    };

    /// <summary>The budget that just fits lets the call finish; one step less stops it with the budget's error.</summary>
    [Theory]
    [MemberData(nameof(Budgeted))]
    public void HotLoopsTakeOneBudgetStepPerPass(string kind, string source, int n, long stepsTaken)
    {
        var log = new RecordingLog();
        CoreLog.Init(log);
        // The limits are static and read by the run that follows, so each is set before its call.
        ScriptLimits.StepBudget = stepsTaken;
        Assert.Equal(n, new VelmScriptProgram(source).CallMethod("Count", n));

        // A new program is built for the second run, so it too starts in the tree walk and must
        // count correctly across the change to compiled code.
        ScriptLimits.StepBudget = stepsTaken - 1;
        var error = Assert.Throws<RunTimeException>(() => new VelmScriptProgram(source).CallMethod("Count", n));

        Assert.True(error.errorMessage == $"Script ran more than {stepsTaken - 1} steps: stopped", kind + ": " + error.errorMessage);
        // One log covers both runs, so a single entry also shows that the run that fitted its
        // budget logged no error.
        Assert.Single(log.errors);
    }

    [Fact]
    public void CompiledLoopsAllocateNothing()
    {
        // The function is looked up once here, which keeps the search by name out of the measured
        // call.
        var run = new VelmScriptProgram("""
            long total = 0;
            int[] cells = new int[8];
            int Half(int v) { return v / 2; }
            void Run() {
                for (int i = 0; i < 30000; i++) { int k = i % 8; cells[k] = cells[k] + Half(i); if (k > 3 && !(i > 20000)) { total += cells[k]; } }
                double d = 0.0; int n = 0;
                while (n < 30000) { n++; d = d + n * 0.5; }
            }
            """).GetFunction("Run")!;
        // Warm-up: 30000 passes get both loops compiled, and what that allocates falls before the
        // first reading.
        run.CallFunction([]);

        // This counter covers the current thread alone, so work on other threads cannot disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        run.CallFunction([]);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AnEndlessLoopOfArithmeticStopsAtTheTimeBudget()
    {
        CoreLog.Init(new RecordingLog());
        // With the step budget out of reach, the time budget is what has to end the loop.
        ScriptLimits.StepBudget = long.MaxValue;
        ScriptLimits.TimeBudget = TimeSpan.FromSeconds(0.2);
        // The remainder keeps i between 0 and 999. Without it i would overflow to a negative
        // number in the end and the loop would finish by itself.
        var program = new VelmScriptProgram("void Spin() { int i = 0; while (i >= 0) { i = (i + 1) % 1000; } }");
        var watch = Stopwatch.StartNew();

        var error = Assert.Throws<RunTimeException>(() => program.CallMethod("Spin"));

        Assert.Equal("Script ran longer than 0.2 s: stopped", error.errorMessage);
        // The wide margin over 0.2 s allows for a slow machine but still catches a loop that
        // checks the clock too rarely.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), "took " + watch.Elapsed);
    }
}
