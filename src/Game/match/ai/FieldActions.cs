using System.Numerics;
using Game.Data;
using Helm;

namespace Game.Match;

/// <summary>Chases a free ball, with a fury jump at it when the power is ready.</summary>
public sealed class MoveToTheBall : PlayerAction
{
    /// <summary>Within this distance a fury jump may be fired at the ball.</summary>
    public const float JumpDistance = 6f;

    public float speedRotate { get; set; }

    public bool tryToCatch { get; set; }

    public override TreeStatus OnUpdate()
    {
        if (!StartRun(2f, out var b))
        {
            return TreeStatus.Failure;
        }

        var dt = MatchTime.deltaTime;
        var p = player.transform.position;
        var target = b.transform.position;
        var d = Vector3.Distance(target, p);
        if ((d < 0.1f && !player.isTackled) || player.Speed == 0f)
        {
            player.AddWalkAnimationValue(-1f);
        }
        else
        {
            player.AddWalkAnimationValue(Globals.speedAnimationRunIncrease * dt);
            player.animator?.SetTrigger(PlayerAnimations.Run);
        }

        if (TaskSteps.PowerAllowed(player) && d < JumpDistance && player.ultim == TypeUltimate.FURY_JUMP
            && TaskSteps.PowerReady(player) && TaskSteps.ChanceThisFrame(dt))
        {
            TaskSteps.FirePower(player);
        }

        TaskSteps.TurnTo(player.transform, target, player.rotationSpeed, dt);
        player.currentSpeed = TaskSteps.MoveTowards(player, new Vector3(target.X, p.Y, target.Z), player.Speed * dt);
        return TreeStatus.Running;
    }
}

/// <summary>Presses the opposing carrier until it is within reach, with the pressing powers when ready.</summary>
public sealed class MoveToThePlayerWithTheBall : PlayerAction
{
    /// <summary>Within this distance a fury jump or a charged tackle may be fired.</summary>
    public const float ChargeDistance = 6f;

    /// <summary>Within this distance a super speed may be fired.</summary>
    public const float SprintDistance = 20f;

    /// <summary>How close to the ball the press ends.</summary>
    public float minDist { get; set; } = 2f;

    public override TreeStatus OnUpdate()
    {
        if (!StartRun(2f, out var b))
        {
            return TreeStatus.Failure;
        }

        var dt = MatchTime.deltaTime;
        var p = player.transform.position;
        var target = b.transform.position;
        var d = Vector3.Distance(p, target);
        if (d < minDist && !player.isTackled)
        {
            player.AddWalkAnimationValue(-1f);
            return TreeStatus.Success;
        }

        player.AddWalkAnimationValue(Globals.speedAnimationRunIncrease * dt);
        player.animator?.SetFloat(PlayerAnimations.Speed, player.Speed);
        if (TaskSteps.PowerAllowed(player) && d < ChargeDistance && TaskSteps.Has(player, TypeUltimate.FURY_JUMP, TypeUltimate.CHARGED_TACKLE)
            && TaskSteps.PowerReady(player))
        {
            TaskSteps.FirePower(player);
        }

        if ((d < SprintDistance && player.ultim == TypeUltimate.SUPER_SPEED && TaskSteps.PowerReady(player)) || player.Speed == 0f)
        {
            TaskSteps.FirePower(player);
        }

        TaskSteps.TurnTo(player.transform, target, player.rotationSpeed, dt);
        player.currentSpeed = TaskSteps.MoveTowards(player, new Vector3(target.X, p.Y, target.Z), player.Speed * dt);
        player.animator?.SetTrigger(PlayerAnimations.Run);
        return TreeStatus.Running;
    }
}

/// <summary>The carrier runs at the goal until it is close and facing it, firing its attacking power on the way.</summary>
public sealed class RunToTheGoal : PlayerAction
{
    /// <summary>Facing the goal: its direction within this many degrees of the player's forward.</summary>
    public const float FacingAngle = 30f;

    /// <summary>Within this distance, facing the goal, the carrier stops to shoot.</summary>
    public const float ShootDistance = 15f;

