using System.Globalization;
using Helm;
using Helm.Raylib;
using Helm.Screens;

// Shows the widget test screen for a number of frames, in a window or headless, then prints the printed size
// of every label ("label NAME WIDTH HEIGHT FONTSIZE", one a line) and, in the window, writes a screenshot.
var headless = args.Contains("--headless");
var shotAt = Array.IndexOf(args, "--screenshot");
var screenshot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
const int Frames = 30;

IHelmBackend backend = headless ? new NullBackend() : new RaylibBackend(0);
var player = new HelmPlayer(backend, new ManualClock());
player.Open(1280, 720, "Widget test screen");
var labels = TestScreen.Build();
for (var frame = 1; frame <= Frames; frame++)
{
    if (frame == Frames && screenshot is not null)
    {
        ScreenCapture.CaptureScreenshot(screenshot);
    }

    player.Step(1f / 60f);
}

foreach (var label in labels)
{
    var size = label.printedSize;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"label {label.name.Replace(' ', '_')} {size.X:F3} {size.Y:F3} {label.finalFontSize} {label.width}x{label.height}"));
}

player.Quit();
