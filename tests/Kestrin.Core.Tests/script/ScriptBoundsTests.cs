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
        ScriptReach.AllowNameSpace("Kestrin.Core.Tests");
    }

    public void Dispose()
    {
        Relay.next = null;
        host.Dispose();
    }

    [Fact]
    public void RecursionThroughADelegateStopsAtTheCallDepth()
    {
        var program = new VelmScriptProgram("void Again() { Relay.Run(); } void Start() { Relay.Keep(Again); Relay.Run(); }");

        var error = Assert.Throws<RunTimeException>(() => program.CallMethod("Start"));

        Assert.Equal("Script calls nested deeper than 200: stopped", error.errorMessage);
        Assert.Equal(["error CS: Script calls nested deeper than 200: stopped"], log.errors);

        // The depth is given back on the way out: the next call starts at the top again.
        Assert.Equal(3, new VelmScriptProgram("int Three() { return 3; }").CallMethod("Three"));
    }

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

    [Fact]
    public void TheBudgetIsPerCallAndCoversEachRoutineStep()
    {
        ScriptLimits.StepBudget = 10_000;
        var program = new VelmScriptProgram("""
            int Count(int n) { int s = 0; for (int i = 0; i < n; i++) { s++; } return s; }
            IEnumerator Frames() { for (int k = 0; k < 3; k++) { for (int i = 0; i < 8000; i++) { } yield return null; } while (true) { } yield return null; }
            """);

        Assert.Equal(8000, program.CallMethod("Count", 8000));
        Assert.Equal(8000, program.CallMethod("Count", 8000));
        var frames = (IEnumerator)program.CallMethod("Frames")!;
        Assert.True(frames.MoveNext());
        Assert.True(frames.MoveNext());
        Assert.True(frames.MoveNext());
        Assert.Throws<RunTimeException>(() => frames.MoveNext());
    }
}

/// <summary>Native code that calls back into scripts: a kept action run on demand, and an endless sequence.</summary>
public static class Relay
{
    public static Action? next;

    public static void Keep(Action action) => next = action;

    public static void Run() => next?.Invoke();

    public static IEnumerable<int> Forever()
    {
        while (true)
        {
            yield return 1;
        }
    }
}
