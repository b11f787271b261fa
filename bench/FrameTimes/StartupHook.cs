using FrameTimes;

/// <summary>
/// Run by the runtime before the executable's Main when this assembly is named in DOTNET_STARTUP_HOOKS. What it
/// measures is chosen by FRAME_TIMES: "first" (see <see cref="FirstFrameRecorder"/>), "menu", "match" or
/// "match-unpaced" (see <see cref="FrameRecorder"/>), or "stalls" (see <see cref="StallRecorder"/>); anything else does
/// nothing. The scripts load it precompiled (published ReadyToRun), so the runtime compiles none of its code before
/// the frames it times.
/// </summary>
public static class StartupHook
{
    public const string ModeVariable = "FRAME_TIMES";

    public static void Initialize()
    {
        var mode = Environment.GetEnvironmentVariable(ModeVariable);
        ThreadStart? attach = mode switch
        {
            FirstFrameRecorder.Mode => static () => new FirstFrameRecorder().Attach(),
            FrameRecorder.MenuMode or FrameRecorder.MatchMode or FrameRecorder.UnpacedMatchMode => () => new FrameRecorder(mode).Attach(),
            StallRecorder.Mode => static () => new StallRecorder().Attach(),
            _ => null,
        };

        // The recorder is made and attached from a thread of its own: the game makes the engine's world beside the
        // window's opening, and a hook loading the engine or the game here, before the game's entry point, would add
        // that work to the main thread's start. The frame phases take callbacks from any thread, so the game may add
        // its own meanwhile.
        if (attach is not null)
        {
            new Thread(attach) { IsBackground = true, Name = "Frame hook" }.Start();
        }
    }
}
