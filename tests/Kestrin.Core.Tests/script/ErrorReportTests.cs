/*
 * Checks the text that compile errors, run-time errors and tokens produce for a reader. The
 * objects are built by hand, without compiling or running a script, so each optional part of a
 * report can be left out on its own.
 */
using VelmScript;

namespace Kestrin.Core.Tests.script;

public class ErrorReportTests
{
    public static TheoryData<string?, bool, string?, string> CompileReports => new()
    {
        { null, true, null, "line 3 error CS: Unexpected token" },
        { "Window/Button", true, "    x = 1;  ", "Window/Button: line 3 error CS: Unexpected token\nline 3: x = 1;" },
        { "Window/Button", false, "  y;", "Window/Button: error CS: Unexpected token\nat: y;" },
        { null, false, null, "error CS: Unexpected token" },
    };

    [Theory]
    [MemberData(nameof(CompileReports))]
    public void CompileReportsCarryContextLineAndSource(string? codeContext, bool withToken, string? scriptLine, string expected)
    {
        var error = new CompilationException(withToken ? new Token("x", TokenType.Litteral, 3) : null, "Unexpected token")
        {
            codeContext = codeContext,
            scriptLine = scriptLine,
        };

        Assert.Equal(expected, error.Message);
    }

    /// <summary>
    /// A minimal node with a fixed line, 7, so that the expected report does not depend on any real
    /// expression type.
    /// </summary>
    private sealed class LineNode : Expression
    {
        public LineNode()
            : base(7)
        {
        }
    }

    [Fact]
    public void RunTimeReportsNameTheirNode()
    {
        Assert.Equal("error CS: boom", new RunTimeException("boom").Message);
        // The node's full type name takes the place that the script context has in compile
        // reports.
        Assert.Equal(typeof(LineNode).FullName + ": line 7 error CS: boom", new RunTimeException(new LineNode(), "boom").Message);
    }

    /// <summary>
    /// The token prints its source text, 0xff, not the number it stands for.
    /// </summary>
    [Fact]
    public void TokensPrintTheirKindValueAndLine() =>
        Assert.Equal("[Token Number  0xff  2]", new Token("0xff", TokenType.Number, 2).ToString());
}
