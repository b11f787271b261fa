using System.Collections;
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

    /// <summary>Knocks down, from <paramref name="from"/>, every field player of another team than <paramref name="user"/>'s whose body is within <paramref name="radius"/>.</summary>
    public static void KnockDownAround(Player user, Vector3 from, Vector3 centre, float radius, bool hapticForControlled)
    {
        var hits = Physics.OverlapSphere(centre, radius);
        for (var i = 0; i < hits.Length; i++)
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
        StartCoroutine(FireBallShot());
    }

    public void LaunchSuperSpeed(Blueprint? speedStartEffect, Blueprint? speedEffect, float timeEffect, float speedAcceleration)
    {
        SetUltValue(-PowerCost);
        StartCoroutine(SuperSpeed(speedStartEffect, speedEffect, timeEffect, speedAcceleration));
    }

    public void LaunchShield(Blueprint? shieldParticle, SceneObject? shield, float timeEffect)
    {
        if (sceneObject.activeInHierarchy && shield is not null)
        {
            StartCoroutine(GoalShield(shieldParticle, shield, timeEffect));
        }
    }

    public void LaunchPlayerShield(Blueprint? shield, float timeEffect, Vector3 scale, float posY)
    {
        if (sceneObject.activeInHierarchy)
        {
            StartCoroutine(PlayerShield(shield, timeEffect, scale, posY));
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

        StartCoroutine(Teleport(playerEffect, Reach(p, target, distanceMax)));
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
        StartCoroutine(FuryJump(playerEffect, playerEndEffect, heightCurve, speed, landing, heightMax, areaRange));
    }

    public void LaunchChargedTackle(Blueprint? playerEffect, float distanceMax, float speed)
    {
        if (ChargedTackleTarget(distanceMax) is { } target)
        {
            StartCoroutine(ChargedTackle(playerEffect, target, distanceMax, speed));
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

    private IEnumerator FireBallShot()
    {
        yield return Waits.Seconds(0.3f);
        PowerHaptic(GetTeamID);
        OnShoot(ShootAutomatic);
        timeToBeSelectable = Globals.periodToBeSelectable;
        animator?.SetFloat(PlayerAnimations.AnimMultiplier, 1f);
        untackable = false;
    }

    private IEnumerator SuperSpeed(Blueprint? speedStartEffect, Blueprint? speedEffect, float timeEffect, float speedAcceleration)
    {
        Attach(speedStartEffect, transform);
        var trail = Attach(speedEffect, transform);
        if (trail is not null)
        {
            trail.transform.localPosition = transform.up / 3f;
            trail.transform.localScale = new Vector3(0.5f);
            trail.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
        }

        var savedAuto = SpeedAuto;
        Speed *= speedAcceleration;
        SpeedAuto *= speedAcceleration;
        yield return Waits.Seconds(timeEffect);
        Speed = SavedSpeed;
        SpeedAuto = savedAuto;
        BlueprintPool.Release(trail);
    }

    private IEnumerator GoalShield(Blueprint? shieldParticle, SceneObject shield, float timeEffect)
    {
        SetUltValue(-PowerCost);
        shield.SetActive(true);
        var s = shield.transform.position;
        var shieldHeight = shield.transform.localScale.Y;
        for (var i = 0; i < ShieldParticles; i++)
        {
            if (shieldParticle is not null)
            {
                var a = Helm.Random.Range(-0.5f, 0.5f);
                var b = Helm.Random.Range(0f, 1.5f);
                var copy = BlueprintPool.Spawn(shieldParticle, transform.position + new Vector3(a, b, a), Quaternion.Identity);
                copy.transform.localScale = new Vector3(0.05f, 0.05f, 1f);
                copy.GetComponent<MoveToTarget>()?.SetTargetPos(new Vector3(s.X, shieldHeight, Helm.Random.Range(s.Z - 3f, s.Z + 3f)));
            }

            if (i % 5 == 0)
            {
                yield return Waits.Seconds(0.02f);
            }
        }

        yield return Waits.Seconds(timeEffect);
        if (shield.activeSelf)
        {
            shield.GetComponent<OnDestroy>()?.ActiveParticle();
            shield.SetActive(false);
        }
    }

    private IEnumerator PlayerShield(Blueprint? template, float timeEffect, Vector3 scale, float posY)
    {
        SetUltValue(-PowerCost);
        SceneObject? shield = null;
        if (template is not null)
        {
            shield = BlueprintPool.Spawn(template, transform);
            shield.name = ActivePlayerShieldName;
            shield.transform.localScale = scale;
            shield.transform.localPosition = new Vector3(0f, posY, 0f);
        }

        untackable = true;
        yield return Waits.Seconds(timeEffect);
        BlueprintPool.Release(shield);
        untackable = false;
    }

    private IEnumerator Teleport(Blueprint? playerEffect, Vector3 destination)
    {
        Attach(playerEffect, transform);
        untackable = true;
        yield return Waits.Seconds(0.2f);
        transform.position = destination;
        untackable = false;
    }

    private IEnumerator FuryJump(Blueprint? playerEffect, Blueprint? playerEndEffect, AnimationCurve heightCurve, float speed, Vector3 landing, float heightMax, float areaRange)
    {
        canMove = false;
        untackable = true;
        Attach(playerEffect, transform);
        var start = transform.position;
        var flat = landing - start;
        flat.Y = 0f;
        if (flat.LengthSquared() > 0f)
        {
            transform.rotation = MatchMath.LookRotation(flat);
        }

        var duration = Vector3.Distance(start, landing) / speed;
        animator?.SetLayerWeight(2, 1f);
        var endOfFrame = Waits.EndOfFrame;
        for (var e = 0f; e < duration; e += MatchTime.deltaTime)
        {
            var t = e / duration;
            var ground = Vector3.Lerp(start, landing, t);
            transform.position = new Vector3(ground.X, heightCurve.Evaluate(t) * heightMax, ground.Z);
            yield return endOfFrame;
        }

        transform.position = new Vector3(landing.X, start.Y, landing.Z);
        KnockDownAround(this, transform.position, transform.position, areaRange, hapticForControlled: true);
        PowerHaptic(GetTeamID);
        Attach(playerEndEffect, transform);
        animator?.SetLayerWeight(2, 0f);
        untackable = false;
        canMove = true;
    }

    private IEnumerator ChargedTackle(Blueprint? playerEffect, Player target, float distanceMax, float speed)
    {
        Attach(playerEffect, transform);
        canMove = false;
        untackable = true;
        playerStates = PlayerStates.TACKLE;
        var previous = FlatTowards(target);
        yield return Waits.Seconds(0.5f);
        animator?.SetLayerWeight(1, 1f);
        PowerHaptic(GetTeamID);
        var covered = 0f;
        var endOfFrame = Waits.EndOfFrame;
        while (true)
        {
            yield return endOfFrame;
            if (HelmObject.IsNull(target))
            {
                break;
            }

            var d = FlatTowards(target);
            if (d.LengthSquared() > 0f)
            {
                transform.rotation = MatchMath.LookRotation(d);
            }

            var step = speed * MatchTime.deltaTime;
            transform.position += d * step;
            covered += step;
            var gap = target.transform.position - transform.position;
            gap.Y = 0f;
            if (MatchMath.Angle(d, previous) > 30f || gap.Length() < 0.3f || covered > distanceMax)
            {
                break;
            }

            previous = d;
        }

        animator?.SetLayerWeight(1, 0f);
        untackable = false;
        canMove = true;
        playerStates = PlayerStates.IDLE;
    }

    private Vector3 FlatTowards(Player target)
    {
        var d = target.transform.position - transform.position;
        d.Y = 0f;
        return d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
    }
}
