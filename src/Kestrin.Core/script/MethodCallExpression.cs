/*
 * Calls a native method from a script. The constructor resolves the overload, checks that scripts
 * may reach it and decides between two routes. The typed route hands the argument expressions to a
 * NativeCall; the reflective route evaluates them into a reused array, fills in defaults or
 * gathers the params tail, bounds the size arguments and invokes the method. Eval takes whichever
 * route was chosen and checks the result against the script limits, while the typed number
 * evaluations use the typed route only when the method returns a number.
 */
using System.Reflection;
using System.Text;
using Framework.Reflection;

namespace VelmScript;

/// <summary>
/// <c>target.name(args)</c>: the method is resolved once at construction (overloads, <c>params</c> tails, optional
/// parameters, generic inference). A method with a typed form (<see cref="NativeCall"/>) whose arguments are each of
/// their parameter's type is called through it; any other refills one argument array and invokes it.
/// </summary>
public sealed class MethodCallExpression : Expression
{
    private readonly Expression _varReference;

    private readonly List<Expression> _paramsList;

    private readonly bool _isStatic;

    private readonly MethodInfo _method;

    private readonly Token _token;

    private readonly ParameterInfo[] paramInfos;

    private readonly Type[]? genericArguments;

    /// <summary>
    /// One slot per parameter, not per argument. Each reflective call rewrites every slot before
    /// invoking, so nothing carries over from the previous call.
    /// </summary>
    private readonly object?[] opParams;

    private readonly bool isLastArgumentParam;

    private readonly Type? lastArgumentParamType;

    public MethodCallExpression(Token token, Expression varReference, List<Expression> paramsList, Type[]? genericArguments)
        : base(token.line)
    {
        _token = token;
        _varReference = varReference;
        _paramsList = paramsList;
        this.genericArguments = genericArguments;
        // For a static call the reference only names the type to search, and this class never
        // evaluates it.
        var searched = MemberTarget.Resolve(varReference, out _isStatic);
        var argTypes = new Type[paramsList.Count];
        for (var i = 0; i < argTypes.Length; i++)
        {
            argTypes[i] = paramsList[i].GetEvalType() ?? typeof(object);
        }

        MethodInfo? method;
        try
        {
            // The second lookup runs only on failure, to tell a wrong argument list from an
            // unknown name. Either exception is caught just below, so its text ends up after
            // "reason:" in the final message.
            method = MethodResolution.Get(searched, _isStatic, token.value, argTypes, genericArguments, paramsList)
                ?? throw new CompilationException(token, MethodResolution.HasMethodWithName(searched, _isStatic, token.value)
                    ? string.Format("Cannot find suitable parameters conversion for method {0} with {1} parameters {2}", token.value, paramsList.Count, ArgumentLines(paramsList))
                    : string.Format("Cannot resolve method '{0}' from '{1}'", token.value, searched.FullName));
        }
        catch (Exception e)
        {
            throw new CompilationException(token, string.Format("Error resolving function '{0}'\nreason: {1}", token.value, e.Message));
        }

        // Stands outside the try so that a refusal keeps its own message.
        ScriptReach.EnsureReachable(method, searched, token);
        _method = method;
        paramInfos = method.GetParameters();
        opParams = new object?[paramInfos.Length];
        isLastArgumentParam = paramInfos.Length > 0 && ReflectionHelper.IsParams(paramInfos[^1]);
        lastArgumentParamType = isLastArgumentParam ? paramInfos[^1].ParameterType : null;
        sizePositions = ScriptLimits.SizeParameters(paramInfos);
        // The typed route skips everything the argument array is needed for: gathering a tail,
        // bounding sizes, filling defaults and coercing. One such need rules it out: a method (int
        // a, int b = 5) called with one argument goes by reflection. The count test must precede
        // ArgumentsFit, which reads one argument per parameter.
        if (!isLastArgumentParam && sizePositions is null && paramsList.Count == paramInfos.Length && ArgumentsFit(paramsList, paramInfos))
        {
            typedCall = NativeCall.For(method);
            typedArguments = _isStatic ? [.. paramsList] : [new Instance(this, varReference), .. paramsList];
            // When true, typedCall is certainly set, which the typed evaluations below rely on. A
            // bool result does not count as a number.
            returnsNumber = typedCall is not null && ScriptNumber.KindOf(method.ReturnType) is ValueKind.Int or ValueKind.Long or ValueKind.Float or ValueKind.Double;
        }
    }

    private readonly NativeCall? typedCall;

    // The typed call's values: the instance first for an instance method, then the arguments.
    private readonly Expression[] typedArguments = [];

    private readonly bool returnsNumber;

    // The arguments that give the size of what the method makes, bounded on each call.
    private readonly int[]? sizePositions;

    public override int Column => _token.column;

