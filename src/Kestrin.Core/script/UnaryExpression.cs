/*
 * Evaluates a prefix minus or not over one operand. The constructor binds the operator from the
 * operand's static type and keeps the kind of the bound parameter, which then steers evaluation.
 * With a number or boolean kind, the typed methods and the loop compiler work on the operand
 * directly; with kind None, the bound method is called by reflection. A typed request the kind
 * does not cover goes to the base class.
 */
using System.Reflection;
using LinqExpression = System.Linq.Expressions.Expression;

namespace VelmScript;

/// <summary><c>-a</c> and <c>!a</c>, bound once to an operator method; numbers and booleans evaluate inline.</summary>
public sealed class UnaryExpression : Expression
{
    private static readonly Dictionary<string, string> operatorBinding = new(StringComparer.Ordinal)
    {
        ["-"] = "operator_negate", ["!"] = "operator_not",
    };

    // Each operator bound once per operand type, with the kind it works on: the same answer for every node.
    private static readonly Dictionary<(string op, Type operand), (MethodInfo? method, ValueKind kind)> bindings = [];

    private readonly Expression _a;

    private readonly MethodInfo _operator;

    private readonly ValueKind _kind;

    // The argument of a call to the bound operator; empty when the node is evaluated inline and never calls it.
    private readonly object?[] opParams = [];

    public UnaryExpression(Token token, Expression a)
        : base(token.line)
    {
        _a = a;
        var operandType = a.GetEvalType() ?? typeof(object);
        var (method, kind) = Bind(token.value, operandType);
        // A failed binding is cached as a null method too, so the same bad pair skips the search
        // next time but still ends in this compile error.
        _operator = method
            ?? throw new CompilationException(token, string.Format("No valid parameter conversion for operator {0} found with {1} as input", token.value, operandType));
        _kind = kind;
        if (_kind == ValueKind.None)
        {
            opParams = new object?[1];
        }
    }

    private static (MethodInfo? method, ValueKind kind) Bind(string operatorText, Type operandType)
    {
        if (bindings.TryGetValue((operatorText, operandType), out var known))
        {
            return known;
        }

        var method = operatorBinding.TryGetValue(operatorText, out var name)
            ? MethodResolution.GetOperator(typeof(OperatorImplementations), name, [operandType])
            : null;
        // The kind is that of the operator's parameter, not of the operand. It alone selects the
        // inline operation: number kinds negate and Bool inverts, so an overload of operator_not
        // taking a number would be evaluated as a negation.
        var binding = (method, method is null ? ValueKind.None : ScriptNumber.KindOf(method.GetParameters()[0].ParameterType));
        bindings[(operatorText, operandType)] = binding;
        return binding;
    }

    public override object? Eval(Type? context)
    {
        switch (_kind)
        {
            case ValueKind.Int:
                return -_a.EvalInt();
            case ValueKind.Long:
                return -_a.EvalLong();
            case ValueKind.Float:
                return -_a.EvalFloat();
            case ValueKind.Double:
                return -_a.EvalDouble();
            case ValueKind.Bool:
                return ScriptNumber.Box(!_a.EvalBool());
        }

        // The operand is evaluated before its result is put in the reused array, so a nested run
        // of this same node cannot overwrite the argument of this one.
        opParams[0] = _a.Eval(context);
        // DoNotWrapExceptions lets an error thrown by the operator leave as itself, not inside a
        // TargetInvocationException.
        return _operator.Invoke(null, BindingFlags.DoNotWrapExceptions, null, opParams, null);
    }

    public override int EvalInt() => _kind == ValueKind.Int ? -_a.EvalInt() : base.EvalInt();

    /// <summary>
    /// An int operand is negated as an int and widened afterwards; the result already has its int
    /// value when it becomes a long.
    /// </summary>
    public override long EvalLong() => _kind switch
    {
        ValueKind.Int => -_a.EvalInt(),
        ValueKind.Long => -_a.EvalLong(),
        _ => base.EvalLong(),
    };

    public override float EvalFloat() => _kind == ValueKind.Float ? -_a.EvalFloat() : base.EvalFloat();

    public override double EvalDouble() => _kind switch
    {
        ValueKind.Int => -_a.EvalInt(),
        ValueKind.Long => -_a.EvalLong(),
        ValueKind.Float => -_a.EvalFloat(),
        ValueKind.Double => -_a.EvalDouble(),
        _ => base.EvalDouble(),
    };

    public override bool EvalBool() => _kind == ValueKind.Bool ? !_a.EvalBool() : base.EvalBool();

    /// <summary>The typed evaluations above, spelt out for a compiled loop.</summary>
    internal override LinqExpression CompileValue(LoopCompiler compiler, ValueKind kind)
    {
        if (kind == ValueKind.Bool)
        {
            return _kind == ValueKind.Bool ? LinqExpression.Not(compiler.Value(_a, ValueKind.Bool)) : base.CompileValue(compiler, kind);
        }

        // These pairs repeat the arms of the typed methods above and must change with them: an int
        // operand serves a Long or Double request, but a Float request goes to the base class.
        var computed = kind switch
        {
            ValueKind.Int => _kind is ValueKind.Int,
            ValueKind.Long => _kind is ValueKind.Int or ValueKind.Long,
            ValueKind.Float => _kind is ValueKind.Float,
            _ => _kind is ValueKind.Int or ValueKind.Long or ValueKind.Float or ValueKind.Double,
        };
        if (!computed)
        {
            return base.CompileValue(compiler, kind);
        }

        // Negating in the operand's own kind before converting keeps the order of EvalLong and
        // EvalDouble, so compiled and interpreted loops agree.
        var negated = LinqExpression.Negate(compiler.Value(_a, _kind));
        return _kind == kind ? negated : LinqExpression.Convert(negated, LoopCompiler.TypeOf(kind));
    }

    public override Type? GetEvalType() => _operator.ReturnType;
}
