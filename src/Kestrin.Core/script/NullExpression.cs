namespace VelmScript;

/// <summary>The <c>null</c> literal.</summary>
public sealed class NullExpression(int line, ParsingContext? context) : Expression(line, context)
{
    public override Type? GetEvalType() => typeof(object);
}
