using Helm;

namespace Game.Match;

/// <summary>
/// The predicted flight of a shot: a point every 0.05 s, integrated exactly as the physics step moves the ball
/// (sub-steps of the fixed step divided by the solver iterations, the same drag factor), the landing point and
/// time, and whether and where the shot crosses a goal mouth under the bar.
/// </summary>
public sealed class BallPrediction
{
    /// <summary>Seconds between two predicted points.</summary>
    public const float PointInterval = 0.05f;

    private Vector3[] points = new Vector3[64];

    public Vector3 landingZone2 { get; private set; }

    public Vector3 initialVelocity { get; private set; }

    /// <summary>Degrees between the launch velocity and its horizontal part.</summary>
    public float initialAngle { get; private set; }

    public float timeToLand { get; private set; }

    /// <summary>How many points the last prediction holds (P0 to Pn).</summary>
    public int pointCount { get; private set; }

    public bool isShotOnTarget { get; set; }

    public Vector3 goalPosition { get; private set; }

    public bool isShotOnTheRight { get; private set; }

    /// <summary>Game time of the shot.</summary>
    public float shootTime { get; private set; }

    /// <summary>The signed distance <see cref="CorrectImpact"/> found last.</summary>
    public float intersectDist { get; private set; }

    /// <summary>Point <paramref name="index"/> of the flight; points past the end of the prediction are zero.</summary>
    public Vector3 Point(int index) => points[index];

    /// <summary>
    /// Predicts a flight from <paramref name="position"/> at <paramref name="velocity"/>, under the vertical
    /// gravity <paramref name="gravityY"/> (negative), for a ball of radius <paramref name="radius"/> and drag
    /// <paramref name="drag"/>; a rebound estimates the time to land from the ball's height.
    /// </summary>
    public void Compute(Vector3 position, Vector3 velocity, float gravityY, float radius, float drag, bool wallImpact, SideInfos? left, SideInfos? right, float now)
    {
        isShotOnTarget = false;
        landingZone2 = Vector3.Zero;
        goalPosition = Vector3.Zero;
        timeToLand = float.PositiveInfinity;
        shootTime = now;
        initialVelocity = velocity;
        var horizontal = new Vector3(velocity.X, 0f, velocity.Z);
        initialAngle = MatchMath.Angle(velocity, horizontal);
        float estimate;
        if (wallImpact)
        {
            var height = position.Y - radius;
            estimate = (velocity.Y + MathF.Sqrt(MathF.Max(0f, (velocity.Y * velocity.Y) - (2f * gravityY * height)))) / -gravityY;
        }
        else
        {
            estimate = 2f * velocity.Length() * MathF.Sin(initialAngle * HelmMath.Deg2Rad) / -gravityY;
        }

        timeToLand = estimate;
        var n = Math.Max(2, (int)(estimate * 1.3f / PointInterval));
        pointCount = n + 1;
        if (points.Length < pointCount)
        {
            points = new Vector3[pointCount];
        }

        Array.Clear(points, 0, pointCount);
        points[0] = position;
        isShotOnTheRight = velocity.X > 0f;
        var h = Time.fixedDeltaTime / Math.Max(1, Physics.defaultSolverVelocityIterations);
        var keep = 1f - (h * drag);
        var gravity = new Vector3(0f, gravityY, 0f);
        var p = position;
        var v = velocity;
        for (var i = 1; i < n; i++)
        {
            var added = 0f;
            while (added < PointInterval)
            {
                p += (v * h) + (gravity * (0.5f * h * h));
                v = (v + (gravity * h)) * keep;
                added += h;
            }

            points[i] = p;
            var previous = points[i - 1];
            if (p.Y < radius && previous.Y > radius)
            {
                landingZone2 = CorrectImpact(previous, p, new Plane(Vector3.UnitY, -radius));
                var segment = Vector3.Distance(p, previous);
                var fraction = segment > 0f ? Math.Clamp(intersectDist / segment, 0f, 1f) : 0f;
                timeToLand = ((i - 1) * PointInterval) + (PointInterval * fraction);
                return;
            }

            if (isShotOnTheRight && right is not null)
            {
                var bar = right.gkHeightGoal.position;
                if (previous.X < bar.X && bar.X < p.X)
                {
                    var c = CorrectImpact(previous, p, PlaneThrough(-Vector3.UnitX, bar));
                    if (c.Y + radius < bar.Y && c.Z + radius < right.gkZoneTopGoal.position.Z && c.Z - radius > right.gkZoneBotGoal.position.Z)
                    {
                        goalPosition = c;
                        isShotOnTarget = true;
                    }

                    return;
                }
            }
            else if (!isShotOnTheRight && left is not null)
            {
                var bar = left.gkHeightGoal.position;
                if (p.X < bar.X && bar.X < previous.X)
                {
                    var c = CorrectImpact(previous, p, PlaneThrough(Vector3.UnitX, bar));
                    if (c.Y < bar.Y && left.gkZoneBotGoal.position.Z < c.Z && c.Z < left.gkZoneTopGoal.position.Z)
                    {
                        goalPosition = c;
                        isShotOnTarget = true;
                    }

                    return;
                }
            }
        }
    }

    /// <summary>
    /// Where the line through <paramref name="first"/> and <paramref name="second"/> meets <paramref name="plane"/>;
    /// <see cref="intersectDist"/> is the signed distance from the first point along the line (0 when parallel).
    /// </summary>
    public Vector3 CorrectImpact(Vector3 first, Vector3 second, Plane plane)
    {
        var line = second - first;
        var length = line.Length();
        if (length <= 0f)
        {
            intersectDist = 0f;
            return first;
        }

        var direction = line / length;
        var across = Vector3.Dot(plane.Normal, direction);
        if (MathF.Abs(across) < 1e-6f)
        {
            intersectDist = 0f;
            return first;
        }

        intersectDist = -(Vector3.Dot(plane.Normal, first) + plane.D) / across;
        return first + (direction * intersectDist);
    }

    private static Plane PlaneThrough(Vector3 normal, Vector3 point) => new(normal, -Vector3.Dot(normal, point));
}
