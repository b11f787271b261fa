using System.Reflection;
using Framework;
using Linq = System.Linq.Expressions;
using LinqExpression = System.Linq.Expressions.Expression;

namespace VelmScript;

/// <summary>
/// Turns a loop that has run many passes into one compiled method, run in place of the tree walk from the loop's next
/// condition test. The method does what the nodes do, in the same order: values live in the variables' slots (so the
/// switch can happen between two passes), each pass takes its budget step, each statement stamps its line on the debug
/// frame, and a node the method does not spell out itself is called as the tree calls it (its typed evaluation or its
/// statement run), so every result and every error stays the same. A loop whose code calls no node and reads only
/// number variables cannot allocate: its passes count their budget steps in a local, skip the allocation read and
/// read the clock every <see cref="ScriptLimits.PlainTimeCheckInterval"/> steps.
/// </summary>
internal sealed class LoopCompiler
{
    /// <summary>
    /// The passes a loop runs in the tree walk, over all its executions, before it is compiled. Compiling a small loop
    /// costs about as much as 30,000 of its passes in the tree walk: a loop is compiled once the walk has cost it about
    /// that much, so no loop pays more than twice what it would with the better choice made in advance.
    /// </summary>
    internal const int HotPasses = 20_000;

    private static readonly MethodInfo StepMethod = typeof(ScriptLimits).GetMethod(nameof(ScriptLimits.Step))!;

