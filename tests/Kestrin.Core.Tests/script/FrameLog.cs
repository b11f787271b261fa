/*
 * Stands in for the core log so a test can see which script line was being run: frame calls hand
 * back this same object, so chained stamps land in its two fields, while the message methods
 * discard their input.
 */
using System.Diagnostics;
using Framework;

namespace Kestrin.Core.Tests.script;

/// <summary>A core log with debug frames: one frame that counts its pushes and pops and keeps the last line stamped on it.</summary>
public sealed class FrameLog : ICoreLog, IStackFrame
{
    public int depth;

    /// <summary>
    /// Popping leaves this as it is, so after a script has thrown it still holds the line stamped
    /// last, which is how HotLoopTests learns where a pass failed.
    /// </summary>
    public int lastLine;

    public bool isMasterBuild => false;

    public bool useStackFrameCustomizers => true;

    public IStackFrame? PushCustomStackFrame(StackFrame? frame)
    {
        depth++;
        return this;
    }

    public IStackFrame? PopStackFrameCustomizer()
    {
        depth--;
        return null;
    }

    public IStackFrame SetFrameMethodSignature(string signature) => this;

    public IStackFrame SetFrameOrigin(string origin) => this;

    public IStackFrame SetFrameOriginLine(int line)
    {
        lastLine = line;
        return this;
    }

    public void TraceCategory(string? category, string? message, params object?[]? args)
    {
    }

    public void Warning(string? message)
    {
    }

    public void Error(string? message, params object?[]? args)
    {
    }

    public void ErrorCategory(string? category, string? message, params object?[]? args)
    {
    }

    public void Exception(Exception exception)
    {
    }

    public void Exception(Exception exception, string? intro, params object?[]? args)
    {
    }

    /// <summary>
    /// Leaves depth alone, unlike PushCustomStackFrame.
    /// </summary>
    public IStackFrame? PushStackFrameCustomizer(string argName, string argValue, StackFrame? frame) => this;

    public string GetImprovedStackTrace(StackTrace trace) => string.Empty;
}
