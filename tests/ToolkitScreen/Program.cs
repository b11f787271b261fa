using Framework.AssetManagement;
using Helm;
using Helm.Raylib;
using Kestrin.Screens;

// Shows the toolkit's form window (with --scroll its scroll list, with --scroll-rows-in-window the same list with its
// rows written in the window, with --popup the error pop-up over the form, with --blueprint a 3D blueprint view beside
// the scene it copies, with --devtools the developer tools over the form, with --debug-functions the list of debug functions, with --debug-windows [BUTTON] the developer
// menu of the framework's debug windows and the window its button opens) for a number of frames in a window and
// writes a screenshot of the last one.
var shotAt = Array.IndexOf(args, "--screenshot");
var screenshot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
const int Frames = 30;
DirectoryInfo? data = null;

var player = new HelmPlayer(new RaylibBackend(0), new ManualClock());
player.Open(1280, 720, "Toolkit form");
Application.streamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
StartupProcessors.InstantiateAssetManager();
if (args.Contains("--scroll"))
{
    ScrollScreen.Open();
}
else if (args.Contains("--scroll-rows-in-window"))
{
    ScrollScreen.OpenWithRowsInWindow();
}
else if (args.Contains("--popup"))
{
    PopUpScreen.Open();
}
else if (args.Contains("--blueprint"))
{
    BlueprintScreen.Open();
}
else if (args.Contains("--devtools"))
{
    data = Directory.CreateTempSubdirectory("devtools-screen");
    DevToolsScreen.Open(data.FullName);
}
else if (args.Contains("--debug-functions"))
{
    DebugFunctionsScreen.Open();
}
else if (Array.IndexOf(args, "--debug-windows") is var debugAt and >= 0)
{
    DebugWindowsScreen.Open(debugAt + 1 < args.Length && !args[debugAt + 1].StartsWith("--", StringComparison.Ordinal) ? args[debugAt + 1] : null);
}
else
{
    FormScreen.Open(FormScreen.Form(scripts: false));
}

for (var frame = 1; frame <= Frames; frame++)
{
    if (frame == Frames && screenshot is not null)
    {
        ScreenCapture.CaptureScreenshot(screenshot);
    }

    player.Step(1f / 60f);
}

player.Quit();
data?.Delete(recursive: true);
