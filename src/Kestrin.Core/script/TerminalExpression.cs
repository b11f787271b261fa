namespace VelmScript;

/// <summary>A constant: a literal, a type name used as a value, or a declaration's default.</summary>
public sealed class TerminalExpression : Expression
{
    private readonly object? _val;

    public TerminalExpression(object val, int line, ParsingContext? context)
        : base(line, context) => _val = val;

    /// <summary>The constant of a literal token (number, boolean or string; the string "null" is no value).</summary>
    public TerminalExpression(Token token, ParsingContext? context)
        : base(token.line, context) => _val = MiniSharpTokenizer.GetLiteralValue(token);

    public override object? Eval(Type? context) => _val;

    // A string literal reading "null" holds no value but stays a string for the type checks.
    public override Type? GetEvalType() => _val?.GetType() ?? typeof(string);
}
