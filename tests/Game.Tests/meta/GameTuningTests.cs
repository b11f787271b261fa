/*
 * Checks that tuning files give the same values and the same log messages whether they are
 * preloaded or read on first use, and that the hand-written readers agree with the JSON
 * serializer. Every test works on a temporary copy of the shipped files, so a row can damage one
 * without touching the others. Read performs one full load on a fresh host and returns the results
 * as text, which the preload test calls twice and compares. The reader tests call TuningReader
 * directly and compare its result with what Newtonsoft reads from the same text.
 */
using Game.Match;
using Game.Meta;
using Helm.Testing;
using Kestrin.Testing;
using Newtonsoft.Json;

namespace Game.Tests.meta;

/// <summary>The tuning read while the window opens is what the first use would have read, errors included.</summary>
[Collection("broker")]
public sealed class GameTuningTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row gets its own folder and damage
    /// does not carry over.
    /// </summary>
    private readonly TempFolder content = new();

    public GameTuningTests()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        foreach (var file in new[] { GameTuning.PlayerStatsFile, GameTuning.SceneFile })
        {
            // The file names include a subfolder, and File.Copy does not create missing
            // directories.
            Directory.CreateDirectory(Path.GetDirectoryName(content.PathOf(file))!);
            File.Copy(Path.Combine(shipped, file), content.PathOf(file));
        }
    }

    public void Dispose()
    {
        // The tuning is static and would otherwise carry values read from this folder into later
        // tests.
        GameTuning.Reset();
        content.Dispose();
    }

    // Each row damages the stats file or not; the scene file stays whole.
    [Theory]
    [InlineData(null, null)]
    [InlineData("{ \"maxLevel\": 3, \"noSuchValue\": 1 }", "Tuning file Tuning/PlayerStats.json could not be read")]
    [InlineData("{ \"maxLevel\": ", "Tuning file Tuning/PlayerStats.json could not be read")]
    [InlineData("", "Tuning file Tuning/PlayerStats.json could not be read; defaults are used")]
    public void APreloadedFileReadsAsItsFirstUseReadsIt(string? statsText, string? error)
    {
        // Null keeps the shipped file, whereas an empty string really writes an empty file, which
        // must be reported as an error.
        if (statsText is not null)
        {
            File.WriteAllText(content.PathOf(GameTuning.PlayerStatsFile), statsText);
        }

        // Each call has its own host and resets the tuning, so the second cannot simply return
        // what the first one cached.
        var (readStats, readScene, readLog) = Read(preload: false);
        var (preloadedStats, preloadedScene, preloadedLog) = Read(preload: true);

        Assert.Equal(readStats, preloadedStats);
        Assert.Equal(readScene, preloadedScene);
        Assert.Equal(readLog, preloadedLog);
        if (error is null)
        {
            Assert.Empty(preloadedLog);
            // Comparing the two loads alone would miss a mistake common to both, so the values are
            // also held against a plain deserialization of the file.
            Assert.Equal(JsonConvert.SerializeObject(JsonConvert.DeserializeObject<PlayerStats>(File.ReadAllText(content.PathOf(GameTuning.PlayerStatsFile)))), preloadedStats);
        }
        else
        {
            Assert.Contains(preloadedLog, t => t.StartsWith(error, StringComparison.Ordinal));
            // A failed file gives the defaults as a whole: the maxLevel of 3 that precedes the
            // unknown name in the second row is not kept.
            Assert.Equal(JsonConvert.SerializeObject(new PlayerStats()), preloadedStats);
        }
    }

    // Each row: a stats text, and whether the record's own reader takes it; what it takes must be what the serializer reads.
    [Theory]
    [InlineData("{}", true)]
    [InlineData("{ \"maxLevel\": 12, \"coeffSpeed\": 0.1, \"minPass\": \"8\", \"coeffPass\": 1e-3, \"coeffShoot\": 1e39, \"maxCupPoints\": 5000 }", true)]
    [InlineData("{ \"cardsCostByLevel\": [1, 2], \"cardsCostByLevel\": [3], \"coinsCostByLevel\": [] }", true)]
    [InlineData("{ \"cupsPointsLostByDefeat\": { \"keys\": [] }, \"cupsPointsEarnedByVictory\": { \"keys\": [{ \"time\": 0.5 }, { \"value\": 3, \"outTangent\": -1, \"inTangent\": 2 }] } }", true)]
    [InlineData("{ \"cupsPointsEarnedByVictory\": { \"keys\": [{ \"time\": 1 }] }, \"cupsPointsEarnedByVictory\": { \"keys\": [{ \"time\": 2 }] } }", true)]
    [InlineData("{ \"MaxLevel\": 3 }", false)]
    [InlineData("{ \"maxLevel\": null }", false)]
    [InlineData("{ \"cardsCostByLevel\": null }", false)]
    [InlineData("{ \"cardsCostByLevel\": [1, null] }", false)]
    [InlineData("{ \"maxCupPoints\": 50.5 }", false)]
    [InlineData("{ \"maxCupPoints\": 3000000000 }", false)]
    [InlineData("{ \"maxLevel\": 3 /* three */ }", false)]
    [InlineData("{ \"maxLevel\": 3 } { }", false)]
    [InlineData("{ \"cupsPointsEarnedByVictory\": { \"keys\": [{ \"time\": 1, \"weight\": 2 }] } }", false)]
    [InlineData("{ \"cupsPointsEarnedByVictory\": null }", false)]
    [InlineData("[]", false)]
    public void TheStatsReaderTakesOnlyWhatTheSerializerReadsAlike(string text, bool taken)
    {
        // Null means the reader declines the text. It may decline what the serializer accepts,
        // such as "MaxLevel", which Newtonsoft matches regardless of case, but it must not return
        // a differing result.
        var read = TuningReader.ReadPlayerStats(text);

        Assert.Equal(taken, read is not null);
        if (read is not null)
        {
            // With this setting the serializer throws on unknown names, so a text the reader
            // wrongly took would fail here as well.
            var settings = new JsonSerializerSettings { MissingMemberHandling = MissingMemberHandling.Error };
            Assert.Equal(JsonConvert.SerializeObject(JsonConvert.DeserializeObject<PlayerStats>(text, settings)), JsonConvert.SerializeObject(read));
        }
    }

    [Theory]
    [InlineData(GameTuning.PlayerStatsFile)]
    [InlineData(GameTuning.SceneFile)]
    public void TheShippedFilesAreReadByTheirOwnReaders(string file)
    {
        var text = File.ReadAllText(content.PathOf(file));
        var settings = new JsonSerializerSettings { MissingMemberHandling = MissingMemberHandling.Error };
        (object? Read, object? Serialized) pair = file == GameTuning.SceneFile
            ? (TuningReader.ReadScene(text), JsonConvert.DeserializeObject<SceneTuning>(text, settings))
            : (TuningReader.ReadPlayerStats(text), JsonConvert.DeserializeObject<PlayerStats>(text, settings));
        var (read, serialized) = pair;

        // Without this check a reader that declined the shipped file would only show up as a
        // mismatch with "null".
        Assert.NotNull(read);
        Assert.Equal(JsonConvert.SerializeObject(serialized), JsonConvert.SerializeObject(read));
    }

    /// <summary>
    /// A number written as text is taken, while a fraction for tokenTimer or a name in another case
    /// is declined.
    /// </summary>
    [Theory]
    [InlineData("{ \"tokenTimer\": 30, \"delayGauge\": 1, \"inFadeTimer\": \"0.5\" }", true)]
    [InlineData("{ \"tokenTimer\": 30.5 }", false)]
    [InlineData("{ \"tokentimer\": 30 }", false)]
    public void TheSceneReaderTakesOnlyWhatTheSerializerReadsAlike(string text, bool taken)
    {
        var read = TuningReader.ReadScene(text);

        Assert.Equal(taken, read is not null);
        if (read is not null)
        {
            var settings = new JsonSerializerSettings { MissingMemberHandling = MissingMemberHandling.Error };
            Assert.Equal(JsonConvert.SerializeObject(JsonConvert.DeserializeObject<SceneTuning>(text, settings)), JsonConvert.SerializeObject(read));
        }
    }

    /// <summary>
    /// Loads both tuning files once from the test's folder and returns them serialized, together
    /// with the log lines about tuning files.
    /// </summary>
    private (string Stats, string Scene, List<string> Log) Read(bool preload)
    {
        using var host = new FrameworkHost(withUpdater: false);
        // The path must point to the test's folder before anything is read, since preloading and
        // first use both happen below.
        Helm.Application.streamingAssetsPath = content.Root;
        GameTuning.Reset();
        if (preload)
        {
            GameTuning.Preload();
        }

        host.Log.Expect("Tuning file");

        var stats = JsonConvert.SerializeObject(GameTuning.PlayerStats);
        var scene = JsonConvert.SerializeObject(GameTuning.Scene);
        // The lines are copied into a new list because the host is disposed when the method
        // returns.
        return (stats, scene, [.. host.Log.Texts.Where(t => t.StartsWith("Tuning file", StringComparison.Ordinal))]);
    }
}
