/*
 * Iterates a script loop over a native collection. The constructor picks the access path from the
 * collection's static type, resolving GetEnumerator, MoveNext and Current by reflection unless it
 * is an array, and rejects unsuitable types at compile time. The nested enumerator then does the
 * iterating: it evaluates the collection once, stores each element in the loop variable and
 * advances the body, keeping its place across suspensions. Failures in the collection's own code
 * surface as script errors at this node.
 */
using System.Reflection;

namespace VelmScript;

/// <summary><c>foreach (T v in e) ...</c> over an array, or over any collection with GetEnumerator, MoveNext and Current.</summary>
public sealed class ForeachStatement : CodeBlock
{
    private static readonly Type[] _emptyTypes = [];

    private readonly int _column;

    public ForeachStatement(VariableDefinition variable, Expression collectionExpression, StatementList? statements, Token? token)
        : base(statements, token?.line ?? 0)
    {
        _column = token?.column ?? 0;
        this.variable = variable;
        this.collectionExpression = collectionExpression;
        // An expression that cannot tell its type is treated as object, so it has to pass the same
        // member lookup as other non-array types.
        var collectionType = collectionExpression.GetEvalType() ?? typeof(object);
        Type elementType;
        if (collectionType.IsArray)
        {
            elementType = collectionType.GetElementType()!;
        }
        else
        {
            GetEnumeratorMethodInfo = MethodResolution.Get(collectionType, false, "GetEnumerator", _emptyTypes, null, null);
            var iteratorType = GetEnumeratorMethodInfo?.ReturnType;
            AdvanceMethodInfo = iteratorType is null ? null : MethodResolution.Get(iteratorType, false, "MoveNext", _emptyTypes, null, null);
            CurrentPropertyInfo = iteratorType is null ? null : MethodResolution.GetProperty(iteratorType, "Current", false);
            if (GetEnumeratorMethodInfo is null || AdvanceMethodInfo is null || CurrentPropertyInfo is null)
            {
                throw new CompilationException(token, "Expected IEnumerable in foreach statement");
            }

            ScriptReach.EnsureReachable(GetEnumeratorMethodInfo, collectionType, token);
            elementType = CurrentPropertyInfo.PropertyType;
        }

        // A negative answer means there is no conversion; for an array of string, the loop
        // variable's type is checked against string.
        if (TypeConversion.CanConvert(variable.varType, elementType) < 0)
        {
            throw new CompilationException(token, string.Format("Collection type is not compatible with {0} {1} in foreach statement", variable.varType.FullName, variable.identifier));
        }
    }

    public VariableDefinition variable { get; }

    public Expression collectionExpression { get; }

    public MethodInfo? GetEnumeratorMethodInfo { get; }

    public MethodInfo? AdvanceMethodInfo { get; }

    public PropertyInfo? CurrentPropertyInfo { get; }

    /// <summary>
    /// Overridden because iterating calls native code, whose failures are reported with line and
    /// column.
    /// </summary>
    public override int Column => _column;

    protected override ExpressionEnumerator CreateEnumerator(FlowControl flowControl) => new ForeachStatementEnumerator(this, flowControl);

    public sealed class ForeachStatementEnumerator(ForeachStatement foreachStatement, FlowControl flowControl) : ExpressionEnumerator(foreachStatement, flowControl)
    {
        private ExpressionEnumerator? subEnumerator;

        private object? collection;

        private object? iterator;

        private bool started;

        /// <summary>
        /// Index of the current array element; it moves only once the body has finished. Over [5,
        /// 7] with a yielding body, the first advance stores 5 at position 0, the second finishes
        /// that body and stores 7 at position 1, and the third reaches position 2 and leaves.
        /// </summary>
        private int position;

        /// <summary>
        /// Also drops the references to the collection and its iterator, so the next execution
        /// evaluates the collection afresh.
        /// </summary>
        public override void Reset()
        {
            subEnumerator = null;
            collection = null;
            iterator = null;
            started = false;
            position = 0;
        }

        protected override bool Step()
        {
            if (!started)
            {
                started = true;
                collection = foreachStatement.collectionExpression.Eval(null) ?? throw new RunTimeException(foreachStatement, "Trying to iterate over a null value");
                // Decided by the runtime value: an array held in an expression typed as
                // IEnumerable is indexed too, and needs no iterator.
                if (collection is not Array)
                {
                    // A struct iterator stays boxed in this field, so each MoveNext call changes
                    // the same copy that Current is read from.
                    iterator = Native(foreachStatement.GetEnumeratorMethodInfo!, collection);
                }
            }

            while (true)
            {
                ScriptLimits.Step();
                object? element;
                if (collection is Array array)
                {
                    if (position >= array.Length)
                    {
                        return Leave();
                    }

                    element = array.GetValue(position);
                }
                else
                {
                    // MoveNext is skipped while a body is suspended; calling it on resumption
                    // would pass over an element.
                    if (subEnumerator is null && !(bool)Native(foreachStatement.AdvanceMethodInfo!, iterator)!)
                    {
                        return Leave();
                    }

                    element = Native(foreachStatement.CurrentPropertyInfo!.GetMethod!, iterator);
                }

                // Runs on resumption as well, putting the current element back into the variable's
                // slot, which other calls of the function share.
                foreachStatement.variable.SetValue(element);
                if (foreachStatement.statements is not null)
                {
                    subEnumerator ??= foreachStatement.statements.GetEnumerator(currentFlowControl);
                    if (subEnumerator.Advance())
                    {
                        return true;
                    }

                    subEnumerator = null;
                }

                position++;
                // When the body ends the loop, the flow is left as LoopGoesOn leaves it; only
                // running out of elements goes through Leave.
                if (!LoopGoesOn(currentFlowControl))
                {
                    return false;
                }
            }
        }

        // A failure of the collection (one the loop changed) is the script's error at the loop.
        private object? Native(MethodInfo method, object? target)
        {
            try
            {
                // Without wrapping, the catch receives the collection's own exception and its
                // message instead of a TargetInvocationException.
                return method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null);
            }
            catch (Exception e)
            {
                throw foreachStatement.NativeFailure(e);
            }
        }

        /// <summary>
        /// Normal end of the loop: the flow is set to Run so that the statements after the loop
        /// continue.
        /// </summary>
        private bool Leave()
        {
            currentFlowControl.type = FlowControlType.Run;
            return false;
        }
    }
}
