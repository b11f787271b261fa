using Game.Meta;
using Helm;

namespace Game.Match;

/// <summary>
/// A trigger in front of a goal that starts its keeper's high dive when a fast ball enters it; the object's tag
/// ("GoalKeeper_Jump_Left" or "GoalKeeper_Jump_Right") tells which side it covers. Only the computer team's keeper
/// may dive the wrong way high.
/// </summary>
public class GoalKeeperJump : Behaviour
{
    public GoalKeeper? goalKeeper { get; set; }

    /// <summary>Low dives: both keepers may go the wrong way.</summary>
    protected virtual bool IsLow => false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.sceneObject.CompareTag(MatchTags.Ball) || goalKeeper is not { } keeper || other.GetComponentInParent<Ball>() is not { } ball || ball.inFire)
        {
            return;
        }

        if (ball.RB.velocity.Length() <= Globals.minBallSpeedToJump || ball.RB.isKinematic || keeper.state == GoalKeeperState.JUMP)
        {
            return;
        }

        var mayErr = IsLow || keeper.team is { IsHuman: false };
        var wrongWay = mayErr && GoalKeeper.DivesWrongWay(keeper.GetUserData()?.nbMatchDone ?? 0, Helm.Random.value, Helm.Random.value);
        var left = IsLow ? PlayerAnimations.JumpLeftDown : PlayerAnimations.JumpLeft;
        var right = IsLow ? PlayerAnimations.JumpRightDown : PlayerAnimations.JumpRight;
        if (sceneObject.CompareTag(MatchTags.GoalKeeperJumpLeft))
        {
            keeper.animator?.SetTrigger(wrongWay ? right : left);
            keeper.isJumping = true;
        }
        else if (sceneObject.CompareTag(MatchTags.GoalKeeperJumpRight))
        {
            keeper.animator?.SetTrigger(wrongWay ? left : right);
            keeper.isJumping = true;
        }

        keeper.state = GoalKeeperState.JUMP;
    }
}

/// <summary>The low-dive trigger in front of a goal.</summary>
public sealed class GoalKeeperJump_Down : GoalKeeperJump
{
    protected override bool IsLow => true;
}
