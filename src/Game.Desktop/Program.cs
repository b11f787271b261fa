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

        if (!options.Headless && !HasDisplay())
        {
            Console.Error.WriteLine("No display to open the window on (DISPLAY and WAYLAND_DISPLAY are not set).");
            Console.Error.WriteLine("Run with --headless, or under a virtual display: xvfb-run -a dotnet run --project src/Game.Desktop");
            return NoDisplayExitCode;
        }

        return new DesktopHost(options).Run();
    }

    /// <summary>On Linux and the BSDs a window needs an X or Wayland display; the other desktops always have one.</summary>
    private static bool HasDisplay() =>
        !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
