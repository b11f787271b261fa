namespace Helm;

/// <summary>How much of a stack trace the engine adds to a message of one type.</summary>
public enum StackTraceLogType
{
    None = 0,
    ScriptOnly = 1,
    Full = 2,
}
