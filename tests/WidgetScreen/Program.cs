using System.Globalization;
using Helm;
using Helm.Raylib;
using Helm.Screens;

// Shows the widget test screen (or, with --canvas, the canvas test screen, or with --touch the touch controls worked
// by scripted keys) for a number of frames, in a window or headless, then prints the printed size of every label
// ("label NAME WIDTH HEIGHT FONTSIZE", one a line), text ("text NAME FONTSIZE LINES") or control ("stick NAME X Y",
// "button NAME pressed"), and, in the window, writes a screenshot.
var headless = args.Contains("--headless");
var canvas = args.Contains("--canvas");
var touch = args.Contains("--touch");
var shotAt = Array.IndexOf(args, "--screenshot");
var screenshot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
const int Frames = 30;

IHelmBackend backend = headless ? new NullBackend() : new RaylibBackend(0);
var player = new HelmPlayer(backend, new ManualClock());
player.Open(1280, 720, canvas ? "Canvas test screen" : touch ? "Touch controls test screen" : "Widget test screen");
var labels = canvas || touch ? [] : TestScreen.Build();
var texts = canvas ? CanvasScreen.Build() : [];
List<TouchControl> controls = [];
if (touch)
{
    (controls, var script) = TouchScreen.Build();
    player.InputSource = script;
}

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

foreach (var text in texts)
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"text {text.name.Replace(' ', '_')} {text.finalFontSize} {text.lineCount}"));
}

foreach (var control in controls)
{
    Console.WriteLine(TouchScreen.Describe(control));
}

player.Quit();
