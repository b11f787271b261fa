/*
 * Checks that warmed-up scripts allocate no heap memory and that routine enumerators can be used
 * again without carrying over old state. The allocation tests share one order: compile, run the
 * script untimed so that one-time work is done, then pass the same call to
 * SteadyState.BytesAllocated and expect zero. The remaining test compares a script counter with
 * the advances it makes. Scripts are held as string constants and reached by function name.
 */
using Helm.Testing;
using VelmScript;

namespace Kestrin.Core.Tests.script;

/// <summary>Running a program that calls no native method allocates nothing once it has run once.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class AllocationTests
{
    private const string Source = """
        long total = 0;
        int[] cells = new int[8];
        int Half(int v) { return v / 2; }
        bool Odd(int v) { return v % 2 == 1; }
        void Run() {
            total = 0;
            for (int i = 0; i < 2000; i++) {
                int k = i % 8;
                cells[k] = cells[k] + Half(i);
                if (Odd(i) && !(i > 1500)) { total += cells[k]; } else { total = total - 1; }
                double d = i * 0.5;
                float f = 1.5f;
                f++;
                total = total + (long)(d > 10.0 ? 1 : 0);
            }
            int n = 0;
            while (true) { n++; if (n >= 10) break; }
            do { n--; } while (n > 0);
        }
        """;

    [Fact]
    public void SteadyStateEvaluationAllocatesNothing()
    {
        var run = new VelmScriptProgram(Source).GetFunction("Run")!;
        // These unmeasured runs come first because a first run may allocate; measuring it would
        // fail the test for one-time work.
        run.CallFunction([]);
        run.CallFunction([]);

        var allocated = SteadyState.BytesAllocated(() => run.CallFunction([]));

        Assert.Equal(0, allocated);
    }

    private const string Routines = """
        int n = 0;
        IEnumerator Frames() { yield return null; while (true) { n = n + 1; if (n % 2 == 0) { yield return null; } } }
        IEnumerator Three() { yield return null; for (int i = 0; i < 3; i++) { n = n + 10; yield return null; } }
        int N() { return n; }
        """;

    [Fact]
    public void AdvancingARoutineAllocatesNothingOnceWarm()
    {
        var program = new VelmScriptProgram(Routines);
        var frames = (System.Collections.IEnumerator)program.CallMethod("Frames")!;
        // The first advance stops at the yield before the loop. Each later one goes twice round
        // the loop, since n must become even, so the warm-up already covers the path measured
        // below.
        for (var k = 0; k < 10; k++)
        {
            frames.MoveNext();
        }

        var allocated = SteadyState.BytesAllocated(() =>
        {
            for (var k = 0; k < 1000; k++)
            {
                frames.MoveNext();
            }
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ReusedEnumeratorsStartAfreshForEachRoutine()
    {
        var program = new VelmScriptProgram(Routines);
        var abandoned = (System.Collections.IEnumerator)program.CallMethod("Three")!;
        abandoned.MoveNext();
        abandoned.MoveNext();
        // The abandoned routine stopped at its second yield, after one pass of its loop, so n is
        // 10 here.
        var n = (int)program.CallMethod("N")!;

        for (var run = 0; run < 2; run++)
        {
            var three = (System.Collections.IEnumerator)program.CallMethod("Three")!;
            var advances = 0;
            while (three.MoveNext())
            {
                advances++;
            }

            // One yield before the loop and three inside it make four advances; each full run also
            // adds 3 * 10 to n, giving 40 and then 70.
            Assert.Equal(4, advances);
            Assert.False(three.MoveNext());
            n += 30;
            Assert.Equal(n, program.CallMethod("N"));
        }
    }

    [Fact]
    public void NumberPropertiesOfCSharpObjectsAreReadAndWrittenWithoutBoxing()
    {
        ScriptReach.AllowNameSpace("Kestrin.Core.Tests");
        try
        {
            var run = new VelmScriptProgram("void Run(Native n) { for (int i = 0; i < 100; i++) { n.value = n.value + 2; } }").GetFunction("Run")!;
            var native = new Native();
            object?[] arguments = [native];
            run.CallFunction(arguments);
            run.CallFunction(arguments);

            var allocated = SteadyState.BytesAllocated(() => run.CallFunction(arguments));
            // Earlier runs have already raised the value, so it is cleared and one more run must
            // give exactly 100 * 2 = 200.
            native.value = 0;
            run.CallFunction(arguments);

            Assert.Equal(0, allocated);
            Assert.Equal(200, native.value);
        }
        finally
        {
            // The allowed namespace is static state, so it is reset even when an assertion throws.
            ScriptReach.Reset();
        }
    }
}
