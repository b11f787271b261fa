namespace VelmScript;

/// <summary>
/// One token of script source: its text (decoded for strings, lower-cased for numbers), kind, 1-based line and,
/// for names, numbers and operators, 1-based column (0 when not known). A value, so splitting a source makes no
/// object per token.
/// </summary>
public readonly struct Token(string value, TokenType type, int line, int column = 0)
{
    public string value { get; } = value;

    public TokenType type { get; } = type;

    public int line { get; } = line;

    public int column { get; } = column;

    public override string ToString() => string.Format("[Token {0}  {1}  {2}]", type, value, line);
}
