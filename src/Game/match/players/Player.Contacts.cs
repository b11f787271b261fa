/*
 * Turns the physics engine's contact callbacks into changes of ball ownership, ball state and
 * player state. A first touch settles a pass, received or cut, and the stun of a hard shot; while
 * the touch lasts, each physics step tries to take the ball through TakeBallByContact. Sliding
 * tackles come in separately, through trigger contacts. The paths share Ball.owner, the ball's
 * state and timerTakeBall, which measures how long this player has pressed an opposing holder.
 */
using Helm;

namespace Game.Match;

/// <summary>Taking the ball by contact, receiving or cutting a pass, the stun of a hard shot, and being tackled.</summary>
public partial class Player
{
    /// <summary>A shot faster than this stuns the field player of the other side it hits.</summary>
    public const float StunningShotSpeed = 30f;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.sceneObject.CompareTag(MatchTags.Ball) || ball is null || team is null)
        {
            return;
        }

        // Read once, before the branches below change the ball's state, so the stun test further
        // down still judges the state at impact.
        var state = ball.GetBallStates;
        var human = team.IsHuman;

        // Ball states name the side (team 1 or 2), whoever drives it: a computer-driven team 1 is still team 1.
        var home = team.teamNumber == 1;
        // The intended receiver gets the ball at once, without the contact timer; zeroing the
        // velocity keeps it from bouncing off him.
        if (ball.GetTargetPass() == sceneObject)
        {
            ball.RB.velocity = Vector3.Zero;
            EndPass();
            Ball.owner = this;
            MatchTrees.SetLastPassTime(tree, Time.time);
            ball.SetBallState(home ? BallStates.OWNED_TEAM1 : BallStates.OWNED_TEAM2);
            if (human)
            {
                inGame?.statsManager?.SetPassSucceded();
            }

            ball.RemoveSuperPass();
        }
        else if ((state == BallStates.IS_PASSING_TEAM2 && home) || (state == BallStates.IS_PASSING_TEAM1 && !home))
        {
            // A super pass goes on through opponents: the pass flags and the ball's state stay as
            // they are.
            if (ball.inSuperPass)
            {
                return;
            }

            EndPass();
            // Cutting a pass only frees the ball; ownership comes from the contact steps that
            // follow, if the touch lasts.
            ball.SetBallState(BallStates.FREE);
        }

        var shotAtUs = (home && state == BallStates.IS_SHOOTING_TEAM2) || (!home && state == BallStates.IS_SHOOTING_TEAM1);
        // The limit is strict: a team 2 shot at 31 stuns a team 1 field player, one at exactly 30
        // does not.
        if (shotAtUs && this is not GoalKeeper && ball.GetVelocity > StunningShotSpeed)
        {
            StartStunAnim(1f);
        }
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (collision.sceneObject.CompareTag(MatchTags.Ball))
        {
            TakeBallByContact();
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.sceneObject.CompareTag(MatchTags.Ball))
        {
            // Losing contact restarts the count, so short touches don't add up to a steal.
            timerTakeBall = 0f;
        }
    }

    /// <summary>A sliding opponent's tackle trigger touches this player: down he goes, and the ball is free.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (!other.sceneObject.tag.Contains(MatchTags.Team, StringComparison.Ordinal) || other.GetComponentInParent<Player>() is not { } slider)
        {
            return;
        }

        // The victim must be an opponent of the slider, not sliding himself, not already down and
        // not protected by a power.
        if (slider == this || playerStates == PlayerStates.TACKLE || slider.playerStates != PlayerStates.TACKLE || isTackled
            || slider.team == team || untackable)
        {
            return;
        }

        Ball.owner = null;
        TacklePlayer(slider.transform.position, slider.transform);
        // The trigger fires on every physics step of the overlap; clearing the flag counts a slide
        // once at most. A charged tackle clears it beforehand, so it adds nothing here.
        if (slider.slideToCount)
        {
            slider.slideToCount = false;
            inGame?.statsManager?.SetTacklesSucceeded();
        }

        ball?.SetBallState(BallStates.FREE);
    }

    /// <summary>Any pass is over: neither team is passing any more.</summary>
    private void EndPass()
    {
        if (ball is not null)
        {
            ball.isPassed = false;
        }

        if (inGame is { } match)
        {
            match.team1?.SetTeamPassing(false);
            match.team2?.SetTeamPassing(false);
        }
    }

    private void TakeBallByContact()
    {
        var match = inGame;
        if (temporallyUnselectable || isTackled || match is null || match.state != InGameState.PLAYING || ball is null || team is null)
        {
            return;
        }

        var state = ball.GetBallStates;
        // The speed limit applies to shots of both teams: a slower shot can be taken like a loose
        // ball.
        if (state is BallStates.IS_SHOOTING_TEAM1 or BallStates.IS_SHOOTING_TEAM2 && ball.GetVelocity >= Ball.HardShotSpeed)
        {
            return;
        }

        // The first touch of a burning ball only puts it out; a later contact step can then take
        // it.
        if (ball.inFire && !HasBall)
        {
            ball.PutOutFire();
            ball.SetBallState(BallStates.FREE);
            return;
        }

        var home = team.teamNumber == 1;
        if (ball.inSuperPass && ((state == BallStates.IS_PASSING_TEAM1 && !home) || (state == BallStates.IS_PASSING_TEAM2 && home)))
        {
            return;
        }

        EndPass();
        ball.RemoveSuperPass();
        // A free ball skips this block and is taken on the first step, while an opposing holder
        // must be pressed for the whole period.
        if (Ball.owner is { } holder)
        {
            if (holder.team == team)
            {
                return;
            }

            timerTakeBall += Time.fixedDeltaTime;
            if (timerTakeBall < Globals.periodToTakeTheBall)
            {
                return;
            }
        }

        if (team.IsHuman && team.inputPlayer != this)
        {
            team.SetInputPlayer(this);
        }

        timerTakeBall = 0f;
        match.lastTouched = this;
        if (animator is not null && animator.GetCurrentAnimatorClipInfo(0) is [{ clip.name: PlayerAnimations.TackleClip }, ..])
        {
            ball.transform.position += transform.forward;
        }

        ball.RB.rotation = Quaternion.Identity;
        Ball.owner = this;
        MatchTrees.SetLastPassTime(tree, Time.time);
        ball.SetBallState(home ? BallStates.OWNED_TEAM1 : BallStates.OWNED_TEAM2);
        // Possession outlives a loose ball, so a team that recovers its own adds no change to the
        // statistics.
        if (match.teamPossession != team)
        {
            match.statsManager?.SetChangeOfPossession();
            match.teamPossession = team;
        }
    }
}
