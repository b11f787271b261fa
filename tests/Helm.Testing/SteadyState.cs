namespace Helm.Testing;

/// <summary>
/// Measures what a piece of per-frame work allocates once it is warm. The runtime pays one-time costs on the
/// test's thread at moments of its own choosing (methods recompiled at a higher tier, type initialisers), so one
/// run can see a few kilobytes that are not the code's; the least of a few runs is what the code allocates.
/// </summary>
public static class SteadyState
{
    public static long BytesAllocated(Action run, int attempts = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < attempts && least > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
