/*
 * Checks how AchievementsManager loads, completes, reports, merges and saves achievements,
 * together with the Achievement type, the file-backed source and the scripted conditions of
 * AchievementDataManager. A test normally initializes the singleton manager with a source, then
 * optionally enables a fake social platform and steps the host until the manager has picked it up.
 * The fakes answer their callbacks synchronously and count or keep what they receive, so results
 * can be asserted straight after. Events raised by the manager collect in the unlocked list.
 */
using Framework.Data;
using Framework.SocialManagement;
using Kestrin.Testing;

namespace Kestrin.Framework.Tests.Social;

[Collection(StaticStateCollection.Name)]
public sealed class AchievementsManagerTests : IDisposable
{
    /// <summary>
    /// A stored list with one entry, which the manager reads as a1, at 100 percent, reported. The
    /// spaces must be stripped before Convert.FromHexString, which rejects them, and the digits
    /// stay upper case because Convert.ToHexString produces upper case for the comparison.
    /// </summary>
    private const string OneReportedAchievement = "0A 0F 0A 02 61 31 11 00 00 00 00 00 00 59 40 18 01";

    private readonly FrameworkHost host = new();
    private readonly List<AchievementEventArgs> unlocked = [];

    /// <summary>
    /// Field initializers run before this body, so the host exists by the time the manager
    /// singleton is first touched.
    /// </summary>
    public AchievementsManagerTests()
    {
        Manager.Unlocked += (_, e) => unlocked.Add(e);
    }

    /// <summary>
    /// Reads Instance on each use rather than caching it, so the tests follow whichever instance is
    /// current.
    /// </summary>
    private static AchievementsManager Manager => AchievementsManager.Instance;

    private static string StoredFile => AchievementsSource.FilePath;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Values outside 0 to 100 are pulled to the nearer end, so 150 is stored as 100 and -5 as 0,
    /// while 42.5 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(150d, 100d)]
    [InlineData(-5d, 0d)]
    [InlineData(42.5d, 42.5d)]
    public void ProgressIsClampedMirroredToThePlatformAndWaitsToBeReported(double set, double stored)
    {
        var platform = new FakePlatformAchievement();
        // Starts as reported, so the final assertion shows that setting the progress is what
        // clears the flag.
        var achievement = new Achievement(platform) { Id = "a1", Reported = true };

        achievement.PercentCompleted = set;

        Assert.Equal(stored, achievement.PercentCompleted);
        Assert.Equal(stored, platform.percentCompleted);
        Assert.Equal("a1", platform.id);
        Assert.False(achievement.Reported);
    }

    [Fact]
    public void TheStoredFileIsTheListOfAchievementsInTheirWireFormat()
    {
        File.WriteAllBytes(StoredFile, Convert.FromHexString(OneReportedAchievement.Replace(" ", "")));

        Manager.Initialize(new AchievementsSource());

        var read = Assert.Single(Manager.Achievements);
        Assert.Equal(("a1", 100d, true), (read.Id, read.PercentCompleted, read.Reported));
        Manager.SaveAchievements();
        // Saving what was just loaded must reproduce the file byte for byte; a change of field
        // order or encoding would break existing files.
        Assert.Equal(OneReportedAchievement.Replace(" ", ""), Convert.ToHexString(File.ReadAllBytes(StoredFile)));
    }

    [Fact]
    public void WithoutAPlatformACompletionIsAcceptedAtOnceSavedAndKeptForTheNextRun()
    {
        Manager.Initialize(new AchievementsSource());

        Manager.CompleteAchievement("a1");

        // The event says unlocked but not reported, because there is no platform to confirm it.
        Assert.Equal([("a1", true, false)], unlocked.Select(e => (e.Id, e.Unlocked, e.Reported)));
        // A second source reads the file again, which proves the completion reached the disk and
        // not just the manager's memory.
        var stored = Assert.Single(new AchievementsSource().ReadAchievements()!);
        Assert.Equal(("a1", 100d), (stored.Id, stored.PercentCompleted));
    }

    [Fact]
    public void CompletingACompletedAchievementOnlySaysSo()
    {
        var platform = new FakePlatformAchievement();
        var achievement = new Achievement(platform) { Id = "a1", PercentCompleted = 100 };
        Manager.Initialize(new FixedSource(achievement));
        // Drops whatever initialization logged, so the single line asserted below can only come
        // from the completion call.
        host.Log.Clear();

        Manager.CompleteAchievement("a1");

        Assert.Equal(0, platform.Reports);
        var line = Assert.Single(host.Log.Texts);
        Assert.Contains("CompleteAchievement(a1): already completed", line, StringComparison.Ordinal);
        Assert.Empty(unlocked);
    }

