using System.Runtime.InteropServices;

namespace Game.Desktop;

/// <summary>
/// Asks the X server named by DISPLAY whether it answers, as the window library is about to. The library reaches the
/// screen through X only (under Wayland through its X server), and when the server does not answer its start fails
/// without a way back: the process dies inside it. Asking first lets the host say so and exit.
/// </summary>
internal static class X11Display
{
    private const string Library = "libX11.so.6";

    /// <summary>True when the server answers, false when it does not, null when the X library is not there to ask.</summary>
    public static bool? Answers()
    {
        try
        {
            // The connection stays open for the process's life: closed at once it would leave a server started for
            // this process alone (a virtual display) without clients for a moment, and such a server then resets,
            // which the window library's own connection waits out (~20 ms).
            return XOpenDisplay(0) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport(Library)]
    private static extern nint XOpenDisplay(nint name);
}
