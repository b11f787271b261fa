/*
 * CoreLog forwards its static calls to the one installed implementation, and consults
 * useStackFrameCustomizers before it pushes or pops a frame annotation.
 */
using System.Diagnostics;

namespace Framework;

/// <summary>What the core library needs of a logger; the framework implements it over its logging facade.</summary>
public interface ICoreLog
{
    bool isMasterBuild { get; }

    bool useStackFrameCustomizers { get; }

    void TraceCategory(string? category, string? message, params object?[]? args);

    void Warning(string? message);

    void Error(string? message, params object?[]? args);

    void ErrorCategory(string? category, string? message, params object?[]? args);

    void Exception(Exception exception);

    void Exception(Exception exception, string? intro, params object?[]? args);

    /// <summary>
    /// CoreLog passes the frame of its own caller, captured with file information, and hands the
    /// returned annotation back to that caller.
    /// </summary>
    IStackFrame? PushCustomStackFrame(StackFrame? frame);

    IStackFrame? PushStackFrameCustomizer(string argName, string argValue, StackFrame? frame);

    IStackFrame? PopStackFrameCustomizer();

    string GetImprovedStackTrace(StackTrace trace);
}
