using System.Diagnostics;

namespace Framework;

/// <summary>
/// The core library's way to log without knowing the framework: every call goes to the installed
/// <see cref="ICoreLog"/>, and does nothing (or answers false or none) until one is installed.
/// </summary>
public static class CoreLog
{
    static CoreLog() => FrameworkReset.Register(static () => Init(null));

    private static ICoreLog? logHandler;

    public static void Init(ICoreLog? handler) => logHandler = handler;

    public static bool isMasterBuild => logHandler?.isMasterBuild ?? false;

    public static bool useStackFrameCustomizers => logHandler?.useStackFrameCustomizers ?? false;

    public static void TraceCategory(string? category, string? message, params object?[]? args) => logHandler?.TraceCategory(category, message, args);

    public static void Warning(string? message) => logHandler?.Warning(message);

    public static void Error(string? message, params object?[]? args) => logHandler?.Error(message, args);

    public static void ErrorCategory(string? category, string? message, params object?[]? args) => logHandler?.ErrorCategory(category, message, args);

    public static void Exception(Exception exception) => logHandler?.Exception(exception);

    public static void Exception(Exception exception, string? intro, params object?[]? args) => logHandler?.Exception(exception, intro, args);

    public static IStackFrame? PushCustomStackFrame()
    {
        var handler = logHandler;
        if (handler is null || !handler.useStackFrameCustomizers)
        {
            return null;
        }

        // One frame up: the caller of this method is the frame being annotated.
        return handler.PushCustomStackFrame(new StackFrame(1, true));
    }

    public static IStackFrame? PopStackFrameCustomizer()
    {
        var handler = logHandler;
        return handler is not null && handler.useStackFrameCustomizers ? handler.PopStackFrameCustomizer() : null;
    }
}
