using System.Numerics;
using Helm;

namespace Game.Match;

/// <summary>
/// What the ultimate powers do on their user: each power component (match/powers/) calls its <c>Launch...</c> here,
/// which starts the power's steps class at the end of this file (<c>FireBallShotSteps</c>, <c>SuperSpeedSteps</c>,
/// <c>FuryJumpSteps</c>, <c>ChargedTackleSteps</c>, <c>GoalShieldSteps</c>, <c>PlayerShieldSteps</c>, <c>TeleportSteps</c>).
/// </summary>
public partial class Player
{
    private readonly ReusableRoutines<FireBallShotSteps> fireBallShots = new();
    private readonly ReusableRoutines<SuperSpeedSteps> superSpeeds = new();
    private readonly ReusableRoutines<FuryJumpSteps> furyJumps = new();
    private readonly ReusableRoutines<ChargedTackleSteps> chargedTackles = new();
    private readonly ReusableRoutines<GoalShieldSteps> goalShields = new();
    private readonly ReusableRoutines<PlayerShieldSteps> playerShields = new();
    private readonly ReusableRoutines<TeleportSteps> teleports = new();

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

    /// <summary>The fire ball's shot at goal, a third of a second after the power.</summary>
    private sealed class FireBallShotSteps : RoutineSteps
    {
        private Player p = null!;

        public FireBallShotSteps For(Player player)
        {
            p = player;
            return this;
        }

        public override bool MoveNext()
        {
            if (step == 0)
            {
                return YieldSeconds(1, 0.3f);
            }

            PowerHaptic(p.GetTeamID);
            p.OnShoot(ShootAutomatic);
            p.timeToBeSelectable = Globals.periodToBeSelectable;
            p.animator?.SetFloat(PlayerAnimations.AnimMultiplier, 1f);
            p.untackable = false;
            return End();
        }
    }

    /// <summary>Super speed: the burst and the trail, the speeds multiplied for the power's time, then given back.</summary>
    private sealed class SuperSpeedSteps : RoutineSteps
    {
        private Player p = null!;
        private Blueprint? speedStartEffect;
        private Blueprint? speedEffect;
        private float timeEffect;
        private float speedAcceleration;
        private SceneObject? trail;
        private float savedAuto;

        public SuperSpeedSteps For(Player player, Blueprint? startEffect, Blueprint? effect, float time, float acceleration)
        {
            p = player;
            speedStartEffect = startEffect;
            speedEffect = effect;
            timeEffect = time;
            speedAcceleration = acceleration;
            return this;
        }

        public override bool MoveNext()
        {
            if (step == 0)
            {
                Attach(speedStartEffect, p.transform);
                trail = Attach(speedEffect, p.transform);
                if (trail is not null)
                {
                    trail.transform.localPosition = p.transform.up / 3f;
                    trail.transform.localScale = new Vector3(0.5f);
                    trail.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
                }

                savedAuto = p.SpeedAuto;
                p.Speed *= speedAcceleration;
                p.SpeedAuto *= speedAcceleration;
                return YieldSeconds(1, timeEffect);
            }

            p.Speed = p.SavedSpeed;
            p.SpeedAuto = savedAuto;
            BlueprintPool.Release(trail);
            trail = null;
            return End();
        }
    }

    /// <summary>
    /// The fury jump: up along the height curve to the landing point at the jump's speed, a step each end of frame,
    /// then the opponents around the landing are knocked down.
    /// </summary>
    private sealed class FuryJumpSteps : RoutineSteps
    {
        private Player p = null!;
        private Blueprint? playerEffect;
        private Blueprint? playerEndEffect;
        private AnimationCurve heightCurve = null!;
        private float speed;
        private Vector3 landing;
        private float heightMax;
        private float areaRange;
        private Vector3 start;
        private float duration;
        private float elapsed;

        public FuryJumpSteps For(Player player, Blueprint? effect, Blueprint? endEffect, AnimationCurve curve, float jumpSpeed, Vector3 to, float height, float range)
        {
            p = player;
            playerEffect = effect;
            playerEndEffect = endEffect;
            heightCurve = curve;
            speed = jumpSpeed;
            landing = to;
            heightMax = height;
            areaRange = range;
            return this;
        }

        public override bool MoveNext()
        {
            if (step == 0)
            {
                p.canMove = false;
                p.untackable = true;
                Attach(playerEffect, p.transform);
                start = p.transform.position;
                var flat = landing - start;
                flat.Y = 0f;
                if (flat.LengthSquared() > 0f)
                {
                    p.transform.rotation = MatchMath.LookRotation(flat);
                }

                duration = Vector3.Distance(start, landing) / speed;
                p.animator?.SetLayerWeight(2, 1f);
                elapsed = 0f;
            }
            else
            {
                elapsed += MatchTime.deltaTime;
            }

            if (elapsed < duration)
            {
                var t = elapsed / duration;
                var ground = Vector3.Lerp(start, landing, t);
                p.transform.position = new Vector3(ground.X, heightCurve.Evaluate(t) * heightMax, ground.Z);
                return Yield(1, Waits.EndOfFrame);
            }

            p.transform.position = new Vector3(landing.X, start.Y, landing.Z);
            KnockDownAround(p, p.transform.position, p.transform.position, areaRange, hapticForControlled: true);
            PowerHaptic(p.GetTeamID);
            Attach(playerEndEffect, p.transform);
            p.animator?.SetLayerWeight(2, 0f);
            p.untackable = false;
            p.canMove = true;
            return End();
        }
    }

