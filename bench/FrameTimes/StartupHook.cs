using FrameTimes;

/// <summary>
/// Run by the runtime before the executable's Main when this assembly is named in DOTNET_STARTUP_HOOKS. What it
/// measures is chosen by FRAME_TIMES: "first", "menu", "match" or "match-unpaced" (see <see cref="FrameRecorder"/>), or
/// "stalls" (see <see cref="StallRecorder"/>); anything else does nothing.
/// </summary>
public static class StartupHook
{
    public const string ModeVariable = "FRAME_TIMES";

    public static void Initialize()
    {
        var mode = Environment.GetEnvironmentVariable(ModeVariable);
        if (mode is FrameRecorder.FirstFrameMode or FrameRecorder.MenuMode or FrameRecorder.MatchMode or FrameRecorder.UnpacedMatchMode)
        {
            // Attached from a thread of its own: the game makes the engine's world beside the window's opening, and a
            // hook making it here, before the game's entry point, would add that work to the main thread's start.
            // The frame phases take callbacks from any thread, so the game may add its own meanwhile.
            var recorder = new FrameRecorder(mode);
            new Thread(recorder.Attach) { IsBackground = true, Name = "Frame hook" }.Start();
        }
        else if (mode is StallRecorder.Mode)
        {
            new Thread(new StallRecorder().Attach) { IsBackground = true, Name = "Frame hook" }.Start();
        }
    }
}
