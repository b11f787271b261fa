using System.Text;

namespace VelmScript;

/// <summary>An error found while a script runs, naming the node being evaluated when there is one.</summary>
public sealed class RunTimeException : Exception
{
    // Messages are built on the main thread only, so one buffer serves every report.
    private static readonly StringBuilder buffer = new(300);

    public RunTimeException(string message)
        : this(null, message)
    {
    }

    public RunTimeException(Expression? expression, string message)
        : this(expression, message, null)
    {
    }

    public RunTimeException(Expression? expression, string message, Exception? cause)
        : base(message, cause)
    {
        this.expression = expression;
        errorMessage = message;
    }

    public Expression? expression { get; }

    public string errorMessage { get; }

    public override string Message
    {
        get
        {
            buffer.Clear();
            if (expression is not null)
            {
                buffer.Append(expression).Append(": line ").Append(expression.Line).Append(' ');
                if (expression.Column > 0)
                {
                    buffer.Append("column ").Append(expression.Column).Append(' ');
                }
            }

            return buffer.Append("error CS: ").Append(errorMessage).ToString();
        }
    }
}
