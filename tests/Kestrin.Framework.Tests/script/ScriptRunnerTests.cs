/*
 * Tests the runner in ScriptUtils that turns script text into cached programs and calls their
 * functions. Text goes through GetProgramForScript, which compiles it or, after a leading @, binds
 * a native class; the Execute and Call families then run a function and convert or default its
 * result. Calls for programs and elements made on a worker are queued until host.Step, while those
 * on the test thread run at once. Counts of ScriptUtils.Programs rely on the clean runner state
 * each test starts with.
 */
using Framework;
using VelmScript;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ScriptRunnerTests : ScriptTestBase
{
    /// <summary>
    /// With x = 4, runScript gives 8 and other gives 5, so a result shows which function ran; one
    /// takes no argument and serves the bool conversion.
    /// </summary>
    private const string Doubler = "int runScript(int x) { return x * 2; } int other(int x) { return x + 1; } int one() { return 1; }";

    private const string Keeper = "void f(object p, int a) { ScriptProbe.Keep(p, a); } void g(object p) { ScriptProbe.Keep(p); }";

    [Fact]
    public void TheCacheGivesOneProgramPerDistinctText()
    {
        var first = ScriptUtils.GetProgramForScript(Doubler);

        // The copied string is a different object with equal content, so a cache that compared
        // references would fail here. One added space, by contrast, makes a different program.
        Assert.Same(first, ScriptUtils.GetProgramForScript(new string(Doubler.AsSpan())));
        Assert.NotSame(first, ScriptUtils.GetProgramForScript(Doubler + " "));
        Assert.Null(ScriptUtils.GetProgramForScript(""));
        Assert.Null(ScriptUtils.GetProgramForScript(null));
        // Null and empty text give null and leave no entry; only the two distinct texts are
        // counted.
        Assert.Equal(2, ScriptUtils.Programs.Count);
    }

    [Fact]
    public void TextsWhoseHashesCollideNeverShareAProgram()
    {
        // The comparer forces both texts into one bucket, leaving only full text equality to tell
        // them apart. A cache keyed on the hash alone would return the first program for the
        // second text and give 1 where 2 is expected.
        var cache = new ScriptProgramCache(new OneHashForAll());

        var a = cache.GetProgram("int runScript() { return 1; }")!;
        var b = cache.GetProgram("int runScript() { return 2; }")!;

        Assert.NotSame(a, b);
        Assert.Equal(1, a.Exec<int>(ScriptUtils.EntryFunction));
        Assert.Equal(2, b.Exec<int>(ScriptUtils.EntryFunction));
        Assert.Same(a, cache.GetProgram("int runScript() { return 1; }"));
    }

    [Fact]
    public void AMissingNativeClassIsCachedOnceAndASyntaxErrorNever()
    {
        host.Log.Expect("Could not find native class No.Such.Class");
        var missing = ScriptUtils.GetProgramForScript("@No.Such.Class");
        // The failed lookup is itself cached, so the second request neither searches nor logs
        // again.
        Assert.Same(missing, ScriptUtils.GetProgramForScript("@No.Such.Class"));
        Assert.Single(host.Log.Errors, "Could not find native class No.Such.Class");

        // The bad text is run twice because a cached failure could behave differently the second
        // time; it must throw on both runs and add nothing to the count of 1.
        for (var i = 0; i < 2; i++)
        {
            Assert.Throws<CompilationException>(() => ScriptUtils.Execute("void runScript( {"));
        }

        Assert.Equal(1, ScriptUtils.Programs.Count);
    }

    /// <summary>
    /// Each row holds a delegate and not a result, so its script runs inside the test, after the
    /// constructor has set up the host and the allow-list. On empty text only
    /// ExecuteWithDefaultResult returns the default it was given, 7; the named and context variants
    /// return default(int), 0. For a missing function in real text, the passed default is used.
    /// Generic results are converted, as in int 5 to 5L and 1 to true.
    /// </summary>
    public static TheoryData<string, Func<object?>, object?> Runs => new()
    {
        { "runScript", () => ScriptUtils.ExecuteWithResult(Doubler, 4), 8 },
        { "named function", () => ScriptUtils.ExecuteFunctionWithResult(Doubler, "other", 4), 5 },
        { "generic result", () => ScriptUtils.ExecuteWithGenericResult<int>(Doubler, 4), 8 },
        { "generic named", () => ScriptUtils.ExecuteFunctionWithGenericResult<long>(Doubler, "other", 4), 5L },
        { "number to bool", () => ScriptUtils.ExecuteFunctionWithGenericResult<bool>(Doubler, "one"), true },
        { "default unused", () => ScriptUtils.ExecuteWithDefaultResult(Doubler, 7, 4), 8 },
        { "default for a missing function", () => ScriptUtils.ExecuteFunctionWithDefaultResult(Doubler, "missing", 7, 4), 7 },
        { "context", () => ScriptUtils.ExecuteContextWithResult<int>("id", Doubler, 5), 10 },
        { "context named", () => ScriptUtils.ExecuteContextFunctionWithResult("id", Doubler, "other", 5), 6 },
        { "context default", () => ScriptUtils.ExecuteContextFunctionWithDefaultResult("id", Doubler, "missing", 3), 3 },
        { "empty text, runScript default", () => ScriptUtils.ExecuteWithDefaultResult("", 7), 7 },
        { "empty text, named default", () => ScriptUtils.ExecuteFunctionWithDefaultResult("", "f", 7), 0 },
        { "empty text, context default", () => ScriptUtils.ExecuteContextWithDefaultResult("id", "", 7), 0 },
        { "empty text, context named default", () => ScriptUtils.ExecuteContextFunctionWithDefaultResult("id", null, "f", 7), 0 },
        { "empty text, result", () => ScriptUtils.ExecuteWithResult(""), null },
        { "empty text, generic", () => ScriptUtils.ExecuteWithGenericResult<int>(null), 0 },
        { "with program", () => ScriptUtils.CallWithResult<int>("int f(object p, int a) { return a * 3; }", "f", 2), 6 },
        { "try, defined", () => ScriptUtils.TryCallWithResult<int>("int f(object p, int a) { return a * 3; }", "f", 2), 6 },
        { "try, missing", () => ScriptUtils.TryCallWithResult<int>("int f(object p, int a) { return a * 3; }", "g", 2), 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void ExecuteMembersRunTheirFunctionOrGiveTheirDefault(string name, Func<object?> run, object? expected)
    {
        _ = name; // names the case in the test list
        Assert.Equal(expected, run());
        // Falling back to a default, for a missing function as much as for empty text, must stay
        // silent in the log.
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Unlike ScriptManager, the context members cover compilation as well as the run, so the
    /// syntax error in the first row is logged with the id too.
    /// </summary>
    [Theory]
    [InlineData("void runScript( {", typeof(CompilationException))]
    [InlineData("void runScript() { ScriptProbe.Fail(\"broken\"); }", typeof(InvalidOperationException))]
    public void ContextMembersLogTheScriptIdAndRaiseAgain(string script, Type expected)
    {
        host.Log.Expect("From script 'Intro'");
        var error = Assert.ThrowsAny<Exception>(() => ScriptUtils.ExecuteContext("Intro", script));

        // ThrowsAny accepts derived types, so this exact check makes sure the exception is raised
        // again as it was and not wrapped in another.
        Assert.IsType(expected, error);
        Assert.Contains("From script 'Intro'", host.Log.Errors);
    }

    [Fact]
    public void CallAndTryCallForATextPutTheProgramFirst()
    {
        ScriptUtils.Call(Keeper, "f", 3);
        ScriptUtils.TryCall(Keeper, "g");
        // TryCall skips an undefined function without logging, and Call does the same for empty
        // text, so only the first two calls are recorded.
        ScriptUtils.TryCall(Keeper, "missing", 1);
        ScriptUtils.Call("", "f", 3);

        var program = ScriptUtils.GetProgramForScript(Keeper);
        Assert.Equal([[program, 3], [program]], Calls);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void CallForAProgramFromAWorkerRunsAtTheNextUpdate()
    {
        var program = ScriptUtils.GetProgramForScript(Keeper)!;

        // Off the main thread the three calls are queued. Joining the worker first makes the empty
        // check below reliable, and one step then runs them in the order requested.
        RunOnWorker(() =>
        {
            ScriptUtils.Call(program, "f", 1);
            ScriptUtils.TryCall(program, "g");
            ScriptUtils.TryCall(program, "missing");
        });
        Assert.Empty(Calls);

        host.Step(1, 0.02f);
        Assert.Equal([[program, 1], [program]], Calls);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The rows cover an element that stays alive, one destroyed before the request and one
    /// destroyed between the request and the step. Only the first lets both f and g run, hence
    /// expected * 2; the missing function adds nothing in any row.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void CallForAnElementChecksItIsAliveAtTheRequestAndWhenItRuns(bool destroyedBefore, bool destroyedWhileQueued, int expected)
    {
        var element = new StubElement(Keeper) { IsDestroyed = destroyedBefore };

        RunOnWorker(() =>
        {
            ScriptUtils.Call(element, "f", 2);
            ScriptUtils.TryCall(element, "g");
            ScriptUtils.TryCall(element, "missing");
        });
        // The compound assignment keeps an element that was already destroyed in that state; a
        // plain assignment would revive it in the second row.
        element.IsDestroyed |= destroyedWhileQueued;
        host.Step(1, 0.02f);

        Assert.Equal(expected * 2, Calls.Count);
        if (expected > 0)
        {
            Assert.Equal([[element, 2], [element]], Calls);
        }
    }

    [Fact]
    public void TheAllowListHoldsForProgramsRunThroughTheRunner()
    {
        host.Log.Expect("is not reachable from scripts");
        host.Log.Expect("From script 'id'");
        // A refused native class is reported in the log and does not throw, whereas script text
        // naming a forbidden member fails to compile with an exception.
        ScriptUtils.Execute("@System.IO.File");
        Assert.Contains("Native class System.IO.File is not reachable from scripts", host.Log.Errors);

        Assert.Throws<CompilationException>(() => ScriptUtils.Execute("void runScript() { System.IO.File.Delete(\"x\"); }"));
        // Going through ExecuteContext adds the log line with the id, which is why 'id' is
        // expected above.
        Assert.Throws<CompilationException>(() => ScriptUtils.ExecuteContext("id", "void runScript() { System.Diagnostics.Process.Start(\"x\"); }"));
    }

    /// <summary>
    /// A native program is bound to a reachable class, but each of its functions is checked where it is bound: a
    /// refused method is logged once and never runs, whichever call names it.
    /// </summary>
    [Fact]
    public void NativeProgramsBindOnlyReachableMethods()
    {
        host.Log.Expect("is not reachable from scripts");
        var folder = Directory.CreateTempSubdirectory("native").FullName;
        // The path is pasted into a script string literal, where backslashes would be read as
        // escapes.
        var written = folder.Replace('\\', '/') + "/written";
        // The script reaches the native program indirectly, through the runner it may call, so the
        // check has to sit where the method is bound and not only in the compiler.
        var script = "void runScript() { ScriptUtils.ExecuteFunction(\"@Framework.JsonUtils\", \"SerializePretty\", \"" + written + "\", \"x\"); }";

        ScriptUtils.Execute(script);
        // The second run finds the refusal already stored in the cached native program, so
        // SerializePretty appears in the log only once.
        ScriptUtils.Execute(script);
        var native = ScriptUtils.GetProgramForScript("@Framework.JsonUtils")!;

        // Asking whether SerializeFile exists already binds and logs it; the TryCallMethod after
        // it returns false without a second entry.
        Assert.False(native.IsMethodDefined("SerializeFile"));
        Assert.False(native.TryCallMethod(out _, "SerializeFile", 1, written));
        // The class itself stays usable: a reachable method on the same program still runs.
        Assert.Equal("7", native.CallMethod("Serialize", 7));
        Assert.Empty(Directory.GetFileSystemEntries(folder));
        Assert.Equal(
            ["'Framework.JsonUtils.SerializePretty' is not reachable from scripts", "'Framework.JsonUtils.SerializeFile' is not reachable from scripts"],
            host.Log.Errors);
        // The delete is not recursive, which works because the folder was just shown to be empty.
        Directory.Delete(folder);
    }

    /// <summary>
    /// Equality stays ordinal and correct while every hash is 0, so the comparer is valid for a
    /// dictionary and merely makes all keys collide.
    /// </summary>
    private sealed class OneHashForAll : IEqualityComparer<string>
    {
        public bool Equals(string? x, string? y) => string.Equals(x, y, StringComparison.Ordinal);

        public int GetHashCode(string obj) => 0;
    }
}
