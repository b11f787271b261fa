/*
 * Tests how statements and routines execute, mostly on trees put together by TreeBuilder instead
 * of compiled text. Plain statements run through Execute with a new FlowControl; functions are
 * called with an argument array, and a routine's call returns an enumerator that MoveNext drives
 * from yield to yield. Values live in VariableDefinition objects, which a test can read or set
 * directly, and Native.calls records the order in which steps ran. Calls happen while the tree
 * executes, not while it is built.
 */
using System.Collections;
using System.Diagnostics;
using Framework;
using VelmScript;

namespace Kestrin.Core.Tests.script;

[Collection(StaticStateCollection.Name)]
public sealed class FlowAndRoutineTests : IDisposable
{
    private readonly HeadlessHost host = new(FrameworkReset.ResetAll);
    private readonly TreeBuilder t = new();

    /// <summary>
    /// Native.calls is static and the tests compare its whole content, so it is emptied before each
    /// one.
    /// </summary>
    public FlowAndRoutineTests()
    {
        ScriptReach.AllowNameSpace("Kestrin.Core.Tests");
        Native.calls.Clear();
    }

    public void Dispose() => host.Dispose();

    private Expression Record(string what) => t.Call(typeof(Native), "Record", t.Const(what));

    /// <summary>
    /// Joining with a string constant turns the variable's value into text for Record. The value is
    /// read when the node executes, so a loop records the current one on each pass.
    /// </summary>
    private Expression RecordVar(VariableDefinition variable) =>
        t.Call(typeof(Native), "Record", t.Bin("+", t.Const(""), t.Var(variable)));

    /// <summary>
    /// At 1 the continue skips the record but still runs the increment, or the loop would stay at
    /// 1. At 3 the break leaves at once, so i remains 3 and "0" and "2" are recorded.
    /// </summary>
    [Fact]
    public void ForLoopsBreakWithoutTheIncrementAndContinueWithIt()
    {
        var i = t.Declare("i", typeof(int));
        var loop = t.For(t.Assign(i, t.Const(0)), t.Bin("<", t.Var(i), t.Const(10)), t.Add(i, 1), t.Block(
            t.If(t.Bin("==", t.Var(i), t.Const(1)), t.Block(t.Continue())),
            t.If(t.Bin("==", t.Var(i), t.Const(3)), t.Block(t.Break())),
            RecordVar(i)));

        t.Block(loop).Execute(new FlowControl());

        Assert.Equal(["0", "2"], Native.calls);
        Assert.Equal(3, i.GetValue());
    }

    /// <summary>
    /// A null condition counts as true. The body tests i before each increment and breaks at 5,
    /// which leaves i at 5.
    /// </summary>
    [Fact]
    public void ForWithoutConditionRunsUntilBreak()
    {
        var i = t.Declare("i", typeof(int));
        var loop = t.For(null, null, t.Add(i, 1), t.Block(t.If(t.Bin(">=", t.Var(i), t.Const(5)), t.Block(t.Break()))));

        t.Block(loop).Execute(new FlowControl());

        Assert.Equal(5, i.GetValue());
    }

    /// <summary>
    /// The loops share i, so each expected value builds on the one before: 4 from the while, then
    /// 14 because a do-while runs its body once before testing false.
    /// </summary>
    [Fact]
    public void WhileAndDoWhileTestTheirConditions()
    {
        var i = t.Declare("i", typeof(int));

        t.Block(t.While(t.Bin("<", t.Var(i), t.Const(4)), t.Block(t.Add(i, 1)))).Execute(new FlowControl());
        Assert.Equal(4, i.GetValue());

        t.Block(t.DoWhile(t.Const(false), t.Block(t.Add(i, 10)))).Execute(new FlowControl());
        Assert.Equal(14, i.GetValue());

        // A condition that evaluates to null counts as false, so the body does not run.
        t.Block(t.While(t.Null(), t.Block(t.Add(i, 1)))).Execute(new FlowControl());
        Assert.Equal(14, i.GetValue());
    }

    /// <summary>
    /// One item variable serves both loops, and the total is 1 + 2 + 3 + 10 + 20 = 36.
    /// </summary>
    [Fact]
    public void ForeachWalksArraysAndLists()
    {
        var sum = t.Declare("sum", typeof(int));
        var item = t.Declare("item", typeof(int));
        var array = t.Declare("array", typeof(int[]));
        var list = t.Declare("list", typeof(List<int>));
        array.SetValue(new[] { 1, 2, 3 });
        list.SetValue(new List<int> { 10, 20 });

        t.Block(
            t.Foreach(item, t.Var(array), t.Block(t.Assign(sum, t.Bin("+", t.Var(sum), t.Var(item))))),
            t.Foreach(item, t.Var(list), t.Block(t.Assign(sum, t.Bin("+", t.Var(sum), t.Var(item)))))).Execute(new FlowControl());

        Assert.Equal(36, sum.GetValue());
        var text = t.Declare("text", typeof(string));
        // The type checks happen when the foreach node is built, so the exception comes without
        // executing anything.
        Assert.Equal("Collection type is not compatible with System.String text in foreach statement",
            Assert.Throws<CompilationException>(() => t.Foreach(text, t.Var(array), t.Block())).errorMessage);
        Assert.Equal("Expected IEnumerable in foreach statement",
            Assert.Throws<CompilationException>(() => t.Foreach(item, t.Var(sum), t.Block())).errorMessage);
    }

