/*
 * Turns animator names into integer hashes once, when the class is initialised, so that per-frame
 * code such as PlayerControl hands a ready int to SetTrigger and ResetTrigger instead of hashing
 * text on every call.
 */
using Helm;

namespace Game.Match;

/// <summary>The animator parameter and state names the match code sets and reads, hashed once.</summary>
public static class PlayerAnimations
{
    /// <summary>
    /// Kept as text, as is TackleClip, so neither can stand in for the int hashes below without its
    /// own StringToHash call.
    /// </summary>
    public const string RunningBallState = "running_ball";
    public const string TackleClip = "tackle";

    public static readonly int Pass = Animator.StringToHash("Pass");
    public static readonly int Shoot = Animator.StringToHash("Shoot");
    public static readonly int Tackle = Animator.StringToHash("Tackle");
    public static readonly int Idle = Animator.StringToHash("Idle");
    public static readonly int Run = Animator.StringToHash("Run");
    /// <summary>
    /// A trigger can stay pending, so RunningWithBall resets this one when the carrier stops; a
    /// leftover could otherwise pull him back out of Idle.
    /// </summary>
    public static readonly int RunWithBall = Animator.StringToHash("RunWithBall");
    public static readonly int Hit = Animator.StringToHash("Hit");
    public static readonly int Speed = Animator.StringToHash("Speed");
    public static readonly int AnimMultiplier = Animator.StringToHash("AnimMultiplier");
    public static readonly int GetBallFront = Animator.StringToHash("get_ball_front");
    public static readonly int JumpLeft = Animator.StringToHash("jump_left");
    public static readonly int JumpRight = Animator.StringToHash("jump_right");
    public static readonly int JumpLeftDown = Animator.StringToHash("jump_left_down");
    public static readonly int JumpRightDown = Animator.StringToHash("jump_right_down");

    /// <summary>The keepers' run flag (a bool, where field players have the trigger).</summary>
    public const string RunBool = "Run";
}
