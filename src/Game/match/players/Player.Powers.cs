using System.Numerics;
using Helm;

namespace Game.Match;

/// <summary>The routines of the ultimate powers that run on their user.</summary>
public partial class Player
{
    /// <summary>What a power costs of the gauge.</summary>
    public const float PowerCost = 100f;

    /// <summary>The pulses of a power's haptic burst.</summary>
    public const int PowerHapticCount = 5;

    /// <summary>The particles the goal shield sends, with a short wait after every fifth.</summary>
    public const int ShieldParticles = 100;

    /// <summary>A teleport by the carrier aims along its facing at the boards of this layer mask.</summary>
    public const int TeleportMask = 1 << MatchTags.StadiumSideLayer;

    /// <summary>How far ahead of a carrier a teleport, a fury jump or a charged tackle aims.</summary>
    public const float AheadOfOwner = 2f;

    /// <summary>Makes a copy of <paramref name="template"/> a child of <paramref name="parent"/>, at its origin and scale 1.</summary>
    public static SceneObject? Attach(Blueprint? template, Transform parent)
    {
        if (template is null)
        {
            return null;
        }

        var copy = BlueprintPool.Spawn(template, parent);
        copy.transform.localPosition = Vector3.Zero;
        copy.transform.localScale = Vector3.One;
        return copy;
    }

    /// <summary>A haptic burst when <paramref name="teamNumber"/> is the human side's.</summary>
    public static void PowerHaptic(int teamNumber)
    {
        if (teamNumber == 1)
        {
            FeedbackManager.Instance?.Haptic(PowerHapticCount);
        }
    }

    /// <summary>The point a teleport, fury jump or charged tackle aims at when someone else owns the ball, or it is free.</summary>
    public static Vector3 BallTarget(Ball ball) => Ball.owner is { } owner
        ? owner.transform.position + (owner.transform.forward * AheadOfOwner)
        : ball.transform.position;

    /// <summary>The point <paramref name="from"/> moves to heading for <paramref name="target"/>, at most <paramref name="distanceMax"/> away.</summary>
    public static Vector3 Reach(Vector3 from, Vector3 target, float distanceMax)
    {
        var gap = target - from;
        var length = gap.Length();
        return length <= 0f ? from : from + (gap / length * MathF.Min(length, distanceMax));
    }

    /// <summary>The colliders a knock-down finds, kept for the next one; a match has far fewer.</summary>
    private static readonly Collider[] KnockDownHits = new Collider[256];

    /// <summary>Knocks down, from <paramref name="from"/>, every field player of another team than <paramref name="user"/>'s whose body is within <paramref name="radius"/>.</summary>
    public static void KnockDownAround(Player user, Vector3 from, Vector3 centre, float radius, bool hapticForControlled)
    {
        var hits = KnockDownHits;
        var count = Physics.OverlapSphereNonAlloc(centre, radius, hits);
        for (var i = 0; i < count; i++)
        {
            if (hits[i].isTrigger || hits[i].GetComponentInParent<Player>() is not { } victim || victim is GoalKeeper || victim.team == user.team)
            {
                continue;
            }

            victim.TacklePlayer(from, null);
            if (hapticForControlled && victim.team is { teamNumber: 1 } own && own.inputPlayer == victim)
            {
                PowerHaptic(1);
            }
        }

        Array.Clear(hits, 0, count);
    }

    public void LaunchFireBall(Blueprint? playerFireEffect, Blueprint? ballFireEffect)
    {
        if (playerFireEffect is not null)
        {
            BlueprintPool.Spawn(playerFireEffect, transform.position, Quaternion.Identity);
        }

        if (ball is not null)
        {
            if (ball.ballMesh is { childCount: 0 } mesh)
            {
                Attach(ballFireEffect, mesh);
            }

            ball.inFire = true;
        }

        Speed = 0f;
        SpeedAuto = 0f;
        animator?.SetFloat(PlayerAnimations.AnimMultiplier, 0.5f);
        animator?.SetTrigger(PlayerAnimations.Shoot);
        SetUltValue(-PowerCost);
        StartCoroutine(fireBallShots.Take().For(this));
    }

