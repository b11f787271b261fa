using System.Globalization;
using Helm;

namespace Framework;

public static partial class Log
{
    private static InternalLogHandler? internalLogHandler;

    private static bool helmLoggerInitialized;

    /// <summary>The engine's console handler as it was before the relay took over; <see cref="HelmLogger"/> writes to it.</summary>
    public static ILogHandler? helmDefaultLogHandler { get; private set; }

    /// <summary>A release build: the core library then pushes no stack-frame customizers.</summary>
    public static bool isMasterBuild { get; set; } = true;

    /// <summary>Makes the relay the engine's log handler, keeping the engine's own console for <see cref="HelmLogger"/>.</summary>
    internal static void InitHelmLogger()
    {
        if (helmLoggerInitialized)
        {
            return;
        }

        helmDefaultLogHandler = HelmLog.Handler is InternalLogHandler ? HelmLog.DefaultHandler : HelmLog.Handler;
        internalLogHandler = new InternalLogHandler();
        HelmLog.Handler = internalLogHandler;
        helmLoggerInitialized = true;
    }

    /// <summary>Puts the engine's console back (or <paramref name="console"/> in its place) and installs the relays again.</summary>
    internal static void ResetRelays(ILogHandler? console)
    {
        HelmLog.Handler = console ?? HelmLog.DefaultHandler;
        helmLoggerInitialized = false;
        InstallRelays();
    }

    /// <summary>The engine's log handler while the facade runs: engine messages enter the facade's delivery.</summary>
    internal sealed class InternalLogHandler : ILogHandler
    {
        public void LogFormat(LogType type, object? context, string format, params object?[] args)
        {
            var text = args is { Length: > 0 } ? SafeFormat(format, args) : format;
            Deliver((LogMessageType)type, text, context);
        }

        public void LogException(Exception exception, object? context) => SendException(exception, string.Empty, []);
    }
}
