// The command line's front: what it prints (usage, version, why it cannot start) goes straight to the console.
#pragma warning disable RS0030
namespace Game.Desktop;

public static class Program
{
    /// <summary>The exit code of a window run on a machine without a display.</summary>
    public const int NoDisplayExitCode = 3;

    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        if (options.ShowVersion)
        {
            Console.WriteLine(DesktopHost.Title + " " + DesktopHost.Version);
            return 0;
        }

        if (!options.Headless && WhyNoDisplay() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            Console.Error.WriteLine("Run with --headless, or under a virtual display: xvfb-run -a dotnet run --project src/Game.Desktop");
            return NoDisplayExitCode;
        }

        return new DesktopHost(options).Run();
    }

    /// <summary>
    /// Why the window cannot be opened here, or null when it can (or cannot be told). On Linux and the BSDs the window
    /// needs an X or Wayland display, and the X server it is opened on must answer; the other desktops always have one.
    /// </summary>
    private static string? WhyNoDisplay()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
        {
            return null;
        }

        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return "No display to open the window on (DISPLAY and WAYLAND_DISPLAY are not set).";
        }

        if (X11Display.Answers() != false)
        {
            return null;
        }

        return string.IsNullOrEmpty(x)
            ? "No X display to open the window on: DISPLAY is not set (under Wayland the window opens through its X server)."
            : "The X display " + x + " does not answer: the window cannot be opened on it.";
    }
}
