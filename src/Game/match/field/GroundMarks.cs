using Helm;

namespace Game.Match;

/// <summary>
/// Flat marks laid on the ground as thin quads: straight lines, arcs and rings, for the pitch's markings and the
/// rings drawn around players. Marks only show; they carry no collider.
/// </summary>
public static class GroundMarks
{
    /// <summary>A straight strip from <paramref name="from"/> to <paramref name="to"/> (their height is ignored).</summary>
    public static MeshRenderer Line(Transform parent, Vector3 from, Vector3 to, float width, Color colour, float height)
    {
        var along = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        var centre = new Vector3((from.X + to.X) / 2f, height, (from.Z + to.Z) / 2f);
        var yaw = MathF.Atan2(-along.Z, along.X) * HelmMath.Rad2Deg;
        return Strip(parent, centre, along.Length(), width, yaw, colour);
    }

    /// <summary>
    /// An arc about <paramref name="centre"/> from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>
    /// (0 along +x, 90 along +z) in <paramref name="segments"/> strips that overlap a little, so it shows no gaps.
    /// </summary>
    public static void Arc(Transform parent, Vector3 centre, float radius, float fromDegrees, float toDegrees, int segments, float width, Color colour, float height)
    {
        var step = (toDegrees - fromDegrees) / segments;
        var length = (2f * radius * MathF.Sin(MathF.Abs(step) * HelmMath.Deg2Rad / 2f)) + (width / 2f);
        for (var i = 0; i < segments; i++)
        {
            var angle = (fromDegrees + (step * (i + 0.5f))) * HelmMath.Deg2Rad;
            var middle = centre + new Vector3(radius * MathF.Cos(angle), 0f, radius * MathF.Sin(angle));
            middle.Y = height;

            // A strip lies along its local x: turned to the tangent of the circle at its middle.
            var tangentYaw = (-angle * HelmMath.Rad2Deg) - 90f;
            Strip(parent, middle, length, width, tangentYaw, colour);
        }
    }

    /// <summary>A whole circle of <paramref name="segments"/> strips about the parent's origin.</summary>
    public static void Ring(Transform parent, float radius, float width, int segments, Color colour, float height) =>
        Arc(parent, Vector3.Zero, radius, 0f, 360f, segments, width, colour, height);

    private static MeshRenderer Strip(Transform parent, Vector3 centre, float length, float width, float yaw, Color colour)
    {
        var strip = new SceneObject("Mark", parent);
        strip.transform.localPosition = centre;

        // The quad stands in its XY plane: tipped flat, its local y runs across the strip.
        strip.transform.localRotation = HelmMath.Euler(90f, yaw, 0f);
        strip.transform.localScale = new Vector3(length, width, 1f);
        var renderer = strip.AddComponent<MeshRenderer>();
        renderer.primitive = PrimitiveType.Quad;
        renderer.color = colour;
        return renderer;
    }
}
