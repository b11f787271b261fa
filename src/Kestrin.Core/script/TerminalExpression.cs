namespace VelmScript;

/// <summary>A constant: a literal, a type name used as a value, or a declaration's default.</summary>
public sealed class TerminalExpression(object val, int line, ParsingContext? context) : Expression(line, context)
{
    private readonly object _val = val;

    public override object? Eval(Type? context) => _val;

    public override Type? GetEvalType() => _val.GetType();
}
