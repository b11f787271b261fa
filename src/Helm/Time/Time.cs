namespace Helm;

/// <summary>
/// Frame time. <see cref="deltaTime"/> and <see cref="time"/> are scaled by <see cref="timeScale"/>; the unscaled
/// values and <see cref="realtimeSinceStartup"/> are not. Real time and the dates come from <see cref="Clock"/>.
/// Inside <c>FixedUpdate</c>, <see cref="deltaTime"/> is <see cref="fixedDeltaTime"/>.
/// </summary>
public static class Time
{
    private static double scaledTime;
    private static double unscaledTimeValue;
    private static double fixedTimeValue;
    private static float frameDelta;
    private static float unscaledFrameDelta;
    private static float scale = 1f;
    private static float fixedStep = 0.02f;

    /// <summary>
    /// Seconds by which a timed wait may fall short and still count as over, so that frame times in floats that
    /// add up to the delay (five frames of 0.02 s for 0.1 s) reach it.
    /// </summary>
    internal const double WaitTolerance = 1e-5;

    public static IClock Clock { get; set; } = new SystemClock();

    /// <summary>The number of frames begun since the start; 0 before the first frame.</summary>
    public static int frameCount { get; private set; }

    public static float deltaTime => inFixedTimeStep ? fixedStep : frameDelta;

    public static float unscaledDeltaTime => unscaledFrameDelta;

    /// <summary>Scaled seconds since the start, at the beginning of this frame.</summary>
    public static float time => (float)(inFixedTimeStep ? fixedTimeValue : scaledTime);

    public static double timeAsDouble => inFixedTimeStep ? fixedTimeValue : scaledTime;

    public static float unscaledTime => (float)unscaledTimeValue;

    /// <summary>Scaled seconds at the current (or last) fixed step.</summary>
    public static float fixedTime => (float)fixedTimeValue;

    public static float realtimeSinceStartup => (float)Clock.RealtimeSinceStartup;

    public static double realtimeSinceStartupAsDouble => Clock.RealtimeSinceStartup;

    /// <summary>How fast scaled time runs: 1 normal, 0 stopped. A negative value is refused with an error.</summary>
    public static float timeScale
    {
        get => scale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                HelmLog.Log(LogType.Error, "The time scale cannot be negative.");
                return;
            }

            scale = value;
        }
    }

    /// <summary>The length of one fixed step in scaled seconds (0.02 by default).</summary>
    public static float fixedDeltaTime
    {
        get => fixedStep;
        set
        {
            if (!(value > 0f))
            {
                HelmLog.Log(LogType.Error, "The fixed step must be above 0 seconds.");
                return;
            }

            fixedStep = value;
        }
    }

    /// <summary>The most scaled time one frame feeds to the fixed steps, so a long stall cannot run an endless catch-up.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>The device's local date and time.</summary>
    public static DateTime Now => Clock.Now;

    public static DateTime UtcNow => Clock.UtcNow;

    /// <summary>Begins a frame that lasted <paramref name="unscaledDelta"/> real seconds.</summary>
    internal static void BeginFrame(float unscaledDelta)
    {
        frameCount++;
        unscaledFrameDelta = unscaledDelta;
        frameDelta = unscaledDelta * scale;
        unscaledTimeValue += unscaledDelta;
        scaledTime += frameDelta;
    }

    internal static void BeginFixedStep()
    {
        fixedTimeValue += fixedStep;
        inFixedTimeStep = true;
    }

    internal static void EndFixedStep() => inFixedTimeStep = false;

    internal static void Reset()
    {
        Clock = new SystemClock();
        frameCount = 0;
        scaledTime = 0;
        unscaledTimeValue = 0;
        fixedTimeValue = 0;
        frameDelta = 0;
        unscaledFrameDelta = 0;
        scale = 1f;
        fixedStep = 0.02f;
        maximumDeltaTime = 1f / 3f;
        inFixedTimeStep = false;
    }
}
