using System.Globalization;

namespace Framework;

/// <summary>A small file sink that records context properties, one "key = value" line per change, instead of messages.</summary>
public sealed class PropertyChangeLogger : FileLogger
{
    private const long PropertySizeLimit = 2_000_000;

    public PropertyChangeLogger(string filePath, Func<int> frameCount)
        : base(filePath, null, PropertySizeLimit, frameCount)
    {
    }

    public override bool IsLogTypeAllowed(LogMessageType type) => true;

    public override void Log(LogMessageType type, string message, object? context, string? stacktrace)
    {
    }

    public override void LogException(Exception exception, object? context)
    {
    }

    public override void AddContextProperty(string key, object? value) =>
        base.Log(LogMessageType.Log, string.Format(CultureInfo.InvariantCulture, "{0} = {1}", key, value), null, null);
}
