using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Helm.Raylib;

/// <summary>
/// Clears the colour, the depth and the stencil of what is drawn into, all at once. The window library clears colour
/// and depth alone, and a software renderer then clears the depth of its combined depth-and-stencil buffer value by
/// value, keeping each stencil byte, at several times the cost of filling the buffer whole (the stencil is used by
/// nothing, so clearing it too changes no picture). The clear is the driver's own, through the window library's
/// pointer to it; where the library does not export that pointer, its own clear is used.
/// </summary>
internal static unsafe class FullClear
{
    private const uint ColourDepthAndStencil = 0x4000 | 0x0100 | 0x0400;

    private static delegate* unmanaged<uint, void> clear;
    private static bool looked;

    /// <summary>Clears to <paramref name="colour"/>, with the depth at its farthest; needs the window open.</summary>
    public static void Clear(RlColor colour)
    {
        if (!looked)
        {
            // The library fills its pointers to the driver's functions when it opens the window.
            looked = true;
            clear = Find();
        }

        if (clear is null)
        {
            ClearBackground(colour);
            return;
        }

        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        clear(ColourDepthAndStencil);
    }

    private static delegate* unmanaged<uint, void> Find()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "glad_glClear", out var slot))
        {
            return null;
        }

        return (delegate* unmanaged<uint, void>)*(nint*)slot;
    }
}
