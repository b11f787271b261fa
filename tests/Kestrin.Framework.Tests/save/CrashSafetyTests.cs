using System.Diagnostics;
using Framework.SaveManagement;

namespace Kestrin.Framework.Tests.Save;

/// <summary>
/// Kills a process that saves in a loop at arbitrary points and checks that each next start loads the state of the
/// last finished save or a later one: never an older one, never garbage, never nothing.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class CrashSafetyTests : SaveFixture
{
    private const int Rounds = 12;
    private static readonly TimeSpan LineWait = TimeSpan.FromSeconds(30);

    [Fact]
    public void AKilledSaveLoopAlwaysLeavesTheOldOrTheNewState()
    {
        var random = new Random(1234);
        var lastSeen = 0;
        for (var round = 0; round < Rounds; round++)
        {
            var seen = RunAndKill(random.Next(1, 60));
            Assert.True(seen >= lastSeen, "round " + round + " started below the previous state");

            var storage = Reopen<CrashProfileMirror>("CrashProfile", "CrashProfile.dat");
            var loaded = Assert.Single(storage.Data);
            Assert.True(loaded.counter >= seen, "round " + round + ": loaded " + loaded.counter + " after seeing " + seen);
            Assert.False(string.IsNullOrEmpty(loaded.padding));
            Assert.DoesNotContain(Logs.Errors, l => l.Contains("Restored", StringComparison.Ordinal));
            lastSeen = loaded.counter;
        }
    }

    /// <summary>Starts the helper, kills it after it reported <paramref name="saves"/> finished saves; the last value it reported.</summary>
    private int RunAndKill(int saves)
    {
        using var process = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { HelperPath(), Folder.Root, "100000", "20" },
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        try
        {
            var last = 0;
            for (var count = 0; count < saves;)
            {
                var line = process.StandardOutput.ReadLineAsync();
                Assert.True(line.Wait(LineWait), "the helper stopped answering");
                if (line.Result is null)
                {
                    break;
                }

                if (line.Result.StartsWith("saved ", StringComparison.Ordinal))
                {
                    last = int.Parse(line.Result[6..], System.Globalization.CultureInfo.InvariantCulture);
                    count++;
                }
            }

            return last;
        }
        finally
        {
            process.Kill(true);
            Assert.True(process.WaitForExit(30_000));
        }
    }

    private static string HelperPath()
    {
        var testOutput = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = testOutput.Name;
        var configuration = testOutput.Parent!.Name;
        var testsRoot = testOutput.Parent.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(testsRoot, "SaveCrashHelper", "bin", configuration, framework, "SaveCrashHelper.dll");
        Assert.True(File.Exists(path), "missing " + path);
        return path;
    }

    public sealed class CrashProfileMirror : SaveData
    {
        public int counter
        {
            get => GetProperty<int>("counter");
            set => SetProperty("counter", value);
        }

        public string? padding
        {
            get => GetProperty<string>("padding");
            set => SetProperty("padding", value);
        }
    }
}
