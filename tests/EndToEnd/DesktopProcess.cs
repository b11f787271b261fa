using System.Diagnostics;

namespace EndToEnd;

/// <summary>Starts the built desktop executable as a player would, and waits for it with a time-out.</summary>
internal static class DesktopProcess
{
    public static readonly string Executable = Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll");

    public static ProcessStartInfo Start(string[] args, string? executable = null, bool withoutDisplay = false)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(executable ?? Executable);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        return start;
    }

    /// <summary>Runs the executable to its end; a run that has not quit within a minute is killed and fails.</summary>
    public static (int Code, string Output, string Error) Run(string[] args, string? executable = null, bool withoutDisplay = false)
    {
        using var process = Process.Start(Start(args, executable, withoutDisplay))!;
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