    public override TreeStatus OnUpdate()
    {
        if (!player.canMove || !player.HasBall || player.team is not { } team)
        {
            return TreeStatus.Failure;
        }

        var dt = MatchTime.deltaTime;
        player.SetUltValue(3f * dt);
        var p = player.transform.position;
        var goal = p.X < -player.maxXposToShoot ? team.goalBackTarget : team.goalTarget;
        if (goal is null)
        {
            return TreeStatus.Failure;
        }

        var g = goal.position;
        var d = Vector3.Distance(p, g);
        var facing = MatchMath.Angle(player.transform.forward, g - p) < FacingAngle;
        if (TaskSteps.PowerAllowed(player))
        {
            if (d > 10f && d < 25f && facing && player.ultim == TypeUltimate.FIRE_BALL && TaskSteps.PowerReady(player))
            {
                TaskSteps.FirePower(player);
                return TreeStatus.Failure;
            }

            if (WantsPower(d, dt) && TaskSteps.PowerReady(player))
            {
                TaskSteps.FirePower(player);
            }
        }

        if (d < ShootDistance && facing)
        {
            return TreeStatus.Failure;
        }

        player.animator?.SetTrigger(PlayerAnimations.RunWithBall);
        TaskSteps.TurnTo(player.transform, g, player.rotationSpeed, dt);
        player.currentSpeed = TaskSteps.MoveTowards(player, g, player.Speed * dt);
        return TreeStatus.Running;
    }

    private bool WantsPower(float d, float dt) => player.ultim switch
    {
        TypeUltimate.SUPER_SPEED or TypeUltimate.PLAYER_SHIELD => d > 20f,
        TypeUltimate.TELEPORT => d > 10f,
        TypeUltimate.MINE or TypeUltimate.FREEZE_AREA => TaskSteps.ChanceThisFrame(dt),
        _ => false,
    };
}

/// <summary>Passes to the best mate, as a super pass when that power is ready.</summary>
public sealed class DoPass : PlayerAction
{
    public override TreeStatus OnUpdate()
    {
        if (TaskSteps.PowerAllowed(player) && player.ultim == TypeUltimate.SUPER_PASS && TaskSteps.PowerReady(player))
        {
            TaskSteps.FirePower(player);
        }
        else
        {
            player.OnPass(Player.PassToBestMate);
        }

        return TreeStatus.Success;
    }
}

/// <summary>Slides at the carrier when the ball is the other team's; a slide under way is not started again.</summary>
public sealed class DoTackle : PlayerAction
{
    public override TreeStatus OnUpdate()
    {
        if (Ball.owner is { } owner && owner.team != player.team && player.playerStates != PlayerStates.TACKLE)
        {
            player.OnTackle();
        }

        return TreeStatus.Success;
    }
}

/// <summary>The computer's shot at goal.</summary>
public sealed class Shoot : PlayerAction
{
    public override TreeStatus OnUpdate()
    {
        player.OnShoot(Player.ShootCharged);
        return TreeStatus.Success;
    }
}

/// <summary>Stands and watches the ball.</summary>
public sealed class LookAtBall : PlayerAction
{
    public override TreeStatus OnUpdate()
    {
        if (ball is { } b)
        {
            TaskSteps.TurnTo(player.transform, b.transform.position, player.rotationSpeed, MatchTime.deltaTime);
        }

        return TreeStatus.Running;
    }
}

/// <summary>While a keeper holds the ball: back to the attack place, 12 further back when the other team's keeper has it.</summary>
public sealed class WaitTheGoal : PlayerAction
{
    /// <summary>How far a team falls back while the other team's keeper holds the ball.</summary>
    public const float FallBack = 12f;

    public override TreeStatus OnUpdate()
    {
        var dt = MatchTime.deltaTime;
        var w = player.playingAttPos;
        if (ball?.goalCaught is { } keeper && keeper.team != player.team)
        {
            w.X -= FallBack;
        }

        var p = player.transform.position;
        if (Vector3.Distance(p, w) < 0.1f)
        {
            player.AddWalkAnimationValue(-1f);
        }
        else
        {
            player.AddWalkAnimationValue(Globals.speedAnimationRunIncrease * dt);
            player.animator?.SetTrigger(PlayerAnimations.Run);
        }

        TaskSteps.TurnTo(player.transform, w, player.rotationSpeed, dt);
        TaskSteps.MoveTowards(player, new Vector3(w.X, p.Y, w.Z), 2f * player.Speed * dt);
        return TreeStatus.Running;
    }
}
