using System.Diagnostics;

namespace EndToEnd;

/// <summary>Runs the desktop executable as a user would, headless, and reads its exit code and output.</summary>
public class DesktopHostTests
{
    private static readonly string Executable = Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll");

    [Fact]
    public void HeadlessRunQuitsAfterTheFramesAskedFor()
    {
        var dataDir = Directory.CreateTempSubdirectory("kestrin-e2e-").FullName;
        try
        {
            var (code, _, error) = Run("--headless", "--frames", "600", "--fixed-dt", "0.016", "--data-dir", dataDir);

            Assert.True(code == 0, error);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "none")]
    public void BadOptionPrintsTheUsageAndExitsWithTwo(params string[] args)
    {
        var (code, _, error) = Run(args);

        Assert.Equal(2, code);
        Assert.Contains("usage: Game.Desktop", error);
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Executable);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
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
