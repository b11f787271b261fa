using Helm;

namespace Game.Match;

/// <summary>
/// The controlled player: the stick runs him with or without the ball, a pass tap passes, tackles or takes a near
/// free ball, the shot stick charges a shot.
/// </summary>
public partial class Player
{
    /// <summary>A controlled pass within this distance of a free ball takes it and passes; farther away it slides.</summary>
    public const float TakeAndPassDistance = 0.8f;

    /// <summary>The controlled player without the ball: a pass tap tackles or takes the ball; the stick moves him.</summary>
    private void OnRun(float dt)
    {
        if (!moveAutomatic || !canMove)
        {
            return;
        }

        playerStates = PlayerStates.RUN;
        SetUltValue(2f * dt);
        if (team is null || team.inputPlayer != this || inputManager is not { } controls)
        {
            return;
        }

        if (controls.GetPassButton(team.teamNumber) && !HasBall && !team.teamPassing && playerStates != PlayerStates.TACKLE && ball is not null)
        {
            if (Vector3.Distance(transform.position, ball.transform.position) > TakeAndPassDistance)
            {
                OnTackle();
            }
            else
            {
                TakeBall();
                OnPass(PassToBestMate);
            }

            timeToBeSelectable = Globals.periodToBeSelectable;
        }

        if (MoveByStick(controls, 1f, dt))
        {
            currentSpeed = actualVelocityPlayer.Length();
            animator?.SetTrigger(PlayerAnimations.Run);
            AddWalkAnimationValue(Globals.speedAnimationRunIncrease * dt);
        }
        else
        {
            AddWalkAnimationValue(-1f);
            currentSpeed = 0f;
        }

        if (HasBall)
        {
            animator?.SetTrigger(PlayerAnimations.RunWithBall);
            playerStates = PlayerStates.RUN_BALL;
        }
    }

    /// <summary>The controlled carrier: the stick moves him (slowed by stamina), a tap passes, the shot stick charges a shot.</summary>
    private void RunningWithBall(float dt)
    {
        if (!moveAutomatic || !canMove)
        {
            return;
        }

        SetUltValue(3f * dt);
        if (!HasBall)
        {
            animator?.SetTrigger(PlayerAnimations.Run);
            AddWalkAnimationValue(Globals.speedAnimationRunIncrease * dt);
            playerStates = PlayerStates.RUN;
            return;
        }

        if (team is null || inputManager is not { } controls)
        {
            return;
        }

        var carry = Math.Clamp(stamina / Globals.STAMINA_DIVIDER, Globals.STAMINA_MIN, Globals.STAMINA_MAX);
        if (MoveByStick(controls, carry, dt))
        {
            animator?.SetTrigger(PlayerAnimations.RunWithBall);
            RunWithBallLesson();
        }
        else if (walkBlend > 0f)
        {
            AddWalkAnimationValue(-1f);
            animator?.SetTrigger(PlayerAnimations.Idle);
            animator?.ResetTrigger(PlayerAnimations.RunWithBall);
        }

        if (controls.GetPassButton(team.teamNumber) && HasBall)
        {
            animator?.SetTrigger(PlayerAnimations.Pass);
            OnPass(PassToBestMate);
            timeToBeSelectable = Globals.periodToBeSelectable;
        }

        if ((MathF.Abs(controls.GetShootHorizontal(team.teamNumber)) > InputManager.ShotStickThreshold
                || MathF.Abs(controls.GetShootVertical(team.teamNumber)) > InputManager.ShotStickThreshold)
            && HasBall && !isChargingShoot)
        {
            OnShoot(ShootCharged);
            timeToBeSelectable = Globals.periodToBeSelectable;
        }

        if (!HasBall)
        {
            animator?.SetTrigger(PlayerAnimations.Idle);
            AddWalkAnimationValue(Globals.speedAnimationRunDecrease * dt);
            moveAutomatic = true;
        }
    }

    /// <summary>Turns towards the stick's direction in the match's frame and steps forward; false while the stick is centred.</summary>
    private bool MoveByStick(InputManager controls, float factor, float dt)
    {
        var h = controls.GetFHorizontalAxis(team!.teamNumber);
        var v = controls.GetFVerticalAxis(team.teamNumber);
        if (h == 0f && v == 0f)
        {
            return false;
        }

        oldVelocityPlayer = actualVelocityPlayer;
        var frame = inGame!.transform;
        var direction = (frame.right * h) + (frame.forward * v);
        direction.Y = 0f;
        if (direction.LengthSquared() > 0f)
        {
            transform.rotation = MatchMath.LookRotation(direction);
        }

        actualVelocityPlayer = transform.forward * (SpeedAuto * 5f * factor * dt);
        transform.position += actualVelocityPlayer;
        return true;
    }

    /// <summary>The ball becomes this player's at once (a controlled take before an immediate pass).</summary>
    private void TakeBall()
    {
        Ball.owner = this;
        MatchTrees.SetLastPassTime(tree, Time.time);
    }
}
