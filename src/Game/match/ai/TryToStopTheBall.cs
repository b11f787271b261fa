using System.Numerics;
using Helm;

namespace Game.Match;

/// <summary>
/// Blocks a shot or dives at it: the keeper faces the ball's line and walks to where the ball crosses its plane;
/// when it cannot get there in time it dives to that side, high or low. In its first matches the computer's keeper
/// may dive the wrong way, and then also dives blindly when the ball is about to arrive.
/// </summary>
public sealed class TryToStopTheBall : KeeperAction
{
    /// <summary>The keeper dives when walking to the ball would take longer than this, and the ball arrives within it plus the reaction time.</summary>
    public const float DiveWindow = 0.15f;

    /// <summary>Above this height the dive is high.</summary>
    public const float HighDive = 1f;

    public SharedBall ball = new() { name = KeeperTreeVariables.Ball, isGlobal = true };

    public SharedFloat timeLeft = new() { name = KeeperTreeVariables.TimeLeft };

    public SharedVector3 positionToStop = new() { name = KeeperTreeVariables.TargetPosition };

    public SharedVector3 ballNegativeDirection = new() { name = KeeperTreeVariables.BallNegativeDirection };

    public SharedFloat straffSpeed = new() { name = KeeperTreeVariables.StraffSpeed };

    public float timeBetweenCompute { get; set; } = 2.5f;

    public float lastReactionTimeCalculTime { get; private set; } = float.NegativeInfinity;

    public float result { get; private set; }

    public override TreeStatus OnUpdate()
    {
        if (goalKeeper.Value is not { } keeper)
        {
            return TreeStatus.Failure;
        }

        var dt = MatchTime.deltaTime;
        Strafe(keeper, 0f);
        var back = ballNegativeDirection.Value;
        if (MatchMath.Angle(keeper.transform.forward, back) > 1f)
        {
            TurnForward(keeper, back, 0.4f * dt);
        }

        var k = keeper.transform.position;
        var stop = positionToStop.Value;
        var flatKeeper = new Vector3(k.X, 0f, k.Z);
        var flatStop = new Vector3(stop.X, 0f, stop.Z);
        var d = Vector3.Distance(k, flatStop);
        var s = straffSpeed.Value * keeper.GetSpeedReduction();
        if (Vector3.Distance(flatKeeper, flatStop) > 0.01f)
        {
            TaskSteps.MoveTowards(keeper, new Vector3(stop.X, k.Y, stop.Z), s * dt);
            keeper.AddWalkAnimationValue(Globals.speedAnimationRunIncrease * dt);
        }
        else
        {
            keeper.AddWalkAnimationValue(-1f);
        }

        var wrongWay = keeper.GetTeamID == 2 && GoalKeeper.DivesWrongWay(TaskSteps.MatchesDone(keeper), Helm.Random.value, Helm.Random.value);
        var now = Time.time;
        if (now - lastReactionTimeCalculTime >= timeBetweenCompute)
        {
            lastReactionTimeCalculTime = now;
            result = Helm.Random.Range(0f, keeper.GetReactionTimeAdded());
        }

        if (Decide(d, s, timeLeft.Value, result, wrongWay, back, stop - keeper.transform.position, stop.Y, keeper.transform.position.Z, Helm.Random.value) is { } dive)
        {
            Dive(keeper, dive);
        }

        return TreeStatus.Success;
    }

    /// <summary>
    /// The dive for a keeper <paramref name="distance"/> from the stop point at <paramref name="speed"/>, with
    /// <paramref name="timeLeft"/> before the ball arrives: toward the side of <paramref name="toStop"/> seen along
    /// <paramref name="back"/> (the other side when <paramref name="wrongWay"/>), or, for a wrong-way keeper with
    /// the ball about to arrive, blindly toward its own side of the pitch; null when it does not dive.
    /// </summary>
    public static DirectionJump? Decide(float distance, float speed, float timeLeft, float reaction, bool wrongWay, Vector3 back, Vector3 toStop, float stopHeight, float keeperZ, float highDraw)
    {
        if (speed > 0f && distance / speed > DiveWindow && timeLeft < reaction + DiveWindow)
        {
            var right = (Vector3.Dot(Vector3.Cross(back, toStop), Vector3.UnitY) > 0f) ^ wrongWay;
            var high = stopHeight > HighDive;
            return right ? (high ? DirectionJump.JUMP_RIGHT : DirectionJump.JUMP_RIGHT_DOWN) : (high ? DirectionJump.JUMP_LEFT : DirectionJump.JUMP_LEFT_DOWN);
        }

        if (wrongWay && timeLeft < DiveWindow)
        {
            var right = keeperZ > 0f;
            var high = highDraw < 0.5f;
            return right ? (high ? DirectionJump.JUMP_RIGHT : DirectionJump.JUMP_RIGHT_DOWN) : (high ? DirectionJump.JUMP_LEFT : DirectionJump.JUMP_LEFT_DOWN);
        }

        return null;
    }

    private static void Dive(GoalKeeper keeper, DirectionJump direction)
    {
        keeper.jumpDirection = direction;
        keeper.animator?.SetTrigger(direction switch
        {
            DirectionJump.JUMP_LEFT => PlayerAnimations.JumpLeft,
            DirectionJump.JUMP_RIGHT => PlayerAnimations.JumpRight,
            DirectionJump.JUMP_LEFT_DOWN => PlayerAnimations.JumpLeftDown,
            _ => PlayerAnimations.JumpRightDown,
        });
        keeper.isJumping = true;
        keeper.state = GoalKeeperState.JUMP;
    }
}
