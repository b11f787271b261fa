using System.Collections;
using Framework;
using LinqExpression = System.Linq.Expressions.Expression;

namespace VelmScript;

/// <summary>
/// The base of every node of a compiled script tree. A node is a value-producing expression (<see cref="Eval"/>,
/// <see cref="Affect"/>, <see cref="GetEvalType"/>) or a statement executed in one or several resumable steps
/// (<see cref="Execute"/>, <see cref="GetEnumerator"/>).
/// </summary>
public abstract class Expression
{
    static Expression() => FrameworkReset.Register(static () => currentStackFrame = null);

    /// <summary>The debug frame of the script function that is running, or null.</summary>
    public static IStackFrame? currentStackFrame;

    protected Expression()
    {
    }

    protected Expression(int line) => Line = line;

    // The line and the depth share one word, the depth in the top bits: most nodes then fit a smaller size class.
    private uint _lineAndDepth;

    private const int DepthBits = 10;

    private const uint LineMask = (1u << (32 - DepthBits)) - 1;

    /// <summary>The 1-based line of the node's token, 0 when not known; a line past 4,194,303 reads as that line.</summary>
    public int Line
    {
        get => (int)(_lineAndDepth & LineMask);
        protected set => _lineAndDepth = (_lineAndDepth & ~LineMask) | (uint)Math.Clamp(value, 0, (int)LineMask);
    }

    /// <summary>The 1-based column of the node's token, 0 when not known: kept only by nodes that call into native code.</summary>
    public virtual int Column => 0;

    /// <summary>How many nodes deep the value tree under this node is (0 for a leaf); the compiler keeps it under 1,024.</summary>
    public int depth
    {
        get => (int)(_lineAndDepth >> (32 - DepthBits));
        internal set => _lineAndDepth = (_lineAndDepth & LineMask) | ((uint)Math.Clamp(value, 0, (1 << DepthBits) - 1) << (32 - DepthBits));
    }

    public virtual bool CanBeRead => true;

    public virtual bool CanBeAffected => false;

    public virtual bool EveryPathReturn => false;

    /// <summary>The node's value; <paramref name="context"/> is null or the type the consumer expects.</summary>
    public virtual object? Eval(Type? context) => null;

    /// <summary>The node's value as a 32-bit integer; numeric nodes override it to skip boxing.</summary>
    public virtual int EvalInt() => ScriptNumber.ToInt(Eval(null));

    public virtual long EvalLong() => ScriptNumber.ToLong(Eval(null));

    public virtual float EvalFloat() => ScriptNumber.ToFloat(Eval(null));

    public virtual double EvalDouble() => ScriptNumber.ToDouble(Eval(null));

    /// <summary>The truth of the node's value (see <see cref="CodeBlock.IsTrue"/>).</summary>
    public virtual bool EvalBool() => CodeBlock.IsTrue(Eval(null));

    public virtual void ExecuteVirtual(FlowControl flowControl) => Eval(null);

    /// <summary>
    /// An enumerator over this statement for one execution in the given flow. A plain statement runs in one step and
    /// never suspends, so a routine runs it directly; only a <see cref="ResumableStatement"/> reuses its enumerators.
    /// </summary>
    public virtual ExpressionEnumerator GetEnumerator(FlowControl flowControl) => new(this, flowControl);

    public virtual void Affect(object? val)
    {
    }

    public virtual Type? GetEvalType() => null;

    /// <summary>
    /// The node's value of a kind in a compiled loop (see <see cref="LoopCompiler"/>); the base calls the node's own
    /// typed evaluation. Nodes whose typed evaluation is plain arithmetic on their operands spell it out instead.
    /// </summary>
    internal virtual LinqExpression CompileValue(LoopCompiler compiler, ValueKind kind) => compiler.CallValue(this, kind);

    /// <summary>The node's value as an object (<c>Eval(null)</c>) in a compiled loop; the base calls the node's own.</summary>
    internal virtual LinqExpression CompileObject(LoopCompiler compiler) => compiler.CallObject(this);

    /// <summary>The node's statement run (<see cref="ExecuteVirtual"/>) in a compiled loop; the base calls the node's own.</summary>
    internal virtual LinqExpression CompileRun(LoopCompiler compiler) => compiler.CallRun(this);

    /// <summary>
    /// The script's own error for a failure in native code this node called: the cause's message at the node's line
    /// and column, the cause kept as the inner exception. Script errors pass unchanged.
    /// </summary>
    protected internal Exception NativeFailure(Exception failure)
    {
        if (failure is System.Reflection.TargetInvocationException { InnerException: { } inner })
        {
            failure = inner;
        }

        return failure is RunTimeException or CompilationException ? failure : new RunTimeException(this, failure.Message, failure);
    }

    public void SetDebugInfo(int line) => Line = line;

    /// <summary>Runs the statement once to its end, after stamping its line on the current debug frame.</summary>
    public void Execute(FlowControl flowControl)
    {
        currentStackFrame?.SetFrameOriginLine(Line);
        ExecuteVirtual(flowControl);
    }

    /// <summary>
    /// Runs a statement up to its next suspension: <see cref="Advance"/> answers true when suspended at a
    /// <c>yield return</c>, false when finished. The base runs a plain statement in one step.
    /// </summary>
    public class ExpressionEnumerator(Expression? exp, FlowControl currentFlowControl) : IEnumerator
    {
        protected readonly Expression? exp = exp;

        protected FlowControl currentFlowControl = currentFlowControl;

        private bool finished;

        public virtual object? Current => throw new NotImplementedException("type: " + GetType().Name);

        /// <summary>
        /// Runs to the next suspension (true) or to the end (false). A finished enumerator goes back to its node for
        /// reuse, so whoever holds it drops it then and never advances it again.
        /// </summary>
        public bool Advance()
        {
            if (finished)
            {
                return false;
            }

            if (Step())
            {
                return true;
            }

            finished = true;
            if (exp is ResumableStatement owner)
            {
                owner.KeepForReuse(this);
            }

            return false;
        }

        /// <summary>Back to the state of a new enumerator.</summary>
        public virtual void Reset()
        {
        }

        /// <summary>One advance; the base runs a plain statement in one step.</summary>
        protected virtual bool Step()
        {
            exp?.Execute(currentFlowControl);
            return false;
        }

        internal void Restart(FlowControl flowControl)
        {
            currentFlowControl = flowControl;
            finished = false;
            Reset();
        }

        bool IEnumerator.MoveNext() => Advance();
    }
}
