/*
 * Checks that sound banks, both the built one and small broken ones, load into a sound engine and
 * that plays reach the audio backend. A test creates the engine from a content folder, plays ids
 * through SoundManager.Instance, steps the host and then reads the clips the backend recorded as
 * started. Bank faults are looked for in the host's log.
 */
using Framework.Sound;
using Game.Meta;
using Helm;
using Kestrin.Testing;

namespace Game.Tests.content;

[Collection("broker")]
public sealed class SoundBankTests : IDisposable
{
    private static readonly string BuiltContent = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    private readonly FrameworkHost host = new();
    private readonly TempFolder shipped = new();

    /// <summary>
    /// Field initialisers run before this body, so the host is already up when the listener's scene
    /// object is made.
    /// </summary>
    public SoundBankTests() => new SceneObject("Main Camera").AddComponent<AudioListener>();

    public void Dispose()
    {
        host.Dispose();
        shipped.Dispose();
    }

    [Fact]
    public void EverySoundTheGamePlaysIsInTheShippedBankAndReachesTheDevice()
    {
        var engine = SoundBankFile.CreateEngine(BuiltContent);
        foreach (var id in GameSounds.Ids)
        {
            Assert.NotNull(SoundManager.Instance.Play(id, 0f));
        }

        host.Step();
        // Each id was played once, so equal counts mean that none was dropped on the way to the
        // device.
        Assert.Equal(GameSounds.Ids.Length, host.Backend.Audio.Started.Count);
        Assert.Equal(30, engine.SFXPool.Count);
        Assert.All(GameSounds.Musics, m => Assert.True(SoundBankFile.LoadClip(BuiltContent, m)!.length >= 4f));
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The engine is built while the start-up scene loads, and that scene is then unloaded. Playing
    /// a sound afterwards proves that the engine was not removed with it.
    /// </summary>
    [Fact]
    public void TheEngineMadeInTheStartUpSceneOutlivesItsUnload()
    {
        SceneManager.Register(Main.InitSceneName, static () => SoundBankFile.CreateEngine(BuiltContent));
        SceneManager.LoadScene(Main.InitSceneName, LoadSceneMode.Additive);

        SceneManager.UnloadSceneAsync(Main.InitSceneName);
        host.Step();

        Assert.False(SceneManager.GetSceneByName(Main.InitSceneName).isLoaded);
        Assert.NotNull(SoundManager.Instance.Play(GameSounds.Ids[0], 0f));
        host.Step();
        Assert.Single(host.Backend.Audio.Started);
    }

    [Fact]
    public void AMalformedBankIsALoggedErrorAMissingOneAWarningAndTheGameGoesOnWithoutSounds()
    {
        // The bank's JSON is cut off in the middle, and the expected error is announced before the
        // engine reads it.
        host.Log.Expect("cannot be read");
        shipped.WriteText(SoundBankFile.BankPath, """{ "lists": [ { "name": "Pass", """);
        var engine = SoundBankFile.CreateEngine(shipped.Root);
        Assert.False(engine.HasSoundId("Pass"));
        Assert.Null(SoundManager.Instance.Play("Pass", 0f));
        host.Step();

        Directory.Delete(shipped.PathOf("Sounds"), true);
        SoundBankFile.Load(shipped.Root, engine.music!, engine.sfxs!);
        Assert.Contains(host.Log.Lines, l => l.Type == LogType.Warning && l.Text.Contains("No sound bank at", StringComparison.Ordinal));
    }

    // Read by the engine itself, or with its clips on a worker beforehand (the clips it cannot read are left to the engine).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMissingClipIsALoggedErrorAndItsListPlaysTheClipsThatExist(bool preloaded)
    {
        host.Log.Expect("is missing");
        host.Log.Expect("The sound list '' needs a name");
        // Of the three clips only "here" has a file, so the other two give the two "is missing"
        // errors counted below. The second list has no name and causes the other expected error.
        shipped.WriteText(SoundBankFile.BankPath, """{ "lists": [ { "name": "Pass", "clips": [ "gone", "here", "../../here" ], "spatialBlend": 0 }, { "clips": [ "here" ] } ] }""");
        File.WriteAllBytes(shipped.PathOf("Sounds/here.wav"), AudioClip.Create("here", new float[100], 1, 1000).data);
        if (preloaded)
        {
            SoundBankFile.Preload(shipped.Root);
        }

        SoundBankFile.CreateEngine(shipped.Root);
        for (var i = 0; i < 3; i++)
        {
            SoundManager.Instance.Play("Pass", 0f);
            host.Step();
        }

        // Three plays must give three starts of "here"; a missing clip left in the list could be
        // picked and play nothing.
        Assert.All(host.Backend.Audio.Started, s => Assert.Equal("here", s.Clip));
        Assert.Equal(3, host.Backend.Audio.Started.Count);
        Assert.Equal(2, host.Log.Lines.Count(l => l.Type == LogType.Error && l.Text.Contains("is missing", StringComparison.Ordinal)));
    }
}
