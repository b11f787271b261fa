using static Raylib_cs.Raylib;

// Opens a window as the game does (same size, no multisampling, resizable), draws one cleared frame, prints a
// line once it is shown and closes.
SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
InitWindow(1280, 720, "bare window");
BeginDrawing();
ClearBackground(Raylib_cs.Color.Black);
EndDrawing();
Console.Out.WriteLine("bare-window: first frame drawn");
Console.Out.Flush();
CloseWindow();
