/*
 * Checks the delegates that ScriptUtils builds around script functions and native methods: who is
 * passed first, when arguments are read, and what a missing or destroyed target yields. Scripts
 * report through ScriptProbe.Keep into the static list read as Calls, so the class joins the
 * static-state collection, whose tests xUnit does not run in parallel. ScriptTestBase empties that
 * list before each case and supplies the host whose Step runs queued work.
 */
using Framework;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ScriptActionTests : ScriptTestBase
{
    private const string Source = "void f(object target, int a, string b) { ScriptProbe.Keep(target, a, b); } int n(object target) { return 7; } object none(object target) { return null; }";

    [Fact]
    public void GenericActionsPutTheirTargetFirst()
    {
        var program = ScriptUtils.GetProgramForScript(Source);
        var element = new StubElement(Source);

        // The target fills the first script parameter: the program itself here, the element in the
        // next call, where StubElement.CallFunction prepends it.
        ScriptUtils.CreateGenericAction<int, string>(program, "f")(1, "p");
        ScriptUtils.CreateGenericAction<int, string>(element, "f")(2, "e");

        Assert.Equal([[program, 1, "p"], [element, 2, "e"]], Calls);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void AnElementActionFromAWorkerRunsAtTheNextUpdateIfTheElementLives(bool destroyedBetween, int expected)
    {
        var element = new StubElement("void f(object e, int a) { ScriptProbe.Keep(e, a); }");
        var action = ScriptUtils.CreateGenericAction<int>(element, "f");

        // RunOnWorker joins the thread before returning, so the empty list below shows the call
        // was queued, not that the worker was slow.
        RunOnWorker(() => action(5));
        Assert.Empty(Calls);
        element.IsDestroyed = destroyedBetween;
        host.Step(1, 0.02f);

        Assert.Equal(expected, Calls.Count);
    }

    [Fact]
    public void ElementFunctionsGiveTheDefaultWhenDestroyedOrNull()
    {
        var element = new StubElement(Source);

        Assert.Equal(7, ScriptUtils.CreateFunc<int>(element, "n")());
        // The script returns null here, and the wrapper turns that into default(int), 0, instead
        // of failing on the unboxing.
        Assert.Equal(0, ScriptUtils.CreateFunc<int>(element, "none")());
        Assert.Equal(7, ScriptUtils.CreateGenericFunc<int>(element, "n")());
        Assert.Equal(7, ScriptUtils.CreateGenericFunc<int>(ScriptUtils.GetProgramForScript(Source), "n")());

        element.IsDestroyed = true;
        Assert.False(ScriptUtils.CreateFunc<bool>(element, "n")());
        Assert.Empty(Calls);
    }

    [Fact]
    public void FixedArgumentsAreTakenAtCreation()
    {
        object?[] given = [1, "first"];
        var program = ScriptUtils.GetProgramForScript(Source);
        var action = ScriptUtils.CreateAction(program, "f", given);
        // Overwriting the caller's array after creation must not reach the action: both runs below
        // still record 1 and "first".
        given[0] = 2;
        given[1] = "changed";

        action();
        action();

        Assert.Equal([[program, 1, "first"], [program, 1, "first"]], Calls);
    }

    [Fact]
    public void WrappersWithoutTargetOrFunctionDoNothing()
    {
        // The casts only choose between the element and program overloads, which a bare null would
        // leave ambiguous.
        ScriptUtils.CreateGenericAction<int, string, bool>((IScriptElement?)null, null)(1, "a", true);
        ScriptUtils.CreateAction((IScriptElement?)null, null)();
        Assert.Equal(0, ScriptUtils.CreateFunc<int>((IScriptElement?)null, null)());
        Assert.Equal(0, ScriptUtils.CreateGenericFunc<int, int, int>((global::VelmScript.VelmScriptBaseProgram?)null, null)(1, 2));
        Assert.Empty(Calls);
    }

    [Fact]
    public void NativeActionsBindTheMethodWithThoseParameters()
    {
        var target = new NativeTarget();

        // The lookup matches the parameter list exactly: Take exists with (int) and (string, int)
        // but not without parameters, so the result is null and not a delegate.
        Assert.Null(ScriptUtils.CreateNativeAction(target, "Take"));
        ScriptUtils.CreateNativeAction<int>(target, "Take")!(3);
        ScriptUtils.CreateNativeAction<string, int>(target, "Take")!("x", 4);
        ScriptUtils.CreateNativeAction(target, "Reset")!();

        Assert.Equal(["int 3", "string x 4", "reset"], target.seen);
        // Assert.Throws needs the exact type, so the method's own exception must arrive without a
        // TargetInvocationException around it.
        Assert.Throws<InvalidOperationException>(() => ScriptUtils.CreateNativeAction(target, "Fail")!());
    }

    public sealed class NativeTarget
    {
        public readonly List<string> seen = [];

        public void Take(int a) => seen.Add("int " + a);

        public void Take(string a, int b) => seen.Add("string " + a + " " + b);

        public void Reset() => seen.Add("reset");

        public void Fail() => throw new InvalidOperationException("native failed");
    }
}
