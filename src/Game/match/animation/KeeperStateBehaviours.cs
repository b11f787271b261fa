using System.Numerics;
using Game.Meta;
using Helm;

namespace Game.Match;

/// <summary>A state behaviour of a keeper's animator.</summary>
public abstract class KeeperStateBehaviour : StateMachineBehaviour
{
    protected GoalKeeper? keeper;

    protected GoalKeeper? Of(Animator animator) => keeper ??= animator.GetComponent<GoalKeeper>();
}

/// <summary>
/// The keeper's run: home when sent back or after a goal, else at the ball when it goes for it (turning back once
/// it is more than 7 from home). Team 2's keeper runs slower on the first stadiums.
/// </summary>
public sealed class RunGK : KeeperStateBehaviour
{
    public const float HomeSpeed = 6f;

    public const float ChaseSpeed = 8f;

    public float speedReduction { get; private set; } = 1f;

    /// <summary>Team 2's keeper's run factor for <paramref name="cupUnlocked"/> stadiums: 0.3 rising to 1 at three.</summary>
    public static float SpeedReductionFor(int teamNumber, int cupUnlocked) =>
        teamNumber == 2 ? Globals.GKSpeedReduction + ((1f - Globals.GKSpeedReduction) * Math.Clamp(cupUnlocked / 3f, 0f, 1f)) : 1f;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Of(animator) is not { } k)
        {
            return;
        }

        k.state = GoalKeeperState.RUN;
        speedReduction = SpeedReductionFor(k.GetTeamID, k.GetUserData()?.cupUnlocked ?? 0);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Of(animator) is not { } k || InGame.Instance is not { } match || match.state == InGameState.ANIMATION_START_MATCH || Ball.Instance is not { } ball)
        {
            return;
        }

        var dt = MatchTime.deltaTime;
        if (k.go_origin || match.state == InGameState.GOAL)
        {
            TaskSteps.MoveTowards(k, k.initialPosition, HomeSpeed * speedReduction * dt);
            StrafeTowards(animator, k, ball);
            if (Vector3.Distance(k.transform.position, k.initialPosition) < 1f)
            {
                k.go_origin = false;
                k.stoleBall = false;
                animator.SetBool(PlayerAnimations.RunBool, false);
                animator.SetTrigger(PlayerAnimations.Idle);
            }
        }
        else if (k.stoleBall && !k.IsStuned && (match.Profile?.tutoDone ?? 1) > 0)
        {
            TaskSteps.MoveTowards(k, ball.transform.position, ChaseSpeed * speedReduction * dt);
            StrafeTowards(animator, k, ball);
            if (Vector3.Distance(k.transform.position, k.initialPosition) > Globals.distanceToBackOrigin)
            {
                k.go_origin = true;
            }
        }
    }

    private static void StrafeTowards(Animator animator, GoalKeeper k, Ball ball)
    {
        var local = k.transform.InverseTransformDirection(ball.transform.position - k.transform.position);
        if (local.LengthSquared() > 0f)
        {
            local = Vector3.Normalize(local);
        }

        animator.SetFloat(KeeperAnimations.DirStrafeX, local.X);
        animator.SetFloat(KeeperAnimations.DirStrafeZ, local.Z);
    }
}

/// <summary>Sets the keeper's state when its animator state is entered.</summary>
public sealed class StateSetter : KeeperStateBehaviour
{
    public GoalKeeperState state { get; set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Of(animator) is { } k)
        {
            k.state = state;
        }
    }
}

/// <summary>The dive's travel: 7 per second to its side, a high dive only in the first 45 % of its animation.</summary>
public sealed class JumpGK : KeeperStateBehaviour
{
    public const float DiveSpeed = 7f;

    /// <summary>A high dive travels until this point of its animation.</summary>
    public const float HighDiveEnd = 0.45f;

    public DirectionJump direction { get; set; }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Of(animator) is not { } k)
        {
            return;
        }

        var t = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        var side = direction switch
        {
            DirectionJump.JUMP_LEFT => t < HighDiveEnd ? -1f : 0f,
            DirectionJump.JUMP_LEFT_DOWN => -1f,
            DirectionJump.JUMP_RIGHT => t < HighDiveEnd ? 1f : 0f,
            DirectionJump.JUMP_RIGHT_DOWN => 1f,
            _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "A dive state needs a dive direction."),
        };
        k.transform.position += k.transform.right * (side * DiveSpeed * MatchTime.deltaTime);
    }
}

/// <summary>A catch in front: the ball stops being simulated and stays at the keeper's hand.</summary>
public sealed class GetBallFrontGK : KeeperStateBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Ball.Instance is { } ball)
        {
            ball.RB.isKinematic = true;
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Of(animator) is { hand_bone: { } hand } && Ball.Instance is { } ball)
        {
            ball.transform.position = hand.position;
        }
    }
}

/// <summary>The keeper's throw: the ball stays at the hand until the animation releases it.</summary>
public sealed class ThrowOutGK : KeeperStateBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Of(animator) is { } k)
        {
            k.canReleaseBall = false;
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => ThrowSide.HoldBall(Of(animator));
}

/// <summary>The keeper with the ball: it steps back or up to the ball as its animation says.</summary>
public sealed class SetBallGK : KeeperStateBehaviour
{
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Of(animator) is not { } k)
        {
            return;
        }

        var dt = MatchTime.deltaTime;
        switch (k.dirThrowOutFoot)
        {
            case -1:
                k.transform.position -= k.transform.forward * (1.5f * dt);
                break;
            case 1 when Ball.Instance is { } ball:
                TaskSteps.MoveTowards(k, ball.transform.position, 5f * dt);
                break;
        }
    }
}

/// <summary>The keeper's goal kick: back off, step up, then let the ball go.</summary>
public sealed class CornerKickGK : KeeperStateBehaviour
{
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Of(animator) is not { } k || Ball.Instance is not { } ball)
        {
            return;
        }

        var dt = MatchTime.deltaTime;
        switch (k.dirThrowOutFoot)
        {
            case -1:
                k.transform.position -= k.transform.forward * (1.5f * dt);
                break;
            case 1:
                TaskSteps.MoveTowards(k, ball.transform.position, 5f * dt);
                break;
            case 2:
                ball.RB.isKinematic = false;
                k.dirThrowOutFoot = 0;
                break;
        }
    }
}
