using System.Runtime.InteropServices;

namespace FrameTimes;

/// <summary>Reads one of the kernel's clocks (clock_gettime), such as the calling thread's or another thread's CPU time.</summary>
internal static class KernelClock
{
    /// <summary>The clock's time in nanoseconds, or null where the system cannot read it.</summary>
    public static long? Nanoseconds(int clock) =>
        OperatingSystem.IsLinux() && ClockGetTime(clock, out var time) == 0 ? (time.Seconds * 1_000_000_000L) + time.Nanoseconds : null;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
