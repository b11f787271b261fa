using System.Diagnostics;

namespace EndToEnd;

/// <summary>Starts the built desktop executable as a player would, and waits for it with a time-out.</summary>
internal static class DesktopProcess
{
    public static readonly string Executable = Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll");

    /// <summary>The executable's start; a display given (null keeps the test's) is the run's DISPLAY ("" none), without WAYLAND_DISPLAY.</summary>
    public static ProcessStartInfo Start(string[] args, string? executable = null, string? display = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(executable ?? Executable);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (display is not null)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display.Length > 0)
            {
                start.Environment["DISPLAY"] = display;
            }
        }

        return start;
    }

    /// <summary>Runs the executable to its end; a run that has not quit within a minute is killed and fails.</summary>
    public static (int Code, string Output, string Error) Run(string[] args, string? executable = null, string? display = null)
    {
        using var process = Process.Start(Start(args, executable, display))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(true);
            throw new TimeoutException("the executable did not quit within a minute");
        }

        return (process.ExitCode, output.Result, error.Result);
    }
}
