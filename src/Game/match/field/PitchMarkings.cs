using Helm;

namespace Game.Match;

/// <summary>
/// The white markings of the pitch, in proportion to its 40 by 24: the touch and goal lines, the halfway line, the
/// centre circle and spot, at each end the penalty area with its spot and arc and the goal area, and the four
/// corner arcs. The spots stay small enough that nothing but the ball makes a solid white blob on screen.
/// </summary>
public static class PitchMarkings
{
    public const float LineWidth = 0.15f;
    public const float CentreCircleRadius = 3.4f;
    public const float PenaltyAreaDepth = 6f;
    public const float PenaltyAreaHalfWidth = 7f;
    public const float GoalAreaDepth = 2f;
    public const float GoalAreaHalfWidth = 4.2f;
    public const float PenaltySpotDistance = 4.2f;
    public const float CornerArcRadius = 0.8f;
    public const float SpotSize = 0.2f;

    /// <summary>Just above the grass, whose top is at height 0.</summary>
    private const float Height = 0.012f;

    public static void Build(Transform parent, float halfLength, float halfWidth, Color colour)
    {
        var markings = new SceneObject("Markings", parent).transform;
        Line(markings, -halfLength, -halfWidth, halfLength, -halfWidth, colour);
        Line(markings, -halfLength, halfWidth, halfLength, halfWidth, colour);
        Line(markings, -halfLength, -halfWidth, -halfLength, halfWidth, colour);
        Line(markings, halfLength, -halfWidth, halfLength, halfWidth, colour);
        Line(markings, 0f, -halfWidth, 0f, halfWidth, colour);
        GroundMarks.Arc(markings, Vector3.Zero, CentreCircleRadius, 0f, 360f, 32, LineWidth, colour, Height);
        Spot(markings, Vector3.Zero, colour);
        foreach (var sign in new[] { -1f, 1f })
        {
            End(markings, sign * halfLength, sign, colour);
            GroundMarks.Arc(markings, new Vector3(sign * halfLength, 0f, -halfWidth), CornerArcRadius, sign < 0f ? 0f : 90f, sign < 0f ? 90f : 180f, 4, LineWidth, colour, Height);
            GroundMarks.Arc(markings, new Vector3(sign * halfLength, 0f, halfWidth), CornerArcRadius, sign < 0f ? 270f : 180f, sign < 0f ? 360f : 270f, 4, LineWidth, colour, Height);
        }
    }

    /// <summary>One end's areas; <paramref name="sign"/> points from the centre to this end's goal line at <paramref name="goalLine"/>.</summary>
    private static void End(Transform markings, float goalLine, float sign, Color colour)
    {
        var penalty = goalLine - (sign * PenaltyAreaDepth);
        Line(markings, goalLine, -PenaltyAreaHalfWidth, penalty, -PenaltyAreaHalfWidth, colour);
        Line(markings, goalLine, PenaltyAreaHalfWidth, penalty, PenaltyAreaHalfWidth, colour);
        Line(markings, penalty, -PenaltyAreaHalfWidth, penalty, PenaltyAreaHalfWidth, colour);
        var goalArea = goalLine - (sign * GoalAreaDepth);
        Line(markings, goalLine, -GoalAreaHalfWidth, goalArea, -GoalAreaHalfWidth, colour);
        Line(markings, goalLine, GoalAreaHalfWidth, goalArea, GoalAreaHalfWidth, colour);
        Line(markings, goalArea, -GoalAreaHalfWidth, goalArea, GoalAreaHalfWidth, colour);
        var spot = new Vector3(goalLine - (sign * PenaltySpotDistance), 0f, 0f);
        Spot(markings, spot, colour);

        // The arc shows only outside the area: where the circle about the spot passes the area's front line.
        var half = MathF.Acos((PenaltyAreaDepth - PenaltySpotDistance) / CentreCircleRadius) * HelmMath.Rad2Deg;
        var facing = sign < 0f ? 0f : 180f;
        GroundMarks.Arc(markings, spot, CentreCircleRadius, facing - half, facing + half, 10, LineWidth, colour, Height);
    }

    private static void Line(Transform markings, float x1, float z1, float x2, float z2, Color colour)
    {
        // Each line runs on by half its width, so the corners close.
        var along = Vector3.Normalize(new Vector3(x2 - x1, 0f, z2 - z1)) * (LineWidth / 2f);
        GroundMarks.Line(markings, new Vector3(x1, 0f, z1) - along, new Vector3(x2, 0f, z2) + along, LineWidth, colour, Height);
    }

    private static void Spot(Transform markings, Vector3 at, Color colour)
    {
        var spot = new SceneObject("Spot", markings);
        spot.transform.localPosition = new Vector3(at.X, Height, at.Z);
        spot.transform.localScale = new Vector3(SpotSize, 0.005f, SpotSize);
        var renderer = spot.AddComponent<MeshRenderer>();
        renderer.primitive = PrimitiveType.Cylinder;
        renderer.color = colour;
    }
}
