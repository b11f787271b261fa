/*
 * Holds one frame's phase timings and derives the total, the frame rate and a printable report
 * from them. FrameMeasurer fills a single instance through its watches, hands a copy to its
 * FrameEnd listeners and then resets it to default, so each frame starts from zeros. The derived
 * values are worked out anew on each read.
 */
using System.Globalization;
using System.Text;

namespace Framework.Profiling.FrameMeasurement;

/// <summary>
/// The breakdown of one frame into the engine's phases, in ticks of 100 nanoseconds (10000 a millisecond); the
/// physics fields are sums over the frame's fixed steps.
/// </summary>
public struct FrameDetails
{
    public const long TicksPerMillisecond = 10000;

    /// <summary>
    /// Assigned, not summed: each fixed step ends the overhead watch again, and a stopped watch
    /// repeats the same time. A frame without a fixed step leaves it 0.
    /// </summary>
    public long overheadDuration;
    public int physicsPassesCount;
    public long physicsDuration;
    public long fixedUpdateDuration;
    public long internalPhysicsDuration;
    public long waitForFixedUpdateDuration;
    public long gameLogicDuration;
    public long updateDuration;
    public long internalAnimationDuration;
    public long lateUpdateDuration;
    public long renderingDuration;
    /// <summary>
    /// Written last, since setting it makes the measurer complete the frame.
    /// </summary>
    public long endOfFrameDuration;

    /// <summary>Overhead, physics, game logic, rendering and end of frame: the sub-phases are inside their phase.</summary>
    public readonly long totalFrameTime => overheadDuration + physicsDuration + gameLogicDuration + renderingDuration + endOfFrameDuration;

    /// <summary>
    /// 166667 ticks are 16.6667 ms, about 60 frames a second; a total of 0 gives infinity, not an
    /// exception.
    /// </summary>
    public readonly float frameFps => 1000f / (float)(totalFrameTime / (double)TicksPerMillisecond);

    /// <summary>
    /// Dividing as double keeps the fraction: 15000 ticks give 1.5.
    /// </summary>
    public static float TicksToMS(long ticks) => (float)(ticks / (double)TicksPerMillisecond);

    public static string TicksToMSFormat(long ticks) => string.Format(CultureInfo.CurrentCulture, "{0:F1}", TicksToMS(ticks));

    public override readonly string ToString()
    {
        var text = new StringBuilder(320);
        text.Append("Frame details:\n");
        text.Append("duration: ").Append(TicksToMSFormat(totalFrameTime)).Append(" ms\n");
        text.Append("Physics update count: ").Append(physicsPassesCount.ToString(CultureInfo.CurrentCulture)).Append('\n');
        Line(text, " > ", "Overhead", overheadDuration);
        Line(text, " > ", "Physics", physicsDuration);
        Line(text, "   > ", "FixedUpdate", fixedUpdateDuration);
        Line(text, "   > ", "InternalPhysics", internalPhysicsDuration);
        Line(text, "   > ", "WaitForFixedUpdate", waitForFixedUpdateDuration);
        Line(text, " > ", "GameLogc", gameLogicDuration);
        Line(text, "   > ", "UpdateDuration", updateDuration);
        Line(text, "   > ", "InternalAnimation", internalAnimationDuration);
        Line(text, "   > ", "LateUpdate", lateUpdateDuration);
        Line(text, " > ", "Rendering", renderingDuration);
        Line(text, " > ", "EndOfFrame", endOfFrameDuration);
        return text.ToString();
    }

    /// <summary>
    /// The indent carries the nesting: deeper lines are already counted in the phase above them.
    /// </summary>
    private static void Line(StringBuilder text, string indent, string label, long ticks) =>
        text.Append(indent).Append(label).Append(": ").Append(TicksToMSFormat(ticks)).Append(" ms\n");
}
