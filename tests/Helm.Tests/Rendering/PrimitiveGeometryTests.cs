/*
 * Checks the geometry for round and boxy primitives and the arithmetic that sizes them on screen.
 * The mesh tests walk faces or triangles one at a time and test winding, closure and shape. The
 * viewer tests move the eye into the primitive's own space with LocalEye, ask the mesh which faces
 * it would show, then reach the same answer separately in world space through FacesEye and compare
 * the two. An eye is a Vector4 there: w 1 marks a point, w 0 a direction towards a viewer at
 * infinity. The remaining tests compare ScreenScale with values worked out by hand.
 */
namespace Helm.Tests;

/// <summary>The geometry a backend draws small primitives with: spheres by their size on screen, a cube's faces by where its viewer stands.</summary>
public sealed class PrimitiveGeometryTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]
    [InlineData(30f)]
    [InlineData(500f)]
    public void EverySphereLevelIsAClosedSurfaceOfFlatFacesOnTheUnitSphereWoundOutwards(float pixels)
    {
        // Corners holds four entries a face with no index list, so a face's number is its first
        // corner's index divided by 4.
        var corners = SphereMesh.For(pixels).Corners;
        Assert.Equal(0, corners.Length % 4);
        // Keyed by exact positions, so two neighbouring faces must give their shared corners
        // identical floats; a rounding difference would show up as a hole.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var i = 0; i < corners.Length; i += 4)
        {
            var drawn = 0;

            // Drawn as the triangles (0, 1, 2) and (0, 2, 3); at a pole one of them has no area and shows nothing.
            foreach (var (a, b, c) in new[] { (corners[i], corners[i + 1], corners[i + 2]), (corners[i], corners[i + 2], corners[i + 3]) })
            {
                var normal = Vector3.Cross(b - a, c - a);
                if (normal.Length() < 1e-5f)
                {
                    continue;
                }

                drawn++;
                // The sphere is centred on the origin, so the sum of a triangle's corners points
                // away from the centre and an outward normal has a positive dot product with it.
                Assert.True(Vector3.Dot(normal, a + b + c) > 0f, $"face {i / 4} faces inwards");
                foreach (var edge in new[] { (a, b), (b, c), (c, a) })
                {
                    // The diagonal between the two triangles is entered as (2, 0) by the first and
                    // (0, 2) by the second, so it pairs with itself and needs no exception below.
                    edges[edge] = edges.GetValueOrDefault(edge) + 1;
                }
            }

            Assert.True(drawn > 0, $"face {i / 4} is degenerate");
            // The cross product of the two diagonals gives a usable normal even at a pole, where
            // two neighbouring corners coincide and a product of two sides could be zero.
            var plane = Vector3.Normalize(Vector3.Cross(corners[i + 2] - corners[i], corners[i + 3] - corners[i + 1]));
            for (var k = 0; k < 4; k++)
            {
                Assert.Equal(0.5f, corners[i + k].Length(), 4);

                // Flat: the light is worked out once for the whole face.
                Assert.Equal(0f, Vector3.Dot(plane, corners[i + k] - corners[i]), 4);
            }
        }

        // Closed and consistently wound: every edge is met once each way round.
        foreach (var ((from, to), count) in edges)
        {
            // A count of 2 would mean that two faces run along the edge in the same direction, so
            // one of them is wound the wrong way or overlaps the other.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"edge {from} to {to} borders a hole");
        }
    }

    [Fact]
    public void ASphereGetsMoreFacesTheLargerItShows()
    {
        var previous = 0;
        // Steps through 18 sizes from 1 to about 985 pixels. Equal counts are accepted, because
        // neighbouring sizes may share a level.
        for (var pixels = 1f; pixels <= 1000f; pixels *= 1.5f)
        {
            var faces = SphereMesh.For(pixels).Corners.Length / 4;
            Assert.True(faces >= previous, $"{pixels} px drew {faces} faces, fewer than a smaller sphere");
            previous = faces;
        }

        Assert.True(SphereMesh.For(9f).Corners.Length / 4 <= 50, "a head a few pixels wide is drawn with fifty faces at most");
        Assert.True(SphereMesh.For(200f).Corners.Length / 4 >= 150, "a head filling a portrait stays round");
    }

    /// <summary>
    /// Each row is a name, the sphere's matrix, the eye in world space and the least share of
    /// corners to be kept, in percent. From 0.8 away a sphere of radius 0.5 shows only (1 - 0.5 /
    /// 0.8) / 2, about 19 percent of its surface, hence the low bound of 1 in that row.
    /// </summary>
    public static TheoryData<string, Matrix4x4, Vector4, int> SphereViewers => new()
    {
        { "far along +z", Matrix4x4.Identity, new Vector4(0f, 0f, 40f, 1f), 30 },
        { "from above, squashed and turned", Matrix4x4.CreateScale(0.37f, 0.22f, 0.36f) * Matrix4x4.CreateRotationY(2.1f), new Vector4(0.3f, 9f, -0.4f, 1f), 30 },
        { "mirrored through the XY plane", Matrix4x4.CreateScale(1f, 1f, -1f) * Matrix4x4.CreateTranslation(2f, 0f, 3f), new Vector4(-5f, 3f, 7f, 1f), 30 },
        { "orthographic, looking down -y", Matrix4x4.CreateScale(2f), new Vector4(0f, 1f, 0f, 0f), 30 },
        { "close up: less than half shows", Matrix4x4.Identity, new Vector4(0f, 0f, 0.8f, 1f), 1 },
        { "inside: nothing faces the eye", Matrix4x4.Identity, new Vector4(0.1f, 0f, 0.1f, 1f), 0 },
    };

    /// <summary>
    /// The sphere's faces a viewer is given are those back-face culling would keep of the whole sphere drawn
    /// through the same matrix: judged in world space, face by face, against the viewer there.
    /// </summary>
    [Theory]
    [MemberData(nameof(SphereViewers))]
    public void ASphereGivesTheFacesTurnedTowardsItsViewer(string where, Matrix4x4 localToWorld, Vector4 worldEye, int atLeast)
    {
        var localEye = LocalEye(localToWorld, worldEye);
        // A negative determinant means that the matrix reflects, which reverses the winding of the
        // triangles it transforms.
        var mirrored = localToWorld.GetDeterminant() < 0f;
        foreach (var pixels in new[] { 5f, 30f, 500f })
        {
            var sphere = SphereMesh.For(pixels);
            // Sized for the most detailed level, so one length serves whichever level the pixel
            // size picks.
            var into = new int[SphereMesh.MostFaces];
            // FacingFaces writes face numbers into the array and returns how many it wrote; times
            // 4 makes that a corner count, comparable with Corners.Length.
            var count = 4 * sphere.FacingFaces(localEye, into);
            // Only the written front part is read. The entries behind it are still 0 and would
            // otherwise pass for face 0.
            var kept = into[..(count / 4)].ToHashSet();

            var expected = 0;
            for (var i = 0; i < sphere.Corners.Length; i += 4)
            {
                var world = sphere.Corners[i..(i + 4)].Select(corner => Vector3.Transform(corner, localToWorld)).ToArray();

                // The face's drawn triangle with an area (at a pole one has none).
                var (a, b, c) = Vector3.Cross(world[1] - world[0], world[2] - world[0]).Length() > 1e-6f ? (world[0], world[1], world[2]) : (world[0], world[2], world[3]);
                // The face is flat, so the one triangle with an area answers for the whole of it.
                var faces = FacesEye(a, b, c, mirrored, worldEye);
                expected += faces ? 4 : 0;
                Assert.True(faces == kept.Contains(i / 4), $"{where}, {pixels} px: face {i / 4} {(faces ? "left out" : "kept")}");
            }

            // Catches a face number written twice, which the set above would hide.
            Assert.Equal(expected, count);
            Assert.True(count >= atLeast * sphere.Corners.Length / 100, $"{where}, {pixels} px: {count} of {sphere.Corners.Length} corners kept");
            // A viewer outside sees at most half of a smooth sphere; the extra tenth leaves room
            // for the flat faces along the rim.
            Assert.True(count <= sphere.Corners.Length * 0.6f, $"{where}, {pixels} px: {count} of {sphere.Corners.Length} corners kept, more than a half and its rim");
        }
    }

    public static TheoryData<string, Matrix4x4, Vector4, int> CylinderViewers => new()
    {
        // (where, the cylinder's place, the viewer in world space, how many sides at least it sees)
        { "far along +x: sides only", Matrix4x4.Identity, new Vector4(40f, 0f, 0f, 1f), 7 },
        { "a spot on the ground seen from above and aside", Matrix4x4.CreateScale(0.3f, 0.005f, 0.3f) * Matrix4x4.CreateTranslation(2f, 0f, 3f), new Vector4(-6f, 9f, -12f, 1f), 7 },
        { "mirrored through the XY plane, from below", Matrix4x4.CreateScale(1f, 1f, -1f) * Matrix4x4.CreateTranslation(2f, 0f, 3f), new Vector4(-5f, -3f, 7f, 1f), 7 },
        { "orthographic, looking down -y: the top alone", Matrix4x4.CreateScale(2f), new Vector4(0f, 1f, 0f, 0f), 0 },
        { "inside: nothing faces the eye", Matrix4x4.Identity, new Vector4(0.1f, 0.3f, 0.1f, 1f), 0 },
    };

    /// <summary>
    /// The cylinder's sides and ends a viewer is given are those back-face culling would keep of the whole cylinder
    /// drawn through the same matrix, as the backend draws it: judged in world space, triangle by triangle.
    /// </summary>
    [Theory]
    [MemberData(nameof(CylinderViewers))]
    public void ACylinderGivesTheSidesAndEndsTurnedTowardsItsViewer(string where, Matrix4x4 localToWorld, Vector4 worldEye, int atLeast)
    {
        var localEye = LocalEye(localToWorld, worldEye);
        var mirrored = localToWorld.GetDeterminant() < 0f;
        // The answer is a bit mask: bit i for side i, plus the Bottom and Top bits.
        var faces = CylinderMesh.Facing(localEye);

        bool Seen(Vector3 a, Vector3 b, Vector3 c) =>
            FacesEye(Vector3.Transform(a, localToWorld), Vector3.Transform(b, localToWorld), Vector3.Transform(c, localToWorld), mirrored, worldEye);

        var triangles = 0;
        for (var i = 0; i < CylinderMesh.Sides; i++)
        {
            // The triangles as the backend winds them: the bottom's fan, the side's two halves, the top's fan.
            var (w1, w2) = (CylinderMesh.Rim[i], CylinderMesh.Rim[i + 1]);
            // Rim needs Sides + 1 entries, because i + 1 reaches Sides on the last turn. Lifting
            // the two rim points to y 1 gives the upper corners of the side.
            var (w3, w4) = (w1 with { Y = 1f }, w2 with { Y = 1f });
            var side = Seen(w1, w2, w3);
            // Both halves of a side lie in one plane, so they must agree; otherwise a single bit
            // could not stand for the side.
            Assert.Equal(side, Seen(w2, w4, w3));
            Assert.True(side == ((faces & (1 << i)) != 0), $"{where}: side {i} {(side ? "left out" : "kept")}");
            Assert.True(Seen(-Vector3.UnitY, w2, w1) == ((faces & CylinderMesh.Bottom) != 0), $"{where}: the bottom's triangle {i}");
            Assert.True(Seen(Vector3.UnitY, w3, w4) == ((faces & CylinderMesh.Top) != 0), $"{where}: the top's triangle {i}");
            // A side adds two triangles. An end adds one on each turn, so a visible end comes to
            // Sides triangles by the end of the loop.
            triangles += (side ? 2 : 0) + ((faces & CylinderMesh.Bottom) != 0 ? 1 : 0) + ((faces & CylinderMesh.Top) != 0 ? 1 : 0);
        }

        Assert.Equal(triangles, CylinderMesh.Triangles(faces));
        // Bottom - 1 masks the bits below Bottom, which leaves the sides alone as long as both end
        // bits lie above them.
        Assert.True(BitOperations.PopCount((uint)(faces & (CylinderMesh.Bottom - 1))) >= atLeast, $"{where}: {Convert.ToString(faces, 2)}");
        // Half the sides make Sides triangles and one end makes another Sides; the 2 spare
        // triangles allow one more side at the rim.
        Assert.True(CylinderMesh.Triangles(faces) <= (CylinderMesh.Sides * 2) + 2, $"{where}: more than half the sides and an end: {Convert.ToString(faces, 2)}");
    }

    /// <summary>
    /// With the All mask each side counts two triangles and each end a fan of Sides, so the total
    /// is four times Sides.
    /// </summary>
    [Fact]
    public void ACylinderThatCannotBePlacedDrawsEverySideAndBothEnds() =>
        Assert.Equal((CylinderMesh.Sides * 2) + (CylinderMesh.Sides * 2), CylinderMesh.Triangles(CylinderMesh.All));

    [Fact]
    public void EveryCubeFaceIsWoundOutwardsAndEveryEdgeJoinsTwoFaces()
    {
        for (var face = 0; face < 6; face++)
        {
            var quad = CubeFaces.Quads[face].Select(i => CubeFaces.Corners[i]).ToArray();
            var normal = CubeFaces.Normals[face];
            // The faces lie half a unit from the origin along their normals. Halves are exact in
            // floating point, so no tolerance is needed.
            Assert.All(quad, corner => Assert.Equal(0.5f, Vector3.Dot(corner, normal)));
            Assert.True(Vector3.Dot(Vector3.Cross(quad[1] - quad[0], quad[2] - quad[0]), normal) > 0f, $"face {face} faces inwards");
            // Both halves of the quad are tested, since a wrong order of the last corner would
            // turn only the second triangle round.
            Assert.True(Vector3.Dot(Vector3.Cross(quad[2] - quad[0], quad[3] - quad[0]), normal) > 0f, $"face {face}'s second half faces inwards");
        }

        Assert.Equal(12, CubeFaces.Edges.Length);
        // An edge carries a mask of the faces it borders, and two set bits mean that it joins
        // exactly two.
        Assert.All(CubeFaces.Edges, edge => Assert.Equal(2, BitOperations.PopCount((uint)edge.faces)));
        // Length 1 rules out a diagonal, which would measure about 1.41 across a face.
        Assert.All(CubeFaces.Edges, edge => Assert.Equal(1f, Vector3.Distance(CubeFaces.Corners[edge.from], CubeFaces.Corners[edge.to])));
    }

    /// <summary>
    /// The masks use bits 0 to 5 for +x, -x, +y, -y, +z, -z. A face counts once the eye is more
    /// than 0.5 out along its normal: (0.2, -3, 0.1) passes only the -y plane, giving 0b001000. An
    /// eye inside passes none, and the answer is then every face.
    /// </summary>
    public static TheoryData<string, Vector3, int> Eyes => new()
    {
        { "far along +x: the +x face", new Vector3(5f, 0f, 0f), 0b000001 },
        { "below: the -y face", new Vector3(0.2f, -3f, 0.1f), 0b001000 },
        { "above and in front: +y and +z", new Vector3(0f, 4f, 2f), 0b010100 },
        { "off a corner: three faces", new Vector3(-2f, 2f, -2f), 0b100110 },
        { "just in front of the +z face", new Vector3(0f, 0f, 0.51f), 0b010000 },
        { "inside: every face", new Vector3(0.1f, -0.2f, 0.3f), CubeFaces.All },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void AViewerSeesTheFacesWhosePlanesItStandsInFrontOf(string where, Vector3 eye, int faces) =>
        Assert.True(CubeFaces.FacingPoint(eye) == faces, where + ": " + Convert.ToString(CubeFaces.FacingPoint(eye), 2));

    /// <summary>
    /// The vector is the way the viewer looks, so it shows the opposite faces: looking along (1,
    /// -1, 1) shows -x, +y and -z, 0b100110. A zero direction singles out no face and gives all of
    /// them.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, 0b000100)]
    [InlineData(1f, -1f, 1f, 0b100110)]
    [InlineData(0f, 0f, 0f, CubeFaces.All)]
    public void AnOrthographicViewerSeesTheFacesTurnedAgainstItsDirection(float x, float y, float z, int faces) =>
        Assert.Equal(faces, CubeFaces.FacingDirection(new Vector3(x, y, z)));

    [Fact]
    public void APerspectiveViewShowsTheWorldSmallerWithDepthAlongItsAxis()
    {
        // The forward vector has length 2 on purpose of the check: used without normalising, it
        // would double the depth and give 18 where 36 is expected.
        var view = new CameraView { position = Vector3.Zero, forward = new Vector3(0f, 0f, 2f), fieldOfView = 90f };

        // At depth 10 a 90 degree view is 20 units tall: 720 pixels over 20.
        Assert.Equal(36f, ScreenScale.PixelsPerUnit(view, new Vector3(0f, 0f, 10f), 720f), 3);
        // Moving sideways at the same depth leaves the scale unchanged, so depth is measured along
        // the axis and not as distance from the eye.
        Assert.Equal(36f, ScreenScale.PixelsPerUnit(view, new Vector3(6f, -4f, 10f), 720f), 3);
        Assert.Equal(18f, ScreenScale.PixelsPerUnit(view, new Vector3(0f, 0f, 20f), 720f), 3);
        // A point behind the eye, or at depth 0 as on the next line, has no finite size on screen
        // and gives infinity.
        Assert.Equal(float.PositiveInfinity, ScreenScale.PixelsPerUnit(view, new Vector3(0f, 0f, -1f), 720f));
        Assert.Equal(float.PositiveInfinity, ScreenScale.PixelsPerUnit(view, Vector3.Zero, 720f));
    }

    [Fact]
    public void AnOrthographicViewShowsTheWorldAtOneScale()
    {
        var view = new CameraView { orthographic = true, orthographicSize = 5f, forward = Vector3.UnitZ };
        // The orthographic size is half the view's height: 720 pixels over 10 units is 72,
        // whatever the depth.
        Assert.Equal(72f, ScreenScale.PixelsPerUnit(view, new Vector3(3f, 1f, 100f), 720f));
        Assert.Equal(float.PositiveInfinity, ScreenScale.PixelsPerUnit(view with { orthographicSize = 0f }, Vector3.Zero, 720f));
    }

    [Fact]
    public void AScaledTurnedAndMovedPrimitiveKeepsItsScaleAsAxisLengths()
    {
        // The scale comes first in the product, so the first three rows are the turned axes at
        // their scaled lengths; rotation keeps those lengths and the translation sits in the
        // fourth row.
        var matrix = Matrix4x4.CreateScale(0.04f, 2.4f, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(20f, 1f, -3f);
        var lengths = ScreenScale.AxisLengths(matrix);
        Assert.Equal(0.04f, lengths.X, 4);
        Assert.Equal(2.4f, lengths.Y, 4);
        Assert.Equal(0.5f, lengths.Z, 4);
    }

    /// <summary>
    /// The viewer at <paramref name="worldEye"/> (a point, w 1, or the direction to it at infinity, w 0) in the space
    /// of the primitive placed by <paramref name="localToWorld"/>.
    /// </summary>
    private static Vector4 LocalEye(Matrix4x4 localToWorld, Vector4 worldEye)
    {
        Assert.True(Matrix4x4.Invert(localToWorld, out var worldToLocal));
        // A direction must not pick up the translation, so it goes through TransformNormal and
        // keeps w 0, while a point takes the full transform.
        return worldEye.W == 0f
            ? new Vector4(Vector3.TransformNormal(new Vector3(worldEye.X, worldEye.Y, worldEye.Z), worldToLocal), 0f)
            : new Vector4(Vector3.Transform(new Vector3(worldEye.X, worldEye.Y, worldEye.Z), worldToLocal), 1f);
    }

    /// <summary>
    /// Whether the world-space triangle (a, b, c), wound outwards before a <paramref name="mirrored"/> matrix turned
    /// it round, faces the viewer.
    /// </summary>
    private static bool FacesEye(Vector3 a, Vector3 b, Vector3 c, bool mirrored, Vector4 worldEye)
    {
        // The reflected triangle's cross product points inwards, so it is negated to point
        // outwards again.
        var outwards = Vector3.Cross(b - a, c - a) * (mirrored ? -1f : 1f);
        // Any point of the triangle's plane would do as the start of the line to the eye, since
        // the sign of the dot product is the same for all of them.
        var toEye = worldEye.W == 0f ? new Vector3(worldEye.X, worldEye.Y, worldEye.Z) : new Vector3(worldEye.X, worldEye.Y, worldEye.Z) - a;
        // A triangle seen exactly edge-on gives 0 and counts as turned away.
        return Vector3.Dot(outwards, toEye) > 0f;
    }
}
