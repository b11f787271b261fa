/*
 * Checks the light on a flat face: the ambient light plus a part of the sun that depends on the
 * angle of the normal, multiplied into the face's colour with alpha left alone. A second test
 * checks that FaceLight.ToWorld keeps a normal square to its face when the mesh is stretched
 * unevenly.
 */
using Helm.Raylib;
using RlColor = Raylib_cs.Color;

namespace Helm.Tests;

public sealed class FaceLightTests
{
    private static readonly Vector3 ToSun = -FaceLight.SunDirection;

    /// <summary>
    /// The full sun adds 0.8, so ambient 0.1 gives 0.9 and 200 becomes 180. In the last case a
    /// sideways 0.75 added to a unit vector gives length 1.25 and a cosine of 0.8; 0.8 times 0.8 is
    /// 0.64, and 200 becomes 128.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, byte[]> Faces => new()
    {
        // (what, normal, ambient, the lit colour of (200, 100, 50, 128)); halves round up, as the renderer's do.
        { "turned to the sun: ambient and the whole sun", ToSun, new Vector3(0.2f), [200, 100, 50, 128] },
        { "turned from the sun: the ambient light alone", -ToSun, new Vector3(0.25f), [50, 25, 13, 128] },
        { "the normal's length does not matter", ToSun * 7f, new Vector3(0.1f), [180, 90, 45, 128] },
        { "a line has no normal and takes the whole sun", Vector3.Zero, new Vector3(0.1f), [180, 90, 45, 128] },
        { "light past white is held at the colour", ToSun, new Vector3(1f), [200, 100, 50, 128] },
        { "each channel of the ambient light on its own", -ToSun, new Vector3(1f, 0.5f, 0f), [200, 50, 0, 128] },
        { "a face turned part way gets part of the sun", ToSun + (Vector3.Normalize(new Vector3(-ToSun.Z, 0f, ToSun.X)) * 0.75f), Vector3.Zero, [128, 64, 32, 128] },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void AFaceIsLitByTheAmbientLightAndTheSun(string what, Vector3 normal, Vector3 ambient, byte[] expected)
    {
        var lit = FaceLight.Lit(new RlColor(200, 100, 50, 128), ambient, normal);

        Assert.True(expected.SequenceEqual(new[] { lit.R, lit.G, lit.B, lit.A }), $"{what}: ({lit.R}, {lit.G}, {lit.B}, {lit.A})");
    }

    [Fact]
    public void AStretchedMeshKeepsItsFacesNormalsSquareToTheFaces()
    {
        // The face x + y = 1 of a mesh stretched twice along x and turned: its normal must stay square to the face.
        var localToWorld = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3f, 0f, 1f);
        // Normals need the transposed inverse. Leaving the turn aside, the plain matrix takes (1,
        // 1, 0) to (2, 1, 0) and the edge (1, -1, 0) to (2, -1, 0), whose dot product is 3; the
        // inverse gives (0.5, 1, 0) and a dot product of 0.
        Assert.True(Matrix4x4.Invert(localToWorld, out var worldToLocal));

        var normal = FaceLight.ToWorld(new Vector3(1f, 1f, 0f), Matrix4x4.Transpose(worldToLocal));
        // These two directions lie in the face, so a vector square to both can differ from the
        // true normal in sign and length alone.
        var alongFace = Vector3.TransformNormal(new Vector3(1f, -1f, 0f), localToWorld);
        var acrossFace = Vector3.TransformNormal(new Vector3(0f, 0f, 1f), localToWorld);

        Assert.Equal(0f, Vector3.Dot(normal, alongFace), 4);
        Assert.Equal(0f, Vector3.Dot(normal, acrossFace), 4);
        // Transform adds the translation, which is taken off again to leave a direction; the
        // positive dot product then settles the sign.
        Assert.True(Vector3.Dot(normal, Vector3.Transform(new Vector3(1f, 1f, 0f), localToWorld) - localToWorld.Translation) > 0f, "the normal points out of the face");
    }
}
