namespace Framework.TrackedEvents;

/// <summary>Whether an invocation writes its trace line: always, as <see cref="trackedEventUtility.logInvokeEventCalls"/> says, or never.</summary>
public enum LogLevel
{
    FORCE_SHOW = 0,
    DEFAULT = 1,
    FORCE_HIDE = 2,
}

/// <summary>How an input collector combines its listeners' answers.</summary>
public enum InputCollectorType
{
    /// <summary>True when at least one listener answers true.</summary>
    Any = 0,

    /// <summary>True when every listener answers true.</summary>
    EveryOne = 1,
}
