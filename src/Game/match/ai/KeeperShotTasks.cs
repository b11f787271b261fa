using System.Numerics;
using Helm;

namespace Game.Match;

/// <summary>Success while the keeper dives.</summary>
public sealed class GKIsJumping : ConditionTask
{
    public SharedGoalKeeper goal = new() { name = KeeperTreeVariables.GoalKeeper };

    public override TreeStatus OnUpdate() => goal.Value is { state: GoalKeeperState.JUMP } ? TreeStatus.Success : TreeStatus.Failure;
}

/// <summary>Success while the ball's current shot is predicted on target.</summary>
public sealed class IsBallShootedInOurDirection : ConditionTask
{
    public SharedBall ball = new() { name = KeeperTreeVariables.Ball, isGlobal = true };

    public override TreeStatus OnUpdate() => ball.Value is { } b && b.Prediction.isShotOnTarget ? TreeStatus.Success : TreeStatus.Failure;
}

/// <summary>Success while a shot flies towards this keeper's goal: team 1 guards the left end, team 2 the right.</summary>
public sealed class IsBallShotedInOurDirection : ConditionTask
{
    public SharedBall ball = new() { name = KeeperTreeVariables.Ball, isGlobal = true };

    public SharedInt team = new() { name = KeeperTreeVariables.Team };

    public override TreeStatus OnUpdate()
    {
        if (ball.Value is not { } b || b.GetBallStates is not (BallStates.IS_SHOOTING_TEAM1 or BallStates.IS_SHOOTING_TEAM2))
        {
            return TreeStatus.Failure;
        }

        var right = b.Prediction.isShotOnTheRight;
        return (team.Value == 1 && !right) || (team.Value == 2 && right) ? TreeStatus.Success : TreeStatus.Failure;
    }
}

/// <summary>
/// Where the ball is for this keeper: 0 in the other half, 2 inside its own keeper zone, 1 between. The zone comes
/// from the stadium's reference points of the keeper's end.
/// </summary>
public sealed class ComputeBallZone : ActionTask
{
    public SharedBall ball = new() { name = KeeperTreeVariables.Ball, isGlobal = true };

    public SharedInt team = new() { name = KeeperTreeVariables.Team };

    public SharedInt zone = new() { name = KeeperTreeVariables.Zone };

    public override TreeStatus OnUpdate()
    {
        if (ball.Value is not { } b || StadiumInfos.Instance is not { center: { } center } infos)
        {
            return TreeStatus.Failure;
        }

        var p = b.transform.position;
        if (Zone(team.Value, p, center.position, infos) is { } z)
        {
            zone.Value = z;
        }

        return TreeStatus.Success;
    }

    /// <summary>The zone of a ball at <paramref name="p"/> for <paramref name="teamNumber"/>'s keeper; null for a team that is neither 1 nor 2.</summary>
    public static int? Zone(int teamNumber, Vector3 p, Vector3 center, StadiumInfos infos)
    {
        switch (teamNumber)
        {
            case 1:
            {
                var side = infos.leftSide;
                return p.X > center.X ? 0 : p.X < side.gkZoneBotCorner.position.X && InBand(p.Z, side) ? 2 : 1;
            }

            case 2:
            {
                var side = infos.rightSide;
                return p.X < center.X ? 0 : p.X > side.gkZoneBotCorner.position.X && InBand(p.Z, side) ? 2 : 1;
            }

            default:
                return null;
        }
    }

    private static bool InBand(float z, SideInfos side) => z > side.gkZoneBotCorner.position.Z && z < side.gkZoneTopCorner.position.Z;
}

/// <summary>
/// Where and when the ball reaches the keeper's plane (the plane through the keeper, across the ball's flat
/// direction): from the predicted flight for a shot on target, else along the ball's line when it heads between
/// the posts; Failure when it heads outside them.
/// </summary>
public sealed class ComputeBallPositionAndTimeLeft : ActionTask
{
    public SharedGoalKeeper goal = new() { name = KeeperTreeVariables.GoalKeeper };

    public SharedBall ball = new() { name = KeeperTreeVariables.Ball, isGlobal = true };

    public SharedInt team = new() { name = KeeperTreeVariables.Team };

    public SharedFloat timeLeft = new() { name = KeeperTreeVariables.TimeLeft };

    public SharedVector3 targetPosition = new() { name = KeeperTreeVariables.TargetPosition };

    public SharedVector3 ballNegativeDirection = new() { name = KeeperTreeVariables.BallNegativeDirection };

