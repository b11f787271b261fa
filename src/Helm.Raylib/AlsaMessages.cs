using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Helm.Raylib;

/// <summary>
/// Keeps the Linux sound library quiet while the sound card is looked for. Without a card it prints some thirty
/// lines of its own configuration errors to standard error before the audio device reports that it found none;
/// the device's single notice in the log says what matters. Elsewhere, or without the library, nothing changes.
/// </summary>
internal static unsafe class AlsaMessages
{
    private const string Library = "libasound.so.2";
    private const string SetHandler = "snd_lib_error_set_handler";

    /// <summary>Runs <paramref name="open"/> with the library's error messages dropped, then gives them back their printer.</summary>
    public static void Quiet(Action open)
    {
        var set = Setter();
        if (set is null)
        {
            open();
            return;
        }

        set(&Drop);
        try
        {
            open();
        }
        finally
        {
            set(null);
        }
    }

    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> Setter()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out var library) || !NativeLibrary.TryGetExport(library, SetHandler, out var export))
        {
            return null;
        }

        return (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)export;
    }

    /// <summary>The library's error printer (file, line, function, error, format; the format's arguments follow and are not read).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}