    private static readonly MethodInfo OverrunMethod = typeof(ScriptLimits).GetMethod(nameof(ScriptLimits.Overrun), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static readonly MethodInfo CheckTimeMethod = typeof(ScriptLimits).GetMethod(nameof(ScriptLimits.CheckTime), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static readonly PropertyInfo StepsTakenProperty = typeof(ScriptLimits).GetProperty(nameof(ScriptLimits.StepsTaken), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static readonly PropertyInfo StepBudgetProperty = typeof(ScriptLimits).GetProperty(nameof(ScriptLimits.StepBudget))!;

    private static readonly MethodInfo StampMethod = typeof(IStackFrame).GetMethod(nameof(IStackFrame.SetFrameOriginLine))!;

    private static readonly FieldInfo FrameField = typeof(Expression).GetField(nameof(Expression.currentStackFrame))!;

    private static readonly MethodInfo RunMethod = typeof(Expression).GetMethod(nameof(Expression.ExecuteVirtual))!;

    private readonly List<Linq.ParameterExpression> held = [];

    private readonly List<LinqExpression> holding = [];

    private readonly Dictionary<object, Linq.ParameterExpression> heldObjects = new(ReferenceEqualityComparer.Instance);

    private readonly Linq.ParameterExpression frame = LinqExpression.Variable(typeof(IStackFrame), "frame");

    // In a plain loop: the steps taken and the step budget, read when the loop starts.
    private readonly Linq.ParameterExpression steps = LinqExpression.Variable(typeof(long), "steps");

    private readonly Linq.ParameterExpression stepBudget = LinqExpression.Variable(typeof(long), "stepBudget");

    private readonly bool plain;

    private bool callsOut;

    private LoopCompiler(bool plain)
    {
        this.plain = plain;
        Flow = LinqExpression.Parameter(typeof(FlowControl), "flow");
        FlowType = LinqExpression.Field(Flow, nameof(FlowControl.type));
    }

    /// <summary>The flow of the running function activation, the compiled method's one parameter.</summary>
    public Linq.ParameterExpression Flow { get; }

    private Linq.MemberExpression FlowType { get; }

    /// <summary>Compiles the code that <paramref name="lower"/> builds into a method over the activation's flow.</summary>
    public static Action<FlowControl> Compile(Func<LoopCompiler, LinqExpression> lower)
    {
        var compiler = new LoopCompiler(false);
        var body = lower(compiler);
        if (!compiler.callsOut)
        {
            compiler = new LoopCompiler(true);
            body = LinqExpression.Block(
                LinqExpression.Assign(compiler.steps, LinqExpression.Property(null, StepsTakenProperty)),
                LinqExpression.Assign(compiler.stepBudget, LinqExpression.Property(null, StepBudgetProperty)),
                LinqExpression.TryFinally(lower(compiler), LinqExpression.Assign(LinqExpression.Property(null, StepsTakenProperty), compiler.steps)));
        }

        var block = LinqExpression.Block([.. compiler.held, compiler.frame, compiler.steps, compiler.stepBudget], [.. compiler.holding, body]);
        return LinqExpression.Lambda<Action<FlowControl>>(block, compiler.Flow).Compile();
    }

    /// <summary>The CLR type of the values of a kind.</summary>
    public static Type TypeOf(ValueKind kind) => kind switch
    {
        ValueKind.Int => typeof(int),
        ValueKind.Long => typeof(long),
        ValueKind.Float => typeof(float),
        ValueKind.Double => typeof(double),
        ValueKind.Bool => typeof(bool),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>The method of a kind on a type, named by the kind's name after a prefix ("Get" gives GetInt, GetBool...).</summary>
    public static MethodInfo KindMethod(Type type, string prefix, ValueKind kind) =>
        type.GetMethod(prefix + kind, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static)!;

    /// <summary>
    /// An object the compiled code uses, read once into a local of its own type (so calls on sealed nodes are direct).
    /// A node is held only to be called.
    /// </summary>
    public LinqExpression Hold(object value)
    {
        if (value is Expression)
        {
            callsOut = true;
        }

        if (!heldObjects.TryGetValue(value, out var local))
        {
            local = LinqExpression.Variable(value.GetType());
            heldObjects.Add(value, local);
            held.Add(local);
            holding.Add(LinqExpression.Assign(local, LinqExpression.Constant(value, value.GetType())));
        }

        return local;
    }

    /// <summary>Marks the loop as doing something other than arithmetic on number variables (it may allocate).</summary>
    public void CallsOut() => callsOut = true;

    /// <summary>The node's value of a kind, as its typed evaluation (<c>EvalInt</c>...) gives it.</summary>
    public LinqExpression Value(Expression node, ValueKind kind) => node.CompileValue(this, kind);

    /// <summary>A call of the node's own typed evaluation.</summary>
    public LinqExpression CallValue(Expression node, ValueKind kind) => LinqExpression.Call(Hold(node), KindMethod(typeof(Expression), "Eval", kind));

    /// <summary>The node run as <see cref="Expression.Execute"/> runs it: its line stamped on the debug frame, then its statement run.</summary>
    public LinqExpression Statement(Expression node) => LinqExpression.Block(
        LinqExpression.Assign(frame, LinqExpression.Field(null, FrameField)),
        LinqExpression.IfThen(
            LinqExpression.NotEqual(frame, LinqExpression.Constant(null, typeof(IStackFrame))),
            LinqExpression.Call(frame, StampMethod, LinqExpression.Constant(node.Line))),
        Run(node));

    /// <summary>The node run as <see cref="Expression.ExecuteVirtual"/> runs it.</summary>
    public LinqExpression Run(Expression node) => node.CompileRun(this);

    /// <summary>A call of the node's own statement run.</summary>
    public LinqExpression CallRun(Expression node) => LinqExpression.Call(Hold(node), RunMethod, Flow);

    /// <summary>The node's value as an object, as <c>Eval(null)</c> gives it.</summary>
    public LinqExpression Object(Expression node) => node.CompileObject(this);

    /// <summary>A call of the node's own evaluation.</summary>
    public LinqExpression CallObject(Expression node) =>
        LinqExpression.Call(Hold(node), typeof(Expression).GetMethod(nameof(Expression.Eval))!, LinqExpression.Constant(null, typeof(Type)));

    /// <summary>One budget step of a loop pass, as <see cref="ScriptLimits.Step"/> takes it.</summary>
    public LinqExpression Step() => plain
        ? LinqExpression.Block(
            LinqExpression.PreIncrementAssign(steps),
            LinqExpression.IfThen(LinqExpression.GreaterThan(steps, stepBudget), LinqExpression.Call(OverrunMethod)),
            LinqExpression.IfThen(
                LinqExpression.Equal(LinqExpression.Modulo(steps, LinqExpression.Constant(ScriptLimits.PlainTimeCheckInterval)), LinqExpression.Constant(0L)),
                LinqExpression.Call(CheckTimeMethod)))
        : LinqExpression.Call(StepMethod);

    public LinqExpression SetFlow(FlowControlType type) => LinqExpression.Assign(FlowType, LinqExpression.Constant(type));

    public LinqExpression FlowIs(FlowControlType type) =>
        LinqExpression.Equal(LinqExpression.Convert(FlowType, typeof(int)), LinqExpression.Constant((int)type));

    /// <summary>
    /// A loop from its condition test (<paramref name="bodyFirst"/>: from its first pass, as a do-while starts): a
    /// missing condition is true; each pass takes a budget step and runs the body; a <c>break</c> ends the loop and is
    /// cleared, a <c>return</c> ends it and stays set, anything else is cleared and the increment follows; a false
    /// condition ends the loop with the flow cleared.
    /// </summary>
    public LinqExpression Loop(Expression? condition, StatementList? body, Expression? increment, bool bodyFirst)
    {
        var test = LinqExpression.Label("test");
        var pass = LinqExpression.Label("pass");
        var done = LinqExpression.Label("done");
        var leave = LinqExpression.Label("leave");
        var code = new List<LinqExpression>();
        if (bodyFirst)
        {
            code.Add(LinqExpression.Goto(pass));
        }

        code.Add(LinqExpression.Label(test));
        if (condition is not null)
        {
            code.Add(LinqExpression.IfThen(LinqExpression.Not(Value(condition, ValueKind.Bool)), LinqExpression.Goto(done)));
        }

        code.Add(LinqExpression.Label(pass));
        code.Add(Step());
        if (body is not null)
        {
            code.Add(Run(body));
            code.Add(LinqExpression.IfThen(FlowIs(FlowControlType.Break), LinqExpression.Block(SetFlow(FlowControlType.Run), LinqExpression.Goto(leave))));
            code.Add(LinqExpression.IfThen(FlowIs(FlowControlType.Return), LinqExpression.Goto(leave)));
            code.Add(SetFlow(FlowControlType.Run));
        }

        if (increment is not null)
        {
            code.Add(Run(increment));
        }

        code.Add(LinqExpression.Goto(test));
        code.Add(LinqExpression.Label(done));
        code.Add(SetFlow(FlowControlType.Run));
        code.Add(LinqExpression.Label(leave));
        return LinqExpression.Block(code);
    }
}
