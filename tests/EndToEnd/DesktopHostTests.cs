/*
 * Runs the desktop executable without a window and compares its exit code, console text, log and
 * preferences with what is expected. Each test that starts the game makes a temporary data path,
 * passes it with --data-dir and removes it in a finally block, so a failed check leaves nothing
 * behind. The helpers at the end pull single facts out of those files: the last frame line, the
 * device id and the order of the start-up steps.
 */
using System.Diagnostics;

namespace EndToEnd;

/// <summary>Runs the desktop executable as a user would, headless, and reads its exit code and output.</summary>
public class DesktopHostTests
{

    [Fact]
    public void HeadlessRunsLeaveTheirLastFrameInTheLogAndKeepThePreferencesOfTheFirstOne()
    {
        var dataDir = Directory.CreateTempSubdirectory("kestrin-e2e-").FullName;
        try
        {
            // Both runs share one data folder: the first has to create the preferences, the second
            // has to find them and keep the device id.
            var (code, _, error) = Run("--headless", "--frames", "600", "--fixed-dt", "0.016", "--data-dir", dataDir);
            Assert.True(code == 0, error);
            // The frame number in the log is one above the number of frames asked for: 600 gives
            // 601, and 90 gives 91 below.
            Assert.Equal("FRAME[601]: [DesktopHost]: Quit after 600 frames", LastFrameLine(dataDir));
            var deviceId = DeviceIdIn(dataDir);
            Assert.True(Guid.TryParse(deviceId, out _), "no device id in the preferences: " + deviceId);

            (code, _, error) = Run("--headless", "--frames", "90", "--data-dir", dataDir);
            Assert.True(code == 0, error);
            Assert.Equal("FRAME[91]: [DesktopHost]: Quit after 90 frames", LastFrameLine(dataDir));
            Assert.Equal(deviceId, DeviceIdIn(dataDir));
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void AFirstHeadlessStartPrintsOneLinePerMessageAndNoStackTraceOnTheConsole()
    {
        var dataDir = Directory.CreateTempSubdirectory("kestrin-e2e-").FullName;
        try
        {
            var (code, output, error) = Run("--headless", "--frames", "60", "--data-dir", dataDir);

            Assert.True(code == 0, error);
            // Standard output must stay empty, since the messages are expected on standard error.
            Assert.Equal(string.Empty, output);
            var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.NotEmpty(lines);
            // Each line needs a known prefix followed directly by text. An indented stack line
            // such as "   at X" fails, and so does a line starting with "Error: ".
            Assert.All(lines, line => Assert.Matches("^(Log|Warning): \\S", line));
            Assert.DoesNotContain(lines, line => line.Contains("Could not load type", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, line => line.Contains(" will not be loaded", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, line => line.Contains("No audio listener", StringComparison.Ordinal));
            var log = File.ReadAllLines(Path.Combine(dataDir, "FileLoggers", "Log.txt"));
            // The stack trace kept off the console is still expected in the log file.
            Assert.Contains(log, line => line.StartsWith("Framework.MainBase:Awake()", StringComparison.Ordinal));
            // Step timings are opt-in: without --startup-timings they may appear neither on the
            // console nor in the log.
            Assert.DoesNotContain(lines.Concat(log), line => line.Contains("[MainBase]: Start-up ", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void HeadlessStartUpRunsEveryPhaseThenEachQueueTaskOnceAndHandsTheLinkToTheLaunchEvents()
    {
        var dataDir = Directory.CreateTempSubdirectory("kestrin-e2e-").FullName;
        try
        {
            var (code, _, error) = Run("--headless", "--frames", "300", "--startup-timings", "--data-dir", dataDir, "--app-link", "kestrin://shop?item=ball", "--launch-arg", "startqabot");

            Assert.True(code == 0, error);
            var log = File.ReadAllLines(Path.Combine(dataDir, "FileLoggers", "Log.txt"));
            // Compares the lists element by element, so a missing, repeated, added or reordered
            // step fails.
            Assert.Equal(StartupSteps, StepsIn(log));
            Assert.Single(log, l => l.Contains("[MainBase]: Start-up reached CoreEnd after", StringComparison.Ordinal));
            // Exactly one match is allowed, so a link that is dropped or handled twice fails the
            // test.
            Assert.Single(log, l => l.Contains("[AppLaunch]: New event handled: AppResume - kestrin://shop?item=ball", StringComparison.Ordinal));
            Assert.True(File.Exists(Path.Combine(dataDir, "game_save", "UserData.dat")), "the game's profile was not saved");
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void AFailedStartUpEndsTheHeadlessRunWithOneAndTheFailingStep()
    {
        // GetTempFileName creates the file, and no folder can be made at a path a file already
        // occupies, so start-up has to fail.
        var notAFolder = Path.GetTempFileName();
        try
        {
            var (code, _, error) = Run("--headless", "--frames", "300", "--data-dir", notAFolder);

            Assert.Equal(1, code);
            Assert.Contains("start-up failed in InitializeFramework: ", error, StringComparison.Ordinal);
            Assert.Contains("Error: Could not create the data folder " + notAFolder, error, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(notAFolder);
        }
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "none")]
    public void BadOptionPrintsTheUsageAndExitsWithTwo(params string[] args)
    {
        // One row is an unknown option, the other a known option whose value is not a number. Both
        // must give 2, which keeps usage errors apart from the 1 of a failed start-up.
        var (code, _, error) = Run(args);

        Assert.Equal(2, code);
        Assert.Contains("usage: Game.Desktop", error);
    }

    /// <summary>
    /// Takes the last match, so after a second run in the same folder it yields that run's line. It
    /// throws if the log has no frame line.
    /// </summary>
    private static string LastFrameLine(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, "FileLoggers", "Log.txt")).Last(l => l.StartsWith("FRAME[", StringComparison.Ordinal));

    /// <summary>
    /// The dot belongs to the property's name and is not a path into a nested object. A missing
    /// property throws here, before any comparison.
    /// </summary>
    private static string? DeviceIdIn(string dataDir) =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "preferences.json"))).RootElement.GetProperty("Analytics.DeviceId").GetString();

    /// <summary>
    /// The order is part of the check. A step added, renamed or moved in the start-up has to be
    /// changed here as well, and the signal test in DesktopEdgesTests waits for the name
    /// "GameSystems".
    /// </summary>
    private static readonly string[] StartupSteps =
    [
        "InitialSetups", "Tweens", "AssetManager", "SystemCore.Instantiate", "InitializeGameConfig", "InitReporter",
        "InitFinger", "InitUI", "UnbiasedTime.Instantiate", "UnbiasedTime.UpdateNetworkTimeOffset", "HockeyAppHelper",
        "UI Config", "InitializeFramework", "InitPatchManager", "InitializationQueue", "StartOthers",
        "VLDs", "Saves", "GameLogics", "CoreEnd", "FrameworkEnd", "StartUpCollection", "GameSystems",
    ];

    /// <summary>The step names of the "Start-up step NAME: T ms" lines, in the order logged.</summary>
    private static List<string> StepsIn(IEnumerable<string> log)
    {
        const string marker = "[MainBase]: Start-up step ";
        var steps = new List<string>();
        foreach (var line in log)
        {
            // The marker may stand anywhere in the line, so a prefix before it does no harm; lines
            // without it are skipped.
            var at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                var name = line[(at + marker.Length)..];
                // Cuts at the last ": " so that only the timing goes: "UI Config: 12 ms" becomes
                // "UI Config", and a name containing ": " itself would stay whole.
                steps.Add(name[..name.LastIndexOf(": ", StringComparison.Ordinal)]);
            }
        }

        return steps;
    }

    private static (int Code, string Output, string Error) Run(params string[] args) => DesktopProcess.Run(args);
}
