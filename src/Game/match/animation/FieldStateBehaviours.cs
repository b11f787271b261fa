using System.Numerics;
using Helm;

namespace Game.Match;

/// <summary>A state behaviour of a player's animator; it finds the player on the animator's object the first time its state is entered.</summary>
public abstract class PlayerStateBehaviour : StateMachineBehaviour
{
    protected Player? player;

    protected Player? Of(Animator animator) => player ??= animator.GetComponent<Player>();

}

/// <summary>
/// Standing: in play the player goes on to its run. The player's own frame step decides who is steered, moves the
/// controlled player and takes the kick-off, so each of those has one writer.
/// </summary>
public sealed class Idle : PlayerStateBehaviour
{
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (InGame.Instance is { state: InGameState.PLAYING })
        {
            animator.SetTrigger(PlayerAnimations.Run);
        }
    }
}

/// <summary>Running: the carrier goes on to the run with the ball (the player's own frame step steers and tackles).</summary>
public sealed class Run : PlayerStateBehaviour
{
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Of(animator) is { HasBall: true })
        {
            animator.SetTrigger(PlayerAnimations.RunWithBall);
        }
    }
}

/// <summary>Passing: the pass trigger is used up.</summary>
public sealed class Passing : PlayerStateBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.ResetTrigger(PlayerAnimations.Pass);
}

/// <summary>Shooting: once the shot is over the player stands.</summary>
public sealed class Shooting : PlayerStateBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Of(animator) is { } p)
        {
            animator.SetTrigger(PlayerAnimations.Idle);
            p.AddWalkAnimationValue(-1f);
        }
    }
}

/// <summary>The slide: forward at 15 per second, slowing by 2 per second.</summary>
public sealed class Tackle : PlayerStateBehaviour
{
    /// <summary>The slide's speed when it starts.</summary>
    public const float StartSpeed = 15f;

    /// <summary>How fast the slide slows, per second.</summary>
    public const float Slowing = 2f;

    public float speedTackle { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        animator.ResetTrigger(PlayerAnimations.Tackle);
        speedTackle = StartSpeed;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var dt = MatchTime.deltaTime;
        speedTackle = MathF.Max(0f, speedTackle - (Slowing * dt));
        animator.transform.position += animator.transform.forward * (speedTackle * dt);
    }
}

/// <summary>A throw-in: the ball stays at the hand until the throw is given.</summary>
public sealed class ThrowSide : PlayerStateBehaviour
{
    public const string ThrowState = "throw_side";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Of(animator) is not { } p)
        {
            return;
        }

        p.canReleaseBall = false;
        if (p.team is { IsHuman: true })
        {
            animator.Play(ThrowState);
            animator.speed = 0f;
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => HoldBall(Of(animator));

    /// <summary>Keeps the ball at the player's hand while it may not release it.</summary>
    public static void HoldBall(Player? p)
    {
        if (p is { canReleaseBall: false, hand_bone: { } hand } && Ball.Instance is { } ball)
        {
            ball.transform.position = hand.position;
        }
    }
}

/// <summary>A corner: the kicker steps to the ball and kicks it high when the animation says so.</summary>
public sealed class CornerKick : PlayerStateBehaviour
{
    public const string CornerState = "corner_kick";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Of(animator) is not { } p)
        {
            return;
        }

        p.canReleaseBall = false;
        if (p.team is { IsHuman: true })
        {
            animator.Play(CornerState);
            animator.speed = 0f;
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Of(animator) is not { } p || Ball.Instance is not { } ball)
        {
            return;
        }

        switch (p.dirCorner)
        {
            case 2:
                ball.RB.isKinematic = false;
                ball.RB.AddForce((p.transform.forward * Helm.Random.Range(5000f, 10000f)) + new Vector3(0f, 5000f, 0f));
                p.dirCorner = 0;
                break;
            case 1:
                TaskSteps.MoveTowards(p, ball.transform.position, 2.5f * MatchTime.deltaTime);
                break;
        }
    }
}
