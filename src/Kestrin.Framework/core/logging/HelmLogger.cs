using Helm;

namespace Framework;

/// <summary>The console sink: writes through the engine's default console handler that the relay kept aside.</summary>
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
        if (!IsLogTypeAllowed(type))
        {
            return;
        }

        if (stacktrace is not null && IsStacktraceAllowed(type))
        {
            console.LogFormat((LogType)type, context, "{0}\n\n{1}", message, stacktrace);
        }
        else
        {
            console.LogFormat((LogType)type, context, "{0}", message);
        }
    }

    public override void LogException(Exception exception, object? context) => console.LogException(exception, context);
}