    [Fact]
    public void FunctionsCheckTheirArgumentsAndKeepTheirLastResult()
    {
        // This variable holds the function's result and outlives a single call.
        var result = t.Declare("$return", typeof(int));
        var n = new VariableDefinition(typeof(int), "n");
        var add = t.Function("Add", result, t.Block(
            t.If(t.Bin(">", t.Var(n), t.Const(0)), t.Block(t.Return(result, t.Bin("+", t.Var(n), t.Const(1)))))), false, n);

        Assert.Equal("int Add(int)", add.signature);
        Assert.Equal(0, add.CallFunction([-1]));
        Assert.Equal(6, add.CallFunction([5]));
        // With -1 no return statement runs, so the call gives back what the previous one left, 6.
        // The first call gave 0 because nothing had been stored yet.
        Assert.Equal(6, add.CallFunction([-1]));
        Assert.Equal("When calling \"int Add(int)\": invalid arguments count, 2 used, 1 expected",
            Assert.Throws<RunTimeException>(() => add.CallFunction([1, 2])).errorMessage);
        Assert.Equal("Error in Add at parameters 0: error CS: Can't convert from System.String to System.Int32",
            Assert.Throws<RunTimeException>(() => add.CallFunction(["x"])).errorMessage);
        Assert.Same(add, t.context.FindFunction("Add"));
    }

    [Fact]
    public void RoutineRunsToEachYieldAndResumes()
    {
        var result = t.Declare("$return", typeof(object));
        var routine = t.Function("Steps", result, t.Block(
            Record("A"), t.Yield(result, t.Const(1)), Record("B"), t.Yield(result, t.Const(2)), Record("C")), routine: true);

        var steps = (IEnumerator)routine.CallFunction([])!;
        // Calling a routine runs none of its body; "A" is recorded on the first advance.
        Assert.Empty(Native.calls);

        Assert.True(steps.MoveNext());
        Assert.Equal(1, steps.Current);
        Assert.Equal(["A"], Native.calls);
        Assert.True(steps.MoveNext());
        Assert.Equal(2, steps.Current);
        Assert.False(steps.MoveNext());
        Assert.Equal(["A", "B", "C"], Native.calls);
        // A finished routine keeps returning false and does not start again.
        Assert.False(steps.MoveNext());
    }

    /// <summary>
    /// Twice(i) &lt; 4 holds for i = 0 and 1, which gives two yields. Each resume must go back
    /// inside the if, record "after" and then reach the increment; re-entering the loop body from
    /// the top would repeat the same number.
    /// </summary>
    [Fact]
    public void YieldInsideAnIfInsideAWhileResumesInTheBranch()
    {
        var result = t.Declare("$return", typeof(object));
        var i = t.Declare("i", typeof(int));
        var condition = t.Bin("<", t.Call(typeof(Native), "Twice", t.Var(i)), t.Const(4));
        var routine = t.Function("Loop", result, t.Block(
            t.While(condition, t.Block(
                t.If(t.Const(true), t.Block(RecordVar(i), t.Yield(result, t.Var(i)), Record("after"))),
                t.Add(i, 1)))), routine: true);

        var steps = (IEnumerator)routine.CallFunction([])!;
        var advances = 0;
        // The limit of ten stops the test if a faulty resume keeps yielding.
        while (steps.MoveNext() && advances < 10)
        {
            advances++;
        }

        Assert.Equal(2, advances);
        Assert.Equal(["0", "after", "1", "after"], Native.calls);
    }

    /// <summary>
    /// The loop must keep its place in the list while suspended. Recording the item after the yield
    /// shows that it still holds the element just yielded.
    /// </summary>
    [Fact]
    public void ForeachWithYieldsVisitsEachElementOnce()
    {
        var result = t.Declare("$return", typeof(object));
        var item = t.Declare("item", typeof(string));
        var items = t.Declare("items", typeof(List<string>));
        items.SetValue(new List<string> { "x", "y", "z" });
        var routine = t.Function("Each", result, t.Block(
            t.Foreach(item, t.Var(items), t.Block(t.Yield(result, t.Var(item)), RecordVar(item)))), routine: true);

        var steps = (IEnumerator)routine.CallFunction([])!;
        var yielded = new List<object?>();
        var advances = 0;
        for (; advances < 10; advances++)
        {
            if (!steps.MoveNext())
            {
                break;
            }

            yielded.Add(steps.Current);
        }

        Assert.Equal(3, advances);
        Assert.Equal(["x", "y", "z"], yielded);
        Assert.Equal(["x", "y", "z"], Native.calls);
    }

