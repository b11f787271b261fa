using Framework;
using Helm;
using Helm.Testing;

namespace Kestrin.Testing;

/// <summary>
/// The headless host with the framework on top: every static of the engine and the framework reset with
/// <see cref="FrameworkReset.ResetAll"/>, every message of the logging facade recorded in <see cref="HeadlessHost.Log"/>
/// (the configured sinks of a start-up do not replace the recorder), what reaches the engine's console in
/// <see cref="Console"/>, and the framework's updater made unless asked otherwise.
/// </summary>
public sealed class FrameworkHost : HeadlessHost
{
    public FrameworkHost(bool withUpdater = true, DateTime? utcStart = null, bool drawsFrames = true)
        : base(FrameworkReset.ResetAll, utcStart, drawsFrames)
    {
        global::Framework.Log.Reset(Console);
        global::Framework.Log.Observer = new Recorder(Log);
        if (withUpdater)
        {
            Updater = SystemUpdater.Initialize();
        }
    }

    /// <summary>What the engine's console was given: the lines a user would read.</summary>
    public HostLog Console { get; } = new();

    public SystemUpdaterComponent? Updater { get; }

    private sealed class Recorder(HostLog log) : Logger
    {
        public override void Log(LogMessageType type, string message, object? context, string? stacktrace) =>
            log.Add((LogType)type, message, stacktrace);

        public override void LogException(Exception exception, object? context) =>
            log.Add(LogType.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace);
    }
}
