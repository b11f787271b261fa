namespace Framework;

/// <summary>How a player shared something, as the crash-report service's share log names it.</summary>
public enum ShareMethod
{
    Twitter = 0,
    Facebook = 1,
    Youtube = 2,
}

/// <summary>Hooks of an outside crash-report service. There is none, so every hook does nothing.</summary>
public static class FabricHelper
{
    public static void Init()
    {
    }

    public static void DisableFabricForThisInstall()
    {
    }

    public static void TestLogException()
    {
    }

    public static void LogException(string name, string reason)
    {
    }

    public static void SetCrashProperties(string key, string value)
    {
    }

    public static void AddCrashLog(string text)
    {
    }

    public static void LogEvent(string eventName, string details)
    {
    }

    public static void LogEvent(string eventName, IDictionary<string, object?> details)
    {
    }

    public static void LogEvent(string eventName, params (string Name, object? Value)[] parameters)
    {
    }

    public static void LogShare(ShareMethod method)
    {
    }
}
