/*
 * Captures what code sends to the core log, so that a test can assert on exact texts and counts.
 * Errors and exception introductions pass through one formatter, warnings are stored as they come,
 * and trace lines are dropped. Entries stay in order of arrival and nothing here clears them, so a
 * test that wants a fresh count needs a new instance.
 */
using System.Diagnostics;
using Framework;

namespace Kestrin.Core.Tests.script;

/// <summary>A core log that keeps the warnings, formatted errors and exceptions it receives.</summary>
public sealed class RecordingLog : ICoreLog
{
    public List<string> errors { get; } = [];

    public List<string> warnings { get; } = [];

    public List<(Exception exception, string intro)> exceptions { get; } = [];

    public bool isMasterBuild => true;

    public bool useStackFrameCustomizers => false;

    public void TraceCategory(string? category, string? message, params object?[]? args)
    {
    }

    public void Warning(string? message) => warnings.Add(message ?? string.Empty);

    public void Error(string? message, params object?[]? args) => errors.Add(Format(message, args));

    /// <summary>
    /// The category is dropped: only the formatted message lands in the list.
    /// </summary>
    public void ErrorCategory(string? category, string? message, params object?[]? args) => errors.Add(Format(message, args));

    public void Exception(Exception exception) => exceptions.Add((exception, string.Empty));

    public void Exception(Exception exception, string? intro, params object?[]? args) => exceptions.Add((exception, Format(intro, args)));

    public IStackFrame? PushCustomStackFrame(StackFrame? frame) => null;

    public IStackFrame? PushStackFrameCustomizer(string argName, string argValue, StackFrame? frame) => null;

    public IStackFrame? PopStackFrameCustomizer() => null;

    public string GetImprovedStackTrace(StackTrace trace) => trace.ToString();

    /// <summary>
    /// string.Format runs only when there are arguments, so a message with braces and no arguments
    /// is kept as it is instead of throwing a FormatException.
    /// </summary>
    private static string Format(string? message, object?[]? args) => args is { Length: > 0 } ? string.Format(message ?? string.Empty, args) : message ?? string.Empty;
}
