/*
 * Starts the executable as a separate process and judges it from what it leaves behind. Road plays
 * the whole road and turns its error output into a RoadRun, while Events reads the analytics file
 * afresh at each call. Each test makes two runs on the same data folder, so the second finds the
 * profile and events of the first, and the order of runs and reads matters. The folder belongs to
 * one test and is deleted after it.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace EndToEnd;

/// <summary>
/// The main road played by the executable itself (--autoplay), headless, on a data folder of its own: what the
/// log says of each stage and of the profile at the end, the save files, and the analytics events sent.
/// </summary>
public sealed partial class RoadTests : IDisposable
{
    private static readonly string[] SaveFiles = ["UserData.dat", "TutorialManager.dat", "BuildingManager.dat", "StadiumManager.dat"];

    private readonly string dataDir = Directory.CreateTempSubdirectory("kestrin-road-").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    [Fact]
    public void A_new_player_goes_through_the_three_lessons_and_a_returning_one_from_the_menu_to_a_match_and_back()
    {
        var first = Road();

        // Each name is the stage being entered, taken from the end of a log line, not the one just
        // done.
        Assert.Equal(["Tutorial", "EndPanel", "BackToMenu"], first.Stages.Select(StageOf));
        Assert.Equal(1, first.MatchesPlayed);
        Assert.True(first.KickPoints > 0, "the last lesson paid no kick points: " + first.Final);
        Assert.All(SaveFiles, f => Assert.True(File.Exists(Path.Combine(dataDir, "game_save", f)), f + " was not saved"));
        // Distinct keeps the order of first appearance, so the lesson check below proves the
        // lessons' order as well as their presence.
        var events = Events();
        // Each lesson sends its steps with the lesson; the tackle and power lessons send a step alone.
        Assert.Equal(["0", "1", "2"], LessonSteps(events).Select(e => e.Property("Match")).Distinct());
        // The road's first lesson kicks off and runs with the ball; its shot may come before the goal approach.
        Assert.Equal(["0", "1", "2"], LessonSteps(events).Where(e => e.Property("Match") == "0").Select(e => e.Property("Step")).Take(3));
        // Counts every tutorial step, with or without a lesson, so that the second run can be
        // shown to add none.
        var tutoSteps = events.Count(e => e.Name == "TutoStep");
        // The road never makes the user account: no social log-in is reported and no achievement progress is kept.
        Assert.DoesNotContain(events, e => e.Name == "SocialLoginDone");
        Assert.False(File.Exists(Path.Combine(dataDir, "achievements.dat")), "the road enabled the achievements");
        // The lessons send three starts and three ends, though the final log line counts one match
        // played.
        Assert.Equal(3, events.Count(e => e.Name == "StartMatch"));
        Assert.Equal(3, events.Count(e => e.Name == "MatchEnd"));
        Assert.Equal(first.Cups.ToString(), events.Last(e => e.Name == "MatchEnd").Property("Cup points"));
        // Noted before the second run, which must leave a later time.
        var userData = File.GetLastWriteTimeUtc(Path.Combine(dataDir, "game_save", "UserData.dat"));

        var second = Road();

        Assert.Equal(["Menu", "Match", "EndPanel", "BackToMenu"], second.Stages.Select(StageOf));
        Assert.Equal(2, second.MatchesPlayed);
        events = Events();
        Assert.Equal(tutoSteps, events.Count(e => e.Name == "TutoStep"));
        // The file now holds both runs, so the search begins just after the last end of match 1:
        // if that is at index 40, 41 events are skipped. Exactly one start may follow.
        var start = Assert.Single(events.Skip(events.FindLastIndex(e => e.Name == "MatchEnd" && e.Property("Match launched") == "1") + 1), e => e.Name == "StartMatch");
        Assert.Equal("2", start.Property("Match launched"));
        // The match's end must be the last event in the file; an event sent after it would fail
        // the next check.
        var end = events[^1];
        Assert.Equal("MatchEnd", end.Name);
        Assert.Equal(second.Local.ToString(), end.Property("Local goals"));
        Assert.Equal(second.Visiting.ToString(), end.Property("Visit goals"));
        Assert.Equal(second.Cups.ToString(), end.Property("Cup points"));
        Assert.True(File.GetLastWriteTimeUtc(Path.Combine(dataDir, "game_save", "UserData.dat")) > userData, "the returning profile was not saved again");
    }

    [Fact]
    public void A_run_stopped_in_the_tutorial_resumes_at_the_lesson_it_reached()
    {
        // 3000 frames of 0.02 s make 60 s of game time, after which the run must quit normally
        // with code 0.
        var (code, _, error) = DesktopProcess.Run(["--headless", "--autoplay", "--fixed-dt", "0.02", "--frames", "3000", "--data-dir", dataDir]);
        Assert.True(code == 0, error);
        var reached = LessonSteps(Events()).Select(e => e.Property("Match")).ToList();
        Assert.True(reached.Count >= 2, "the first lesson did not end within 60 s: " + string.Join(", ", reached));
        // Counts parsed events, not raw file lines; the Skip below works on the same filtered
        // list, so it leaves just the second run's.
        var lines = Events().Count;

        var second = Road();

        Assert.Equal("Tutorial", StageOf(second.Stages[0]));
        var resumed = LessonSteps(Events().Skip(lines)).First();
        // If the first run's steps named lessons 0, 0, 1, the second must begin at lesson 1, not
        // at 0.
        Assert.Equal(reached[^1], resumed.Property("Match"));
        Assert.Equal(1, second.MatchesPlayed);
    }

    /// <summary>The tutorial's step events that name their lesson.</summary>
    private static IEnumerable<SentEvent> LessonSteps(IEnumerable<SentEvent> events) =>
        events.Where(e => e.Name == "TutoStep" && e.Property("Match") is not null);

    /// <summary>
    /// "[Road]: Tutorial done after 12.5 s, now EndPanel" gives "EndPanel"; a line that does not
    /// match gives an empty string.
    /// </summary>
    private static string StageOf(string line) => StageLine().Match(line).Groups[1].Value;

    private RoadRun Road()
    {
        // No frame count is given, so the executable must end by itself within DesktopProcess's
        // minute.
        var (code, _, error) = DesktopProcess.Run(["--headless", "--autoplay", "--fixed-dt", "0.02", "--data-dir", dataDir]);
        Assert.True(code == 0, error);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A road that never finishes, or reports its finish twice, fails here.
        var final = Assert.Single(lines, l => l.Contains("[Road]: Road finished", StringComparison.Ordinal));
        var figures = FinalLine().Match(final);
        Assert.True(figures.Success, final);
        int Figure(int i) => int.Parse(figures.Groups[i].Value);
        // The figures go by position: the pattern's groups and the record's parameters must keep
        // the same order. "final score 2 - 1; matches played 1, cups 30, kick points 50" gives
        // Local 2, Visiting 1, MatchesPlayed 1, Cups 30 and KickPoints 50.
        return new RoadRun([.. lines.Where(l => StageLine().IsMatch(l))], final, Figure(1), Figure(2), Figure(3), Figure(4), Figure(5));
    }

    /// <summary>
    /// Each line must be a JSON object with a "kind"; name and properties are required only of
    /// those whose kind is "Event". Clone detaches the properties from the parsed document.
    /// </summary>
    private List<SentEvent> Events() =>
        [.. File.ReadAllLines(Path.Combine(dataDir, "Tracking", "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "Event")
            .Select(e => new SentEvent(e.GetProperty("name").GetString()!, e.GetProperty("properties").Clone()))];

    [GeneratedRegex("\\[Road\\]: \\w+ done after [0-9.]+ s, now (\\w+)")]
    private static partial Regex StageLine();

    [GeneratedRegex("final score (\\d+) - (\\d+); matches played (\\d+), cups (\\d+), kick points (\\d+)")]
    private static partial Regex FinalLine();

    private sealed record RoadRun(string[] Stages, string Final, int Local, int Visiting, int MatchesPlayed, int Cups, int KickPoints);

    private sealed record SentEvent(string Name, JsonElement Properties)
    {
        /// <summary>
        /// Numbers and strings both come back as text, so 2 and "2" compare equal to "2"; a missing
        /// key gives null, which LessonSteps uses to drop steps sent alone.
        /// </summary>
        public string? Property(string key) => Properties.TryGetProperty(key, out var value) ? value.ToString() : null;
    }
}
