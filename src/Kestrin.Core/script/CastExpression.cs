using Framework;

namespace VelmScript;

/// <summary>
/// <c>(T)v</c>: the value converted to T; a conversion that does not exist fails at run time. A cast between number
/// types is computed unboxed, with the platform's change-type rules (half to even, overflow checked).
/// </summary>
public sealed class CastExpression : Expression
{
    private readonly Type _castType;

    private readonly Expression _expression;

    private readonly ValueKind _castKind;

    private readonly ValueKind _operandKind;

    public CastExpression(Token token, Type castType, Expression expression)
        : base(token.line)
    {
        // A cast may run the target type's conversion operators.
        ScriptReach.EnsureReachable(castType, token);
        _castType = castType;
        _expression = expression;
        var castKind = ScriptNumber.KindOf(castType);
        var operandKind = ScriptNumber.KindOf(expression.GetEvalType());
        var numbers = castKind is not ValueKind.None and not ValueKind.Bool && operandKind is not ValueKind.None and not ValueKind.Bool;
        _castKind = numbers ? castKind : ValueKind.None;
        _operandKind = numbers ? operandKind : ValueKind.None;
    }

    public override object? Eval(Type? context) => _castKind switch
    {
        ValueKind.Int => (int)Integer(),
        ValueKind.Long => Integer(),
        ValueKind.Float => (float)Real(),
        ValueKind.Double => Real(),
        _ => ConvertAny.ConvertByType(_expression.Eval(null), _castType),
    };

    public override int EvalInt() => _castKind switch
    {
        ValueKind.Int or ValueKind.Long => (int)Integer(),
        ValueKind.Float or ValueKind.Double => (int)Real(),
        _ => base.EvalInt(),
    };

    public override long EvalLong() => _castKind switch
    {
        ValueKind.Int or ValueKind.Long => Integer(),
        ValueKind.Float or ValueKind.Double => (long)Real(),
        _ => base.EvalLong(),
    };

    public override float EvalFloat() => _castKind switch
    {
        ValueKind.Int or ValueKind.Long => Integer(),
        ValueKind.Float or ValueKind.Double => (float)Real(),
        _ => base.EvalFloat(),
    };

    public override double EvalDouble() => _castKind switch
    {
        ValueKind.Int or ValueKind.Long => Integer(),
        ValueKind.Float or ValueKind.Double => Real(),
        _ => base.EvalDouble(),
    };

    public override Type? GetEvalType() => _castType;

    // The value cast to the integer cast type (int or long).
    private long Integer()
    {
        if (_operandKind is ValueKind.Int or ValueKind.Long)
        {
            var value = _expression.EvalLong();
            return _castKind == ValueKind.Int ? Convert.ToInt32(value) : value;
        }

        var real = _expression.EvalDouble();
        return _castKind == ValueKind.Int ? Convert.ToInt32(real) : Convert.ToInt64(real);
    }

    // The value cast to the real cast type (float or double).
    private double Real()
    {
        var value = _operandKind is ValueKind.Int or ValueKind.Long ? _expression.EvalLong() : _expression.EvalDouble();
        return _castKind == ValueKind.Float ? (float)value : value;
    }
}
