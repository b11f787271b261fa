using Framework;

namespace VelmScript;

/// <summary><c>(T)v</c>: the value converted to T; a conversion that does not exist fails at run time.</summary>
public sealed class CastExpression(Token token, Type castType, Expression expression, ParsingContext? context) : Expression(token.line, context)
{
    private readonly Type _castType = castType;

    private readonly Expression _expression = expression;

    public override object? Eval(Type? context) => ConvertAny.ConvertByType(_expression.Eval(null), _castType);

    public override Type? GetEvalType() => _castType;
}
