namespace Framework;

/// <summary>Kinds of log message. Sink filters compare by this order; every exception reaches the sinks as <see cref="Error"/>.</summary>
public enum LogMessageType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
