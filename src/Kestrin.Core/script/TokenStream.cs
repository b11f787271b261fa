namespace VelmScript;

/// <summary>
/// The tokens of one source as the compiler reads them, by position: split only as far as the compiler has looked,
/// and those before the statement being compiled let go (<see cref="Forget"/>). A long source thus never holds all
/// of its tokens at once, and the compiler's memory grows with the tree it builds, not with the text.
/// </summary>
public sealed class TokenStream
{
    private readonly MiniSharpTokenizer tokenizer = new();

    // The tokens kept: window[0] is the token at position `first`.
    private readonly List<Token> window = new(64);

    private int first;

    private bool ended;

    public TokenStream(string text) => tokenizer.Start(text);

    /// <summary>Whether the source has a token at the position (splitting up to it if need be).</summary>
    public bool Has(int index)
    {
        while (first + window.Count <= index)
        {
            if (ended || !tokenizer.TryRead(out var token))
            {
                ended = true;
                return false;
            }

            window.Add(token);
        }

        return true;
    }

    /// <summary>The token at a position the compiler has not let go; an error past the end.</summary>
    public Token this[int index]
    {
        get
        {
            if (index < first)
            {
                throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Token {0} was let go (tokens kept from {1})", index, first));
            }

            return Has(index) ? window[index - first] : throw new ArgumentOutOfRangeException(nameof(index));
        }
    }

    /// <summary>The source's last token, where an error at its end is reported; asked only once the end was met.</summary>
    public Token Last => window[^1];

    /// <summary>The token at the position, or the last one when the position is past the end.</summary>
    public Token At(int index) => Has(index) ? this[index] : Last;

    /// <summary>
    /// Lets go of the tokens before the position: the compiler never looks back past the start of the statement it
    /// is on. The newest token is always kept, as <see cref="Last"/> needs it; the kept tokens move down only once
    /// those let go outnumber them, so each token is moved at most once on average.
    /// </summary>
    public void Forget(int index)
    {
        var drop = Math.Min(index - first, window.Count - 1);
        if (drop >= 256 && drop >= window.Count - drop)
        {
            window.RemoveRange(0, drop);
            first += drop;
        }
    }
}
