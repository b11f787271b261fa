using System.Globalization;

namespace Helm.Testing;

/// <summary>One message a test host recorded.</summary>
public readonly record struct LogEntry(LogType Type, string Text, string? StackTrace)
{
    /// <summary>Errors, failed assertions and exceptions: what fails a test unless it expected them.</summary>
    public bool IsFailure => Type is LogType.Error or LogType.Assert or LogType.Exception;
}

/// <summary>
/// Records every message it is given, from any thread. A failure (error, assertion or exception) fails the test
/// at the host's end unless the test declared it with <see cref="Expect"/>.
/// </summary>
public sealed class HostLog : ILogHandler
{
    private readonly List<LogEntry> entries = [];
    private readonly List<string> expected = [];

    /// <summary>A copy of the messages so far, in arrival order.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                return [.. entries];
            }
        }
    }

    public IEnumerable<string> Texts => Entries.Select(e => e.Text);

    /// <summary>The type and text of each message so far.</summary>
    public IReadOnlyList<(LogType Type, string Text)> Lines => [.. Entries.Select(e => (e.Type, e.Text))];

    /// <summary>The texts of the errors, failed assertions and exceptions.</summary>
    public IEnumerable<string> Errors => Entries.Where(e => e.IsFailure).Select(e => e.Text);

    /// <summary>Failures whose text holds none of the expected fragments.</summary>
    public IEnumerable<LogEntry> Unexpected
    {
        get
        {
            string[] fragments;
            lock (expected)
            {
                fragments = [.. expected];
            }

            return Entries.Where(e => e.IsFailure && !Array.Exists(fragments, f => e.Text.Contains(f, StringComparison.Ordinal)));
        }
    }

    /// <summary>Declares that failures whose text holds <paramref name="fragment"/> are part of what the test checks.</summary>
    public void Expect(string fragment)
    {
        ArgumentException.ThrowIfNullOrEmpty(fragment);
        lock (expected)
        {
            expected.Add(fragment);
        }
    }

    public void Add(LogType type, string text, string? stackTrace = null)
    {
        lock (entries)
        {
            entries.Add(new LogEntry(type, text, stackTrace));
        }
    }

    public void Clear()
    {
        lock (entries)
        {
            entries.Clear();
        }
    }

    public bool Contains(string fragment) => Entries.Any(e => e.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Fails when a failure was recorded that the test did not expect, listing each of them.</summary>
    public void ThrowOnUnexpected()
    {
        var unexpected = Unexpected.ToList();
        if (unexpected.Count > 0)
        {
            throw new UnexpectedLogException(unexpected);
        }
    }

    void ILogHandler.LogFormat(LogType type, object? context, string format, params object?[] args) =>
        Add(type, args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args));

    void ILogHandler.LogException(Exception exception, object? context) =>
        Add(LogType.Exception, exception.Message, exception.ToString());
}

/// <summary>A test logged errors or exceptions it did not declare.</summary>
public sealed class UnexpectedLogException(IReadOnlyList<LogEntry> entries)
    : Exception("Logged but not expected by the test:\n" + string.Join("\n", entries.Select(e => e.Type + ": " + e.Text)))
{
    public IReadOnlyList<LogEntry> Entries { get; } = entries;
}
