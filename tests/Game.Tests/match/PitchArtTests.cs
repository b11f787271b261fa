/*
 * Builds the ball, the stadium and the pitch markings from code and inspects the resulting
 * transforms, renderers and materials. The ball test moves the ball by hand and steps the engine,
 * since the roll is worked out from the travel between frames. The stadium and marking tests only
 * read what was built, without stepping. Covers turns a ground point into a mark's local space,
 * which lets the marking test ask whether a place on the pitch is painted.
 */
using System.Numerics;
using Game.Match;
using Helm;

namespace Game.Tests.match;

/// <summary>The ball's roll and the pitch's markings, on a bare engine.</summary>
[Collection("broker")]
public sealed class PitchArtTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // The owner is static and would outlive this host, leaving later tests with a held ball.
        Ball.owner = null;
        host.Dispose();
    }

    [Fact]
    public void AFreeBallRollsWithItsTravelAndAHeldOneDoesNot()
    {
        var ball = MatchBlueprints.BuildBall();
        // Physics must not move the ball, so that its travel is exactly what the test sets.
        ball.GetComponent<Rigidbody>()!.isKinematic = true;
        host.Step();
        var mesh = ball.ballMesh!;
        var patches = ball.transform.Find("Pivot/Patches")!;

        // A quarter turn's travel along +x: the top of the ball comes round to its front.
        ball.transform.position += new Vector3(MatchBlueprints.BallRadius * MathF.PI / 2f, 0f, 0f);
        host.Step();
        var top = Vector3.Transform(Vector3.UnitY, mesh.rotation);
        Assert.True(Vector3.Distance(Vector3.UnitX, top) < 1e-3f, "the top turned to " + top);
        // The patches are not children of the mesh, so they must be given the same rotation to
        // turn with it.
        Assert.Equal(mesh.localRotation, patches.localRotation);
        Assert.Equal(0, mesh.childCount);

        Ball.owner = new SceneObject("Owner").AddComponent<Player>();
        var held = mesh.rotation;
        // The ball travels again, now with an owner, and its rotation must stay exactly as it was.
        ball.transform.position += new Vector3(0f, 0f, 1f);
        host.Step();
        Assert.Equal(held, mesh.rotation);
    }

    [Fact]
    public void TheStadiumsSeeThroughPartsDrawAfterItsOpaqueOnesAndTheNetsAreSeeThrough()
    {
        var root = new SceneObject("Stadium");
        StadiumModel.Build(root);
        var renderers = root.GetComponentsInChildren<MeshRenderer>();

        // The comparison holds both ways: a see-through part in an opaque queue fails, and so does
        // an opaque part in a later queue.
        Assert.All(renderers, renderer => Assert.True(
            renderer.color.a < 1f == renderer.material.renderQueue > Shader.LastOpaqueQueue,
            renderer.name + " with alpha " + renderer.color.a + " is in queue " + renderer.material.renderQueue));
        Assert.Equal(8, renderers.Count(renderer => renderer.name == "Net" && renderer.material.renderQueue > Shader.LastOpaqueQueue));
    }

    [Fact]
    public void TheMarkingsCloseTheirCirclesAndKeepThePenaltyArcOutsideTheArea()
    {
        var root = new SceneObject("Stadium");
        PitchMarkings.Build(root.transform, StadiumModel.HalfLength, StadiumModel.HalfWidth, Color.white);
        var marks = root.GetComponentsInChildren<MeshRenderer>();
        Assert.All(marks, mark => Assert.Null(mark.GetComponent<Collider>()));
        // Marks lie on the ground or at most 0.02 above it.
        Assert.All(marks, mark => Assert.InRange(mark.transform.position.Y, 0f, 0.02f));

        // Around the centre circle the marks' ends meet: every point of the circle lies on a mark.
        for (var degrees = 0f; degrees < 360f; degrees += 1f)
        {
            var angle = degrees * HelmMath.Deg2Rad;
            var point = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * PitchMarkings.CentreCircleRadius;
            Assert.Contains(marks, mark => Covers(mark, point));
        }

        foreach (var sign in new[] { -1f, 1f })
        {
            // The circle about the penalty spot shows beyond the area's front line and nowhere inside the area.
            var spot = sign * (StadiumModel.HalfLength - PitchMarkings.PenaltySpotDistance);
            // Subtracting along the sign moves from the spot towards the centre of the pitch,
            // where the arc must show. The next two points, beside the spot and towards the goal,
            // lie inside the area and must stay bare.
            Assert.Contains(marks, mark => Covers(mark, new Vector3(spot - (sign * PitchMarkings.CentreCircleRadius), 0f, 0f)));
            Assert.DoesNotContain(marks, mark => Covers(mark, new Vector3(spot, 0f, PitchMarkings.CentreCircleRadius)));
            Assert.DoesNotContain(marks, mark => Covers(mark, new Vector3(spot + (sign * PitchMarkings.CentreCircleRadius), 0f, 0f)));
            // A point 0.57 in from both the goal line and the side line must be painted, at each
            // end of the pitch.
            Assert.Contains(marks, mark => Covers(mark, new Vector3(sign * (StadiumModel.HalfLength - 0.57f), 0f, StadiumModel.HalfWidth - 0.57f)));
        }
    }

    /// <summary>Whether the flat mark covers the ground point (its height aside).</summary>
    private static bool Covers(MeshRenderer mark, Vector3 point)
    {
        // The point is given the mark's own height first, so the small lift of a mark above the
        // ground cannot affect the result.
        var local = mark.transform.InverseTransformPoint(new Vector3(point.X, mark.transform.position.Y, point.Z));
        var round = mark.primitive == PrimitiveType.Cylinder;
        // Shapes are one unit across in local space: a cylinder covers a radius of 0.5, hence 0.25
        // squared, in X and Z. Other marks are flat in their local X and Y, each reaching 0.5 from
        // the middle.
        return round ? (local.X * local.X) + (local.Z * local.Z) <= 0.25f : MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Y) <= 0.5f;
    }
}
