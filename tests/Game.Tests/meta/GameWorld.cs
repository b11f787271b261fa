using Framework;
using Game.Meta;
using Helm;
using Helm.Testing;
using Kestrin.Testing;

namespace Game.Tests.meta;

/// <summary>
/// The game started headless the way the executable starts it: the framework scene "Init" with the game's entry,
/// the built content and the shipped configuration, on a data folder that outlives each start, so a test can stop
/// and start again on the same saves. A stop without quitting leaves on disk what the save timers wrote, as a
/// killed process does.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public static readonly DateTime DefaultStart = new(2026, 3, 10, 8, 30, 0, DateTimeKind.Utc);

    private readonly TempFolder saves = new();

    private readonly string streamingAssets;

    private readonly bool drawsFrames;

    private readonly bool withSound;

    /// <param name="utcStart">The clock's start; <see cref="DefaultStart"/> when none is given.</param>
    /// <param name="streamingAssets">The content folder to start on; the built content when none is given.</param>
    /// <param name="drawsFrames">False to play on a backend that keeps nothing of the frames, as the executable headless.</param>
    /// <param name="withSound">False to start without the sound engine, so every sound is silent.</param>
    public GameWorld(DateTime? utcStart = null, string? streamingAssets = null, bool drawsFrames = true, bool withSound = true)
    {
        this.withSound = withSound;
        UtcStart = utcStart ?? DefaultStart;
        this.drawsFrames = drawsFrames;
        this.streamingAssets = streamingAssets ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    }

    public DateTime UtcStart { get; }

    public FrameworkHost? Host { get; private set; }

    public string SaveFolder => saves.PathOf("game_save");

    /// <summary>The per-user data folder the game starts on.</summary>
    public string DataFolder => saves.Root;

    public static UserData Profile => UserData.Instance ?? throw new InvalidOperationException("No profile: the game has not started");

    /// <summary>Starts the game and steps until its own start-up step has run; <paramref name="entry"/> as for <see cref="Launch"/>.</summary>
    public FrameworkHost Start(Func<SceneObject, Main>? entry = null)
    {
        Launch(entry);
        Host!.StepUntil(() => GameSetup.IsStarted);
        return Host;
    }

    /// <summary>Loads the framework scene with the game's entry (or the one <paramref name="entry"/> makes), as the executable does, and steps no frame.</summary>
    public FrameworkHost Launch(Func<SceneObject, Main>? entry = null)
    {
        Host = new FrameworkHost(withUpdater: false, utcStart: UtcStart, drawsFrames: drawsFrames);
        Application.dataDirectoryOverride = saves.Root;
        Application.streamingAssetsPath = streamingAssets;
        GameSetup.Load(entry, withSound);
        return Host;
    }

    /// <summary>Ends the run without pausing or quitting: what is on disk is what the timers saved.</summary>
    public void Kill()
    {
        Host?.Dispose();
        Host = null;
    }

    /// <summary>Steps past the profile's 0.8 s save timer so its changes reach the file.</summary>
    public void LetTheTimersSave() => Host!.StepSeconds(1.5);

    public void Dispose()
    {
        Kill();
        saves.Dispose();
    }
}
