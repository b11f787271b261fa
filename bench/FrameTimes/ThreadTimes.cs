using System.Globalization;
using System.Text;

namespace FrameTimes;

/// <summary>
/// The processor time the process has used so far, split by thread: each live thread's own clock (read through the
/// kernel's per-thread clock of its id, to the nanosecond), the threads of one name with a number at its end (the
/// software renderer's workers, the runtime's pool) summed under that name, and what threads that have ended used
/// as the rest of the process's total. The main thread is named "main". Then the methods the runtime compiled (not
/// precompiled, or refused) on the main thread and in the whole process, with the time it took, as read by
/// <see cref="Compiled"/> on the main thread before the report. Linux only; elsewhere the line says so.
/// </summary>
internal static class ThreadTimes
{
    /// <summary>The kernel's scheduler clock of one thread: the thread id, inverted, over the per-thread flag and the clock's kind.</summary>
    private const int PerThreadSchedulerClock = 4 | 2;

    /// <summary>What the runtime has compiled so far on the calling thread and in the whole process, to be read before the report's own code is.</summary>
    public static CompiledMethods Compiled() =>
        new(System.Runtime.JitInfo.GetCompiledMethodCount(true), System.Runtime.JitInfo.GetCompilationTime(true),
            System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime());

    public static string Report(CompiledMethods compiled)
    {
        if (!OperatingSystem.IsLinux())
        {
            return "no split by thread on this system";
        }

        var total = Environment.CpuUsage.TotalTime.TotalMilliseconds;
        var byName = new SortedDictionary<string, (double Ms, int Threads)>(StringComparer.Ordinal);
        var live = 0.0;
        foreach (var folder in Directory.EnumerateDirectories("/proc/self/task"))
        {
            if (!int.TryParse(Path.GetFileName(folder), out var id) || ThreadMs(id) is not { } ms)
            {
                continue;
            }

            string name;
            try
            {
                name = id == Environment.ProcessId ? "main" : File.ReadAllText(Path.Combine(folder, "comm")).Trim().TrimEnd("0123456789".ToCharArray()).TrimEnd('-', ' ');
            }
            catch (IOException)
            {
                continue;
            }

            live += ms;
            byName[name] = byName.TryGetValue(name, out var sum) ? (sum.Ms + ms, sum.Threads + 1) : (ms, 1);
        }

        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"whole process {total:0.0} ms; by thread:");
        foreach (var (name, sum) in byName.OrderByDescending(static pair => pair.Value.Ms))
        {
            text.Append(CultureInfo.InvariantCulture, $" {name}{(sum.Threads > 1 ? " x" + sum.Threads : "")} {sum.Ms:0.0},");
        }

        text.Append(CultureInfo.InvariantCulture, $" ended threads {Math.Max(0, total - live):0.0}");
        text.Append(CultureInfo.InvariantCulture, $"; methods compiled at run time: main thread {compiled.MainMethods} in {compiled.MainTime.TotalMilliseconds:0.0} ms, whole process {compiled.Methods} in {compiled.Time.TotalMilliseconds:0.0} ms");
        return text.ToString();
    }

    private static double? ThreadMs(int id) => KernelClock.Nanoseconds((~id << 3) | PerThreadSchedulerClock) / 1e6;
}

/// <summary>
/// The methods the runtime compiled on the main thread and in the whole process, with the time it took. A type of the
/// hook's own, so the precompiled hook has its code and reading the counts compiles nothing.
/// </summary>
internal readonly record struct CompiledMethods(long MainMethods, TimeSpan MainTime, long Methods, TimeSpan Time);