    /// <summary>
    /// The charged tackle: half a second of wind-up, then a run at the target each end of frame until he turns
    /// sharply away, is reached, or the run covers its range.
    /// </summary>
    private sealed class ChargedTackleSteps : RoutineSteps
    {
        private Player p = null!;
        private Blueprint? playerEffect;
        private Player target = null!;
        private float distanceMax;
        private float speed;
        private Vector3 previous;
        private float covered;

        public ChargedTackleSteps For(Player player, Blueprint? effect, Player victim, float range, float runSpeed)
        {
            p = player;
            playerEffect = effect;
            target = victim;
            distanceMax = range;
            speed = runSpeed;
            return this;
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    Attach(playerEffect, p.transform);
                    p.canMove = false;
                    p.untackable = true;
                    p.playerStates = PlayerStates.TACKLE;
                    previous = p.FlatTowards(target);
                    return YieldSeconds(1, 0.5f);
                case 1:
                    p.animator?.SetLayerWeight(1, 1f);
                    PowerHaptic(p.GetTeamID);
                    covered = 0f;
                    return Yield(2, Waits.EndOfFrame);
                default:
                    return Run();
            }
        }

        private bool Run()
        {
            if (!HelmObject.IsNull(target))
            {
                var d = p.FlatTowards(target);
                if (d.LengthSquared() > 0f)
                {
                    p.transform.rotation = MatchMath.LookRotation(d);
                }

                var stride = speed * MatchTime.deltaTime;
                p.transform.position += d * stride;
                covered += stride;
                var gap = target.transform.position - p.transform.position;
                gap.Y = 0f;
                if (!(MatchMath.Angle(d, previous) > 30f || gap.Length() < 0.3f || covered > distanceMax))
                {
                    previous = d;
                    return Yield(2, Waits.EndOfFrame);
                }
            }

            p.animator?.SetLayerWeight(1, 0f);
            p.untackable = false;
            p.canMove = true;
            p.playerStates = PlayerStates.IDLE;
            return End();
        }
    }

    /// <summary>
    /// The goal shield: the wall lights, a hundred particles fly to it from the user (a short wait after every
    /// fifth), and after the power's time the wall goes out with its burst.
    /// </summary>
    private sealed class GoalShieldSteps : RoutineSteps
    {
        private Player p = null!;
        private Blueprint? shieldParticle;
        private SceneObject shield = null!;
        private float timeEffect;
        private Vector3 s;
        private float shieldHeight;
        private int sent;

        public GoalShieldSteps For(Player player, Blueprint? particle, SceneObject wall, float time)
        {
            p = player;
            shieldParticle = particle;
            shield = wall;
            timeEffect = time;
            return this;
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    p.SetUltValue(-PowerCost);
                    shield.SetActive(true);
                    s = shield.transform.position;
                    shieldHeight = shield.transform.localScale.Y;
                    sent = 0;
                    return Send();
                case 1:
                    sent++;
                    return Send();
                default:
                    if (shield.activeSelf)
                    {
                        shield.GetComponent<OnDestroy>()?.ActiveParticle();
                        shield.SetActive(false);
                    }

                    return End();
            }
        }

        private bool Send()
        {
            for (; sent < ShieldParticles; sent++)
            {
                if (shieldParticle is not null)
                {
                    var a = Helm.Random.Range(-0.5f, 0.5f);
                    var b = Helm.Random.Range(0f, 1.5f);
                    var copy = BlueprintPool.Spawn(shieldParticle, p.transform.position + new Vector3(a, b, a), Quaternion.Identity);
                    copy.transform.localScale = new Vector3(0.05f, 0.05f, 1f);
                    copy.GetComponent<MoveToTarget>()?.SetTargetPos(new Vector3(s.X, shieldHeight, Helm.Random.Range(s.Z - 3f, s.Z + 3f)));
                }

                if (sent % 5 == 0)
                {
                    return YieldSeconds(1, 0.02f);
                }
            }

            return YieldSeconds(2, timeEffect);
        }
    }

    /// <summary>The player shield: a bubble round the user, who cannot be tackled for the power's time.</summary>
    private sealed class PlayerShieldSteps : RoutineSteps
    {
        private Player p = null!;
        private Blueprint? template;
        private float timeEffect;
        private Vector3 scale;
        private float posY;
        private SceneObject? shield;

        public PlayerShieldSteps For(Player player, Blueprint? bubble, float time, Vector3 size, float height)
        {
            p = player;
            template = bubble;
            timeEffect = time;
            scale = size;
            posY = height;
            return this;
        }

        public override bool MoveNext()
        {
            if (step == 0)
            {
                p.SetUltValue(-PowerCost);
                shield = null;
                if (template is not null)
                {
                    shield = BlueprintPool.Spawn(template, p.transform);
                    shield.name = ActivePlayerShieldName;
                    shield.transform.localScale = scale;
                    shield.transform.localPosition = new Vector3(0f, posY, 0f);
                }

                p.untackable = true;
                return YieldSeconds(1, timeEffect);
            }

            BlueprintPool.Release(shield);
            shield = null;
            p.untackable = false;
            return End();
        }
    }

    /// <summary>The teleport: the beam at the user, who cannot be tackled for a fifth of a second and then stands at the destination.</summary>
    private sealed class TeleportSteps : RoutineSteps
    {
        private Player p = null!;
        private Blueprint? playerEffect;
        private Vector3 destination;

        public TeleportSteps For(Player player, Blueprint? effect, Vector3 to)
        {
            p = player;
            playerEffect = effect;
            destination = to;
            return this;
        }

        public override bool MoveNext()
        {
            if (step == 0)
            {
                Attach(playerEffect, p.transform);
                p.untackable = true;
                return YieldSeconds(1, 0.2f);
            }

            p.transform.position = destination;
            p.untackable = false;
            return End();
        }
    }
}
