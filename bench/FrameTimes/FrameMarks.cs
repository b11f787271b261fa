using System.Diagnostics.Tracing;

namespace FrameTimes;

/// <summary>
/// Marks each match frame in play on the main thread as the hook counts it: its number from the first frame in play,
/// the bytes it allocated (0 during the warm-up) and its match state. A trace of the runtime's allocation events
/// taken with this source on (bench/AllocationSites) gives each allocation the frame whose mark follows it. Writing
/// an event allocates nothing, and costs nothing with no session listening.
/// </summary>
[EventSource(Name = SourceName)]
public sealed class FrameMarks : EventSource
{
    public const string SourceName = "Kestrin-FrameTimes";
    public const int FrameEvent = 1;

    public static readonly FrameMarks Log = new();

    [Event(FrameEvent, Level = EventLevel.Informational)]
    public void Frame(long frame, long bytes, long state)
    {
        if (IsEnabled())
        {
            WriteEvent(FrameEvent, frame, bytes, state);
        }
    }
}
