namespace Helm;

/// <summary>
/// Frame time. <see cref="deltaTime"/> and <see cref="time"/> are scaled by <see cref="timeScale"/>; the unscaled
/// values and <see cref="realtimeSinceStartup"/> are not. Real time and the dates come from <see cref="Clock"/>.
/// Inside <c>FixedUpdate</c>, <see cref="deltaTime"/> is <see cref="fixedDeltaTime"/>.
/// </summary>
public static class Time
{
    /// <summary>
    /// Seconds by which a timed wait may fall short and still count as over, so that frame times in floats that
    /// add up to the delay (five frames of 0.02 s for 0.1 s) reach it.
    /// </summary>
    internal const double WaitTolerance = 1e-5;

    private static TimeState State => HelmWorld.Current.time;

    public static IClock Clock
    {
        get => State.clock;
        set => State.clock = value;
    }

    /// <summary>The number of frames begun since the start; 0 before the first frame.</summary>
    public static int frameCount => State.frameCount;

    public static float deltaTime
    {
        get
        {
            var state = State;
            return state.inFixedStep ? state.fixedStep : state.frameDelta;
        }
    }

    public static float unscaledDeltaTime => State.unscaledFrameDelta;

    /// <summary>Scaled seconds since the start, at the beginning of this frame.</summary>
    public static float time => (float)timeAsDouble;

    public static double timeAsDouble
    {
        get
        {
            var state = State;
            return state.inFixedStep ? state.fixedTime : state.scaledTime;
        }
    }

    public static float unscaledTime => (float)State.unscaledTime;

    /// <summary>Scaled seconds since the last scene was loaded alone (not added to others); since the start before any.</summary>
    public static float timeSinceLevelLoad => (float)(timeAsDouble - State.levelLoadTime);

    internal static void MarkLevelLoad() => State.levelLoadTime = timeAsDouble;

    /// <summary>Scaled seconds at the current (or last) fixed step.</summary>
    public static float fixedTime => (float)State.fixedTime;

    public static float realtimeSinceStartup => (float)Clock.RealtimeSinceStartup;

    public static double realtimeSinceStartupAsDouble => Clock.RealtimeSinceStartup;

    /// <summary>How fast scaled time runs: 1 normal, 0 stopped. A negative value is refused with an error.</summary>
    public static float timeScale
    {
        get => State.scale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                HelmLog.Log(LogType.Error, "The time scale cannot be negative.");
                return;
            }

            State.scale = value;
        }
    }

    /// <summary>The length of one fixed step in scaled seconds (0.02 by default).</summary>
    public static float fixedDeltaTime
    {
        get => State.fixedStep;
        set
        {
            if (!(value > 0f))
            {
                HelmLog.Log(LogType.Error, "The fixed step must be above 0 seconds.");
                return;
            }

            State.fixedStep = value;
        }
    }

    /// <summary>The most scaled time one frame feeds to the fixed steps, so a long stall cannot run an endless catch-up.</summary>
    public static float maximumDeltaTime
    {
        get => State.maximumDelta;
        set => State.maximumDelta = value;
    }

    public static bool inFixedTimeStep => State.inFixedStep;

    /// <summary>The device's local date and time.</summary>
    public static DateTime Now => Clock.Now;

    public static DateTime UtcNow => Clock.UtcNow;
}
