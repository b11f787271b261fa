/*
 * Times log calls that are rejected early against calls that reach a sink. Setup installs one
 * NullSink, which discards what it receives, so the figures cover the logger's own work and not
 * output. The StackTraces parameter reaches the logger through the sink's showStacktrace.
 */
using BenchmarkDotNet.Attributes;
using Framework;

namespace Kestrin.Bench;

/// <summary>The cost of a log call: a switched-off category, a plain message, and one with the stack trace a sink asks for.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LogBenchmarks
{
    private sealed class NullSink(bool stacktrace) : Logger
    {
        public override bool showStacktrace => stacktrace;

        public override void Log(LogMessageType type, string message, object? context, string? stacktrace)
        {
        }

        public override void LogException(Exception exception, object? context)
        {
        }
    }

    [Params(false, true)]
    public bool StackTraces { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        FrameworkReset.ResetAll();
        // The id must equal the category DisabledCategory passes, or that benchmark would stop
        // measuring a switched-off category; "Sound" has no entry in this list.
        Log.Initialize(null, [new NullSink(StackTraces)], [new LogParameters { Id = "Off", Enabled = false }]);
        Log.categoryFormat = "[{1}]: {2}";
        Log.DebugLogEnabled = false;
    }

    [GlobalCleanup]
    public void Cleanup() => FrameworkReset.ResetAll();

    [Benchmark]
    public void DisabledCategory() => Log.TraceCategory("Off", "never shown");

    [Benchmark]
    public void DebugSwitchedOff() => Log.Debug("never shown");

    [Benchmark]
    public void PlainMessage() => Log.Trace("a plain message");

    [Benchmark]
    public void CategoryMessage() => Log.TraceCategory("Sound", "Loaded");
}