    /// <summary>
    /// In the third row, return null ends the routine at i = 3, so 9 is not yielded. In the fourth,
    /// s goes 0, 2, 8, because each pass adds i and then doubles, all within one advance.
    /// </summary>
    public static TheoryData<string, int[]> RoutinesWithFlow => new()
    {
        { "IEnumerator R() { yield return 0; for (int i = 1; i < 6; i++) { if (i == 2) continue; if (i == 4) break; yield return i; } yield return 9; }", [0, 1, 3, 9] },
        { "IEnumerator R() { yield return 0; int i = 0; while (true) { i++; if (i == 2) { continue; } if (i > 3) { break; } yield return i; } yield return 9; }", [0, 1, 3, 9] },
        { "IEnumerator R() { yield return 0; int i = 0; do { i++; if (i == 3) { return null; } yield return 10 + i; } while (true); yield return 9; }", [0, 11, 12] },
        { "IEnumerator R() { yield return 0; int s = 0; for (int i = 0; i < 3; i++) { s += i; s = s * 2; } yield return s; }", [0, 8] },
    };

    [Theory]
    [MemberData(nameof(RoutinesWithFlow))]
    public void RoutinesFollowBreakContinueAndReturnBetweenTheirYields(string source, int[] expected)
    {
        var steps = (IEnumerator)new VelmScriptProgram(source).CallMethod("R")!;
        var yielded = new List<object?>();
        // The count is tested first, so a routine that does not end is advanced ten times at most.
        while (yielded.Count < 10 && steps.MoveNext())
        {
            yielded.Add(steps.Current);
        }

        Assert.Equal(expected.Cast<object?>(), yielded);
    }

    /// <summary>
    /// Parameters belong to the function and not to the call. The second call overwrites n even
    /// though its enumerator is not advanced, so the first routine, started with 5, yields 9 when
    /// it resumes.
    /// </summary>
    [Fact]
    public void ASuspendedRoutineSharesItsParametersWithALaterCall()
    {
        var result = t.Declare("$return", typeof(object));
        var n = new VariableDefinition(typeof(int), "n");
        var routine = t.Function("Count", result, t.Block(t.Yield(result, t.Var(n)), t.Yield(result, t.Var(n))), true, n);

        var first = (IEnumerator)routine.CallFunction([5])!;
        first.MoveNext();
        routine.CallFunction([9]);
        first.MoveNext();

        Assert.Equal(9, first.Current);
    }

    [Fact]
    public void AFailingBodyPopsItsDebugFrame()
    {
        var log = new FrameLog();
        CoreLog.Init(log);
        // VoidType as the result type is what makes the signature read "void".
        var result = t.Declare("$return", typeof(VelmScriptCompiler.VoidType));
        var failing = t.Function("Boom", result, t.Block(t.Call(typeof(Native), "Fail")));
        var fine = t.Function("Fine", result, t.Block(Record("ok")));

        Assert.Throws<InvalidOperationException>(() => failing.CallFunction([]));
        // The frame must be popped even though the body threw; otherwise later calls would run and
        // report under a stale frame. Fine is then called to show that the next function enters
        // and leaves normally.
        Assert.Equal(0, log.depth);
        Assert.Null(Expression.currentStackFrame);
        fine.CallFunction([]);
        Assert.Equal(0, log.depth);
        Assert.Equal(1, log.lastLine);
        Assert.Equal("void Fine()", fine.signature);
    }

    /// <summary>
    /// The exception passes through MoveNext unwrapped, on the advance that reaches the failing
    /// call and not when the routine is created. The statement after it does not run.
    /// </summary>
    [Fact]
    public void AFailureInsideARoutinePropagatesFromTheAdvance()
    {
        var result = t.Declare("$return", typeof(object));
        var routine = t.Function("Bad", result, t.Block(t.Yield(result, t.Const(1)), t.Call(typeof(Native), "Fail"), Record("never")), routine: true);

        var steps = (IEnumerator)routine.CallFunction([])!;

        Assert.True(steps.MoveNext());
        Assert.Throws<InvalidOperationException>(() => steps.MoveNext());
        Assert.Empty(Native.calls);
    }

    /// <summary>
    /// A statement without yields still offers an enumerator, but that enumerator has no value to
    /// hand out: Advance returns false at once and reading Current throws.
    /// </summary>
    [Fact]
    public void StatementEnumeratorsFinishInOneStep()
    {
        var plain = Record("x");
        var enumerator = plain.GetEnumerator(new FlowControl());

        Assert.False(enumerator.Advance());
        Assert.Equal("type: ExpressionEnumerator", Assert.Throws<NotImplementedException>(() => enumerator.Current).Message);
        // A for statement accepts null for its initialiser, increment and body, and with a false
        // condition it evaluates to null even without a flow object.
        Assert.Null(new ForStatement(null, t.Const(false), null, null, 1).Eval(null));
    }
}
