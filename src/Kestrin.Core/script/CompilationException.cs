using System.Text;

namespace VelmScript;

/// <summary>A compile error of a script, at a token, with where the text comes from and its source line.</summary>
public sealed class CompilationException(Token? token, string message) : Exception(message)
{
    // Messages are built on the main thread only, so one buffer serves every report.
    private static readonly StringBuilder buffer = new(300);

    public Token? token { get; } = token;

    public string? codeContext { get; set; }

    public string errorMessage { get; } = message;

    public string? scriptLine { get; set; }

    public override string Message
    {
        get
        {
            buffer.Clear();
            if (!string.IsNullOrEmpty(codeContext))
            {
                buffer.Append(codeContext).Append(": ");
            }

            if (token is { } at)
            {
                buffer.Append("line ").Append(at.line).Append(' ');
            }

            buffer.Append("error CS: ").Append(errorMessage);
            if (!string.IsNullOrEmpty(scriptLine))
            {
                if (token is { } source)
                {
                    buffer.Append("\nline ").Append(source.line).Append(": ");
                }
                else
                {
                    buffer.Append("\nat: ");
                }

                buffer.Append(scriptLine.Trim());
            }

            return buffer.ToString();
        }
    }
}
