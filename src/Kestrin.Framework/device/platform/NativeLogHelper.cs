namespace Framework.Device;

/// <summary>The platform's own log. On the desktop it is the game's log.</summary>
public static class NativeLogHelper
{
    public static void NativeLog(string logString) => Log.Trace(logString);
}
