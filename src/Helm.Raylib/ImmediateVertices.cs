using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Helm.Raylib;

/// <summary>
/// The window library's per-vertex calls, and the calls a mesh makes around its vertices (its matrix pushed and
/// popped, its primitives ended), bound without the runtime's switch between managed and native code around each:
/// every one only stores a vertex, or the colour or texture coordinate the next vertex takes, into the current
/// batch, or a matrix into the library's state, and a frame makes tens of thousands of them, for which that switch
/// costs more than the call itself. Callers make room in the batch before each primitive
/// (<see cref="CheckRenderBatchLimit"/>), so a vertex never has to draw the full batch on its own. The room check
/// and the start of primitives keep the switch: drawing the batch is their job (the start draws it when the
/// batch's draw list is full), and a draw can take a millisecond or wait for the renderer's threads, during which
/// the runtime must be free to collect garbage on other threads.
/// </summary>
internal static unsafe partial class ImmediateVertices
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

    /// <summary>Starts primitives in the library's <paramref name="mode"/> (lines, triangles, quads).</summary>
    [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlBegin")]
    public static partial void Begin(int mode);

    [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlEnd")]
    [SuppressGCTransition]
    public static partial void End();

    [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlPushMatrix")]
    [SuppressGCTransition]
    public static partial void PushMatrix();

    [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlPopMatrix")]
    [SuppressGCTransition]
    public static partial void PopMatrix();

    /// <summary>Draws the batch when <paramref name="vertices"/> more would not fit; true when it did.</summary>
    public static bool CheckRenderBatchLimit(int vertices) => CheckRenderBatchLimitNative(vertices) != 0;

    /// <summary>
    /// Multiplies the current matrix by <paramref name="rowVectors"/>, a matrix of the engine's row vectors: its
    /// rows in memory are the columns the library reads, so it goes as it is, with no copy turned round.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void MultMatrix(in System.Numerics.Matrix4x4 rowVectors)
    {
        fixed (float* first = &rowVectors.M11)
        {
            MultMatrixf(first);
        }
    }

    [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlMultMatrixf")]
    [SuppressGCTransition]
    private static partial void MultMatrixf(float* columns);

    [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlCheckRenderBatchLimit")]
    private static partial byte CheckRenderBatchLimitNative(int vertices);
}
