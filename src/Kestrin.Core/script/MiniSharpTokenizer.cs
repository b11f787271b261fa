using System.Globalization;

namespace VelmScript;

/// <summary>
/// Splits script source into tokens in one pass with one character of look-ahead. It reports no error: every character
/// ends in a token or is skipped, and the compiler refuses what it cannot use. Comments and blanks are dropped.
/// Operators share one text each, and a name or number met again in the same source shares the text made the first
/// time (for the first 1,900 distinct ones), so a long source does not make one string per token.
/// </summary>
public sealed class MiniSharpTokenizer
{
    private static readonly HashSet<string> operators =
    [
        "(", ")", "{", "}", "[", "]", "+", "-", "*", "=", "==", "!=", "<", ">", ">=", "<=", "/", "+=", "-=", "/=", "*=",
        "&=", "|=", "%", "^", "&&", "||", "&", "|", ",", ";", ".", "?", ":", "++", "--", "//", "/*", "*/",
    ];

    private static readonly Dictionary<char, HashSet<char>> operatorsIndex = [];

    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> operatorTexts =
        operators.ToDictionary(static text => text, StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();

    // The names and numbers of the source being split, each text made once.
    private readonly Dictionary<string, string> words = new(StringComparer.Ordinal);

    // How many words are shared: the table stays under the large-object size, whose arrays are reclaimed only by
    // full collections, which would then run over the tree a long compile is still building. Later new words are
    // made one text per token.
    private const int MaxSharedWords = 1900;

    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> wordTexts;

    public MiniSharpTokenizer()
    {
        wordTexts = words.GetAlternateLookup<ReadOnlySpan<char>>();
        if (operatorsIndex.Count == 0)
        {
            InitIndex();
        }
    }

    private static void InitIndex()
    {
        foreach (var text in operators)
        {
            if (!operatorsIndex.TryGetValue(text[0], out var followers))
            {
                followers = [];
                operatorsIndex[text[0]] = followers;
            }

            if (text.Length > 1)
            {
                followers.Add(text[1]);
            }
        }
    }

    // The source being split: where the reader stands and the line it is on.
    private Reader reader;

    private int line;

    /// <summary>All the tokens of a source at once.</summary>
    public List<Token> TokenizeExpression(string expr)
    {
        Start(expr);
        var tokens = new List<Token>();
        while (TryRead(out var token))
        {
            tokens.Add(token);
        }

        return tokens;
    }

    /// <summary>Starts splitting a source: <see cref="TryRead"/> then hands out its tokens in order.</summary>
    public void Start(string expr)
    {
        words.Clear();
        reader = new Reader(expr);
        line = 1;
    }

    /// <summary>The next token of the source, or false at its end.</summary>
    public bool TryRead(out Token token)
    {
        while (!reader.AtEnd)
        {
            var c = reader.Peek;
            if (operatorsIndex.ContainsKey(c))
            {
                if (ReadOperator(out token))
                {
                    return true;
                }
            }
            else if (c is '"' or '\'')
            {
                token = ReadString();
                return true;
            }
            else if (char.IsAsciiDigit(c))
            {
                token = ReadNumber();
                return true;
            }
            else if (char.IsLetter(c) || c == '_')
            {
                token = ReadLitteral();
                return true;
            }
            else if (char.IsWhiteSpace(c))
            {
                reader.Read();
                if (c == '\n')
                {
                    line++;
                }
            }
            else
            {
                token = new Token(reader.Read().ToString(), TokenType.Unknown, line);
                return true;
            }
        }

        token = default;
        return false;
    }

    // An operator, or false for a comment, which is skipped.
    private bool ReadOperator(out Token token)
    {
        var column = reader.ColumnOf(reader.Position);
        var start = reader.Position;
        var first = reader.Read();
        if (!reader.AtEnd && operatorsIndex[first].Contains(reader.Peek))
        {
            reader.Read();
        }

        var text = operatorTexts.TryGetValue(reader.Span(start), out var known) ? known : reader.Slice(start);
        token = default;
        switch (text)
        {
            case "//":
                while (!reader.AtEnd && reader.Peek != '\n')
                {
                    reader.Read();
                }

                return false;
            case "/*":
                var previous = '\0';
                while (!reader.AtEnd)
                {
                    var c = reader.Read();
                    if (c == '\n')
                    {
                        line++;
                    }
                    else if (previous == '*' && c == '/')
                    {
                        break;
                    }

                    previous = c;
                }

                return false;
            default:
                token = new Token(text, TokenType.Operator, line, column);
                return true;
        }
    }

    private Token ReadString()
    {
        var startLine = line;
        var quote = reader.Read();
        var text = new System.Text.StringBuilder();
        while (!reader.AtEnd)
        {
            var c = reader.Read();
            if (c == quote)
            {
                break;
            }

            if (c == '\\' && !reader.AtEnd)
            {
                c = reader.Read();
                c = c switch
                {
                    't' => '\t',
                    'n' => '\n',
                    _ => c,
                };
            }

            if (c == '\n')
            {
                line++;
            }

            text.Append(c);
        }

        return new Token(text.ToString(), TokenType.String, startLine);
    }

    private Token ReadNumber()
    {
        var start = reader.Position;
        reader.Read();
        while (!reader.AtEnd && IsNumberChar(char.ToLowerInvariant(reader.Peek)))
        {
            reader.Read();
        }

        Span<char> lower = stackalloc char[Math.Min(reader.Position - start, 64)];
        var digits = reader.Span(start);
        var text = digits.Length <= lower.Length && digits.ToLowerInvariant(lower) == digits.Length
            ? Shared(lower[..digits.Length])
            : reader.Slice(start).ToLowerInvariant();
        return new Token(text, TokenType.Number, line, reader.ColumnOf(start));
    }

    private static bool IsNumberChar(char c) => char.IsAsciiDigit(c) || c is (>= 'a' and <= 'f') or 'l' or 'u' or 'x' or '.';

    private Token ReadLitteral()
    {
        var start = reader.Position;
        reader.Read();
        while (!reader.AtEnd && (char.IsLetterOrDigit(reader.Peek) || reader.Peek == '_'))
        {
            reader.Read();
        }

        var word = Shared(reader.Span(start));
        var column = reader.ColumnOf(start);
        var type = word switch
        {
            "true" or "false" => TokenType.Boolean,
            "as" or "is" => TokenType.Operator,
            _ => TokenType.Litteral,
        };
        return new Token(word, type, line, column);
    }

    private string Shared(ReadOnlySpan<char> text)
    {
        if (!wordTexts.TryGetValue(text, out var shared))
        {
            shared = text.ToString();
            if (words.Count < MaxSharedWords)
            {
                words[shared] = shared;
            }
        }

        return shared;
    }

    /// <summary>
    /// The constant a literal token stands for: a bool, a decoded text (the text "null" is the null constant) or a
    /// number. A number that does not parse, or does not fit its type, is a compile error naming its line and column.
    /// </summary>
    public static object? GetLiteralValue(Token token) => token.type switch
    {
        TokenType.Boolean => token.value == "true",
        TokenType.String => token.value == "null" ? null : token.value,
        TokenType.Number => ParseNumberValue(token),
        _ => throw new ArgumentException(token.ToString(), nameof(token)),
    };

    private static object ParseNumberValue(Token token)
    {
        var text = token.value;
        if (TryParseNumber(text, out var value))
        {
            return value!;
        }

        var message = value == OutOfRange ? "Number '{0}' does not fit its type (column {1})" : "'{0}' is not a number (column {1})";
        throw new CompilationException(token, string.Format(CultureInfo.InvariantCulture, message, text, token.column));
    }

    // Marks a literal that has the form of a number but not its range.
    private static readonly object OutOfRange = new();

    private static bool TryParseNumber(string text, out object? value)
    {
        var invariant = CultureInfo.InvariantCulture;
        const NumberStyles hex = NumberStyles.AllowHexSpecifier;
        const NumberStyles real = NumberStyles.Float;
        value = null;
        if (text.StartsWith("0x", StringComparison.Ordinal))
        {
            if (text.EndsWith("ul", StringComparison.Ordinal))
            {
                return Integer(ulong.TryParse(text[2..^2], hex, invariant, out var unsigned), unsigned, text[2..^2], hex, out value);
            }

            if (text.EndsWith('l'))
            {
                return Integer(long.TryParse(text[2..^1], hex, invariant, out var wide), wide, text[2..^1], hex, out value);
            }

            return Integer(int.TryParse(text[2..], hex, invariant, out var integer), integer, text[2..], hex, out value);
        }

        if (text.Contains('.') || text.EndsWith('f'))
        {
            if (text.EndsWith('f'))
            {
                return Real(float.TryParse(text[..^1], real, invariant, out var single), single, float.IsInfinity(single), out value);
            }

            return Real(double.TryParse(text, real, invariant, out var number), number, double.IsInfinity(number), out value);
        }

        if (text.EndsWith("ul", StringComparison.Ordinal))
        {
            return Integer(ulong.TryParse(text[..^2], NumberStyles.None, invariant, out var unsigned), unsigned, text[..^2], NumberStyles.None, out value);
        }

        if (text.EndsWith('l'))
        {
            return Integer(long.TryParse(text[..^1], NumberStyles.None, invariant, out var wide), wide, text[..^1], NumberStyles.None, out value);
        }

        var parsed = int.TryParse(text, NumberStyles.None, invariant, out var plain);
        if (parsed && plain < smallIntegers.Length)
        {
            value = smallIntegers[plain] ??= plain;
            return true;
        }

        return Integer(parsed, plain, text, NumberStyles.None, out value);
    }

    // The constants of small integer literals, boxed once and shared: a long source holds thousands of 0s and 1s.
    private static readonly object?[] smallIntegers = new object?[256];

    // A real too large for its type parses as an infinity.
    private static bool Real<T>(bool parsed, T number, bool infinite, out object? value)
        where T : struct
    {
        value = parsed && infinite ? OutOfRange : parsed ? number : null;
        return parsed && !infinite;
    }

    // A failed integer parse is out of range when the digits themselves are well formed.
    private static bool Integer<T>(bool parsed, T number, string digits, NumberStyles style, out object? value)
        where T : struct
    {
        if (parsed)
        {
            value = number;
            return true;
        }

        value = digits.Length > 0 && System.Numerics.BigInteger.TryParse(digits, style, CultureInfo.InvariantCulture, out _) ? OutOfRange : null;
        return false;
    }

    private struct Reader(string text)
    {
        private int position;

        // Where the line being read starts, so a column costs nothing to know.
        private int lineStart;

        public readonly bool AtEnd => position >= text.Length;

        public readonly char Peek => text[position];

        public readonly int Position => position;

        public char Read()
        {
            var c = text[position++];
            if (c == '\n')
            {
                lineStart = position;
            }

            return c;
        }

        public readonly string Slice(int start) => text[start..position];

        public readonly ReadOnlySpan<char> Span(int start) => text.AsSpan(start, position - start);

        /// <summary>The 1-based column of a position on the line being read.</summary>
        public readonly int ColumnOf(int at) => at - lineStart + 1;
    }
}
