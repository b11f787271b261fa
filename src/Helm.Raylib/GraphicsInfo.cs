using System.Runtime.InteropServices;
using Raylib_cs;

namespace Helm.Raylib;

/// <summary>The name of the graphics renderer of the open window, from the OpenGL driver the window library loaded.</summary>
internal static class GraphicsInfo
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    private static readonly string[] Libraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>"vendor renderer (version)"; the window library's OpenGL level when the driver cannot be asked.</summary>
    /// <remarks>
    /// The driver's function is called through its pointer: a delegate made for it would need a marshalling stub
    /// the runtime compiles at the call, on the main thread between the window's making and its first frame.
    /// </remarks>
    public static unsafe string RendererName()
    {
        foreach (var library in Libraries)
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glGetString", out var export))
            {
                var getString = (delegate* unmanaged<uint, nint>)export;
                var renderer = Marshal.PtrToStringUTF8(getString(GlRenderer));
                if (!string.IsNullOrEmpty(renderer))
                {
                    return Marshal.PtrToStringUTF8(getString(GlVendor)) + " " + renderer + " (" + Marshal.PtrToStringUTF8(getString(GlVersion)) + ")";
                }
            }
        }

        return "OpenGL " + Rlgl.GetVersion();
    }
}
