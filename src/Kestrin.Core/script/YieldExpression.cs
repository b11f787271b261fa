/*
 * Splits a yield over two steps of its enumerator: the first executes the statement and returns
 * true, the second returns false so that the enclosing block can move on.
 */
namespace VelmScript;

/// <summary><c>yield return v;</c>: stores the value in the return variable; its enumerator then suspends the routine once.</summary>
public sealed class YieldExpression(ReturnExpression returnExpression, int line) : ResumableStatement(line)
{
    public ReturnExpression returnExpression { get; } = returnExpression;

    public override object? Eval(Type? context)
    {
        returnExpression.Eval(null);
        // The yielded value is not passed on as this result, so a caller of Eval gets null
        // whatever was yielded.
        return null;
    }

    protected override ExpressionEnumerator CreateEnumerator(FlowControl flowControl) => new YieldExpressionEnumerator(this, flowControl);

    public sealed class YieldExpressionEnumerator(YieldExpression yieldExp, FlowControl flowControl) : ExpressionEnumerator(yieldExp, flowControl)
    {
        private bool consumed;

        protected override bool Step()
        {
            if (consumed)
            {
                return false;
            }

            yieldExp.Execute(currentFlowControl);
            // Set only after Execute returns: if that throws, the flag stays false and another
            // Step would evaluate the value again.
            consumed = true;
            return true;
        }

        public override void Reset() => consumed = false;
    }
}
