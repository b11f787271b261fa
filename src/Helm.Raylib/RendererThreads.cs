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
            // The runtime's own copy of the environment is not what a native library reads.
            SetForNativeReaders(threads);
        }
    }

    /// <summary>The thread count to set, given the variable's value (null when unset) and the processors; null to leave it.</summary>
    public static int? Chosen(string? current, int processors) => current is null && processors > Most ? Most : null;

    // The count's text is made as the C library reads it, without a culture or an encoding of the runtime's own: the
    // process's first use of a culture loads the system's globalisation library (some 2 ms), and that of the ASCII
    // encoding makes its tables (over 1 ms), here on the main thread just before the window opens.
    private static unsafe void SetForNativeReaders(int threads)
    {
        var name = Encoding.UTF8.GetBytes(Variable + "\0");
        Span<byte> value = stackalloc byte[12];
        Utf8Formatter.TryFormat(threads, value, out var written);
        value[written] = 0;
        fixed (byte* nameText = name, valueText = value)
        {
            _ = SetEnv(nameText, valueText, 0);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv")]
    private static unsafe partial int SetEnv(byte* name, byte* value, int overwrite);
}
