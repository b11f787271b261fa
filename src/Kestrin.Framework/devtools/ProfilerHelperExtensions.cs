namespace Framework.Helpers;

public static class ProfilerHelperExtensions
{
    /// <summary>Reports each phase as a duration event named by the phase, for the own tracking backend.</summary>
    public static void SendMetrics(this ProfilerHelper profiler)
    {
        var tracking = TrackingManager.Instance;
        for (var i = 0; i < profiler.Phases.Count; i++)
        {
            tracking.TrackDuration(profiler.Phases[i], profiler.Seconds[i]);
        }
    }
}
