namespace Helm;

/// <summary>
/// The engine's log entry. Engine code logs through <see cref="Handler"/>; the application may replace it,
/// keeping <see cref="DefaultHandler"/> (standard error) to write through.
/// </summary>
public static class HelmLog
{
    public static ILogHandler DefaultHandler { get; } = new StandardErrorLogHandler();

    public static ILogHandler Handler
    {
        get => HelmWorld.Current.logHandler;
        set => HelmWorld.Current.logHandler = value;
    }

    public static void Log(LogType type, string message) => Handler.LogFormat(type, null, "{0}", message);

    public static void Exception(Exception exception, object? context = null) => Handler.LogException(exception, context);

    /// <summary>Puts the default handler back.</summary>
    public static void Reset() => Handler = DefaultHandler;
}
