using Helm;

namespace Game.Match;

/// <summary>
/// Controlled play, on the player's object: while the player is its human team's controlled player, the team's
/// control set runs him with or without the ball, a pass tap passes, tackles or takes a near free ball, and the shot
/// stick charges a shot. It keeps nothing of its own: the player's frame calls it at its place in the frame's step and
/// it moves the player it belongs to.
/// </summary>
public sealed class PlayerControl : Behaviour
{
    /// <summary>A controlled pass within this distance of a free ball takes it and passes; farther away it slides.</summary>
    public const float TakeAndPassDistance = 0.8f;

    private Player player = null!;

    /// <summary>The controlled player without the ball: a pass tap tackles or takes the ball; the stick moves him.</summary>
    public void OnRun(float dt)
    {
        var p = player;
        if (!p.moveAutomatic || !p.canMove)
        {
            return;
        }

        p.playerStates = PlayerStates.RUN;
        p.SetUltValue(2f * dt);
        if (p.team is not { } team || team.inputPlayer != p || p.inputManager is not { } controls)
        {
            return;
        }

        if (controls.GetPassButton(team.teamNumber) && !p.HasBall && !team.teamPassing && p.playerStates != PlayerStates.TACKLE && p.ball is { } ball)
        {
            if (Vector3.Distance(p.transform.position, ball.transform.position) > TakeAndPassDistance)
            {
                p.OnTackle();
            }
            else
            {
                TakeBall();
                p.OnPass(Player.PassToBestMate);
            }

            p.timeToBeSelectable = Globals.periodToBeSelectable;
        }

        if (MoveByStick(controls, 1f, dt))
        {
            p.currentSpeed = p.actualVelocityPlayer.Length();
            p.animator?.SetTrigger(PlayerAnimations.Run);
            p.AddWalkAnimationValue(Globals.speedAnimationRunIncrease * dt);
        }
        else
        {
            p.AddWalkAnimationValue(-1f);
            p.currentSpeed = 0f;
        }

        if (p.HasBall)
        {
            p.animator?.SetTrigger(PlayerAnimations.RunWithBall);
            p.playerStates = PlayerStates.RUN_BALL;
        }
    }

    /// <summary>The controlled carrier: the stick moves him (slowed by stamina), a tap passes, the shot stick charges a shot.</summary>
    public void RunningWithBall(float dt)
    {
        var p = player;
        if (!p.moveAutomatic || !p.canMove)
        {
            return;
        }

        p.SetUltValue(3f * dt);
        if (!p.HasBall)
        {
            p.animator?.SetTrigger(PlayerAnimations.Run);
            p.AddWalkAnimationValue(Globals.speedAnimationRunIncrease * dt);
            p.playerStates = PlayerStates.RUN;
            return;
        }

        if (p.team is not { } team || p.inputManager is not { } controls)
        {
            return;
        }

        var carry = Math.Clamp(p.stamina / Globals.STAMINA_DIVIDER, Globals.STAMINA_MIN, Globals.STAMINA_MAX);
        if (MoveByStick(controls, carry, dt))
        {
            p.animator?.SetTrigger(PlayerAnimations.RunWithBall);
            p.lessons.RunWithBallLesson();
        }
        else if (p.walkAnimationSpeed > 0f)
        {
            p.AddWalkAnimationValue(-1f);
            p.animator?.SetTrigger(PlayerAnimations.Idle);
            p.animator?.ResetTrigger(PlayerAnimations.RunWithBall);
        }

        if (controls.GetPassButton(team.teamNumber) && p.HasBall)
        {
            p.animator?.SetTrigger(PlayerAnimations.Pass);
            p.OnPass(Player.PassToBestMate);
            p.timeToBeSelectable = Globals.periodToBeSelectable;
        }

        if ((MathF.Abs(controls.GetShootHorizontal(team.teamNumber)) > InputManager.ShotStickThreshold
                || MathF.Abs(controls.GetShootVertical(team.teamNumber)) > InputManager.ShotStickThreshold)
            && p.HasBall && !p.isChargingShoot)
        {
            p.OnShoot(Player.ShootCharged);
            p.timeToBeSelectable = Globals.periodToBeSelectable;
        }

        if (!p.HasBall)
        {
            p.animator?.SetTrigger(PlayerAnimations.Idle);
            p.AddWalkAnimationValue(Globals.speedAnimationRunDecrease * dt);
            p.moveAutomatic = true;
        }
    }

    /// <summary>Belongs to <paramref name="owner"/>, the player on the same object.</summary>
    internal void Bind(Player owner) => player = owner;

    /// <summary>Turns towards the stick's direction in the match's frame and steps forward; false while the stick is centred.</summary>
    private bool MoveByStick(InputManager controls, float factor, float dt)
    {
        var p = player;
        var h = controls.GetFHorizontalAxis(p.team!.teamNumber);
        var v = controls.GetFVerticalAxis(p.team.teamNumber);
        if (h == 0f && v == 0f)
        {
            return false;
        }

        p.oldVelocityPlayer = p.actualVelocityPlayer;
        var frame = p.inGame!.transform;
        var direction = (frame.right * h) + (frame.forward * v);
        direction.Y = 0f;
        if (direction.LengthSquared() > 0f)
        {
            p.transform.rotation = MatchMath.LookRotation(direction);
        }

        p.actualVelocityPlayer = p.transform.forward * (p.SpeedAuto * 5f * factor * dt);
        p.transform.position += p.actualVelocityPlayer;
        return true;
    }

    /// <summary>The ball becomes the player's at once (a controlled take before an immediate pass).</summary>
    private void TakeBall()
    {
        Ball.owner = player;
        MatchTrees.SetLastPassTime(player.behaviourTree, Time.time);
    }
}
