/*
 * Checks the two steps from script text to constants: splitting source into tokens with their
 * lines, then turning number tokens into typed values. Tokens prints a token list as one string so
 * that a row can state the whole result. Bad literals go through a full VelmScriptProgram instead,
 * because their line and column show up in the compile error.
 */
using VelmScript;

namespace Kestrin.Core.Tests.script;

public class MiniSharpTokenizerTests
{
    /// <summary>
    /// Prints each token as type:value@line, joined by spaces; no tokens give an empty string.
    /// </summary>
    private static string Tokens(string source) =>
        string.Join(" ", new MiniSharpTokenizer().TokenizeExpression(source).Select(t => $"{t.type}:{t.value}@{t.line}"));

    /// <summary>
    /// The longest known operator wins, so x+++y is ++ then +, but %= and &lt;&lt; are not known
    /// and split in two. Comments vanish while their line breaks still count. A string keeps the
    /// line it starts on, and an unclosed string or comment runs to the end of the source. Keywords
    /// depend on case: True is a plain name.
    /// </summary>
    [Theory]
    [InlineData("a-=1", "Litteral:a@1 Operator:-=@1 Number:1@1")]
    [InlineData("x+++y", "Litteral:x@1 Operator:++@1 Operator:+@1 Litteral:y@1")]
    [InlineData("a--b", "Litteral:a@1 Operator:--@1 Litteral:b@1")]
    [InlineData("5%=2", "Number:5@1 Operator:%@1 Operator:=@1 Number:2@1")]
    [InlineData("a<<2", "Litteral:a@1 Operator:<@1 Operator:<@1 Number:2@1")]
    [InlineData("!x", "Operator:!@1 Litteral:x@1")]
    [InlineData("a ~ b", "Litteral:a@1 Unknown:~@1 Litteral:b@1")]
    [InlineData(".5", "Operator:.@1 Number:5@1")]
    [InlineData("5g 1e5 0XfFl", "Number:5@1 Litteral:g@1 Number:1e5@1 Number:0xffl@1")]
    [InlineData("True true false is as if", "Litteral:True@1 Boolean:true@1 Boolean:false@1 Operator:is@1 Operator:as@1 Litteral:if@1")]
    [InlineData("// note\nx", "Litteral:x@2")]
    [InlineData("/* one\ntwo */ y", "Litteral:y@2")]
    [InlineData("x */ y", "Litteral:x@1 Operator:*/@1 Litteral:y@1")]
    [InlineData("a /* never closed\n b", "Litteral:a@1")]
    [InlineData("'abc' \"q\\q\\t\"", "String:abc@1 String:qq\t@1")]
    [InlineData("\"it's\" 'say \"hi\"'", "String:it's@1 String:say \"hi\"@1")]
    [InlineData("\"two\nlines\" z", "String:two\nlines@1 Litteral:z@2")]
    [InlineData("\"open", "String:open@1")]
    [InlineData("x\n\n#", "Litteral:x@1 Unknown:#@3")]
    [InlineData("½", "Unknown:½@1")]
    [InlineData("f(\")\")", "Litteral:f@1 Operator:(@1 String:)@1 Operator:)@1")]
    [InlineData("", "")]
    public void SourceSplitsIntoTokensWithTheirLines(string source, string expected) => Assert.Equal(expected, Tokens(source));

    /// <summary>
    /// The suffix and the decimal point choose the type. In 0xffl both f are hex digits and just
    /// the l is a suffix. 0xffffffff fills all 32 bits of an int and so reads as -1.
    /// </summary>
    public static TheoryData<string, object> Literals => new()
    {
        { "0xffl", 255L },
        { "0xffffffff", -1 },
        { "0x10ul", 16UL },
        { "3.0f", 3f },
        { "3.0", 3.0 },
        { "1.5e3", 1500.0 },
        { "3f", 3f },
        { "3", 3 },
        { "3ul", 3UL },
        { "3l", 3L },
    };

    [Theory]
    [MemberData(nameof(Literals))]
    public void NumberTokensBecomeTypedConstants(string text, object expected)
    {
        var value = MiniSharpTokenizer.GetLiteralValue(new Token(text, TokenType.Number, 1));

        // The type is checked first because it is half of the result: 3 has to be an int and 3l a
        // long.
        Assert.IsType(expected.GetType(), value);
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Two kinds of failure: well-formed but too large, and malformed. 99999999999 is not widened
    /// to long without a suffix, and 1e5 is refused although 1.5e3 is accepted.
    /// </summary>
    public static TheoryData<string, string> BadNumbers => new()
    {
        { "99999999999", "Number '99999999999' does not fit its type (column 12)" },
        { "0xfffffffff", "Number '0xfffffffff' does not fit its type (column 12)" },
        { "99999999999999999999l", "Number '99999999999999999999l' does not fit its type (column 12)" },
        { "1e99f", "Number '1e99f' does not fit its type (column 12)" },
        { "1e5", "'1e5' is not a number (column 12)" },
        { "1.2.3", "'1.2.3' is not a number (column 12)" },
        { "0x", "'0x' is not a number (column 12)" },
        { "12ab", "'12ab' is not a number (column 12)" },
        { "1.5l", "'1.5l' is not a number (column 12)" },
    };

    /// <summary>A number literal that does not parse or does not fit is a compile error at its line and column.</summary>
    [Theory]
    [MemberData(nameof(BadNumbers))]
    public void InvalidNumbersAreCompileErrorsAtTheirPlace(string text, string expected)
    {
        var error = Assert.Throws<CompilationException>(() => new VelmScriptProgram("object Zero() { return 0; }\nobject x = " + text + ";"));

        Assert.Equal(expected, error.errorMessage);
        Assert.StartsWith("line 2 error CS: ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TextNullIsTheNullConstant()
    {
        // The text null yields a null reference even when the token's type is String.
        Assert.Null(MiniSharpTokenizer.GetLiteralValue(new Token("null", TokenType.String, 1)));
        Assert.Equal(true, MiniSharpTokenizer.GetLiteralValue(new Token("true", TokenType.Boolean, 1)));
    }
}
