/*
 * Converts a value to a type fixed at compile time and yields null where no conversion exists; the
 * constructor settles the type, Eval decides by the value it meets.
 */
using Framework;

namespace VelmScript;

/// <summary><c>v as T</c>: the value converted to T when a conversion exists, else no value.</summary>
public sealed class AsExpression : Expression
{
    private readonly Type _castType;

    private readonly Expression _expression;

    public AsExpression(Token token, Expression expression, Expression typeExpression)
        : base(token.line)
    {
        // The type operand is evaluated here, once, so it must be a terminal that needs no running
        // script.
        if (typeExpression is not TerminalExpression || typeExpression.Eval(null) is not Type castType)
        {
            throw new CompilationException(token, "'as' statement must refer to a type constant");
        }

        // Failure is expressed as null, so the type must be able to hold it: int is refused, int?
        // is accepted.
        if (!Affectation.IsTypeNullable(castType))
        {
            throw new CompilationException(token, "the 'as' operator cannot be used with non-nullable value type");
        }

        _castType = castType;
        _expression = expression;
    }

    public override object? Eval(Type? context)
    {
        var value = _expression.Eval(null);
        if (value is null)
        {
            return null;
        }

        // The test uses the value's runtime type, not the expression's declared one, so the
        // outcome may differ between runs.
        return ConvertAny.CanConvert(value.GetType(), _castType) ? ConvertAny.ConvertByType(value, _castType) : null;
    }

    public override Type? GetEvalType() => _castType;
}
