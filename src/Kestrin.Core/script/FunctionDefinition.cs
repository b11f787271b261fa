using System.Reflection;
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

    private readonly VariableDefinition[] _parameters;

    private readonly FlowControl _flowControl = new();

    // The return type as declared: a routine's return variable takes any value while it runs.
    private readonly Type _declaredReturnType;

    private string? _signature;

    public FunctionDefinition(string identifier, StatementList statements, VariableDefinition returnVar, VariableDefinition[] parameters)
    {
        _identifier = identifier;
        _statements = statements;
        _returnVar = returnVar;
        _parameters = parameters;
        _declaredReturnType = returnVar.varType;
        foreach (var parameter in parameters)
        {
            parameter.usage = VariableDefinition.Usage.Argument;
        }
    }

    public IReadOnlyList<VariableDefinition> parameters => _parameters;

    public string identifier => _identifier;

    public Type returnType => _returnVar.varType;

    /// <summary>Where the function's text comes from (a debug frame's origin).</summary>
    public string? codeContext => _statements.codeContext;

    /// <summary>The declaration's text, such as "int Add(int, int)"; made when first asked for (errors and debug frames).</summary>
    public string signature => _signature ??= Signature();

    private string Signature()
    {
        var parameterTypes = new string[_parameters.Length];
        for (var i = 0; i < parameterTypes.Length; i++)
        {
            parameterTypes[i] = TypeHelper.GetFriendlyName(_parameters[i].varType);
        }

        return string.Concat(TypeHelper.GetFriendlyName(_declaredReturnType), " ", _identifier, "(", string.Join(", ", parameterTypes), ")");
    }

    public VariableDefinition returnVariable => _returnVar;

    /// <summary>Runs the function with one value per parameter and returns its result, or the routine object of a routine.</summary>
    public object? CallFunction(object?[] parameters)
    {
        if (parameters.Length != _parameters.Length)
        {
            throw new RunTimeException(string.Format("When calling \"{0}\": invalid arguments count, {1} used, {2} expected", signature, parameters.Length, _parameters.Length));
        }

        for (var i = 0; i < parameters.Length; i++)
        {
            StoreArgument(i, parameters[i]);
        }

        return Run() ?? _returnVar.GetValue();
    }

    /// <summary>A checked store into one parameter; a refused value names the function and the position.</summary>
    public void StoreArgument(int position, object? value)
    {
        try
        {
            _parameters[position].SetValue(value);
        }
        catch (Exception e)
        {
            throw new RunTimeException(string.Format("Error in {0} at parameters {1}: {2}", _identifier, position, e.Message));
        }
    }

    /// <summary>
    /// Runs the body over the parameters already stored: answers the routine object of a routine, else null, the
    /// result being left in <see cref="returnVariable"/>.
    /// </summary>
    public object? Run()
    {
        if (_returnVar.usage == VariableDefinition.Usage.YieldReturn)
        {
            return new FunctionDefinitionEnumerator(this, _statements.GetEnumerator(new FlowControl()));
        }

        var debugFrames = !CoreLog.isMasterBuild && CoreLog.useStackFrameCustomizers;
        if (debugFrames)
        {
            Expression.currentStackFrame = CoreLog.PushCustomStackFrame();
            Expression.currentStackFrame?.SetFrameMethodSignature(signature).SetFrameOrigin(codeContext ?? string.Empty);
        }

        // One flow per function, reused by every plain call; a re-entrant call (a native callback) gives it back
        // as the outer activation had it, so its return never ends the outer body.
        var outerFlow = _flowControl.type;
        _flowControl.type = FlowControlType.Run;
        try
        {
            ScriptLimits.Enter();
            try
            {
                _statements.Execute(_flowControl);
            }
            finally
            {
                ScriptLimits.Leave();
            }
        }
        finally
        {
            _flowControl.type = outerFlow;

            // Popped also when the body fails, so a script error never leaves its frame on the debug stack.
            if (debugFrames)
            {
                Expression.currentStackFrame = CoreLog.PopStackFrameCustomizer();
            }
        }

        return null;
    }

    /// <summary>
    /// A delegate of <paramref name="delegateType"/> calling this function, built on the adapter "action" or "func"
    /// followed by the parameter count. Two delegates of one type over one function are equal.
    /// </summary>
    public Delegate GetDelegateInstance(Type delegateType)
    {
        var returnType = _returnVar.varType;
        var isVoid = returnType == typeof(VelmScriptCompiler.VoidType) || returnType == typeof(void);
        var typeArguments = new List<Type>();
        if (!isVoid)
        {
            typeArguments.Add(returnType);
        }

        foreach (var parameter in _parameters)
        {
            typeArguments.Add(parameter.varType);
        }

        var name = (isVoid ? "action" : "func") + _parameters.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var adapter = typeof(FunctionDefinition).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Instance)
            ?? throw new RunTimeException(string.Format("Cannot make a delegate of {0}: too many parameters", signature));
        if (typeArguments.Count > 0)
        {
            adapter = adapter.MakeGenericMethod([.. typeArguments]);
        }

        return Delegate.CreateDelegate(delegateType, this, adapter);
    }

    private static TResult Result<TResult>(object? value) => value is null ? default! : (TResult)value;

    private void action0() => CallFunction([]);

    private void action1<T1>(T1 a1) => CallFunction([a1]);

    private void action2<T1, T2>(T1 a1, T2 a2) => CallFunction([a1, a2]);

    private void action3<T1, T2, T3>(T1 a1, T2 a2, T3 a3) => CallFunction([a1, a2, a3]);

    private void action4<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4) => CallFunction([a1, a2, a3, a4]);

    private void action5<T1, T2, T3, T4, T5>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) => CallFunction([a1, a2, a3, a4, a5]);

    private void action6<T1, T2, T3, T4, T5, T6>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6) => CallFunction([a1, a2, a3, a4, a5, a6]);

    private void action7<T1, T2, T3, T4, T5, T6, T7>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7) => CallFunction([a1, a2, a3, a4, a5, a6, a7]);

    private void action8<T1, T2, T3, T4, T5, T6, T7, T8>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8) => CallFunction([a1, a2, a3, a4, a5, a6, a7, a8]);

    private TResult func0<TResult>() => Result<TResult>(CallFunction([]));

    private TResult func1<TResult, T1>(T1 a1) => Result<TResult>(CallFunction([a1]));

    private TResult func2<TResult, T1, T2>(T1 a1, T2 a2) => Result<TResult>(CallFunction([a1, a2]));

    private TResult func3<TResult, T1, T2, T3>(T1 a1, T2 a2, T3 a3) => Result<TResult>(CallFunction([a1, a2, a3]));

    private TResult func4<TResult, T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4) => Result<TResult>(CallFunction([a1, a2, a3, a4]));

    private TResult func5<TResult, T1, T2, T3, T4, T5>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) => Result<TResult>(CallFunction([a1, a2, a3, a4, a5]));

    private TResult func6<TResult, T1, T2, T3, T4, T5, T6>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6) => Result<TResult>(CallFunction([a1, a2, a3, a4, a5, a6]));

    private TResult func7<TResult, T1, T2, T3, T4, T5, T6, T7>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7) => Result<TResult>(CallFunction([a1, a2, a3, a4, a5, a6, a7]));

    private TResult func8<TResult, T1, T2, T3, T4, T5, T6, T7, T8>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8) => Result<TResult>(CallFunction([a1, a2, a3, a4, a5, a6, a7, a8]));

    /// <summary>
    /// The routine object of a call: each advance runs the body to its next <c>yield return</c> (true) or to its end (false);
    /// <see cref="Current"/> is the last yielded value. The engine's routine runner advances it once per frame.
    /// </summary>
    public sealed class FunctionDefinitionEnumerator(FunctionDefinition function, Expression.ExpressionEnumerator statementsEnumerator)
        : Expression.ExpressionEnumerator(null, new FlowControl())
    {
        private Expression.ExpressionEnumerator? statementsEnumerator = statementsEnumerator;

        public override object? Current => function._returnVar.GetValue();

        protected override bool Step()
        {
            if (statementsEnumerator is null)
            {
                return false;
            }

            // A yield may hand any value to the runner, whatever enumerator type the function was declared with.
            function._returnVar.SetType(typeof(object));
            ScriptLimits.Enter();
            try
            {
                if (statementsEnumerator.Advance())
                {
                    return true;
                }
            }
            finally
            {
                ScriptLimits.Leave();
            }

            // The finished body enumerator goes back to its list for reuse: never advance it again.
            statementsEnumerator = null;
            return false;
        }

        public override void Reset() => statementsEnumerator = null;
    }
}
