using System.Numerics;
using Game.Meta;
using Helm;

namespace Game.Match;

/// <summary>The keeper's shared variables and the steps its tasks share.</summary>
public abstract class KeeperAction : ActionTask
{
    /// <summary>The keeper's speed on its line and out of its goal.</summary>
    public const float KeeperSpeed = 6f;

    public SharedGoalKeeper goalKeeper = new() { name = KeeperTreeVariables.GoalKeeper };

    /// <summary>Back to standing: state IDLE, not sent home nor going for the ball, the "Idle" trigger.</summary>
    public static void ResetToIdle(GoalKeeper keeper)
    {
        if (keeper.state == GoalKeeperState.IDLE)
        {
            return;
        }

        keeper.state = GoalKeeperState.IDLE;
        keeper.go_origin = false;
        keeper.stoleBall = false;
        keeper.animator?.SetBool(PlayerAnimations.RunBool, false);
        keeper.animator?.SetTrigger(PlayerAnimations.Idle);
    }

    /// <summary>Turns the keeper's forward towards <paramref name="direction"/> by the fraction <paramref name="t"/> and looks along it.</summary>
    public static void TurnForward(GoalKeeper keeper, Vector3 direction, float t)
    {
        var forward = Vector3.Lerp(keeper.transform.forward, direction, t);
        forward.Y = 0f;
        if (forward.LengthSquared() > 0f)
        {
            keeper.transform.rotation = MatchMath.LookRotation(forward);
        }
    }

    protected static void Strafe(GoalKeeper keeper, float value) => keeper.animator?.SetFloat(KeeperAnimations.Strafe, value);
}

/// <summary>Finds the keeper of the tree's object; also fills the tree's home position and team number from it.</summary>
public sealed class SetGoalKeeper : KeeperAction
{
    public SharedVector3 initPos = new() { name = KeeperTreeVariables.InitPos };

    public SharedInt team = new() { name = KeeperTreeVariables.Team };

    public override void OnAwake() => goalKeeper.Value = GetComponent<GoalKeeper>();

    public override TreeStatus OnUpdate()
    {
        if (goalKeeper.Value is not { } keeper)
        {
            return TreeStatus.Failure;
        }

        initPos.Value = keeper.initialPosition;
        team.Value = keeper.GetTeamID;
        return TreeStatus.Success;
    }
}

/// <summary>Walks back to the home position and stands there.</summary>
public sealed class GKIdleInGoal : KeeperAction
{
    public SharedVector3 initPos = new() { name = KeeperTreeVariables.InitPos };

    public override TreeStatus OnUpdate()
    {
        if (goalKeeper.Value is not { } keeper)
        {
            return TreeStatus.Failure;
        }

        var dt = MatchTime.deltaTime;
        Strafe(keeper, 0f);
        if (Vector3.Distance(keeper.transform.position, initPos.Value) > 0.2f)
        {
            TaskSteps.MoveTowards(keeper, initPos.Value, KeeperSpeed * dt);
            keeper.AddWalkAnimationValue(Globals.speedAnimationRunIncrease * dt);
        }
        else
        {
            ResetToIdle(keeper);
            keeper.AddWalkAnimationValue(-Globals.speedAnimationRunIncrease * dt);
        }

        return TreeStatus.Success;
    }
}

/// <summary>Comes out of the goal for a ball in its zone.</summary>
public sealed class GKFollowBall : KeeperAction
{
    public SharedBall ball = new() { name = KeeperTreeVariables.Ball, isGlobal = true };

    public override TreeStatus OnUpdate()
    {
        if (goalKeeper.Value is not { } keeper || ball.Value is not { } b)
        {
            return TreeStatus.Failure;
        }

        var dt = MatchTime.deltaTime;
        Strafe(keeper, 0f);
        var k = keeper.transform.position;
        var target = b.transform.position;
        if (Vector3.Distance(k, target) > 0.2f)
        {
            TaskSteps.MoveTowards(keeper, target, KeeperSpeed * dt * keeper.GetSpeedReduction());
            TurnForward(keeper, new Vector3(target.X, k.Y, target.Z) - k, 0.3f);
            keeper.AddWalkAnimationValue(Globals.speedAnimationRunIncrease * dt);
        }
        else
        {
            ResetToIdle(keeper);
            keeper.AddWalkAnimationValue(-Globals.speedAnimationRunIncrease * dt);
        }

        return TreeStatus.Success;
    }
}

