/*
 * Exercises the static Log facade from the call to what a sink, a callback or the engine console
 * receives: categories, formatting, filters, exceptions, stack traces, context properties and the
 * engine's and core library's own messages. The base class resets the facade for each test, so a
 * test first installs its sinks, mostly through StartUp, then logs, then compares what the
 * recorders hold. The private methods at the end produce known call stacks and exceptions. Traces
 * are compared with the names of methods in this class, so renaming one can break an assertion.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Framework;
using Helm;

namespace Kestrin.Framework.Tests.Core.Logging;

/// <summary>
/// The facade is static, so tests that change it must not overlap.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class LogTests : LogTestBase
{
    private readonly RecordingLogger sink = new();

    /// <summary>
    /// The name differs from the id on purpose: the expected texts show "[Sound]", which proves
    /// that the key is printed and not the name.
    /// </summary>
    private static LogParameters Category(string id, bool enabled) => new() { Id = id, Name = id + " name", Color = "red", Enabled = enabled };

    /// <summary>
    /// Format item 0 is the colour, which is left out here to keep the expected texts short; 1 is
    /// the key and 2 the message.
    /// </summary>
    private void StartUp()
    {
        Log.Initialize(null, [sink], [Category("Sound", true), Category("Off", false)]);
        Log.categoryFormat = "[{1}]: {2}";
    }

    private string[] Texts() => sink.Messages.Select(m => m.Message).ToArray();

    [Fact]
    public void CategorisedLinesShowTheKeyAndDisabledCategoriesReachNoOne()
    {
        StartUp();
        var called = 0;
        Log.RegisterLogCallback((_, _, _) => called++);

        Log.TraceCategory("Sound", "Loaded");
        // "Net" was never registered and is still delivered: only a category registered as
        // disabled is silent. An empty category gives the bare message without brackets.
        Log.WarningCategory("Net", "lost");
        Log.ErrorCategory("", "alone");
        Log.TraceCategory("Off", "hidden {0}", 1);
        Log.WarningCategory("Off", "hidden");

        Assert.Equal(["[Sound]: Loaded", "[Net]: lost", "alone"], Texts());
        // The callback sees the three delivered messages and, like the sink, none of the disabled
        // category.
        Assert.Equal(3, called);
        Assert.Null(Log.FormatMessage("Off", "x"));
    }

    [Fact]
    public void TheFirstUseFormatShowsTheCategoryColour()
    {
        Log.Initialize(null, [sink], [Category("Sound", true)]);
        Log.TraceCategory("Sound", "a");
        Log.TraceCategory("Net", "b");
        Assert.Equal(["<color=red>[Sound]</color>: a", "<color=white>[Net]</color>: b"], Texts());
    }

    [Fact]
    public void BracesAreFormattedOnlyWithArguments()
    {
        StartUp();
        // Without arguments the text isn't run through the formatter, so braces in it are harmless
        // and stay.
        Log.Error("{0} stays");
        Log.Error("{0} goes", 5);
        // The cast picks the overload that takes an object; a null object becomes an empty
        // message.
        Log.Error((object?)null);
        Log.Warning(new Uri("http://x/"));

        Assert.Equal(["{0} stays", "5 goes", string.Empty, "http://x/"], Texts());
        Assert.Equal([LogMessageType.Error, LogMessageType.Error, LogMessageType.Error, LogMessageType.Warning], sink.Messages.Select(m => m.Type));
    }

    [Fact]
    public void DebugOutputCanBeSwitchedOff()
    {
        StartUp();
        Log.Debug("one");
        Log.DebugLogEnabled = false;
        Log.Debug("two");
        Log.Debug("three {0}", 3);
        Log.DebugCategory("Sound", "four");

        Assert.Equal(["one"], Texts());
    }

    [Fact]
    public void WithNoSinkMessagesReachOnlyTheCallback()
    {
        Log.Initialize(null, [], null);
        var seen = new List<(string, LogMessageType)>();
        // Kept in a variable because the same delegate has to be given again to unregister it.
        Log.LogCallback callback = (message, _, type) => seen.Add((message, type));
        Log.RegisterLogCallback(callback);
        Log.Warning("w");
        Log.UnregisterLogCallback(callback);
        Log.Warning("after");

        Assert.Equal([("w", LogMessageType.Warning)], seen);
        // An empty list of sinks is valid, a null one is not; the updater and the categories may
        // be null.
        Assert.Throws<ArgumentNullException>(() => Log.Initialize(null, null!, null));
    }

    public static TheoryData<LogMessageType, LogMessageType, bool> AcceptancePairs()
    {
        var data = new TheoryData<LogMessageType, LogMessageType, bool>();
        foreach (var filter in Enum.GetValues<LogMessageType>())
        {
            foreach (var type in Enum.GetValues<LogMessageType>())
            {
                // A filter accepts the types whose number is not above its own, so Warning lets
                // warnings through but not plain logs. Exception stands outside that order: as a
                // type it passes every filter, and as a filter it accepts nothing else.
                var accepted = type == LogMessageType.Exception || (filter != LogMessageType.Exception && (int)filter >= (int)type);
                data.Add(filter, type, accepted);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AcceptancePairs))]
    public void SinksAcceptTypesUpToTheirFilterAndAlwaysExceptions(LogMessageType filter, LogMessageType type, bool accepted)
    {
        var logger = new RecordingLogger(filter, showStacktrace: true) { filterStacktraceLogType = filter };
        Assert.Equal(accepted, logger.IsLogTypeAllowed(type));
        Assert.Equal(accepted, logger.IsStacktraceAllowed(type));

        // Switching the logger off refuses even exceptions, whereas clearing showStacktrace
        // further down refuses only the traces.
        logger.logEnabled = false;
        Assert.False(logger.IsLogTypeAllowed(type));
        Assert.False(logger.IsStacktraceAllowed(type));
        logger.logEnabled = true;
        logger.showStacktrace = false;
        Assert.False(logger.IsStacktraceAllowed(type));
    }

    [Fact]
    public void AnExceptionChainGivesOneErrorPerLinkInnermostFirst()
    {
        StartUp();

        Log.Exception(Nested());
        Log.ExceptionCategory("Save", new FormatException("bad"), "while {0}", "saving");
        // A disabled category doesn't hide an exception. Only its own text is dropped, which
        // leaves the newline and the exception line.
        Log.ExceptionCategory("Off", new FormatException("quiet"), "hidden");

        // Nested gives three links and so three messages, from the cause outwards. Text passed
        // along with an exception comes before it, separated by a newline.
        Assert.Equal(
            [" InvalidOperationException: inner", " ArgumentException: middle", " IOException: outer", "[Save]: while saving\n FormatException: bad", "\n FormatException: quiet"],
            Texts());
        Assert.All(sink.Messages, m => Assert.Equal(LogMessageType.Error, m.Type));
        Assert.All(sink.Messages, m => Assert.EndsWith("`\n\n", m.Stacktrace, StringComparison.Ordinal));
        Assert.Contains("Nested", sink.Messages[0].Stacktrace, StringComparison.Ordinal);
    }

    [Fact]
    public void AReflectionWrapperIsMergedIntoItsInnerException()
    {
        StartUp();
        // Invoke wraps what the target throws in a TargetInvocationException, which says nothing
        // useful itself.
        var wrapped = Catch(() => typeof(LogTests).GetMethod(nameof(ThrowsInside), BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null));
        Assert.IsType<TargetInvocationException>(wrapped);

        Log.Exception(wrapped);

        var message = Assert.Single(sink.Messages);
        Assert.Equal(" NotSupportedException: deep", message.Message);
        var trace = message.Stacktrace!;
        // The merged trace starts where the exception was thrown and goes on to the caller of
        // Invoke, with the reflection frames in between left out.
        Assert.True(trace.IndexOf(nameof(ThrowsInside), StringComparison.Ordinal) < trace.IndexOf(nameof(AReflectionWrapperIsMergedIntoItsInnerException), StringComparison.Ordinal));
        Assert.DoesNotContain("System.Reflection.MethodBase", trace, StringComparison.Ordinal);
    }

    [Fact]
    public void DeepTracesAreCutNearTheLimitWithAMarker()
    {
        StartUp();
        // 401 nested calls give a trace far beyond 6,000 characters.
        var deep = Catch(() => Recurse(400));

        Log.Exception(deep);

        var trace = Assert.Single(sink.Messages).Stacktrace!;
        Assert.EndsWith("[...] stacktrace too long\n`\n\n", trace, StringComparison.Ordinal);
        var body = trace[..^("[...] stacktrace too long\n`\n\n".Length)];
        // The cut falls between lines, not inside one: the line that passes 6,000 is still written
        // whole. With 5,950 characters so far, a line of 120 and its newline make 6,071, and
        // taking that line off again gives 5,950, which is below the limit.
        Assert.True(body.Length > 6000, body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var lastLine = body.TrimEnd('\n').Split('\n')[^1];
        Assert.True(body.Length - lastLine.Length - 1 < 6000);
    }

    [Fact]
    public void PlainMessagesCarryTheCallersTraceWhenASinkWantsOne()
    {
        var traced = new RecordingLogger(showStacktrace: true);
        Log.Initialize(null, [traced, sink], null);

        Log.Trace("here");
        // Affects only the next trace, and leaves out this test method as the nearest caller.
        Log.SkipFramesOnNextStackTrace(1);
        Log.Trace("skipped");

        var trace = traced.Messages[0].Stacktrace!;
        Assert.StartsWith("Kestrin.Framework.Tests.Core.Logging.LogTests:PlainMessagesCarryTheCallersTraceWhenASinkWantsOne() (at ", trace, StringComparison.Ordinal);
        Assert.DoesNotContain("Framework.Log:", trace, StringComparison.Ordinal);
        Assert.DoesNotContain("PlainMessagesCarryTheCallersTrace", traced.Messages[1].Stacktrace!, StringComparison.Ordinal);
        // One sink that wants a trace is enough to have it built; it is built once, and the same
        // string goes to the sink that doesn't show traces.
        Assert.Same(traced.Messages[0].Stacktrace, sink.Messages[0].Stacktrace);
    }

    [Fact]
    public void WithoutATracingSinkPlainMessagesCarryNoTrace()
    {
        StartUp();
        Log.Trace("plain");
        // The trace isn't collected at all when no sink asks for it, so the recorder gets null and
        // not an empty string.
        Assert.Null(Assert.Single(sink.Messages).Stacktrace);
    }

    [Fact]
    public void FrameLinesShowGenericArgumentsAndCustomizedParameters()
    {
        StartUp();
        var routine = Log.StackFrameCustomizerRoutine();
        // Steps the routine by hand in place of an updater. The first step makes pushing possible;
        // the second, further down, ends the frame and drops the customizer that the "again" call
        // left behind, so the pop after it throws.
        routine.MoveNext();

        // The run time reports the generic method's definition, so the frame shows its type parameters.
        var generic = Generic<int, string>();
        var customized = Customized("level1", 3);
        Assert.Null(Log.PopStackFrameCustomizer());
        Customized("again", 4);
        routine.MoveNext();
        Assert.Throws<InvalidOperationException>(() => Log.PopStackFrameCustomizer());

        Assert.StartsWith("Kestrin.Framework.Tests.Core.Logging.LogTests:Generic<TA, TB>() (at ", generic, StringComparison.Ordinal);
        // The pushed customizer adds a line for the script's own frame above the real one, and
        // shows a value for the parameter it names. The other parameter is listed by type alone.
        Assert.StartsWith("script.fn (at <color=white>main.vs:12</color>)\nKestrin.Framework.Tests.Core.Logging.LogTests:Customized(String, Int32 count = 3 | 3) (at ", customized, StringComparison.Ordinal);
    }

    [Fact]
    public void CustomizersNeedTheRoutine()
    {
        // Outside a running routine both calls return null, where a pop inside one throws if
        // nothing was pushed.
        Assert.Null(Log.PushCustomStackFrame(null));
        Assert.Null(Log.PopStackFrameCustomizer());
    }

    [Fact]
    public void FormatInnerExceptionPutsTheInnerFirst()
    {
        // Neither exception was ever thrown, so they have no stack trace and only the messages
        // stand around the separator.
        var text = Log.FormatInnerException(new IOException("outer", new FormatException("inner")));
        Assert.StartsWith("inner\n\n`\n\n" + new string('=', 71) + "\nouter\n\n", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The history includes the current value and holds at most the given number: with 2, the
    /// values A, B and C leave "C &lt; B &lt; ", and A has dropped out.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "A", "B", "C" }, "C < B < ")]
    [InlineData(5, new[] { "s1", "s2", "s3", "s4", "s5", "s6", "s7" }, "s7 < s6 < s5 < s4 < s3 < ")]
    public void ContextPropertiesKeepTheirHistoryNewestFirst(int keep, string[] values, string history)
    {
        StartUp();
        foreach (var value in values)
        {
            Log.AddContextProp("lastLoadScene", value, keep);
        }

        var properties = Log.GetCurrentProperties();
        Assert.Equal(values[^1], properties["lastLoadScene"]);
        Assert.Equal(history, properties["lastLoadScene-history"]);
        Assert.Equal(("lastLoadScene-history", (object?)history), sink.Properties[^1]);
        // Each call tells the sink twice, first the value and then its history, so three values
        // give six entries.
        Assert.Equal(2 * values.Length, sink.Properties.Count);
    }

    [Fact]
    public void EngineMessagesReachEverySinkOnceAndTheConsoleOnlyThroughItsSink()
    {
        // This sink writes to the engine console, while the engine's messages come in through the
        // facade. Each list below must hold exactly three entries: if the sink's output came back
        // as a new engine message, there would be more.
        var console = new HelmLogger { filterLogType = LogMessageType.Log };
        Log.Initialize(null, [console, sink], null);

        HelmLog.Log(LogType.Warning, "from the engine");
        HelmLog.Exception(new InvalidOperationException("engine failure"));
        HelmLog.Handler.LogFormat(LogType.Assert, "ctx", "{0} failed", "check");

        Assert.Equal(["from the engine", " InvalidOperationException: engine failure", "check failed"], Texts());
        Assert.Equal("ctx", sink.Messages[2].Context);
        Assert.Equal(LogMessageType.Assert, sink.Messages[2].Type);
        // The engine's exception reaches the console as an error, because the facade has already
        // turned it into text.
        Assert.Equal([(LogType.Warning, "from the engine"), (LogType.Error, " InvalidOperationException: engine failure"), (LogType.Assert, "check failed")], Console.Lines);
    }

    /// <summary>
    /// The text up to the first blank line is joined into one line. What follows it is detail: a
    /// warning loses it, while an error shows it indented by four spaces, followed by the caller's
    /// trace. In the last row there is no blank line, so the newline and the space after it shrink
    /// to one space.
    /// </summary>
    public static TheoryData<LogMessageType, string, string> ConsoleLines => new()
    {
        { LogMessageType.Log, "one line", "one line" },
        { LogMessageType.Warning, "copy failed:\nno such file\n\nSome.Method()\n`\n", "copy failed: no such file" },
        { LogMessageType.Error, "copy failed:\nno such file\n\nSome.Method()\n`\n", "copy failed: no such file\n    Some.Method()\n    Kestrin.Framework.Tests" },
        { LogMessageType.Error, "[Save]: while saving\n IOException: disk full", "[Save]: while saving IOException: disk full\n    Kestrin.Framework.Tests" },
    };

    [Theory]
    [MemberData(nameof(ConsoleLines))]
    public void TheConsoleShowsOneLinePerMessageAndTheDetailsOfErrorsOnly(LogMessageType type, string message, string expected)
    {
        var console = new HelmLogger { filterLogType = LogMessageType.Log, showStacktrace = true, filterStacktraceLogType = LogMessageType.Error };
        Log.Initialize(null, [console], null);

        Log.Deliver(type, message, null);

        var line = Assert.Single(Console.Lines);
        // The cast relies on both enums using the same numbers for these types.
        Assert.Equal((LogType)type, line.Type);
        // Only the start is compared, as the rest of an error's trace depends on where the test is
        // run from.
        Assert.StartsWith(expected, line.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("\n\n", line.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(line.Text.Split('\n'), l => l.Trim() == "`");
    }

    [Fact]
    public void CoreLibraryMessagesGoThroughTheFacade()
    {
        StartUp();
        CoreLog.Warning("{0} kept");
        CoreLog.Error("n={0}", 2);
        CoreLog.TraceCategory("Sound", "core");
        CoreLog.Exception(new InvalidOperationException("core"), "in {0}", "broker");

        // The core library's messages follow the same rules as direct calls: braces stay without
        // arguments, categories use the format set in StartUp, and an exception comes after its
        // text.
        Assert.Equal(["{0} kept", "n=2", "[Sound]: core", "in broker\n InvalidOperationException: core"], Texts());
        Assert.True(CoreLog.isMasterBuild);
        Assert.Null(CoreLog.PushCustomStackFrame());
    }

    /// <summary>
    /// Not inlined, so that the method has a frame of its own in the trace it returns.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string Generic<TA, TB>() => Log.GetImprovedStackTrace();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string Customized(string name, int count)
    {
        // Needs the customizer routine to be running, as the push returns null otherwise and the
        // chained calls would fail. The customizer stays pushed on return, so popping it is up to
        // the caller or the end of the frame.
        Log.PushStackFrameCustomizer(new Log.StackFrameCustomizer(nameof(count), count.ToString(System.Globalization.CultureInfo.InvariantCulture)), null)!
            .SetFrameMethodSignature("script.fn").SetFrameOrigin("main.vs").SetFrameOriginLine(12);
        return Log.GetImprovedStackTrace() + name;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowsInside() => throw new NotSupportedException("deep");

    /// <summary>
    /// The addition after the inner call keeps this from becoming a tail call, so each level stays
    /// on the stack. The depth must not be negative, as the recursion stops only at zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Recurse(int depth) => depth == 0 ? throw new InvalidOperationException("bottom") : Recurse(depth - 1) + 1;

    /// <summary>
    /// Each exception is really thrown, not just constructed, so that every link of the chain has a
    /// stack trace.
    /// </summary>
    private static Exception Nested() =>
        Catch(() =>
        {
            try
            {
                try
                {
                    throw new InvalidOperationException("inner");
                }
                catch (InvalidOperationException inner)
                {
                    throw new ArgumentException("middle", inner);
                }
            }
            catch (ArgumentException middle)
            {
                throw new IOException("outer", middle);
            }
        });

    private static Exception Catch(Action action)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            return exception;
        }

        // Stands outside the try block, so it reaches the test as a failure and isn't returned as
        // the caught exception.
        throw new InvalidOperationException("nothing thrown");
    }

    /// <summary>
    /// Takes lambdas that yield a value and drops the value. The braces matter: a plain expression
    /// lambda would bind to this overload again and call itself without end.
    /// </summary>
    private static Exception Catch(Func<object?> action) => Catch(() => { action(); });
}
