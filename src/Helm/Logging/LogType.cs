namespace Helm;

/// <summary>Kinds of message the engine's log handler takes; the numeric order is relied on by filters.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
