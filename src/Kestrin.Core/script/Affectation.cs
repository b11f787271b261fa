namespace VelmScript;

/// <summary><c>x = v</c> (also declarations and compound assignments): evaluates the value, stores it, yields it.</summary>
public class Affectation : Expression
{
    private readonly Expression _variable;

    private readonly Expression? _value;

    public Affectation(Token? token, Expression variable, Expression? value, ParsingContext? context)
        : base(token?.line ?? 0, context)
    {
        var targetType = variable.GetEvalType() ?? typeof(object);
        var answer = 0;
        if (value is NullExpression)
        {
            if (!IsTypeNullable(targetType))
            {
                throw new CompilationException(token, string.Format("{0} left value is not nullable in affectation", targetType));
            }
        }
        else if (value is not null)
        {
            answer = TypeConversion.CanConvert(value.GetEvalType() ?? typeof(object), targetType);
        }

        _variable = variable;
        _value = value;
        if (!variable.CanBeAffected)
        {
            throw new CompilationException(token, "Left value is read-only in affectation");
        }

        if (answer < 0)
        {
            throw new CompilationException(token, string.Format("Cannot convert from {0} to {1} in affectation", value!.GetEvalType(), targetType));
        }
    }

    public static bool IsTypeNullable(Type type) => !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;

    public override object? Eval(Type? context)
    {
        if (_value is null)
        {
            return null;
        }

        var value = _value.Eval(_variable.GetEvalType());
        _variable.Affect(value);
        return value;
    }

    public override Type? GetEvalType() => _variable.GetEvalType();
}
