using System.Numerics;
using Game.Data;
using Helm;

namespace Game.Match;

/// <summary>The fire ball: the carrier's automatic shot with a burning ball, 0.3 s after the power starts.</summary>
public sealed class Fireball : Ultimate
{
    public override TypeUltimate type => TypeUltimate.FIRE_BALL;

    public Blueprint? playerFireEffect { get; set; }

    public Blueprint? ballFireEffect { get; set; }

    public override void Activate() => StartFireBall();

    public void StartFireBall() => player?.LaunchFireBall(playerFireEffect, ballFireEffect);
}

/// <summary>Super speed: the user runs <see cref="speedAcceleration"/> times faster for <see cref="timeEffect"/> seconds.</summary>
public sealed class SuperSpeed : Ultimate
{
    public override TypeUltimate type => TypeUltimate.SUPER_SPEED;

    public float timeEffect { get; set; } = 3f;

    public float speedAcceleration { get; set; } = 1.8f;

    public Blueprint? speedStartEffect { get; set; }

    public Blueprint? speedEffect { get; set; }

    public override void Activate() => StartSuperSpeed();

    public void StartSuperSpeed() => player?.LaunchSuperSpeed(speedStartEffect, speedEffect, timeEffect, speedAcceleration);
}

/// <summary>The goal shield: closes the user's own goal for <see cref="timeEffect"/> seconds.</summary>
public sealed class ShieldPower : Ultimate
{
    private SceneObject? activateShield;

    public override TypeUltimate type => TypeUltimate.SHIELD;

    public SceneObject? shieldTeam1 { get; set; }

    public SceneObject? shieldTeam2 { get; set; }

    public float timeEffect { get; set; } = 5f;

    public Blueprint? shieldParticle { get; set; }

    public override void SetPlayer(Player newPlayer)
    {
        base.SetPlayer(newPlayer);
        activateShield = newPlayer.team == InGame.Instance?.team1 ? shieldTeam1 : shieldTeam2;
    }

    public override void Activate() => StartShield();

    public void StartShield() => player?.LaunchShield(shieldParticle, activateShield, timeEffect);
}

/// <summary>The player shield: the user cannot be tackled and pushes opponents away for <see cref="timeEffect"/> seconds.</summary>
public sealed class ShieldOnPlayer : Ultimate
{
    private Blueprint? activateShield;

    public override TypeUltimate type => TypeUltimate.PLAYER_SHIELD;

    public Blueprint? shieldTeam1 { get; set; }

    public Blueprint? shieldTeam2 { get; set; }

    public float timeEffect { get; set; } = 4f;

    public float posY { get; set; } = 1f;

    public Vector3 scale { get; set; } = new(2.5f);

    public override void SetPlayer(Player newPlayer)
    {
        base.SetPlayer(newPlayer);
        activateShield = newPlayer.team == InGame.Instance?.team1 ? shieldTeam1 : shieldTeam2;
    }

    public override void Activate() => StartShield();

    public void StartShield() => player?.LaunchPlayerShield(activateShield, timeEffect, scale, posY);
}

/// <summary>The teleport: the user jumps up to <see cref="distanceMax"/> towards the ball, or ahead when he carries it.</summary>
public sealed class Teleport : Ultimate
{
    public override TypeUltimate type => TypeUltimate.TELEPORT;

    public Blueprint? playerEffect { get; set; }

    public float distanceMax { get; set; } = 8f;

    public override void SetPlayer(Player newPlayer)
    {
        base.SetPlayer(newPlayer);
        newPlayer.LaunchTeleport(playerEffect, distanceMax);
        newPlayer.SetUltValue(-Player.PowerCost);
    }
}

/// <summary>The super pass: a pass to the best mate that opponents can neither cut nor take.</summary>
public sealed class SuperPass : Ultimate
{
    public override TypeUltimate type => TypeUltimate.SUPER_PASS;

    public Blueprint? playerEffect { get; set; }

    public Blueprint? ballEffect { get; set; }

    public override void SetPlayer(Player newPlayer)
    {
        base.SetPlayer(newPlayer);
        newPlayer.LaunchSuperPass(playerEffect, ballEffect);
        newPlayer.SetUltValue(-Player.PowerCost);
    }
}

/// <summary>The fury jump: the user leaps at the ball and knocks down the opponents around the landing.</summary>
public sealed class FuryJump : Ultimate
{
    public override TypeUltimate type => TypeUltimate.FURY_JUMP;

    public Blueprint? playerEffect { get; set; }

    public Blueprint? playerEndEffect { get; set; }

    /// <summary>Height over the jump, 0..1 in both.</summary>
    public AnimationCurve heightCurve { get; set; } = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));

    public float speed { get; set; } = 12f;

    public float distanceMax { get; set; } = 10f;

    public float heightMax { get; set; } = 3f;

    public float areaRange { get; set; } = 3f;

    public override void SetPlayer(Player newPlayer)
    {
        base.SetPlayer(newPlayer);
        newPlayer.LaunchFuryJump(playerEffect, playerEndEffect, heightCurve, speed, distanceMax, heightMax, areaRange);
        newPlayer.SetUltValue(-Player.PowerCost);
    }
}

/// <summary>The charged tackle: the user charges the opponent with or nearest the ball and slides into him.</summary>
public sealed class ChargedTackle : Ultimate
{
    public override TypeUltimate type => TypeUltimate.CHARGED_TACKLE;

    public Blueprint? playerEffect { get; set; }

    public float distanceMax { get; set; } = 15f;

    public float speed { get; set; } = 14f;

    public override void SetPlayer(Player newPlayer)
    {
        base.SetPlayer(newPlayer);
        newPlayer.LaunchChargedTackle(playerEffect, distanceMax, speed);
        newPlayer.SetUltValue(-Player.PowerCost);
    }
}

/// <summary>A goal-shield particle: flies to its point on the shield.</summary>
public sealed class MoveToTarget : Behaviour, IReusable
{
    private Vector3 target;

    public float speed { get; set; } = 12f;

    public void SetTargetPos(Vector3 position) => target = position;

    public void OnReuse() => target = default;

    protected override void Update() => transform.position = TaskSteps.Toward(transform.position, target, speed * MatchTime.deltaTime);
}
