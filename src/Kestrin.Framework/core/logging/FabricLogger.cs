namespace Framework;

/// <summary>The crash-report sink: installed and accepting errors, but there is no crash-report service, so it records nothing.</summary>
public sealed class FabricLogger : Logger
{
    public FabricLogger() => filterLogType = LogMessageType.Exception;

    public override bool logEnabled
    {
        get => false;
        set { }
    }

    public override bool showStacktrace
    {
        get => false;
        set { }
    }

    public override bool IsLogTypeAllowed(LogMessageType type) => type is LogMessageType.Error or LogMessageType.Exception;

    public override void Log(LogMessageType type, string message, object? context, string? stacktrace)
    {
    }

    public override void LogException(Exception exception, object? context)
    {
    }
}
