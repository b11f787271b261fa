using System.Numerics;
using System.Runtime.CompilerServices;
using RlColor = Raylib_cs.Color;

namespace Helm.Raylib;

/// <summary>
/// The light on the primitive meshes: a face's colour times the view's ambient light plus one sun from above, one
/// colour for the whole face (flat shading). Worked out here once a face, so the fragments are only filled; under a
/// software renderer a lit fragment costs several times a filled one. A match frame lights a few thousand faces, so
/// the light is compiled into each face's drawing rather than called.
/// </summary>
internal static class FaceLight
{
    /// <summary>The direction the sunlight travels, in the engine's space: down, a little to the right and forwards.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.35f));

    /// <summary>How much sun a face turned to it gets, added to the ambient light.</summary>
    public const float SunIntensity = 0.8f;

    /// <summary>
    /// <paramref name="color"/> on a face whose normal (in the engine's world space, any length, turned towards the
    /// viewer) is <paramref name="normal"/>, under <paramref name="ambient"/>; a zero normal (a line, which has no
    /// face) gets the whole sun. Alpha is kept.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RlColor Lit(RlColor color, Vector3 ambient, Vector3 normal)
    {
        var length = normal.Length();
        var sun = length > 0f ? MathF.Max(Vector3.Dot(normal / length, -SunDirection), 0f) * SunIntensity : SunIntensity;
        return new RlColor(Scale(color.R, ambient.X + sun), Scale(color.G, ambient.Y + sun), Scale(color.B, ambient.Z + sun), color.A);
    }

    /// <summary>
    /// The world-space normal of a face whose normal in the mesh's own space is <paramref name="local"/>, through
    /// <paramref name="normalMatrix"/> (the transpose of the mesh's world-to-local matrix, so a stretched mesh's faces keep their slant).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToWorld(Vector3 local, in Matrix4x4 normalMatrix) => Vector3.TransformNormal(local, normalMatrix);

    /// <summary>The channel times the light held at 1, rounded to the nearest, halves up, as the renderer stores a colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte Scale(byte channel, float light) => (byte)((channel * MathF.Min(light, 1f)) + 0.5f);
}
