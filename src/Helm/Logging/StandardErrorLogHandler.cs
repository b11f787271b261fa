using System.Globalization;

namespace Helm;

/// <summary>The engine's default console: one line per message on standard error, prefixed by its type.</summary>
public sealed class StandardErrorLogHandler : ILogHandler
{
    private readonly object gate = new();

    // This is the engine's console: the one writer of log lines to standard error.
#pragma warning disable RS0030

    /// <summary>
    /// Makes the console's writer and its write path on a worker (nothing is written): the process's first line
    /// on standard error otherwise costs the thread that logs it some 20 ms, and start-up logs its first lines on
    /// the main thread before the first frame.
    /// </summary>
    public static void Prepare() => _ = Task.Run(static () =>
    {
        Console.Error.Flush();
        using var stream = Console.OpenStandardError();
        stream.Write([]);
    });

    public void LogFormat(LogType type, object? context, string format, params object?[] args)
    {
        var text = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        lock (gate)
        {
            Console.Error.WriteLine($"{type}: {text}");
        }
    }

    public void LogException(Exception exception, object? context)
    {
        lock (gate)
        {
            Console.Error.WriteLine($"{LogType.Exception}: {exception}");
        }
    }
#pragma warning restore RS0030
}