    public override object? Eval(Type? context)
    {
        if (typedCall is not null)
        {
            var value = typedCall.Call(typedArguments);
            ScriptLimits.CheckValue(this, value);
            return value;
        }

        if (isLastArgumentParam)
        {
            FillWithTail(context);
        }
        else
        {
            for (var i = 0; i < paramInfos.Length; i++)
            {
                var parameterType = paramInfos[i].ParameterType;
                // An omitted optional argument takes the declared default: for (int a, int b = 5),
                // a call with 1 fills the array with 1 and 5.
                opParams[i] = i < _paramsList.Count ? Coerce(_paramsList[i].Eval(parameterType), parameterType) : paramInfos[i].DefaultValue;
            }
        }

        object? target = null;
        if (!_isStatic)
        {
            // On this route the target is evaluated after the arguments, so an argument's side
            // effects or error come before the null-target error.
            target = _varReference.Eval(context) ?? throw new RunTimeException(this, string.Format("Trying to call '{0}' on null target", _token.value));
        }

        if (sizePositions is not null)
        {
            // Checked on the coerced values the method will receive, and before the invoke, since
            // afterwards the memory would already be taken.
            ScriptLimits.CheckSizes(this, sizePositions, opParams);
        }

        // DoNotWrapExceptions lets an exception thrown by the method surface as itself, not inside
        // a TargetInvocationException.
        var result = _method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, opParams, null);
        ScriptLimits.CheckValue(this, result);
        return result;
    }

    public override Type? GetEvalType() => _method.ReturnType;

    /// <summary>
    /// These typed evaluations return the number unboxed, without the CheckValue that Eval applies
    /// to its result.
    /// </summary>
    public override int EvalInt() => returnsNumber ? typedCall!.CallInt(typedArguments) : base.EvalInt();

    public override long EvalLong() => returnsNumber ? typedCall!.CallLong(typedArguments) : base.EvalLong();

    public override float EvalFloat() => returnsNumber ? typedCall!.CallFloat(typedArguments) : base.EvalFloat();

    public override double EvalDouble() => returnsNumber ? typedCall!.CallDouble(typedArguments) : base.EvalDouble();

    private static bool ArgumentsFit(List<Expression> arguments, ParameterInfo[] parameters)
    {
        for (var i = 0; i < parameters.Length; i++)
        {
            if (!NativeCall.Accepts(parameters[i].ParameterType, arguments[i].GetEvalType()))
            {
                return false;
            }
        }

        return true;
    }

    private void FillWithTail(Type? context)
    {
        // With (string s, params int[] n) and three arguments, fixedCount is 1 and the tail holds
        // two values; with one argument the tail is an empty array, not null.
        var fixedCount = paramInfos.Length - 1;
        for (var i = 0; i < fixedCount; i++)
        {
            opParams[i] = Coerce(_paramsList[i].Eval(context), paramInfos[i].ParameterType);
        }

        var tail = new object?[Math.Max(0, _paramsList.Count - fixedCount)];
        for (var i = 0; i < tail.Length; i++)
        {
            tail[i] = _paramsList[fixedCount + i].Eval(context);
        }

        // The tail is already an object[], so no element needs converting.
        if (lastArgumentParamType == typeof(object[]))
        {
            opParams[fixedCount] = tail;
            return;
        }

        // A single argument that is itself an array of exactly the parameter's type supplies the
        // elements: an int[] passed to params int[] is spread, not nested. Otherwise the separate
        // values are converted to the element type.
        Array source = tail.Length == 1 && tail[0]?.GetType() == lastArgumentParamType ? (Array)tail[0]! : tail;
        opParams[fixedCount] = ReflectionHelper.ConvertToTypedArray(source, lastArgumentParamType!.GetElementType()!);
    }

    /// <summary>
    /// Resolution accepts a narrowing number argument (a float for a long), which the platform's invocation refuses:
    /// such a value is converted to the parameter's type. Values that already fit pass unchanged.
    /// </summary>
    private static object? Coerce(object? value, Type parameterType)
    {
        // Only primitive parameters are converted; null and values for strings, enums or decimals
        // pass as they are. Whole-number targets round half to even, so 2.5f for a long gives 2,
        // and a value out of range, such as 300 for a byte, throws.
        if (value is null || parameterType.IsInstanceOfType(value) || !parameterType.IsPrimitive || value is not IConvertible)
        {
            return value;
        }

        return Convert.ChangeType(value, parameterType, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string ArgumentLines(List<Expression> arguments)
    {
        var text = new StringBuilder();
        foreach (var argument in arguments)
        {
            // Lists static types, since no argument has been evaluated at this point.
            text.Append("\n\t").Append(argument.GetEvalType()?.ToString() ?? "null");
        }

        return text.ToString();
    }

    /// <summary>The instance a typed call is made on; null stops the call as the reflective one does.</summary>
    private sealed class Instance(MethodCallExpression call, Expression target) : Expression
    {
        /// <summary>
        /// The exception is raised for the outer call, not this wrapper, so the error belongs to
        /// the call expression the script contains.
        /// </summary>
        public override object? Eval(Type? context) =>
            target.Eval(context) ?? throw new RunTimeException(call, string.Format("Trying to call '{0}' on null target", call._token.value));
    }
}
