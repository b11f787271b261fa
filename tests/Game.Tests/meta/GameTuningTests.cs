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
    private readonly TempFolder content = new();

    public GameTuningTests()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        foreach (var file in new[] { GameTuning.PlayerStatsFile, GameTuning.SceneFile })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(content.PathOf(file))!);
            File.Copy(Path.Combine(shipped, file), content.PathOf(file));
        }
    }

    public void Dispose()
    {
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
        if (statsText is not null)
        {
            File.WriteAllText(content.PathOf(GameTuning.PlayerStatsFile), statsText);
        }

        var (readStats, readScene, readLog) = Read(preload: false);
        var (preloadedStats, preloadedScene, preloadedLog) = Read(preload: true);

        Assert.Equal(readStats, preloadedStats);
        Assert.Equal(readScene, preloadedScene);
        Assert.Equal(readLog, preloadedLog);
        if (error is null)
        {
            Assert.Empty(preloadedLog);
            Assert.Equal(JsonConvert.SerializeObject(JsonConvert.DeserializeObject<PlayerStats>(File.ReadAllText(content.PathOf(GameTuning.PlayerStatsFile)))), preloadedStats);
        }
        else
        {
            Assert.Contains(preloadedLog, t => t.StartsWith(error, StringComparison.Ordinal));
            Assert.Equal(JsonConvert.SerializeObject(new PlayerStats()), preloadedStats);
        }
    }

    private (string Stats, string Scene, List<string> Log) Read(bool preload)
    {
        using var host = new FrameworkHost(withUpdater: false);
        Helm.Application.streamingAssetsPath = content.Root;
        GameTuning.Reset();
        if (preload)
        {
            GameTuning.Preload();
        }

        host.Log.Expect("Tuning file");

        var stats = JsonConvert.SerializeObject(GameTuning.PlayerStats);
        var scene = JsonConvert.SerializeObject(GameTuning.Scene);
        return (stats, scene, [.. host.Log.Texts.Where(t => t.StartsWith("Tuning file", StringComparison.Ordinal))]);
    }
}