    [Fact]
    public void AskingAboutAnUnknownIdAnswersFalseAndLeavesAnEntryTheNextSaveWrites()
    {
        var source = new FixedSource();
        Manager.Initialize(source);

        // A query is not free of side effects: it creates an entry at 0 percent, and the next save
        // writes it.
        Assert.False(Manager.IsAchievementCompleted("new"));

        Manager.SaveAchievements();
        var saved = Assert.Single(source.Written!);
        Assert.Equal(("new", 0d), (saved.Id, saved.PercentCompleted));
    }

    [Fact]
    public void AFailedReportStaysUnreportedAndRaisesNothing()
    {
        var platform = new FakePlatformAchievement { Succeeds = false };
        var source = new FixedSource(new Achievement(platform) { Id = "a1" });
        Manager.Initialize(source);

        Manager.CompleteAchievement("a1");

        Assert.Equal(1, platform.Reports);
        Assert.False(Manager.GetAchievement("a1")!.Reported);
        Assert.Empty(unlocked);
        // Written stays null until the first write, so this shows that a failed report does not
        // trigger a save.
        Assert.Null(source.Written);
        Assert.True(host.Log.Contains("ReportAchievementProgress(a1): ReportProgress failed"));
    }

    /// <summary>
    /// On equal progress the platform's entry wins; the local one is kept only when it is strictly
    /// higher.
    /// </summary>
    public static TheoryData<double, double, double, bool> Merges => new()
    {
        // platform %, local %, kept %, whether the local entry is the one kept
        { 50, 80, 80, true },
        { 50, 30, 50, false },
        { 50, 50, 50, false },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void TheFetchKeepsTheHigherProgressAndReportsWhatIsNotReported(double platformPercent, double localPercent, double kept, bool localKept)
    {
        var local = new Achievement { Id = "a1", PercentCompleted = localPercent };
        // The description of a1 matters: null descriptions would abort the fetch, and a list
        // without a1 would drop it.
        var platform = new FakeSocialPlatform(new FakePlatformAchievement { id = "a1", percentCompleted = platformPercent }) { Descriptions = ["a1"] };
        Manager.Initialize(new FixedSource(local));

        Enable(platform);

        var chosen = Manager.GetAchievement("a1")!;
        Assert.Equal(kept, chosen.PercentCompleted);
        // FixedSource hands out the very objects it was given, so reference equality tells which
        // of the two entries survived.
        Assert.Equal(localKept, ReferenceEquals(local, chosen));
        Assert.NotNull(chosen.SocialAchievement);
        Assert.True(chosen.Reported);
        // Whichever entry wins, its platform counterpart must end up at the same progress: for
        // local 80 against platform 50, the platform side reads 80.
        Assert.Equal(kept, ((FakePlatformAchievement)chosen.SocialAchievement!).percentCompleted);
    }

    [Fact]
    public void OnceDescriptionsAreFetchedUndescribedAchievementsAreDropped()
    {
        var source = new FixedSource(new Achievement { Id = "gone", PercentCompleted = 10 }, new Achievement { Id = "a1", PercentCompleted = 10 });
        Manager.Initialize(source);

        Enable(new FakeSocialPlatform { Descriptions = ["a1", "a2"] });

        // Dropping works one way only: "gone" disappears, but a2, described and never started,
        // gets no entry.
        Assert.Equal(["a1"], Manager.Achievements.Select(a => a.Id));
        // With descriptions known, an undescribed id is refused and logged instead of being
        // created.
        Manager.CompleteAchievement("unknown");
        Assert.Null(Manager.GetAchievement("unknown"));
        Assert.Equal(["a1"], source.Written!.Select(a => a.Id));
        Assert.True(host.Log.Contains("unknown is not a valid achievements"));
    }

    [Fact]
    public void AFetchWithoutDescriptionsKeepsTheLocalAchievements()
    {
        Manager.Initialize(new FixedSource(new Achievement { Id = "a1", PercentCompleted = 10 }));

        // An empty description list means there is nothing to filter by, so a1 survives and the
        // new id a2 is accepted. A null list, in the next test, counts as a missing answer.
        Enable(new FakeSocialPlatform { Descriptions = [] });
        Manager.CompleteAchievement("a2");

        Assert.Equal(["a1", "a2"], Manager.Achievements.Select(a => a.Id).Order());
    }

    [Fact]
    public void AMissingAnswerOfThePlatformIsLoggedAndChangesNothing()
    {
        Manager.Initialize(new FixedSource(new Achievement { Id = "a1", PercentCompleted = 10 }));

        Enable(new FakeSocialPlatform { Descriptions = null });

        Assert.Equal(["a1"], Manager.Achievements.Select(a => a.Id));
        Assert.True(host.Log.Contains("Achievements can only be fetched when the user is authenticated"));
    }

    [Fact]
    public void EnablingWaitsForAnAuthenticatedUserAndHappensOnce()
    {
        var platform = new FakeSocialPlatform { Descriptions = ["a1"], Authenticated = null };

        Manager.EnableAchievement(platform);
        // Ignored, because the first platform is already waiting for its user; the assertions
        // below find that first platform in place, loaded once.
        Manager.EnableAchievement(new FakeSocialPlatform());
        host.StepSeconds(0.5);
        // Half a second without an authenticated user must not enable anything; the wait then ends
        // within 0.2 s of the user's sign-in.
        Assert.False(Manager.Enabled);
        platform.Authenticated = true;
        host.StepSeconds(0.2);

        Assert.True(Manager.Enabled);
        Assert.Same(platform, Manager.socialPlatform);
        Assert.Equal(1, platform.Loads);
        Assert.True(host.Log.Contains("Enable platform achievement"));
    }

    [Fact]
    public void AnUnreadableFileIsLoggedAndLeftAsItIs()
    {
        byte[] broken = [0x0A, 0x7F, 0x0A];
        File.WriteAllBytes(StoredFile, broken);
        host.Log.Expect("achievements.dat cannot be read");

        Manager.Initialize(new AchievementsSource());

        Assert.Empty(Manager.Achievements);
        // The file must not be overwritten with the empty list, so its contents remain available
        // after a failed load.
        Assert.Equal(broken, File.ReadAllBytes(StoredFile));
    }

    /// <summary>
    /// The return value depends on the script alone; validateSocial only decides whether a
    /// condition that holds also completes the achievement. An empty script counts as not holding.
    /// </summary>
    [Theory]
    [InlineData("bool runScript() { return true; }", true, true)]
    [InlineData("bool runScript() { return true; }", false, false)]
    [InlineData("bool runScript() { return false; }", true, false)]
    [InlineData("", true, false)]
    public void AConditionThatHoldsCompletesTheAchievementUnderTheDevicesIdWhenAsked(string script, bool validateSocial, bool completed)
    {
        var record = new AchievementData { AndroidD = "android-id", GameCenterID = "ios-id", ConditionScript = script };

        var earned = new AchievementDataManager().CheckAchievement(record, validateSocial);

        Assert.Equal(script.Contains("true", StringComparison.Ordinal), earned);
        // When nothing was completed there may be no entry at all, which the fallback treats as
        // not completed.
        Assert.Equal(completed, Manager.GetAchievement("android-id")?.Completed ?? false);
        Assert.Null(Manager.GetAchievement("ios-id"));
    }

    private void Enable(FakeSocialPlatform platform)
    {
        // Enabling is deferred until frames run, so the helper advances 0.2 s; without that, the
        // fetch results would not be there yet.
        Manager.EnableAchievement(platform);
        host.StepSeconds(0.2);
    }

    private sealed class FakePlatformAchievement : IPlatformAchievement
    {
        public string? id { get; set; }

        public double percentCompleted { get; set; }

        public bool Succeeds { get; init; } = true;

        public int Reports { get; private set; }

        public void ReportProgress(Action<bool> callback)
        {
            Reports++;
            // Calls back before returning, so a report is settled as soon as the call that made it
            // ends.
            callback(Succeeds);
        }
    }

    private sealed class FakeSocialPlatform(params IPlatformAchievement[] inProgress) : ISocialPlatform
    {
        public bool? Authenticated { get; set; } = true;

        /// <summary>
        /// Null unless a test sets it, and null makes the fetch fail, so tests that need a
        /// successful fetch must supply a list.
        /// </summary>
        public string[]? Descriptions { get; init; }

        public int Loads { get; private set; }

        public bool? LocalUserAuthenticated => Authenticated;

        public void LoadAchievements(Action<IPlatformAchievement[]?> callback)
        {
            Loads++;
            callback(inProgress);
        }

        public void LoadAchievementDescriptions(Action<string[]?> callback) => callback(Descriptions);

        public IPlatformAchievement CreateAchievement() => new FakePlatformAchievement();
    }

    private sealed class FixedSource(params Achievement[] stored) : IAchievementSource
    {
        public List<Achievement>? Written { get; private set; }

        /// <summary>
        /// Builds a new list on each call but shares the Achievement objects, so changes to them
        /// are visible to the test.
        /// </summary>
        public List<Achievement>? ReadAchievements() => [.. stored];

        /// <summary>
        /// Copies the sequence at the time of the write, so entries added or removed later do not
        /// alter what was recorded.
        /// </summary>
        public void WriteAchievements(IEnumerable<Achievement> achievements) => Written = [.. achievements];
    }
}
