/*
 * Starts a separate helper process on the fixture's save folder, kills it at varied moments and
 * then loads the files it left in the test's own process. RunAndKill reads the helper's output
 * line by line, and a predicate on those lines picks the moment of the kill; the tests compare
 * what loads with the last value printed. The cloud tests also start a local backend, hand its
 * address and a fresh player identity to the helper, and dispose of it in a finally block. Save
 * state is static, so ReopenCloudSave resets it before loading, and successive rounds of a test
 * work in the same folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Framework.SaveManagement;
using LocalBackend.Faults;
using LocalBackend.Hosting;
using LocalBackend.Services;

namespace Kestrin.Framework.Tests.Save;

/// <summary>
/// Kills a process that saves in a loop at arbitrary points and checks that each next start loads the state of the
/// last finished save or a later one: never an older one, never garbage, never nothing. The same for a process
/// that uploads its save to the local backend, and for one that downloads a more advanced save and applies it.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class CrashSafetyTests : SaveFixture
{
    private const int Rounds = 12;
    /// <summary>
    /// Limits the wait for one line of output, not the whole run, so a helper that hangs fails the
    /// test instead of blocking it.
    /// </summary>
    private static readonly TimeSpan LineWait = TimeSpan.FromSeconds(30);

    [Fact]
    public void AKilledSaveLoopAlwaysLeavesTheOldOrTheNewState()
    {
        // The fixed seed repeats the number of saves per round, but where in a save the kill lands
        // still depends on process timing.
        var random = new Random(1234);
        var lastSeen = 0;
        for (var round = 0; round < Rounds; round++)
        {
            var seen = RunAndKill(random.Next(1, 60));
            // The helper must have gone on from the state the previous round loaded: after a round
            // that loaded 41, its last printed value has to be 41 or more.
            Assert.True(seen >= lastSeen, "round " + round + " started below the previous state");

            var storage = Reopen<CrashProfileMirror>("CrashProfile", "CrashProfile.dat");
            var loaded = Assert.Single(storage.Data);
            // A higher value is fine, because the helper may finish another save between printing
            // and dying. A lower one means that a save already reported as finished was lost.
            Assert.True(loaded.counter >= seen, "round " + round + ": loaded " + loaded.counter + " after seeing " + seen);
            Assert.False(string.IsNullOrEmpty(loaded.padding));
            // A "Restored" report would mean a backup stood in for the save file, while a kill
            // must leave the save file itself readable.
            Assert.DoesNotContain(Logs.Errors, l => l.Contains("Restored", StringComparison.Ordinal));
            lastSeen = loaded.counter;
        }
    }

    [Fact]
    public async Task AKilledUploadLeavesTheLocalSaveWholeAndLoadable()
    {
        var backend = await LocalBackendServer.StartAsync();
        try
        {
            var player = IdentityFunctions.NewIdentity(backend.Store);
            var random = new Random(4321);
            var lastSeen = 0;
            for (var round = 0; round < 4; round++)
            {
                var saves = random.Next(1, 4);
                var count = 0;
                // The count rises only on "saved" lines, so the kill follows the first, second or
                // third save. The delay of 0 to 299 ms lets it land in whatever the helper does
                // next.
                var lines = RunAndKill(CloudArguments("upload", backend, player), line => line.StartsWith("saved ", StringComparison.Ordinal) && ++count == saves, random.Next(0, 300));
                // The prefix "saved " is six characters long, so "saved 17" gives 17. Without any
                // such line Last throws and the round fails.
                var seen = int.Parse(lines.Last(l => l.StartsWith("saved ", StringComparison.Ordinal))[6..], CultureInfo.InvariantCulture);

                var (profile, note) = ReopenCloudSave();
                Assert.True(profile.counter >= seen && seen > lastSeen, "round " + round + ": loaded " + profile.counter + " after seeing " + seen);
                Assert.StartsWith("note ", note.text, StringComparison.Ordinal);
                // The backend must not be ahead of the local save. A pack that was never stored
                // counts as progress 0, so a kill before the first upload passes.
                Assert.InRange(CloudSaveFunctions.Stored(backend.Store, player.ProfileId!)?.Metadata?.Progress ?? 0, 0, profile.counter);
                var preferences = Path.Combine(Folder.Root, Helm.Preferences.FileName);
                if (File.Exists(preferences))
                {
                    // Parse throws on a half-written file, so parsing alone is the check.
                    using var parsed = System.Text.Json.JsonDocument.Parse(File.ReadAllText(preferences));
                }

                lastSeen = profile.counter;
            }

            // The range check above also accepts 0, so without this line the test would pass even
            // if no upload got through. A missing pack gives null, and null > 0 is false.
            Assert.True(CloudSaveFunctions.Stored(backend.Store, player.ProfileId!)?.Metadata?.Progress > 0, "no upload ever finished");
        }
        finally
        {
            await backend.DisposeAsync();
        }
    }

    // Where the helper is killed: after the line it printed, and a random delay below the bound (ms); whether the download is slowed.
    [Theory]
    [InlineData("fetching", 500, true)]
    [InlineData("applying", 3, false)]
    [InlineData("applied", 0, false)]
    public async Task AKilledDownloadOrApplyLeavesEachFileWholeAsTheOldOrTheNewSave(string killAfter, int maxDelayMs, bool slowDownload)
    {
        var backend = await LocalBackendServer.StartAsync();
        try
        {
            var player = IdentityFunctions.NewIdentity(backend.Store);
            // The stored save has progress 60 against the local 10, and each of its texts differs
            // from the local one, so every loaded value tells which side it came from.
            var pack = new CloudSaveFunctions.Pack
            {
                Metadata = new CloudSaveFunctions.Meta { Progress = 60 },
                Content = new CloudSaveFunctions.Files
                {
                    Map = new()
                    {
                        ["CrashProfile.dat"] = Gzip("[{\"counter\":60,\"padding\":\"linked\"}]"),
                        ["CrashNote.dat"] = Gzip("[{\"text\":\"linked\"}]"),
                    },
                },
            };
            backend.Store.Put(CloudSaveFunctions.Scope, player.ProfileId + "/save", MessagePack.MessagePackSerializer.Serialize(pack, Wire.Options));
            // The length of the marker gives a seed that is the same in each run, which a string's
            // hash code would not.
            var random = new Random(killAfter.Length);
            for (var round = 0; round < 3; round++)
            {
                // An earlier round may have applied the download, so each round puts the local
                // save back to 10 and "mine".
                WriteLocalCloudSave();
                if (slowDownload)
                {
                    // Three seconds is longer than the largest kill delay of 500 ms, so the helper
                    // dies before the content arrives and the old save must remain.
                    backend.Faults.Enqueue("/prod-save-content", Fault.Wait(TimeSpan.FromSeconds(3)));
                }

                // Next excludes its upper bound, so the + 1 makes maxDelayMs reachable and turns a
                // bound of 0 into an immediate kill.
                var lines = RunAndKill(CloudArguments("fetch", backend, player), line => line == killAfter, random.Next(0, maxDelayMs + 1));

                var (profile, note) = ReopenCloudSave();
                // Counter and padding are compared as a pair: 10 with "linked" would be a mix
                // inside one file. The note is checked separately, since a kill between the two
                // files may leave one new and the other old.
                Assert.Contains((profile.counter, profile.padding), new (int, string?)[] { (10, "mine"), (60, "linked") });
                Assert.Contains(note.text, new[] { "mine", "linked" });
                Assert.True(killAfter != "applied" || lines.Contains("applied"), "the download was not applied: " + string.Join(" | ", lines));
                if (lines.Contains("applied"))
                {
                    Assert.Equal((60, "linked"), (profile.counter, note.text));
                }
                else if (slowDownload)
                {
                    Assert.Equal((10, "mine"), (profile.counter, note.text));
                }

                // A helper killed before its request leaves the queued wait unused, and it must
                // not carry over into the next round.
                backend.Faults.Clear();
            }
        }
        finally
        {
            await backend.DisposeAsync();
        }
    }

    private string[] CloudArguments(string mode, LocalBackendServer backend, IdentityAnswer player) =>
        [mode, Folder.Root, backend.Host, backend.Thumbprint, player.ProfileId!, player.AccountToken!];

    private static byte[] Gzip(string text) => global::Framework.CompressionHelper.GZipCompress(Encoding.UTF8.GetBytes(text));

    /// <summary>The local save before a download: counter 10 and two texts "mine".</summary>
    private static void WriteLocalCloudSave()
    {
        ResetSaveStatics();
        var profiles = OpenStorage<CrashProfileMirror>("CrashProfile", "CrashProfile.dat");
        var notes = OpenStorage<CrashNoteMirror>("CrashNote", "CrashNote.dat");
        var profile = profiles.Data.Count > 0 ? profiles.Data[0] : new CrashProfileMirror();
        var note = notes.Data.Count > 0 ? notes.Data[0] : new CrashNoteMirror();
        // The first record is taken out before the clearing and pushed back after it, so each file
        // ends up with exactly one record whatever was loaded.
        profiles.ClearData();
        notes.ClearData();
        profiles.Push(profile);
        notes.Push(note);
        profile.counter = 10;
        profile.padding = "mine";
        note.text = "mine";
        profiles.Save(false);
        notes.Save(false);
        ResetSaveStatics();
    }

    /// <summary>The two files of the cloud-saved save loaded as at the next start; each must hold one object and load without a restore.</summary>
    private (CrashProfileMirror Profile, CrashNoteMirror Note) ReopenCloudSave()
    {
        ResetSaveStatics();
        var profile = Assert.Single(OpenStorage<CrashProfileMirror>("CrashProfile", "CrashProfile.dat").Data);
        var note = Assert.Single(OpenStorage<CrashNoteMirror>("CrashNote", "CrashNote.dat").Data);
        Assert.DoesNotContain(Logs.Errors, l => l.Contains("Restored", StringComparison.Ordinal) || l.Contains("ReadSaveInfo", StringComparison.Ordinal));
        return (profile, note);
    }

    /// <summary>Starts the helper, kills it after it reported <paramref name="saves"/> finished saves; the last value it reported.</summary>
    private int RunAndKill(int saves)
    {
        var count = 0;
        var lines = RunAndKill([Folder.Root, "100000", "20"], line => line.StartsWith("saved ", StringComparison.Ordinal) && ++count == saves, 0);
        var last = lines.LastOrDefault(l => l.StartsWith("saved ", StringComparison.Ordinal));
        return last is null ? 0 : int.Parse(last[6..], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Starts the helper with <paramref name="arguments"/> and kills it (the whole process, at once) <paramref name="delayMs"/>
    /// milliseconds after it printed the line <paramref name="killAfter"/> picks, or when it ends; the lines it printed.
    /// </summary>
    private static List<string> RunAndKill(string[] arguments, Func<string, bool> killAfter, int delayMs)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(HelperPath());
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var lines = new List<string>();
        try
        {
            while (true)
            {
                var line = process.StandardOutput.ReadLineAsync();
                Assert.True(line.Wait(LineWait), "the helper stopped answering");
                // A null line is the end of the output: the helper has ended by itself, and the
                // lines so far are returned.
                if (line.Result is null)
                {
                    break;
                }

                lines.Add(line.Result);
                if (killAfter(line.Result))
                {
                    // Lines printed during the delay are not read, so the returned list ends with
                    // the line that triggered the kill.
                    Thread.Sleep(delayMs);
                    break;
                }
            }

            return lines;
        }
        finally
        {
            // In the finally block, so a failed assertion leaves no helper running either. Waiting
            // for the exit makes sure the process no longer holds the save files when the test
            // opens them.
            process.Kill(true);
            Assert.True(process.WaitForExit(30_000));
        }
    }

    private static string HelperPath()
    {
        // From tests/X/bin/Debug/F the last folder F is the framework, the one above it the
        // configuration, and four steps up lies tests. The helper must already be built for the
        // same two.
        var testOutput = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = testOutput.Name;
        var configuration = testOutput.Parent!.Name;
        var testsRoot = testOutput.Parent.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(testsRoot, "SaveCrashHelper", "bin", configuration, framework, "SaveCrashHelper.dll");
        Assert.True(File.Exists(path), "missing " + path);
        return path;
    }

    /// <summary>
    /// The property names are the keys in the stored JSON, as in the pack built above, so renaming
    /// one here stops it from loading.
    /// </summary>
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

    public sealed class CrashNoteMirror : SaveData
    {
        public string? text
        {
            get => GetProperty<string>("text");
            set => SetProperty("text", value);
        }
    }
}