    public void LaunchSuperSpeed(Blueprint? speedStartEffect, Blueprint? speedEffect, float timeEffect, float speedAcceleration)
    {
        SetUltValue(-PowerCost);
        StartCoroutine(superSpeeds.Take().For(this, speedStartEffect, speedEffect, timeEffect, speedAcceleration));
    }

    public void LaunchShield(Blueprint? shieldParticle, SceneObject? shield, float timeEffect)
    {
        if (sceneObject.activeInHierarchy && shield is not null)
        {
            StartCoroutine(goalShields.Take().For(this, shieldParticle, shield, timeEffect));
        }
    }

    public void LaunchPlayerShield(Blueprint? shield, float timeEffect, Vector3 scale, float posY)
    {
        if (sceneObject.activeInHierarchy)
        {
            StartCoroutine(playerShields.Take().For(this, shield, timeEffect, scale, posY));
        }
    }

    public void LaunchTeleport(Blueprint? playerEffect, float distanceMax)
    {
        if (ball is null)
        {
            return;
        }

        var p = transform.position;
        Vector3 target;
        if (HasBall)
        {
            var facing = transform.forward;
            target = Physics.Raycast(new Ray(p, facing), out var hit, 1000f, TeleportMask)
                ? hit.point - facing
                : p + (facing * distanceMax);
        }
        else
        {
            target = BallTarget(ball);
        }

        StartCoroutine(teleports.Take().For(this, playerEffect, Reach(p, target, distanceMax)));
    }

    public void LaunchSuperPass(Blueprint? playerEffect, Blueprint? ballEffect)
    {
        Attach(playerEffect, transform);
        if (ball is not null)
        {
            if (ball.ballMesh is { } mesh)
            {
                Attach(ballEffect, mesh);
            }

            ball.inSuperPass = true;
        }

        PowerHaptic(GetTeamID);
        OnPass(PassToBestMate);
    }

    public void LaunchFuryJump(Blueprint? playerEffect, Blueprint? playerEndEffect, AnimationCurve heightCurve, float speed, float distanceMax, float heightMax, float areaRange)
    {
        if (HasBall || ball is null || speed <= 0f)
        {
            return;
        }

        var landing = Reach(transform.position, BallTarget(ball), distanceMax);
        StartCoroutine(furyJumps.Take().For(this, playerEffect, playerEndEffect, heightCurve, speed, landing, heightMax, areaRange));
    }

    public void LaunchChargedTackle(Blueprint? playerEffect, float distanceMax, float speed)
    {
        // Its knock-down is the power's, not one of the player's tackles.
        slideToCount = false;
        if (ChargedTackleTarget(distanceMax) is { } target)
        {
            StartCoroutine(chargedTackles.Take().For(this, playerEffect, target, distanceMax, speed));
        }
    }

    /// <summary>
    /// The opponent a charged tackle goes for: the owner of the ball when he is an opponent (none when a mate owns
    /// it); with the ball free, the opponent nearest the ball when within <paramref name="distanceMax"/> of it, else
    /// the opponent nearest this player.
    /// </summary>
    public Player? ChargedTackleTarget(float distanceMax)
    {
        if (Ball.owner is { } owner)
        {
            return owner.team == team ? null : owner;
        }

        if (team?.otherTeam is not { } others || ball is null)
        {
            return null;
        }

        var nearBall = Nearest(others.players, ball.transform.position, out var ballDistance);
        return nearBall is not null && ballDistance <= distanceMax ? nearBall : Nearest(others.players, transform.position, out _);
    }

    private static Player? Nearest(List<Player> players, Vector3 point, out float distance)
    {
        Player? best = null;
        distance = float.PositiveInfinity;
        for (var i = 0; i < players.Count; i++)
        {
            var d = Vector3.Distance(players[i].transform.position, point);
            if (d < distance)
            {
                distance = d;
                best = players[i];
            }
        }

        return best;
    }

    private Vector3 FlatTowards(Player target)
    {
        var d = target.transform.position - transform.position;
        d.Y = 0f;
        return d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
    }
}
