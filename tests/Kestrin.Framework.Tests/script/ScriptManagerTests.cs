/*
 * Exercises ScriptManager, which finds scripts by record id and runs them with their program as
 * first argument. The constructor loads a fixed set of records and registers the manager with
 * GameDataBroker, after which the tests use only its static members. Results and failures are seen
 * through Calls and the host's log.
 */
using Framework;
using GameScripts;
using VelmData;
using VelmScript;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ScriptManagerTests : ScriptTestBase
{
    private const string Keeper = "int runScript(object p, int a, string b) { ScriptProbe.Keep(p, a, b); return a; } void other(object p) { ScriptProbe.Keep(\"other\"); }";

    /// <summary>
    /// Runs after the base constructor, so the host exists and Calls is empty. The two keep records
    /// share one text on purpose, and the syntax record loads without error because its text is
    /// compiled only on execution.
    /// </summary>
    public ScriptManagerTests()
    {
        var manager = new ScriptManager();
        manager.UpdateData(new List<ScriptData>
        {
            new() { ID = "keep", Script = Keeper },
            new() { ID = "keep-too", Script = Keeper },
            new() { ID = "empty", Script = "" },
            new() { ID = "none" },
            new() { ID = "silent", Script = "void runScript(object p) { }" },
            new() { ID = "broken", Script = "void runScript(object p) { ScriptProbe.Fail(\"run failed\"); }" },
            new() { ID = "syntax", Script = "void runScript(object p {" },
        });
        GameDataBroker.Instance.RegisterManager(manager, null);
    }

    [Theory]
    [InlineData("keep", true)]
    [InlineData("empty", false)]
    [InlineData("none", false)]
    [InlineData("unknown", false)]
    [InlineData(null, false)]
    public void OnlyRecordsWithAScriptExistAndRun(string? id, bool expected)
    {
        Assert.Equal(expected, ScriptManager.Exists(id));
        Assert.Equal(expected, ScriptManager.TryExecute(id, 1, "x"));
        Assert.Equal(expected, ScriptManager.TryExecuteFunction(id, "other"));
        // A usable record runs twice, once through runScript and once through other; unusable ids,
        // null included, return false without logging.
        Assert.Equal(expected ? 2 : 0, Calls.Count);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void TheProgramComesFirstAndEqualTextsShareIt()
    {
        ScriptManager.Execute("keep", 1, "a");
        Assert.Equal(2, ScriptManager.ExecuteWithResult<int>("keep-too", 2, "b"));

        var program = ScriptUtils.GetProgramForScript(Keeper);
        Assert.Equal([[program, 1, "a"], [program, 2, "b"]], Calls);
        // Two ids with equal text leave a single cache entry, since programs are keyed by text and
        // not by id.
        Assert.Equal(1, ScriptUtils.Programs.Count);
    }

    [Fact]
    public void ResultsAreCastWithoutConversion()
    {
        Assert.Null(ScriptManager.ExecuteWithResult<string>("silent"));
        // A void function yields null, which becomes default(int), as does an unknown id.
        Assert.Equal(0, ScriptManager.ExecuteFunctionWithResult<int>("keep", "other"));
        Assert.Equal(0, ScriptManager.ExecuteWithResult<int>("missing"));
        // The int 1 is cast to string, not converted, so this throws; ScriptUtils' generic results
        // do convert, for example int to long.
        Assert.Throws<InvalidCastException>(() => ScriptManager.ExecuteWithResult<string>("keep", 1, "a"));
    }

    [Fact]
    public void ARunFailureNamesTheScriptAndASyntaxErrorDoesNot()
    {
        host.Log.Expect("From script 'broken'");
        Assert.Throws<InvalidOperationException>(() => ScriptManager.Execute("broken"));
        Assert.Contains("From script 'broken'", host.Log.Errors);

        // Compilation fails before the run that adds the script's name to the log, so only the
        // exception reports it.
        Assert.Throws<CompilationException>(() => ScriptManager.Execute("syntax"));
        Assert.DoesNotContain("From script 'syntax'", host.Log.Errors);
    }

    [Fact]
    public void ArgumentsWithTheProgramAreANewArray()
    {
        object?[] given = [1, "b"];
        var args = ScriptManager.CreateArgsWithProgram(Keeper, given)!;

        Assert.Equal([ScriptUtils.GetProgramForScript(Keeper), 1, "b"], args);
        // Empty text has no program to put first, so the result is null and not a copy of the
        // arguments.
        Assert.Null(ScriptManager.CreateArgsWithProgram("", given));
        Assert.Same(ScriptManager.Instance, GameDataBroker.Instance.GetManager<ScriptManager>());
    }
}
