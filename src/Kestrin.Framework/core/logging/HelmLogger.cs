using System.Text;
using Helm;

namespace Framework;

/// <summary>
/// The console sink: writes through the engine's default console handler that the relay kept aside. Each message
/// is one line: its text up to its first blank line, with its line breaks folded into blanks. When the sink shows
/// the message's stack trace, the rest of the text (the details of an exception, say) and the trace follow on
/// indented lines, without the blank lines and the closing mark the log file keeps.
/// </summary>
public sealed class HelmLogger : Logger
{
    private readonly ILogHandler console;

    public HelmLogger()
    {
        Framework.Log.InitHelmLogger();
        console = Framework.Log.helmDefaultLogHandler!;
    }

    public override void Log(LogMessageType type, string message, object? context, string? stacktrace)
    {
        if (IsLogTypeAllowed(type))
        {
            var details = stacktrace is not null && IsStacktraceAllowed(type);
            console.LogFormat((LogType)type, context, "{0}", ConsoleText(message, details, details ? stacktrace : null));
        }
    }

    public override void LogException(Exception exception, object? context) => console.LogException(exception, context);

    /// <summary>The console's text of a message: its one line, then with <paramref name="details"/> the rest of the text and the trace, indented.</summary>
    internal static string ConsoleText(string message, bool details, string? stacktrace)
    {
        var split = message.IndexOf("\n\n", StringComparison.Ordinal);
        if (split < 0 && stacktrace is null && !message.Contains('\n', StringComparison.Ordinal))
        {
            return message;
        }

        var text = new StringBuilder(message.Length);
        foreach (var part in (split < 0 ? message : message[..split]).Split('\n'))
        {
            var line = part.Trim();
            if (line.Length > 0)
            {
                text.Append(text.Length == 0 ? string.Empty : " ").Append(line);
            }
        }

        if (details)
        {
            AppendIndented(text, split < 0 ? null : message[(split + 2)..]);
            AppendIndented(text, stacktrace);
        }

        return text.ToString();
    }

    private static void AppendIndented(StringBuilder text, string? lines)
    {
        foreach (var part in lines?.Split('\n') ?? [])
        {
            var line = part.Trim();
            if (line.Length > 0 && line != "`")
            {
                text.Append("\n    ").Append(line);
            }
        }
    }
}
