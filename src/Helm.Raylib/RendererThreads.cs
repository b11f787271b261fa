using System.Buffers.Text;
using System.Runtime.InteropServices;
using System.Text;

namespace Helm.Raylib;

/// <summary>
/// How many threads the software renderer (Mesa's llvmpipe, which reads <see cref="Variable"/> when the window's
/// context is made) rasterizes with. Left to itself it starts one a processor and wakes them all for every frame,
/// however little the frame holds; each thread costs its wake-up, its share of the lock the threads take their tiles
/// under and the wait for the slowest at the frame's end. A match frame is a few milliseconds of its work, and
/// on 15 processors six threads drew it for about a tenth less processor time than fifteen at nearly the same frame
/// time. A value the player set is kept; a hardware driver does not read the variable.
/// </summary>
internal static partial class RendererThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>The most threads the renderer is given when nothing says otherwise.</summary>
    public const int Most = 6;

    /// <summary>
    /// Sets <see cref="Variable"/> for the renderer to read, when it is not set and the machine has more processors
    /// than <see cref="Most"/>. Call it before the window is made, while no other thread of the process reads the
    /// environment: the C library's environment is not safe to change beside a reader.
    /// </summary>
    public static void Limit()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        if (Chosen(Environment.GetEnvironmentVariable(Variable), Environment.ProcessorCount) is { } threads)
        {
            // The runtime's own copy of the environment is not what a native library reads. The count is written
            // without a culture: the process's first use of one loads the system's globalisation library, some 2 ms
            // here on the main thread just before the window opens, which the thread beside its opening pays instead.
            Span<byte> digits = stackalloc byte[11];
            Utf8Formatter.TryFormat(threads, digits, out var written);
            _ = SetEnv(Variable, Encoding.ASCII.GetString(digits[..written]), 0);
        }
    }

    /// <summary>The thread count to set, given the variable's value (null when unset) and the processors; null to leave it.</summary>
    public static int? Chosen(string? current, int processors) => current is null && processors > Most ? Most : null;

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
