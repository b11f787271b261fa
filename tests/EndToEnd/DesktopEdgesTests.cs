/*
 * Starts the desktop executable as a child process and judges it by its exit code, its console
 * text and the files it leaves in a data folder. Most tests go through Run, which waits for the
 * result. The signal test starts the process itself, because it has to act while the game is still
 * running, and follows the start through the log. The publishing test runs the dotnet command
 * first and then plays the published copy.
 */
using System.Diagnostics;

namespace EndToEnd;

/// <summary>The executable at its edges, as a newcomer or a packager meets it: help, version, no display, bad paths, signals, publishing.</summary>
public sealed class DesktopEdgesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case, including each row of a
    /// theory, gets a folder of its own and cannot see saves or logs from another.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("kestrin-e2e-").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpPrintsTheUsageAndExitsWithZero(string option)
    {
        var (code, output, _) = Run([option]);

        Assert.Equal(0, code);
        Assert.StartsWith("usage: Game.Desktop", output, StringComparison.Ordinal);
        Assert.Contains("--version", output, StringComparison.Ordinal);
    }

    [Fact]
    public void VersionPrintsTheNameAndVersion()
    {
        var (code, output, _) = Run(["--version"]);

        Assert.Equal(0, code);
        // Three numeric parts are required and nothing may follow but white space: "Kestrin 1.4.0"
        // with a line break passes, "Kestrin 1.4" does not.
        Assert.Matches(@"^Kestrin \d+\.\d+\.\d+\s*$", output);
    }

    // ":97" names an X server nobody runs: the window library's own start would die inside it without a word.
    [Theory]
    [InlineData("", "DISPLAY and WAYLAND_DISPLAY are not set")]
    [InlineData(":97", "The X display :97 does not answer")]
    public void AWindowWithoutADisplayIsRefusedWithTheWayOut(string display, string why)
    {
        // There is no --headless here, so the run needs a display. The empty string must be
        // reported as an unset display, while ":97" must be reported as set but silent.
        var (code, _, error) = Run(["--frames", "5", "--data-dir", dataDir], display: display);

        Assert.Equal(3, code);
        Assert.Contains(why, error, StringComparison.Ordinal);
        Assert.Contains("--headless", error, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", error, StringComparison.Ordinal);
    }

    [Fact]
    public void AScreenshotPathThatCannotBeWrittenEndsTheRunWithOne()
    {
        // The folder "missing" is never created, so the file cannot be opened for writing although
        // the data folder around it is usable.
        var (code, _, error) = Run(["--headless", "--frames", "5", "--data-dir", dataDir, "--screenshot", Path.Combine(dataDir, "missing", "shot.png")]);

        Assert.Equal(1, code);
        Assert.Contains("--screenshot cannot write", error, StringComparison.Ordinal);
    }

    [Fact]
    public void AnInputScriptThatCannotBeReadEndsTheRunWithOne()
    {
        var (code, _, error) = Run(["--headless", "--frames", "5", "--data-dir", dataDir, "--input", Path.Combine(dataDir, "missing.txt")]);

        Assert.Equal(1, code);
        Assert.Contains("--input cannot read", error, StringComparison.Ordinal);
    }

    [Fact]
    public void SigtermQuitsThroughTheQuitPathAndTheSavesAreWritten()
    {
        // The start-up timings asked for mark the end of the start-up in the log.
        var start = DesktopProcess.Start(["--headless", "--startup-timings", "--data-dir", dataDir]);
        // No --frames is given, so the game has no frame limit to end it before the signal is
        // sent.
        using var process = Process.Start(start)!;
        try
        {
            // The text is thrown away, but it must be read: a child whose redirected pipe fills up
            // blocks on its next write and would never reach the end of its start-up.
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var log = Path.Combine(dataDir, "FileLoggers", "Log.txt");
            var watch = Stopwatch.StartNew();
            // "GameSystems" is the last start-up step that DesktopHostTests expects. The existence
            // check comes first because ReadShared throws when the log has not been created yet.
            while (!(File.Exists(log) && ReadShared(log).Contains("GameSystems", StringComparison.Ordinal)))
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the game did not start within 30 s");
                Assert.False(process.HasExited, "the game quit on its own");
                Thread.Sleep(50);
            }

            // 15 is SIGTERM. The zero only says that the signal was delivered; the wait below
            // shows that the game reacted to it.
            Assert.Equal(0, Kill(process.Id, 15));
            Assert.True(process.WaitForExit(30_000), "SIGTERM did not end the game");

            // A process that SIGTERM simply kills is reported as 143 (128 + 15), so zero means the
            // game caught the signal and ended by itself.
            Assert.Equal(0, process.ExitCode);
            Assert.True(File.Exists(Path.Combine(dataDir, "game_save", "UserData.dat")));
            Assert.True(File.Exists(Path.Combine(dataDir, "preferences.json")));
            // The closing line must be the very last one, which shows that the log was finished
            // too and not cut off.
            Assert.StartsWith("-------- End Log Session", File.ReadAllLines(log)[^1], StringComparison.Ordinal);
        }
        finally
        {
            // A failed check must not leave the game running: it would hold what the test run holds.
            if (!process.HasExited)
            {
                process.Kill(true);
            }
        }
    }

    [Fact]
    public void APublishedFolderCarriesTheContentAndRuns()
    {
        var root = AppContext.BaseDirectory;
        // Climbs from the test's output folder to the folder holding the solution file. The base
        // directory ends in a separator, so the first step only strips that: "/a/b/" becomes
        // "/a/b", then "/a". Above the root the result is null, which ends the loop with the
        // exception.
        while (!File.Exists(Path.Combine(root, "Kestrin.slnx")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("the repository root was not found");
        }

        var published = Path.Combine(dataDir, "published");
        // With --no-build the publish step can only use output that already exists, so the
        // configuration has to match the one this test was built in.
        var configuration = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
        var publish = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        // The test publishes the build it runs from: ahead-of-time compilation needs a build for one platform of its
        // own, so it is left out here; what is checked is that the content travels with the executable.
        foreach (var arg in new[] { "publish", "src/Game.Desktop", "-c", configuration, "--no-build", "-p:PublishReadyToRun=false", "-o", published, "-nologo", "-v", "q" })
        {
            publish.ArgumentList.Add(arg);
        }

        using (var process = Process.Start(publish)!)
        {
            var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
            Assert.True(process.WaitForExit(120_000), "publish did not finish within two minutes");
            // The collected output serves as the failure message, so a broken publish shows its
            // own errors in the test report.
            Assert.True(process.ExitCode == 0, output);
        }

        foreach (var file in new[] { "Data/CharacterData.protovld", "Localization/EN/strings.protovld", "Tuning/PlayerStats.json", "kestrinHelm.conf" })
        {
            Assert.True(File.Exists(Path.Combine(published, "StreamingAssets", file)), file + " is not in the published folder");
        }

        // Kept beside the published folder, not in it, so the profile checked at the end can only
        // come from this run.
        var saves = Path.Combine(dataDir, "data");
        var (code, _, error) = Run(["--headless", "--frames", "60", "--data-dir", saves], Path.Combine(published, "Game.Desktop.dll"));
        Assert.True(code == 0, error);
        Assert.True(File.Exists(Path.Combine(saves, "game_save", "UserData.dat")));
    }

    /// <summary>Sends a signal the way a service manager does, through the system's own command.</summary>
    private static int Kill(int pid, int signal)
    {
        // The arguments are passed as a list, without a shell; signal 15 becomes "-15".
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit(10_000);
        return kill.ExitCode;
    }

    private static string ReadShared(string path)
    {
        // The game may still have the log open for writing, so this reader declares that it
        // accepts other writers, and even deletion, while it reads.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    private static (int Code, string Output, string Error) Run(string[] args, string? executable = null, string? display = null) =>
        DesktopProcess.Run(args, executable, display);
}
