using System.Text;
using Framework;

namespace VelmScript;

/// <summary>
/// A compiled script function. Its parameters, locals and return variable are single value slots shared by every call;
/// a function whose return variable is marked <see cref="VariableDefinition.Usage.YieldReturn"/> returns a routine object.
/// </summary>
public sealed class FunctionDefinition
{
    private readonly string _identifier;

    private readonly StatementList _statements;

    private readonly VariableDefinition _returnVar;

    private readonly List<VariableDefinition> _parameters;

    public FunctionDefinition(string identifier, StatementList statements, VariableDefinition returnVar, List<VariableDefinition> parameters)
    {
        _identifier = identifier;
        _statements = statements;
        _returnVar = returnVar;
        _parameters = parameters;
        foreach (var parameter in parameters)
        {
            parameter.usage = VariableDefinition.Usage.Argument;
        }

        var text = new StringBuilder(TypeHelper.GetFriendlyName(returnVar.varType)).Append(' ').Append(identifier).Append('(');
        for (var i = 0; i < parameters.Count; i++)
        {
            text.Append(i > 0 ? ", " : "").Append(TypeHelper.GetFriendlyName(parameters[i].varType));
        }

        signature = text.Append(')').ToString();
    }

    public IReadOnlyList<VariableDefinition> parameters => _parameters;

    public string identifier => _identifier;

    public Type returnType => _returnVar.varType;

    public ParsingContext? parsingContext => _statements.parsingContext;

    public string signature { get; }

    /// <summary>Runs the function with one value per parameter and returns its result, or the routine object of a routine.</summary>
    public object? CallFunction(object?[] parameters)
    {
        if (parameters.Length != _parameters.Count)
        {
            throw new RunTimeException(string.Format("When calling \"{0}\": invalid arguments count, {1} used, {2} expected", signature, parameters.Length, _parameters.Count));
        }

        for (var i = 0; i < parameters.Length; i++)
        {
            try
            {
                _parameters[i].SetValue(parameters[i]);
            }
            catch (Exception e)
            {
                throw new RunTimeException(string.Format("Error in {0} at parameters {1}: {2}", _identifier, i, e.Message));
            }
        }

        var flowControl = new FlowControl();
        if (_returnVar.usage == VariableDefinition.Usage.YieldReturn)
        {
            return new FunctionDefinitionEnumerator(this, _statements.GetEnumerator(flowControl));
        }

        var debugFrames = !CoreLog.isMasterBuild && CoreLog.useStackFrameCustomizers;
        if (debugFrames)
        {
            Expression.currentStackFrame = CoreLog.PushCustomStackFrame();
            Expression.currentStackFrame?.SetFrameMethodSignature(signature).SetFrameOrigin(parsingContext?.codeContext ?? string.Empty);
        }

        try
        {
            _statements.Execute(flowControl);
        }
        finally
        {
            // Popped also when the body fails, so a script error never leaves its frame on the debug stack.
            if (debugFrames)
            {
                Expression.currentStackFrame = CoreLog.PopStackFrameCustomizer();
            }
        }

        return _returnVar.GetValue();
    }

    /// <summary>
    /// The routine object of a call: each advance runs the body to its next <c>yield return</c> (true) or to its end (false);
    /// <see cref="Current"/> is the last yielded value. The engine's routine runner advances it once per frame.
    /// </summary>
    public sealed class FunctionDefinitionEnumerator(FunctionDefinition function, Expression.ExpressionEnumerator statementsEnumerator)
        : Expression.ExpressionEnumerator(null, new FlowControl())
    {
        private Expression.ExpressionEnumerator? statementsEnumerator = statementsEnumerator;

        public override object? Current => function._returnVar.GetValue();

        public override bool Advance()
        {
            if (statementsEnumerator is null)
            {
                return false;
            }

            // A yield may hand any value to the runner, whatever enumerator type the function was declared with.
            function._returnVar.SetType(typeof(object));
            return statementsEnumerator.Advance();
        }

        public override void Reset() => statementsEnumerator = null;
    }
}
