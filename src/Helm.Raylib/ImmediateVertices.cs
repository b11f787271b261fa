using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Helm.Raylib;

/// <summary>
/// The window library's per-vertex calls, bound without the runtime's switch between managed and native code
/// around each: every one only stores a vertex, or the colour or texture coordinate the next vertex takes, into
/// the current batch, and a frame makes tens of thousands of them, for which that switch costs more than the call
/// itself. Callers make room in the batch before each primitive (<c>Rlgl.CheckRenderBatchLimit</c>), so a call
/// seldom has to draw the full batch on its own; when one does, that draw calls no managed code and only keeps a
/// garbage collection waiting until it returns.
/// </summary>
internal static partial class ImmediateVertices
{
    [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlVertex3f")]
    [SuppressGCTransition]
    public static partial void Vertex3f(float x, float y, float z);

    [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlVertex2f")]
    [SuppressGCTransition]
    public static partial void Vertex2f(float x, float y);

    [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlTexCoord2f")]
    [SuppressGCTransition]
    public static partial void TexCoord2f(float x, float y);

    [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlColor4ub")]
    [SuppressGCTransition]
    public static partial void Color4ub(byte r, byte g, byte b, byte a);
}