    public float intersectDist { get; private set; }

    public override TreeStatus OnUpdate()
    {
        if (goal.Value is not { } keeper || ball.Value is not { } b || StadiumInfos.Instance is not { } infos)
        {
            return TreeStatus.Failure;
        }

        var velocity = b.RB.velocity;
        velocity.Y = 0f;
        if (velocity.LengthSquared() <= 0f)
        {
            return TreeStatus.Failure;
        }

        var n = Vector3.Normalize(velocity);
        ballNegativeDirection.Value = -n;
        var plane = new KeeperPlane(keeper.transform.position, -n);
        var prediction = b.Prediction;
        if (prediction.isShotOnTarget)
        {
            if (Crossing(prediction, plane, Time.time) is { } hit)
            {
                (targetPosition.Value, timeLeft.Value, intersectDist) = hit;
            }

            return TreeStatus.Success;
        }

        var posts = team.Value == 1 ? infos.leftSide : infos.rightSide;
        var origin = b.transform.position;
        if (!Between(origin, n, posts.gkZoneTopGoal.position, posts.gkZoneBotGoal.position))
        {
            return TreeStatus.Failure;
        }

        if (plane.Meet(origin, origin + (1000f * n)) is not { } target)
        {
            return TreeStatus.Failure;
        }

        targetPosition.Value = target;
        var land = prediction.timeToLand;
        var first = prediction.pointCount > 0 ? prediction.Point(0) : origin;
        var whole = Vector3.Distance(first, target);
        timeLeft.Value = land + (land * (whole > 0f ? Math.Clamp(Vector3.Distance(prediction.landingZone2, target) / whole, 0f, 1f) : 0f));
        return TreeStatus.Success;
    }

    /// <summary>
    /// The first segment of the predicted flight that crosses the plane: the meeting point, the time left until
    /// the ball gets there (infinite once that time has passed) and the meeting point's distance along the
    /// segment; null when no segment crosses.
    /// </summary>
    public static (Vector3 Target, float TimeLeft, float Along)? Crossing(BallPrediction prediction, KeeperPlane plane, float now)
    {
        for (var i = 0; i + 1 < prediction.pointCount; i++)
        {
            var a = prediction.Point(i);
            var c = prediction.Point(i + 1);
            if (plane.Facing(c))
            {
                continue;
            }

            if (plane.Meet(a, c) is not { } meet)
            {
                return null;
            }

            var along = Vector3.Distance(a, meet);
            var segment = Vector3.Distance(a, c);
            var t = (BallPrediction.PointInterval * i) + (BallPrediction.PointInterval * (segment > 0f ? Math.Clamp(along / segment, 0f, 1f) : 0f)) - (now - prediction.shootTime);
            return (meet, t < 0f ? float.PositiveInfinity : t, along);
        }

        return null;
    }

    /// <summary>Whether the flat direction <paramref name="n"/> from <paramref name="origin"/> lies inside the cone between the two posts.</summary>
    public static bool Between(Vector3 origin, Vector3 n, Vector3 topPost, Vector3 botPost)
    {
        var t = Flat(topPost - origin);
        var b = Flat(botPost - origin);
        var cone = MatchMath.Angle(t, b);
        return !(cone < MatchMath.Angle(b, n) || cone < MatchMath.Angle(t, n));
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 0f ? Vector3.Normalize(v) : v;
    }
}

/// <summary>The plane through the keeper facing back towards the ball.</summary>
public readonly struct KeeperPlane
{
    public KeeperPlane(Vector3 point, Vector3 normal)
    {
        Point = point;
        Normal = normal;
    }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    /// <summary>The point lies on the side the normal faces (the ball's side).</summary>
    public bool Facing(Vector3 p) => Vector3.Dot(p - Point, Normal) > 0f;

    /// <summary>Where the ray from <paramref name="from"/> through <paramref name="towards"/> meets the plane; null when it runs along it or away.</summary>
    public Vector3? Meet(Vector3 from, Vector3 towards)
    {
        var direction = towards - from;
        var length = direction.Length();
        if (length <= 0f)
        {
            return null;
        }

        direction /= length;
        var across = Vector3.Dot(direction, Normal);
        if (MathF.Abs(across) < 1e-6f)
        {
            return null;
        }

        var distance = Vector3.Dot(Point - from, Normal) / across;
        return distance < 0f ? null : from + (direction * distance);
    }
}
