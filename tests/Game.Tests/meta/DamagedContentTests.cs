using Game.Meta;
using Helm;
using Helm.Testing;

namespace Game.Tests.meta;

/// <summary>A damaged content file stops the start-up with an error that names it, whichever start-up step reads it.</summary>
[Collection("broker")]
public sealed class DamagedContentTests : IDisposable
{
    private readonly TempFolder content = new();

    public DamagedContentTests() => Copy(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), content.Root);

    public void Dispose() => content.Dispose();

    public static TheoryData<string, string> Damaged => new()
    {
        { "Data/GearData.protovld", "VLDs" },
        { "Localization/EN/strings.protovld", "InitializationQueue" },
        { "UI/Main.protovlw", "InitializationQueue" },
        { "UI/MainMenu.protovlw", "GameSystems" },
    };

    /// <summary>The file is cut in half: the start-up ends at once with the step and an error naming the file.</summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void ACutContentFileEndsTheStartUpNamingIt(string file, string step)
    {
        var path = content.PathOf(file);
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        using var world = new GameWorld(streamingAssets: content.Root);
        var host = world.Launch();
        host.Log.Expect(file);
        host.Log.Expect("failed");

        host.StepUntil(() => Main.Instance?.StartupError is not null, 300);

        var (failedStep, error) = Main.Instance!.StartupError!.Value;
        Assert.Equal(step, failedStep);
        Assert.StartsWith("The content file '" + file + "' cannot be read: ", error.Message, StringComparison.Ordinal);
        Assert.False(GameSetup.IsStarted);
    }

    /// <summary>A missing data file is reported as missing, an empty window file as holding no window.</summary>
    [Theory]
    [InlineData("Data/GearData.protovld", null, "The asset file 'Data/GearData.protovld' is missing")]
    [InlineData("UI/MainMenu.protovlw", "", "The window file UI/MainMenu.protovlw holds no window")]
    public void AMissingOrEmptyContentFileIsReportedAsSuch(string file, string? replacement, string report)
    {
        if (replacement is null)
        {
            File.Delete(content.PathOf(file));
        }
        else
        {
            File.WriteAllText(content.PathOf(file), replacement);
        }

        using var world = new GameWorld(streamingAssets: content.Root);
        var host = world.Launch();
        host.Log.Expect(report);
        host.Log.Expect("failed");

        host.StepUntil(() => GameSetup.IsStarted || Main.Instance?.StartupError is not null, 300);

        Assert.Contains(host.Log.Texts, t => t.Contains(report, StringComparison.Ordinal));
    }

    public static TheoryData<string, string> DamagedButNotNeededToStart => new()
    {
        // the file replaced by 100 bytes that are not its kind ("" left empty), the error logged once a match starts
        { "Data/CharacterData.protovld", "cannot be fielded: the character table Data/CharacterData.protovld holds no characters" },
        { "Sounds/GetCoin.wav", "The sound clip file Sounds/GetCoin.wav cannot be played: it does not start as a RIFF WAVE file" },
        { "Sounds/Whistle.wav", "The sound clip file Sounds/Whistle.wav cannot be played: it is empty" },
    };

    /// <summary>The game starts without the file, and says which file is damaged and how, rather than what it cannot do for lack of it.</summary>
    [Theory]
    [MemberData(nameof(DamagedButNotNeededToStart))]
    public void AContentFileTheStartUpCanGoWithoutIsNamedWithWhatIsWrongWithIt(string file, string report)
    {
        var path = content.PathOf(file);
        Assert.True(File.Exists(path), file + " is not in the content");
        File.WriteAllBytes(path, file.EndsWith(".protovld", StringComparison.Ordinal) || report.EndsWith("it is empty", StringComparison.Ordinal) ? [] : new byte[100]);
        using var world = new GameWorld(streamingAssets: content.Root);
        var host = world.Start();
        host.Log.Expect(report);
        GameWorld.Profile.tutoDone = 1;
        GameSetup.RegisterMatch();
        SceneManager.LoadScene(Match.InGame.SceneName, LoadSceneMode.Additive);
        host.Step(5);

        Assert.Contains(host.Log.Texts, t => t.Contains(report, StringComparison.Ordinal));
    }

    private static void Copy(string from, string to)
    {
        foreach (var source in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
    }
}
