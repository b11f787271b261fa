using System.Globalization;
using static Raylib_cs.Raylib;

// Opens a window as the game does (same size, no multisampling, resizable), draws one cleared frame, prints a
// line once it is shown and closes. With "--frames N" it then clears and shows N more frames without waiting for
// the frame rate, and prints the processor time the whole process (the software renderer's threads too) spent on
// each after the first 120: what a frame costs the window library alone, to set a game frame's cost beside.
const int WarmUpFrames = 120;
var frames = args.Length == 2 && args[0] == "--frames" && int.TryParse(args[1], out var asked) && asked > WarmUpFrames ? asked : 0;
SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
InitWindow(1280, 720, "bare window");
BeginDrawing();
ClearBackground(Raylib_cs.Color.Black);
EndDrawing();
Console.Out.WriteLine("bare-window: first frame drawn");
Console.Out.Flush();
if (frames > 0)
{
    SetTargetFPS(0);
    var atWarmUp = TimeSpan.Zero;
    for (var i = 0; i < frames; i++)
    {
        if (i == WarmUpFrames)
        {
            atWarmUp = Environment.CpuUsage.TotalTime;
        }

        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        EndDrawing();
    }

    var perFrame = (Environment.CpuUsage.TotalTime - atWarmUp).TotalMilliseconds / (frames - WarmUpFrames);
    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare-window: {frames - WarmUpFrames} frames of {GetScreenWidth()} x {GetScreenHeight()} after {WarmUpFrames} of warm-up (no wait for the frame rate): CPU a frame: whole process mean {perFrame:0.000} ms"));
}

CloseWindow();
