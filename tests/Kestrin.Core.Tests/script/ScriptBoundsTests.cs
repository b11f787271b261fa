/*
 * Compiles scripts that would recurse, loop or allocate without end and checks that they stop with
 * a RunTimeException. The theories put the work behind a top-level initialiser, which runs while
 * the VelmScriptProgram constructor compiles, so the constructor itself throws. The limits in
 * ScriptLimits, the log in CoreLog and Relay.next are static, so the class joins the static state
 * collection, and a test that needs a certain limit sets it before it compiles.
 */
using System.Collections;
using VelmScript;

namespace Kestrin.Core.Tests.script;

/// <summary>No script text overflows the stack or hangs its caller: calls nest to a bound and every call has a step budget.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ScriptBoundsTests : IDisposable
{
    private readonly HeadlessHost host = new(FrameworkReset.ResetAll);
    private readonly RecordingLog log = new();

    public ScriptBoundsTests()
    {
        Framework.CoreLog.Init(log);
        // Relay sits in Kestrin.Core.Tests.script, so allowing the outer namespace also opens
        // those below it.
        ScriptReach.AllowNameSpace("Kestrin.Core.Tests");
    }

    public void Dispose()
    {
        // The static field would otherwise carry a finished script's delegate into the next test.
        Relay.next = null;
        host.Dispose();
    }

    [Fact]
    public void RecursionThroughADelegateStopsAtTheCallDepth()
    {
        // Start keeps Again and runs it through Relay, and Again runs Relay once more. Native
        // frames lie between the script calls, so the depth has to be counted across them too.
        var program = new VelmScriptProgram("void Again() { Relay.Run(); } void Start() { Relay.Keep(Again); Relay.Run(); }");

        var error = Assert.Throws<RunTimeException>(() => program.CallMethod("Start"));

        Assert.Equal("Script calls nested deeper than 200: stopped", error.errorMessage);
        Assert.Equal(["error CS: Script calls nested deeper than 200: stopped"], log.errors);

        // The depth is given back on the way out: the next call starts at the top again.
        Assert.Equal(3, new VelmScriptProgram("int Three() { return 3; }").CallMethod("Three"));
    }

    /// <summary>
    /// An initialiser needs a value, so each void Spin is wrapped in an int Run. The rows take
    /// different loop forms, because a form that did not count its steps would hang the test run.
    /// </summary>
    public static TheoryData<string, string> Endless => new()
    {
        { "initialiser", "int Spin() { while (true) { } return 0; } int x = Spin();" },
        { "empty while", "void Spin() { while (true) ; } int Run() { Spin(); return 0; } int x = Run();" },
        { "for", "void Spin() { for (;;) { } } int Run() { Spin(); return 0; } int x = Run();" },
        { "do while", "void Spin() { int i = 0; do { i++; } while (i > 0 || true); } int Run() { Spin(); return 0; } int x = Run();" },
        { "foreach", "void Spin() { foreach (int i in Relay.Forever()) { } } int Run() { Spin(); return 0; } int x = Run();" },
    };

    /// <summary>An endless loop in a top-level initialiser runs inside the compile: the budget ends it with a logged error.</summary>
    [Theory]
    [MemberData(nameof(Endless))]
    public void EndlessLoopsAreStoppedByTheStepBudget(string kind, string source)
    {
        ScriptLimits.StepBudget = 10_000;

        var error = Assert.Throws<RunTimeException>(() => new VelmScriptProgram(source));

        Assert.True(error.errorMessage == "Script ran more than 10000 steps: stopped", kind + ": " + error.errorMessage);
        Assert.Single(log.errors);
    }

    /// <summary>
    /// The doubled texts start at 2 characters: 22 doublings give 8388608, exactly the bound, which
    /// passes, and the 23rd asks for 16777216 and is refused. The grid asks for 100000 * 100000 =
    /// 10000000000 elements, more than an int holds. The native row takes only 16000000 bytes, but
    /// each IndexOf scans 4000000 zeros in vain for a 1, so the clock ends it.
    /// </summary>
    public static TheoryData<string, string, string> Costly => new()
    {
        { "huge array", "int[] a = new int[2000000000];", "An array of 2000000000 elements is over the bound of 67108864 bytes: stopped" },
        { "huge grid", "int[,] a = new int[100000, 100000];", "An array of 10000000000 elements is over the bound of 67108864 bytes: stopped" },
        { "negative array", "int n = -5; int[] a = new int[n];", "Array length -5 is negative" },
        { "text doubled", "string s = \"ab\"; for (int i = 0; i < 31; i++) { s = s + s; }", "A text of 16777216 characters is over the bound of 8388608: stopped" },
        { "text doubled in place", "string s = \"ab\"; for (int i = 0; i < 31; i++) { s += s; }", "A text of 16777216 characters is over the bound of 8388608: stopped" },
        { "padded text", "string s = \"x\".PadLeft(2000000000);", "A size of 2000000000 is over the bound of 8388608: stopped" },
        { "collection capacity", "List<int> l = new List<int>(2000000000);", "A size of 2000000000 is over the bound of 8388608: stopped" },
        { "collection doubled", "List<int> l = new List<int>(); l.Add(1); for (int i = 0; i < 40; i++) { l.AddRange(l); }", "Script allocated more than 67108864 bytes: stopped" },
        { "collection doubled in a hot loop", "List<int> l = new List<int>(); l.Add(1); for (int i = 0; i < 100000; i++) { if (i >= 30000) { l.AddRange(l); } }", "Script allocated more than 67108864 bytes: stopped" },
        { "native work in a loop", "int[] a = new int[4000000]; for (;;) { Array.IndexOf(a, 1); }", "Script ran longer than 0.5 s: stopped" },
    };

    /// <summary>
    /// Each program would take gigabytes or run for an hour, in a top-level initialiser that runs inside the compile:
    /// it ends in a script error, logged once, well within a second.
    /// </summary>
    [Theory]
    [MemberData(nameof(Costly))]
    public void CostlyProgramsEndInAScriptErrorWithinASecond(string kind, string body, string message)
    {
        // 64 << 20 is 67108864, the byte count that the expected messages name.
        ScriptLimits.AllocationBudget = 64 << 20;
        var watch = System.Diagnostics.Stopwatch.StartNew();

        var error = Assert.Throws<RunTimeException>(() => new VelmScriptProgram("int Run() { " + body + " return 0; } int x = Run();"));

        Assert.True(error.errorMessage == message, kind + ": " + error.errorMessage);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), kind + " took " + watch.Elapsed);
        Assert.Single(log.errors);
    }

    [Fact]
    public void TheBudgetIsPerCallAndCoversEachRoutineStep()
    {
        ScriptLimits.StepBudget = 10_000;
        var program = new VelmScriptProgram("""
            int Count(int n) { int s = 0; for (int i = 0; i < n; i++) { s++; } return s; }
            IEnumerator Frames() { for (int k = 0; k < 3; k++) { for (int i = 0; i < 8000; i++) { } yield return null; } while (true) { } yield return null; }
            """);

        // One call makes 8000 passes and fits in 10000 steps, but two make 16000, so the second
        // succeeds only if the count starts anew with each call.
        Assert.Equal(8000, program.CallMethod("Count", 8000));
        Assert.Equal(8000, program.CallMethod("Count", 8000));
        var frames = (IEnumerator)program.CallMethod("Frames")!;
        Assert.True(frames.MoveNext());
        Assert.True(frames.MoveNext());
        Assert.True(frames.MoveNext());
        // The first three steps each run 8000 passes and stop at the yield. The fourth leaves the
        // k loop and enters while (true), which uses up that step's own budget.
        Assert.Throws<RunTimeException>(() => frames.MoveNext());
    }
}

/// <summary>Native code that calls back into scripts: a kept action run on demand, and an endless sequence.</summary>
public static class Relay
{
    public static Action? next;

    public static void Keep(Action action) => next = action;

    public static void Run() => next?.Invoke();

    /// <summary>
    /// Each MoveNext returns at once, so the stop has to come from the script's foreach that pulls
    /// the values.
    /// </summary>
    public static IEnumerable<int> Forever()
    {
        while (true)
        {
            yield return 1;
        }
    }
}