/// <summary>Slides along the goal line facing the ball, a fraction of the ball's offset across the pitch.</summary>
public sealed class GKFollowInGoal : KeeperAction
{
    public SharedVector3 initPos = new() { name = KeeperTreeVariables.InitPos };

    public SharedBall ball = new() { name = KeeperTreeVariables.Ball, isGlobal = true };

    private Vector3 oldPos;

    /// <summary>The keeper's place across the goal for a ball at <paramref name="ballZ"/>: the ball's z shrunk by the corner-to-post ratio.</summary>
    public static float LateralZ(float ballZ, float botCornerZ, float botPostZ) => ballZ / (botCornerZ / (botPostZ + 1f));

    public override TreeStatus OnUpdate()
    {
        if (goalKeeper.Value is not { } keeper || ball.Value is not { } b || StadiumInfos.Instance is not { } infos)
        {
            return TreeStatus.Failure;
        }

        var dt = MatchTime.deltaTime;
        var k = keeper.transform.position;
        var bp = b.transform.position;
        var z = LateralZ(bp.Z, infos.leftSide.botCorner.position.Z, infos.leftSide.gkZoneBotGoal.position.Z);
        var toBall = new Vector3(bp.X, k.Y, bp.Z) - k;
        if (MatchMath.Angle(keeper.transform.forward, toBall) > 1f)
        {
            TurnForward(keeper, toBall, 0.3f * dt);
        }

        var target = new Vector3(initPos.Value.X, initPos.Value.Y, z);
        if (Vector3.Distance(k, target) > 0.01f)
        {
            TaskSteps.MoveTowards(keeper, target, KeeperSpeed * dt * keeper.GetSpeedReduction());
            keeper.AddWalkAnimationValue(Globals.speedAnimationRunIncrease * dt);
            var now = keeper.transform.position;
            var side = Vector3.Dot(Vector3.Cross(keeper.transform.forward, oldPos - now), Vector3.UnitY);
            Strafe(keeper, side > 0f ? -1f : 1f);
            oldPos = now;
        }
        else
        {
            ResetToIdle(keeper);
            keeper.AddWalkAnimationValue(-Globals.speedAnimationRunIncrease * dt);
        }

        return TreeStatus.Success;
    }
}

/// <summary>The sideways travel of a dive: to the keeper's right or left by <c>straffSpeed</c> per second.</summary>
public sealed class GKJump : ActionTask
{
    public SharedGoalKeeper goal = new() { name = KeeperTreeVariables.GoalKeeper };

    public SharedFloat straffSpeed = new() { name = KeeperTreeVariables.StraffSpeed };

    public override TreeStatus OnUpdate()
    {
        if (goal.Value is not { } keeper)
        {
            return TreeStatus.Failure;
        }

        var side = keeper.jumpDirection switch
        {
            DirectionJump.JUMP_RIGHT or DirectionJump.JUMP_RIGHT_DOWN => 1f,
            DirectionJump.JUMP_LEFT or DirectionJump.JUMP_LEFT_DOWN => -1f,
            _ => 0f,
        };
        keeper.transform.position += keeper.transform.right * (side * straffSpeed.Value * MatchTime.deltaTime);
        return TreeStatus.Success;
    }
}

/// <summary>Holds the ball at the keeper's hand.</summary>
public sealed class KeepBallInHand : KeeperAction
{
    public SharedBall ball = new() { name = KeeperTreeVariables.Ball, isGlobal = true };

    public override TreeStatus OnUpdate()
    {
        if (goalKeeper.Value is { hand_bone: { } hand } && ball.Value is { } b)
        {
            b.transform.position = hand.position;
        }

        return TreeStatus.Success;
    }
}
