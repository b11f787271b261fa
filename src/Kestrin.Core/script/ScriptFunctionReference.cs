/*
 * Binds a call to its script function when the node is built, then runs it on each evaluation. The
 * constructor checks every argument against its parameter and fixes the form in which it will
 * travel. Each way of evaluating or executing the node goes through Call, which fills the scratch
 * arrays, copies them into the definition's parameter variables and runs the body. The scratch
 * belongs to this node, while the parameters and the return variable belong to the function
 * definition, so all call sites of one function share them and the result is read straight after
 * the run.
 */
namespace VelmScript;

/// <summary>
/// <c>f(args)</c> for a script function. The arguments are all evaluated first (an argument may call the same function)
/// and then stored; a number argument whose type is the parameter's own type travels unboxed.
/// </summary>
public sealed class ScriptFunctionReference : Expression
{
    private readonly FunctionDefinition _functionDef;

    private readonly List<Expression> _functionParams;

    /// <summary>
    /// One entry per parameter, fixed at construction: None sends the argument through boxed, Int,
    /// Long and Bool through integers, Float and Double through reals.
    /// </summary>
    private readonly ValueKind[] kinds;

    // Scratch of evaluated arguments, reused by each call of this node (a call site never runs inside its own arguments).
    private readonly long[] integers;

    private readonly double[] reals;

    private readonly object?[] boxed;

    public ScriptFunctionReference(Token token, FunctionDefinition functionDef, List<Expression> functionParams)
        : base(token.line)
    {
        var parameters = functionDef.parameters;
        // The loop below indexes the arguments by parameter position, so the counts must match
        // first.
        if (functionParams.Count != parameters.Count)
        {
            throw new CompilationException(token, string.Format("Incorrect argument number for function {0}, {1} required, {2} given", functionDef.identifier, parameters.Count, functionParams.Count));
        }

        kinds = new ValueKind[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
        {
            // An argument without a known type is checked as object.
            var argumentType = functionParams[i].GetEvalType() ?? typeof(object);
            var parameterType = parameters[i].varType;
            var answer = TypeConversion.CanConvert(argumentType, parameterType);
            // A literal null passes for any reference type parameter, whatever the conversion
            // check answers.
            var nullToReference = functionParams[i] is NullExpression && !parameterType.IsValueType;
            if (answer == 1 && !nullToReference)
            {
                throw new CompilationException(token, string.Format("Cast is necessary in function {0}: can't convert parameter {1} from '{2}' to '{3}'", functionDef.identifier, i, argumentType, parameterType));
            }

            if (answer < 0 && !nullToReference)
            {
                throw new CompilationException(token, string.Format("Incorrect argument type for function {0}: can't convert parameter {1} from '{2}' to '{3}'", functionDef.identifier, i, argumentType, parameterType));
            }

            // Only an exact type match is unboxed: an int argument accepted for a long parameter
            // gets None, so it is evaluated as an object and stored through StoreArgument.
            kinds[i] = argumentType == parameterType ? ScriptNumber.KindOf(parameterType) : ValueKind.None;
        }

        _functionDef = functionDef;
        _functionParams = functionParams;
        integers = new long[kinds.Length];
        reals = new double[kinds.Length];
        boxed = new object?[kinds.Length];
    }

    public override bool CanBeRead => _functionDef.returnType != typeof(VelmScriptCompiler.VoidType);

    /// <summary>
    /// A routine's object takes precedence; otherwise the value comes from the return variable and
    /// may itself be null.
    /// </summary>
    public override object? Eval(Type? context) => Call(context) ?? _functionDef.returnVariable.GetValue();

    public override void ExecuteVirtual(FlowControl flowControl) => Call(null);

    /// <summary>
    /// Reads the return variable without boxing and drops what Call answers, so only Eval hands on
    /// a routine's object.
    /// </summary>
    public override int EvalInt()
    {
        Call(null);
        return _functionDef.returnVariable.GetInt();
    }


    public override long EvalLong()
    {
        Call(null);
        return _functionDef.returnVariable.GetLong();
    }


    public override float EvalFloat()
    {
        Call(null);
        return _functionDef.returnVariable.GetFloat();
    }


    public override double EvalDouble()
    {
        Call(null);
        return _functionDef.returnVariable.GetDouble();
    }


    public override bool EvalBool()
    {
        Call(null);
        return _functionDef.returnVariable.GetBool();
    }


    public override Type? GetEvalType() => _functionDef.returnType;

    public override string ToString() => "Call " + _functionDef.signature;

    /// <summary>Runs the function; answers its routine object when it is a routine, else null (the result is in its return variable).</summary>
    private object? Call(Type? context)
    {
        for (var i = 0; i < kinds.Length; i++)
        {
            var argument = _functionParams[i];
            switch (kinds[i])
            {
                case ValueKind.Int:
                    integers[i] = argument.EvalInt();
                    break;
                case ValueKind.Long:
                    integers[i] = argument.EvalLong();
                    break;
                case ValueKind.Bool:
                    // Bool shares the integer array as 1 or 0 and is turned back by the test
                    // against zero below.
                    integers[i] = argument.EvalBool() ? 1 : 0;
                    break;
                case ValueKind.Float:
                    reals[i] = argument.EvalFloat();
                    break;
                case ValueKind.Double:
                    reals[i] = argument.EvalDouble();
                    break;
                default:
                    boxed[i] = argument.Eval(context);
                    break;
            }
        }

        var parameters = _functionDef.parameters;
        // Storing waits until all arguments are evaluated: in f(1, f(2, 3)) the inner call sets
        // the first parameter to 2, which would replace an outer 1 stored too early.
        for (var i = 0; i < kinds.Length; i++)
        {
            var parameter = parameters[i];
            switch (kinds[i])
            {
                case ValueKind.Int:
                    // The cast loses nothing, since the slot was filled from an int; the same
                    // holds for the float below.
                    parameter.SetInt((int)integers[i]);
                    break;
                case ValueKind.Long:
                    parameter.SetLong(integers[i]);
                    break;
                case ValueKind.Bool:
                    parameter.SetBool(integers[i] != 0);
                    break;
                case ValueKind.Float:
                    parameter.SetFloat((float)reals[i]);
                    break;
                case ValueKind.Double:
                    parameter.SetDouble(reals[i]);
                    break;
                default:
                    _functionDef.StoreArgument(i, boxed[i]);
                    // Cleared so that this long-lived node does not keep the argument alive after
                    // the call.
                    boxed[i] = null;
                    break;
            }
        }

        // The scratch is already copied out here, so a body that recurses through this same node
        // may overwrite it.
        return _functionDef.Run();
    }
}
