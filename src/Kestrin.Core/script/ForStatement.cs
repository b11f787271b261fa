/*
 * Runs a for loop in one of three ways. A plain run walks the tree and counts passes until the
 * loop is hot, then switches to a compiled delegate kept for later runs. A loop nested in another
 * compiled loop contributes its own expression tree instead. In a routine, the enumerator runs the
 * loop and can suspend inside the body. The loop's variables live in shared slots, which is what
 * lets these forms take over from one another.
 */
using LinqExpression = System.Linq.Expressions.Expression;

namespace VelmScript;

/// <summary><c>for (init; c; inc) ...</c>; a missing condition counts as true, so such a loop runs until <c>break</c> or <c>return</c>.</summary>
public sealed class ForStatement(Expression? initialization, Expression? condition, Expression? increment, StatementList? statements, int line)
    : CodeBlock(statements, line)
{
    private readonly Expression? _condition = condition;

    private readonly Expression? _initialization = initialization;

    private readonly Expression? _increment = increment;

    // The loop compiled once it has run LoopCompiler.HotPasses passes in the tree walk, and the passes counted until then.
    private Action<FlowControl>? _compiled;

    /// <summary>
    /// Adds up over separate runs of the statement: two runs of 3 passes count as 6.
    /// </summary>
    private int _passes;

    public override void ExecuteVirtual(FlowControl flowControl)
    {
        // Runs ahead of both paths below, since the compiled delegate holds only condition, body
        // and increment.
        _initialization?.Execute(flowControl);
        if (_compiled is not null)
        {
            _compiled(flowControl);
            return;
        }

        while (_condition is null || _condition.EvalBool())
        {
            if (!RunLoopPass(flowControl))
            {
                return;
            }

            // ExecuteVirtual, unlike Execute, leaves the line stamped on the debug frame alone.
            _increment?.ExecuteVirtual(flowControl);
            if (++_passes == LoopCompiler.HotPasses)
            {
                // Every value lives in a variable's slot: the compiled loop takes over at the next condition test.
                _compiled = LoopCompiler.Compile(compiler => compiler.Loop(_condition, statements, _increment, false));
                _compiled(flowControl);
                return;
            }
        }

        flowControl.type = FlowControlType.Run;
    }

    internal override LinqExpression CompileRun(LoopCompiler compiler)
    {
        // Unlike the delegate made in ExecuteVirtual, this tree must include the initialization,
        // because nothing else runs it here.
        var loop = compiler.Loop(_condition, statements, _increment, false);
        return _initialization is null ? loop : LinqExpression.Block(compiler.Statement(_initialization), loop);
    }

    protected override ExpressionEnumerator CreateEnumerator(FlowControl flowControl) => new ForStatementEnumerator(this, flowControl);

    /// <summary>
    /// With "for (i = 0; i &lt; 2; i++) yield return i;" the first advance yields 0, the second
    /// finishes that body, increments and yields 1, and the third increments to 2, fails the test
    /// and answers false.
    /// </summary>
    public sealed class ForStatementEnumerator(ForStatement forStatement, FlowControl flowControl) : ExpressionEnumerator(forStatement, flowControl)
    {
        private ExpressionEnumerator? subEnumerator;

        private bool initializationDone;

        /// <summary>
        /// Restart calls this when a finished enumerator is reused; clearing the flag makes the
        /// initialization run again.
        /// </summary>
        public override void Reset()
        {
            subEnumerator = null;
            initializationDone = false;
        }

        protected override bool Step()
        {
            if (!initializationDone)
            {
                forStatement._initialization?.Execute(currentFlowControl);
                initializationDone = true;
            }

            while (true)
            {
                ScriptLimits.Step();
                // A live body enumerator means a pass is being resumed, so the condition is not
                // tested again in the middle of it.
                if (subEnumerator is null && forStatement._condition is not null && !forStatement._condition.EvalBool())
                {
                    currentFlowControl.type = FlowControlType.Run;
                    return false;
                }

                if (forStatement.statements is not null)
                {
                    subEnumerator ??= forStatement.statements.GetEnumerator(currentFlowControl);
                    if (subEnumerator.Advance())
                    {
                        return true;
                    }

                    // A finished enumerator may already be back with its list for reuse, so the
                    // next pass must ask for a new one.
                    subEnumerator = null;
                    if (!LoopGoesOn(currentFlowControl))
                    {
                        return false;
                    }
                }

                forStatement._increment?.ExecuteVirtual(currentFlowControl);
            }
        }
    }
}
