using FrameTimes;

/// <summary>
/// Run by the runtime before the executable's Main when this assembly is named in DOTNET_STARTUP_HOOKS. What it
/// measures is chosen by FRAME_TIMES: "first", "menu", "match" or "match-unpaced" (see <see cref="FrameRecorder"/>); anything else does nothing.
/// </summary>
public static class StartupHook
{
    public const string ModeVariable = "FRAME_TIMES";

    public static void Initialize()
    {
        var mode = Environment.GetEnvironmentVariable(ModeVariable);
        if (mode is FrameRecorder.FirstFrameMode or FrameRecorder.MenuMode or FrameRecorder.MatchMode or FrameRecorder.UnpacedMatchMode)
        {
            new FrameRecorder(mode).Attach();
        }
    }
}
