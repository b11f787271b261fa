/*
 * Adapts the static Log facade to the ICoreLog interface, so code that knows only the interface
 * writes to the same log. It keeps no state: calls are forwarded straight away, and pushed stack
 * frames and customizers live in Log.
 */
using System.Diagnostics;

namespace Framework;

/// <summary>Lets the core library log through the facade: each operation goes to <see cref="Log"/>.</summary>
public sealed class CoreLogHandler : ICoreLog
{
    /// <summary>
    /// Read from the facade on each access, so a later change there is seen here.
    /// </summary>
    public bool isMasterBuild => Log.isMasterBuild;

    public bool useStackFrameCustomizers => Log.useStackFrameCustomizers;

    public void TraceCategory(string? category, string? message, params object?[]? args) => Log.TraceCategory(category, message, args);

    // No arguments: braces in the message stay as they are.
    public void Warning(string? message) => Log.Warning(message, []);

    public void Error(string? message, params object?[]? args) => Log.Error(message, args);

    public void ErrorCategory(string? category, string? message, params object?[]? args) => Log.ErrorCategory(category, message, args);

    public void Exception(Exception exception) => Log.Exception(exception);

    public void Exception(Exception exception, string? intro, params object?[]? args) => Log.Exception(exception, intro, args);

    public IStackFrame? PushCustomStackFrame(StackFrame? frame) => Log.PushCustomStackFrame(frame);

    /// <summary>
    /// The interface passes a plain name and value; they are wrapped here in the customizer type
    /// that Log expects. PopStackFrameCustomizer is the matching call.
    /// </summary>
    public IStackFrame? PushStackFrameCustomizer(string argName, string argValue, StackFrame? frame) =>
        Log.PushStackFrameCustomizer(new Log.StackFrameCustomizer(argName, argValue), frame);

    public IStackFrame? PopStackFrameCustomizer() => Log.PopStackFrameCustomizer();

    public string GetImprovedStackTrace(StackTrace trace) => Log.GetImprovedStackTrace(trace);
}
