/*
 * Chooses one of two branches by a condition and runs it in one of three ways: directly through
 * ExecuteVirtual, inside a compiled loop through CompileRun, or step by step through the
 * enumerator, which can suspend within a branch. All three treat a missing branch as nothing to do
 * and must agree on which branch is taken.
 */
using LinqExpression = System.Linq.Expressions.Expression;

namespace VelmScript;

/// <summary><c>if (c) ... else ...</c>: the condition is tested once per execution; a suspended branch resumes without testing again.</summary>
public sealed class ConditionnalStatement(Expression condition, StatementList? statements, StatementList? elseStatements, int line)
    : CodeBlock(statements, line)
{
    private readonly Expression _condition = condition;

    private readonly StatementList? _elseStatements = elseStatements;

    /// <summary>
    /// Both branches must return; without an else the false case falls through, so the answer is
    /// false.
    /// </summary>
    public override bool EveryPathReturn => (statements?.EveryPathReturn ?? false) && (_elseStatements?.EveryPathReturn ?? false);

    /// <summary>
    /// Replaces the base's enumerator loop with a direct run, so no enumerator is created here.
    /// </summary>
    public override void ExecuteVirtual(FlowControl flowControl)
    {
        var taken = _condition.EvalBool() ? statements : _elseStatements;
        taken?.ExecuteVirtual(flowControl);
    }

    internal override LinqExpression CompileRun(LoopCompiler compiler) => LinqExpression.IfThenElse(
        compiler.Value(_condition, ValueKind.Bool),
        statements is null ? LinqExpression.Empty() : compiler.Run(statements),
        _elseStatements is null ? LinqExpression.Empty() : compiler.Run(_elseStatements));

    protected override ExpressionEnumerator CreateEnumerator(FlowControl flowControl) => new ConditionnalStatementEnumerator(this, flowControl);

    private sealed class ConditionnalStatementEnumerator(ConditionnalStatement statement, FlowControl flowControl) : ExpressionEnumerator(statement, flowControl)
    {
        private ExpressionEnumerator? branch;

        private bool tested;

        public override void Reset()
        {
            // Both fields are cleared together: with tested left true, the next run would skip the
            // condition and end at once.
            branch = null;
            tested = false;
        }

        protected override bool Step()
        {
            if (!tested)
            {
                tested = true;
                var taken = statement._condition.EvalBool() ? statement.statements : statement._elseStatements;
                // The branch shares this statement's flow control, so a break or return inside it
                // is seen by the enclosing statements.
                branch = taken?.GetEnumerator(currentFlowControl);
            }

            if (branch is null)
            {
                return false;
            }

            if (branch.Advance())
            {
                // The branch has suspended; it is kept, and the next Step continues it where it
                // stopped.
                return true;
            }

            branch = null;
            return false;
        }
    }
}
