using LinqExpression = System.Linq.Expressions.Expression;

namespace VelmScript;

/// <summary><c>while (c) ...</c> and, with <c>doWhile</c>, <c>do ... while (c);</c> (body first, condition after each run).</summary>
public sealed class WhileStatement(Expression condition, StatementList? statements, bool doWhile, int line)
    : CodeBlock(statements, line)
{
    private readonly Expression _condition = condition;

    private readonly bool _doWhile = doWhile;

    // The loop compiled once it has run LoopCompiler.HotPasses passes in the tree walk, and the passes counted until then.
    private Action<FlowControl>? _compiled;

    private int _passes;

    public override void ExecuteVirtual(FlowControl flowControl)
    {
        // The compiled loop starts at a condition test: a do-while's first pass is run here.
        if (_compiled is not null && !_doWhile)
        {
            _compiled(flowControl);
            return;
        }

        var first = true;
        while (_doWhile && first || _condition.EvalBool())
        {
            first = false;
            if (!RunLoopPass(flowControl))
            {
                return;
            }

            if (_compiled is not null || ++_passes == LoopCompiler.HotPasses)
            {
                // Every value lives in a variable's slot: the compiled loop takes over at the next condition test.
                _compiled ??= LoopCompiler.Compile(compiler => compiler.Loop(_condition, statements, null, false));
                _compiled(flowControl);
                return;
            }
        }

        flowControl.type = FlowControlType.Run;
    }

    internal override LinqExpression CompileRun(LoopCompiler compiler) => compiler.Loop(_condition, statements, null, _doWhile);

    protected override ExpressionEnumerator CreateEnumerator(FlowControl flowControl) => new WhileStatementEnumerator(this, flowControl);

    public sealed class WhileStatementEnumerator(WhileStatement whileStatement, FlowControl flowControl) : ExpressionEnumerator(whileStatement, flowControl)
    {
        private ExpressionEnumerator? subEnumerator;

        private bool started;

        public override void Reset()
        {
            subEnumerator = null;
            started = false;
        }

        protected override bool Step()
        {
            while (true)
            {
                if (subEnumerator is null)
                {
                    ScriptLimits.Step();
                    var first = !started;
                    started = true;
                    if (!(whileStatement._doWhile && first) && !whileStatement._condition.EvalBool())
                    {
                        return Leave();
                    }

                    if (whileStatement.statements is null)
                    {
                        continue;
                    }

                    subEnumerator = whileStatement.statements.GetEnumerator(currentFlowControl);
                }

                if (subEnumerator.Advance())
                {
                    return true;
                }

                subEnumerator = null;
                if (!LoopGoesOn(currentFlowControl))
                {
                    return false;
                }
            }
        }

        private bool Leave()
        {
            currentFlowControl.type = FlowControlType.Run;
            return false;
        }
    }
}
