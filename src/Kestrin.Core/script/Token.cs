namespace VelmScript;

/// <summary>One token of script source: its text (decoded for strings, lower-cased for numbers), kind and 1-based line.</summary>
public sealed class Token(string value, TokenType type, int line)
{
    public string value { get; } = value;

    public TokenType type { get; } = type;

    public int line { get; } = line;

    public override string ToString() => string.Format("[Token {0}  {1}  {2}]", type, value, line);
}
