/*
 * Type checks happen once, in the constructor, which rejects a condition or a pair of branches
 * that cannot be reconciled; each evaluator then tests the condition and forwards the same typed
 * read to one branch.
 */
namespace VelmScript;

/// <summary><c>c ? a : b</c>: only the chosen branch is evaluated; its value is returned unconverted.</summary>
public sealed class TernaryExpression : Expression
{
    /// <summary>
    /// The condition, which the summary's pattern calls c; _b is the value when it is true and _c
    /// when it is false.
    /// </summary>
    private readonly Expression _a;

    private readonly Expression _b;

    private readonly Expression _c;

    private readonly Type _returnType;

    public TernaryExpression(Token token, Expression a, Expression b, Expression c)
        : base(token.line)
    {
        var conditionType = a.GetEvalType() ?? typeof(object);
        if (TypeConversion.CanConvert(conditionType, typeof(bool)) == -1)
        {
            throw new CompilationException(token, string.Format("Cannot convert {0} to boolean for operator '?'", conditionType));
        }

        var whenTrue = b.GetEvalType() ?? typeof(object);
        var whenFalse = c.GetEvalType() ?? typeof(object);
        // The false branch's type is tried first, so it wins when both conversions exist. Eval
        // does not apply this type: the boxed value may still have the chosen branch's own type.
        _returnType = TypeConversion.CanConvert(whenTrue, whenFalse) >= 0 ? whenFalse
            : TypeConversion.CanConvert(whenFalse, whenTrue) >= 0 ? whenTrue
            : throw new CompilationException(token, string.Format("Cannot resolve return type from {0} and {1} for operator '?'", whenTrue.FullName, whenFalse.FullName));
        _a = a;
        _b = b;
        _c = c;
    }

    public override object? Eval(Type? context) => (_a.EvalBool() ? _b : _c).Eval(context);

    public override int EvalInt() => (_a.EvalBool() ? _b : _c).EvalInt();

    public override long EvalLong() => (_a.EvalBool() ? _b : _c).EvalLong();

    public override float EvalFloat() => (_a.EvalBool() ? _b : _c).EvalFloat();

    public override double EvalDouble() => (_a.EvalBool() ? _b : _c).EvalDouble();

    public override bool EvalBool() => (_a.EvalBool() ? _b : _c).EvalBool();

    public override Type? GetEvalType() => _returnType;
}
