namespace Helm.Testing;

/// <summary>
/// A clean, headless engine for one test: the process-wide state reset, a per-user data folder of its own, a
/// manual clock, a player on the null backend and every engine message recorded. Frames are stepped by hand. On
/// dispose the state is reset again, the folder deleted, and the test fails when a failure was logged that it did
/// not <see cref="HostLog.Expect">expect</see>.
/// </summary>
public class HeadlessHost : IDisposable
{
    /// <summary>The frame time of <see cref="Step(int, float)"/>: 60 frames a second.</summary>
    public const float DefaultFrameTime = PlayerSteps.DefaultFrameTime;

    private readonly Action reset;
    private bool disposed;

    /// <param name="reset">Resets the process-wide state before and after the test; the engine's own reset when not given.</param>
    /// <param name="utcStart">The clock's start; the manual clock's default when not given.</param>
    /// <param name="drawsFrames">False for a backend that keeps nothing of what the frames would draw, as a headless run of the game.</param>
    public HeadlessHost(Action? reset = null, DateTime? utcStart = null, bool drawsFrames = true)
    {
        this.reset = reset ?? HelmWorld.Reset;
        this.reset();
        HelmLog.Handler = Log;
        Clock = new ManualClock(utcStart);
        Backend = new NullBackend(drawsFrames: drawsFrames);
        Player = new HelmPlayer(Backend, Clock);
        Application.dataDirectoryOverride = Data.Root;
    }

    /// <summary>The per-user data folder, <see cref="Application.persistentDataPath"/> for the test.</summary>
    public TempFolder Data { get; } = new();

    /// <summary>Every message the test's code logged.</summary>
    public HostLog Log { get; } = new();

    public ManualClock Clock { get; }

    public NullBackend Backend { get; }

    public HelmPlayer Player { get; }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaTime"/> seconds each.</summary>
    public void Step(int frames = 1, float deltaTime = DefaultFrameTime) => Player.StepFrames(frames, deltaTime);

    /// <summary>Runs frames of <paramref name="deltaTime"/> until <paramref name="seconds"/> have passed on the clock; the last frame is shortened to land on it.</summary>
    public void StepSeconds(double seconds, float deltaTime = DefaultFrameTime)
    {
        var end = Clock.RealtimeSinceStartup + seconds;
        while (Clock.RealtimeSinceStartup < end)
        {
            Player.Step((float)Math.Min(deltaTime, end - Clock.RealtimeSinceStartup));
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds and returns how many ran (0 when it held at once);
    /// fails when it still does not hold after <paramref name="maxFrames"/> frames.
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, float deltaTime = DefaultFrameTime)
    {
        var frames = Player.StepUntil(condition, maxFrames, deltaTime);
        if (frames < maxFrames || condition())
        {
            return frames;
        }

        throw new TimeoutException("The condition did not hold within " + maxFrames + " frames.");
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        reset();
        Data.Dispose();
        GC.SuppressFinalize(this);
        Log.ThrowOnUnexpected();
    }
}
