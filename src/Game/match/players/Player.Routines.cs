/*
 * Runs a player's timed actions (shots, tackles, falls, stuns and powers) as small state machines
 * that advance a slice at a time. For hands a nested steps object its inputs and returns that same
 * object; MoveNext then picks the work for this slice by step. Yield and YieldSeconds take the
 * step to resume at, and End finishes the run. Because the objects are used again, whatever must
 * last between slices sits in fields, which For or step 0 sets afresh. The routines write straight
 * to the player's speeds, state, transform and flags such as untackable and canMove, so cutting a
 * run short skips the restoring done in its closing step.
 */
using Helm;

namespace Game.Match;

/// <summary>
/// The player's routines that run at every shot, tackle, knock-down, stun and power: each a class of steps kept by
/// the player and taken again for the next run, so an event starts its routine without allocating.
/// </summary>
public partial class Player
{
    /// <summary>
    /// One holder per kind of routine. A steps object keeps the state of its run in its own fields,
    /// so two runs of the same kind that overlap need two objects.
    /// </summary>
    private readonly ReusableRoutines<ChargedShot> chargedShots = new();
    private readonly ReusableRoutines<Slide> slides = new();
    private readonly ReusableRoutines<Fall> falls = new();
    private readonly ReusableRoutines<Stun> stuns = new();
    private readonly ReusableRoutines<FireBallShot> fireBallShots = new();
    private readonly ReusableRoutines<SuperSpeed> superSpeeds = new();
    private readonly ReusableRoutines<FuryJump> furyJumps = new();
    private readonly ReusableRoutines<ChargedTackle> chargedTackles = new();
    private readonly ReusableRoutines<GoalShield> goalShields = new();
    private readonly ReusableRoutines<PlayerShield> playerShields = new();
    private readonly ReusableRoutines<Teleport> teleports = new();

    /// <summary>
    /// Makes the routines' steps and handles with the player, so its first shot, tackle or fall allocates nothing
    /// either; two falls, since a player can be knocked down again in the frame his last fall ends.
    /// </summary>
    protected virtual void PrepareRoutines()
    {
        chargedShots.Prepare(this, 1);
        slides.Prepare(this, 1);
        falls.Prepare(this, 2);
        stuns.Prepare(this, 1);
        fireBallShots.Prepare(this, 1);
        superSpeeds.Prepare(this, 1);
        furyJumps.Prepare(this, 1);
        chargedTackles.Prepare(this, 1);
        goalShields.Prepare(this, 1);
        playerShields.Prepare(this, 1);
        teleports.Prepare(this, 1);
    }

    /// <summary>
    /// The charged shot: the player stands and charges while the shot stick is held (the computer for a random
    /// time up to a second), turning to the first aim and placing the aim preview; the ball leaves on release with
    /// the charge's velocity and power, unless the player lost it meanwhile.
    /// </summary>
    private sealed class ChargedShot : RoutineSteps
    {
        private Player p = null!;
        private float t;
        /// <summary>
        /// Result of the last aim test made while charging; Release reads it for the statistics. It
        /// stays false when either goal bar is missing.
        /// </summary>
        private bool onTarget;
        private Vector3 velocity;
        private float power;
        private SceneObject? charge;
        private int teamNumber;
        private InputManager? controls;
        /// <summary>
        /// Stick direction read once at the start. It only turns the player; the ball follows aim,
        /// which is read again on each charging frame.
        /// </summary>
        private Vector3 initialAim;
        private Vector3 aim;
        private bool human;
        /// <summary>
        /// Seconds the computer charges before releasing, drawn once per run so that the limit does
        /// not move from frame to frame. It is 0 for a human, whose charge depends on the stick
        /// alone.
        /// </summary>
        private float computerCharge;

        public ChargedShot For(Player player)
        {
            p = player;
            return this;
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    t = 0f;
                    onTarget = false;
                    p.Speed = 0f;
                    p.SpeedAuto = 0f;
                    velocity = Globals.minVelocityShoot;
                    power = p.PowerShoot;
                    p.animator?.SetTrigger(PlayerAnimations.Shoot);
                    charge = p.shootChargeParticle is null ? null : BlueprintPool.Spawn(p.shootChargeParticle, p.transform.position, Quaternion.Identity);
                    teamNumber = p.GetTeamID;
                    controls = p.inputManager;
                    initialAim = new Vector3(controls?.GetShootHorizontal(teamNumber) ?? 0f, 0f, controls?.GetShootVertical(teamNumber) ?? 0f);
                    p.animator?.SetFloat(PlayerAnimations.AnimMultiplier, 0.05f);
                    p.MakeDots();
                    aim = Vector3.Zero;
                    human = p.team is { IsHuman: true };
                    computerCharge = human ? 0f : Helm.Random.Range(0f, 1f);
                    // Charging begins in the same call as the set-up, so the first frame already
                    // counts towards the charge.
                    return Charge();
                case 1:
                    return Charge();
                default:
                    return End();
            }
        }

        /// <summary>
        /// One frame of charging. It goes over to Release when the hold ends, ends the run without
        /// a shot if the ball is gone, and otherwise comes back next frame through step 1.
        /// </summary>
        private bool Charge()
        {
            var sh = controls?.GetShootHorizontal(teamNumber) ?? 0f;
            var sv = controls?.GetShootVertical(teamNumber) ?? 0f;
            var held = MathF.Abs(sh) > InputManager.ShotStickThreshold || MathF.Abs(sv) > InputManager.ShotStickThreshold;
            // The stick is tested before aim is overwritten, so on release aim still holds the
            // last held direction and not the centred stick. A human charges while holding and t
            // is below 1; a computer player also goes on while t is below computerCharge, with no
            // stick needed.
            if (!((t < 1f && held) || (!human && t < computerCharge)))
            {
                return Release();
            }

            t += MatchTime.deltaTime;
            aim = new Vector3(sh, 0f, sv);
            // t was below 1 at the test but has grown since: 0.99 plus a frame of 0.02 gives 1.01,
            // which is cut to 1 so that velocity and power stay within their maximum.
            var charged = Math.Clamp(t, 0f, 1f);
            velocity = Vector3.Lerp(Globals.minVelocityShoot, Globals.maxVelocityShoot, charged);
            // Comes to PowerShoot times (1 + charged). With a PowerShoot of 10, half a charge
            // gives 15 and a full one 20.
            power = p.PowerShoot + ((2f * p.PowerShoot) - p.PowerShoot) * charged;
            // A zero aim has no direction to look along, so the player keeps his rotation.
            // Otherwise the blend factor grows with t and reaches 1 after 0.2 seconds, when he
            // faces the first aim fully.
            if (initialAim != Vector3.Zero)
            {
                p.transform.rotation = Quaternion.Slerp(p.transform.rotation, MatchMath.LookRotation(initialAim), Math.Clamp(t * 5f, 0f, 1f));
            }

            // Written again on each charging frame, so the period counts from the last of them and
            // not from the start of the charge.
            p.timeToBeSelectable = Globals.periodToBeSelectable;
            if (p.team?.leftGoalBar is { } left && p.team.rightGoalBar is { } right)
            {
                onTarget = IsAimOnTarget(p.transform.position, aim, left.position, right.position);
            }

            p.PlaceDots(velocity, power, aim, onTarget);
            // Losing the ball cancels the charge here: EndCharge still has to run for the spawned
            // charge effect, but no shot is made or counted.
            if (!p.HasBall)
            {
                p.EndCharge(charge);
                return End();
            }

            return Yield(1);
        }

        /// <summary>
        /// Fires if the player still has the ball, then cleans up either way. Step 2 only ends the
        /// run, one resume later.
        /// </summary>
        private bool Release()
        {
            if (p.HasBall && p.ball is { } ball)
            {
                if (human)
                {
                    var stats = p.inGame?.statsManager;
                    stats?.SetShots();
                    if (onTarget)
                    {
                        stats?.SetShotsOnTarget();
                    }

                    // Aim scales the ground axes only, and the lift is velocity.Y whatever the
                    // aim. With velocity (5, 2, 5), power 10 and aim (1, 0, 0) the ball gets (15,
                    // 2, 0).
                    ball.Shoot(teamNumber, new Vector3((velocity.X + power) * aim.X, velocity.Y, (power + velocity.Z) * aim.Z));
                    p.AssistLessonShot(velocity, power, onTarget);
                    p.ReportFirstMatchShot();
                    p.HapticForControlled();
                }
                else
                {
                    // The computer shoots where the player faces, not along aim, and its shot
                    // counts in the opponent's statistics.
                    var forward = p.transform.forward;
                    ball.Shoot(teamNumber, new Vector3(forward.X * (velocity.X + power), velocity.Y, forward.Z * (power + velocity.Z)));
                    p.inGame?.statsManager?.SetOpponentShots();
                }
            }

            p.EndCharge(charge);
            return Yield(2);
        }
    }

    /// <summary>The slide tackle: towards the ball at the tackle speed, easing to a stop over two thirds of a second (none with the ball).</summary>
    private sealed class Slide : RoutineSteps
    {
        private Player p = null!;
        private float t;
        /// <summary>
        /// Copy of the player's rotationSpeed from the start, written back at the end so that a
        /// change made to it during the slide does not outlast it.
        /// </summary>
        private float savedRotationSpeed;

        public Slide For(Player player)
        {
            p = player;
            return this;
        }

        public override bool MoveNext()
        {
            if (step == 0)
            {
                // Leaves before any speed is touched, so there is nothing to restore on this path.
                if (p.HasBall)
                {
                    return End();
                }

                t = 0f;
                savedRotationSpeed = p.rotationSpeed;
                p.Speed = 0f;
            }

            if (t < 1f)
            {
                var dt = MatchTime.deltaTime;
                // t is progress from 0 to 1, not seconds: at 1.5 per second the slide lasts about
                // 0.67 seconds. Step 0 falls through to here, so the first frame already moves.
                t += 1.5f * dt;
                var s = Ball.SmoothStep(p.SpeedTackle, 0f, t);
                if (p.ball is { } ball)
                {
                    var toBall = ball.transform.position - p.transform.position;
                    // Dropping the height keeps the slide on the ground when the ball is in the
                    // air. The length test below then guards Normalize, which gives NaN for a zero
                    // vector.
                    toBall.Y = 0f;
                    if (toBall.LengthSquared() > 0f)
                    {
                        var direction = Vector3.Normalize(toBall);
                        p.transform.position += direction * (s * dt);
                        p.transform.rotation = Quaternion.Slerp(p.transform.rotation, MatchMath.LookRotation(direction), Math.Clamp(p.rotationSpeed * dt, 0f, 1f));
                    }
                }

                return Yield(1);
            }

            // The slide may have won the ball, so possession is read again here to choose the
            // running state.
            p.playerStates = p.HasBall ? PlayerStates.RUN_BALL : PlayerStates.RUN;
            p.Speed = p.saveSpeed;
            p.rotationSpeed = savedRotationSpeed;
            return End();
        }
    }

    /// <summary>
    /// A knock-down: the player loses the ball and is pushed away from <see cref="from"/> over a third of a second
    /// (less hard each frame, not at all once at the boards), stays down for <see cref="DownTime"/>, then gets up.
    /// </summary>
    private sealed class Fall : RoutineSteps
    {
        private Player p = null!;
        private Vector3 from;
        /// <summary>
        /// Push speed in units per second. Pushed lowers it by 1 each frame while it is above zero:
        /// from 5, the successive frames push at 5, 4, 3, 2 and 1.
        /// </summary>
        private float force;
        private float t;
        private float savedAuto;

        public Fall For(Player player, Vector3 pushedFrom, float push)
        {
            p = player;
            from = pushedFrom;
            force = push;
            return this;
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    t = 0f;
                    p.SetUltValue(15f);
                    // The collider stays off through the push and the time on the ground, and
                    // comes back on in step 2.
                    if (p.capsuleCollider is not null)
                    {
                        p.capsuleCollider.enabled = false;
                    }

                    if (p.contactParticle is not null)
                    {
                        BlueprintPool.Spawn(p.contactParticle, p.transform.position, Quaternion.Identity);
                    }

                    p.animator?.SetTrigger(PlayerAnimations.Hit);
                    // Has to be read before SpeedAuto is zeroed below, or step 2 would give back
                    // 0. Speed needs no copy, as it is restored from saveSpeed.
                    savedAuto = p.SpeedAuto;
                    p.Speed = 0f;
                    p.SpeedAuto = 0f;
                    p.ShakeCameraOnFall();
                    if (p.HasBall)
                    {
                        // The owner is a static of Ball, shared by all players, so it is cleared
                        // only if this player is the one who has the ball.
                        Ball.owner = null;
                        p.ball?.SetBallState(BallStates.FREE);
                    }

                    return Pushed();
                case 1:
                    return Pushed();
                case 2:
                    p.Speed = p.saveSpeed;
                    p.SpeedAuto = savedAuto;
                    if (p.capsuleCollider is not null)
                    {
                        p.capsuleCollider.enabled = true;
                    }

                    p.isTackled = false;
                    p.temporallyUnselectable = false;
                    // The flags above are already cleared while this run still has one resume to
                    // go. A new knock-down can therefore begin before this object has finished,
                    // which is what the second prepared Fall serves.
                    return Yield(3);
                default:
                    return End();
            }
        }

        /// <summary>
        /// One frame of the push, repeated through step 1 until t reaches 1; at 3 per second that
        /// takes about a third of a second. The state then turns to IDLE, while speeds and collider
        /// wait for DownTime to pass.
        /// </summary>
        private bool Pushed()
        {
            if (t >= 1f)
            {
                p.playerStates = PlayerStates.IDLE;
                return YieldSeconds(2, DownTime);
            }

            var dt = MatchTime.deltaTime;
            t += 3f * dt;
            // The direction is worked out again each frame from the fixed point from, and
            // flattened so that the push neither lifts nor sinks the player. Standing exactly on
            // that point gives no direction, so that frame does not move him.
            var away = p.transform.position - from;
            away.Y = 0f;
            if (away.LengthSquared() > 0f)
            {
                p.transform.position += Vector3.Normalize(away) * (force * dt);
            }

            if (force > 0f)
            {
                force -= 1f;
            }

            if (p.PlayerOnTheBoard())
            {
                // The board test follows the move, so the frame that reaches the boards is still
                // applied. With force at 0 the player stays put, but t runs on and the fall keeps
                // its full length.
                force = 0f;
            }

            return Yield(1);
        }
    }

    /// <summary>A stun: the animation holds and stars turn over the head for the stun's seconds.</summary>
    private sealed class Stun : RoutineSteps
    {
        private Player p = null!;
        private float seconds;
        private SceneObject? effect;

        public Stun For(Player player, float length)
        {
            p = player;
            seconds = length;
            return this;
        }

        public override bool MoveNext()
        {
            if (step == 0)
            {
                p.stuned = true;
                // The stars need both the effect and a head bone to hang from; without either,
                // effect is null and the stun still runs its full time.
                effect = p.stunEffect is not null && p.head_bone is not null ? BlueprintPool.Spawn(p.stunEffect, p.head_bone) : null;
                if (p.animator is not null)
                {
                    // Speed 0 freezes the animation on its current pose; the closing step sets 1,
                    // whatever the speed was before.
                    p.animator.speed = 0f;
                }

                return YieldSeconds(1, seconds);
            }

            if (p.animator is not null)
            {
                p.animator.speed = 1f;
            }

            p.stuned = false;
            BlueprintPool.Release(effect);
            effect = null;
            return End();
        }
    }

    /// <summary>The fire ball's shot at goal, a third of a second after the power.</summary>
    private sealed class FireBallShot : RoutineSteps
    {
        private Player p = null!;

        public FireBallShot For(Player player)
        {
            p = player;
            return this;
        }

        public override bool MoveNext()
        {
            if (step == 0)
            {
                // The wait is 0.3 seconds, and the power is over only once the shot has gone:
                // untackable, which this routine does not set itself, is cleared after it.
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
    private sealed class SuperSpeed : RoutineSteps
    {
        private Player p = null!;
        private Blueprint? speedStartEffect;
        private Blueprint? speedEffect;
        private float timeEffect;
        private float speedAcceleration;
        private SceneObject? trail;
        /// <summary>
        /// SpeedAuto from before the multiplication. Changes made to it during the burst are
        /// overwritten at the end.
        /// </summary>
        private float savedAuto;

        public SuperSpeed For(Player player, Blueprint? startEffect, Blueprint? effect, float time, float acceleration)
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
                // Multiplies whatever Speed is at this moment, whereas the end writes SavedSpeed
                // and does not divide back. With an acceleration of 1.5, a SpeedAuto of 4 runs at
                // 6 and returns to 4.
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
    private sealed class FuryJump : RoutineSteps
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
        /// <summary>
        /// Flight time in seconds, from the straight distance between start and landing. The jump
        /// speed must be above zero for the flight to end.
        /// </summary>
        private float duration;
        private float elapsed;

        public FuryJump For(Player player, Blueprint? effect, Blueprint? endEffect, AnimationCurve curve, float jumpSpeed, Vector3 to, float height, float range)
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

                // Ten units at speed 20 take 0.5 seconds. If start and landing coincide the
                // duration is 0, so the test below fails and the jump lands in this same call,
                // without dividing by zero.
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
                // The ground position moves evenly while the height comes from the curve alone: at
                // t = 0.5 the player is halfway, at heightMax times the curve's middle value.
                p.transform.position = new Vector3(ground.X, heightCurve.Evaluate(t) * heightMax, ground.Z);
                return Yield(1, Waits.EndOfFrame);
            }

            // Frames seldom hit the duration exactly, so the last one sets the precise landing
            // point, at the height the jump started from. This comes before the knock-down, which
            // is centred on the new position.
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
    private sealed class ChargedTackle : RoutineSteps
    {
        private Player p = null!;
        private Blueprint? playerEffect;
        private Player target = null!;
        private float distanceMax;
        private float speed;
        /// <summary>
        /// Direction to the target one frame earlier, for the turn test in Run. Its first value
        /// dates from before the wind-up.
        /// </summary>
        private Vector3 previous;
        private float covered;

        public ChargedTackle For(Player player, Blueprint? effect, Player victim, float range, float runSpeed)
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

        /// <summary>
        /// One frame of the run: face the target, take a stride, then test whether to go on. The
        /// tests follow the move, so at least one stride is taken while the target exists.
        /// </summary>
        private bool Run()
        {
            // Asked on every frame, since the target may be gone by now; the run then drops to the
            // clean-up and gives the player back his movement.
            if (!HelmObject.IsNull(target))
            {
                var d = p.FlatTowards(target);
                if (d.LengthSquared() > 0f)
                {
                    p.transform.rotation = MatchMath.LookRotation(d);
                }

                var stride = speed * MatchTime.deltaTime;
                p.transform.position += d * stride;
                // Adds up the strides, so the range limits the path run and not the distance from
                // the start.
                covered += stride;
                var gap = target.transform.position - p.transform.position;
                gap.Y = 0f;
                // The turn is measured against the previous frame, so a target curving 20 degrees
                // a frame is still followed while a jump of 40 ends the run. On the first frame
                // the comparison spans the whole wind-up.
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
    private sealed class GoalShield : RoutineSteps
    {
        private Player p = null!;
        private Blueprint? shieldParticle;
        private SceneObject shield = null!;
        private float timeEffect;
        private Vector3 s;
        private float shieldHeight;
        private int sent;

        public GoalShield For(Player player, Blueprint? particle, SceneObject wall, float time)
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
                    // Send returned from inside its loop before the loop's own increment ran.
                    // Counting here moves on to the next particle; otherwise the same one would be
                    // sent again and again.
                    sent++;
                    return Send();
                default:
                    // The wall may have been switched off already during the wait, in which case
                    // there is no burst.
                    if (shield.activeSelf)
                    {
                        shield.GetComponent<OnDestroy>()?.ActiveParticle();
                        shield.SetActive(false);
                    }

                    return End();
            }
        }

        /// <summary>
        /// Sends particles until a pause is due and resumes through step 1. The time of the power
        /// starts only after the last particle, so the pauses come on top of it.
        /// </summary>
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
                    // Each particle aims at the wall's X, at a height equal to the wall's vertical
                    // scale, and at a random Z up to 3 units either side of its centre.
                    copy.GetComponent<MoveToTarget>()?.SetTargetPos(new Vector3(s.X, shieldHeight, Helm.Random.Range(s.Z - 3f, s.Z + 3f)));
                }

                // Also true at 0, so the first pause follows a single particle, the next comes
                // after number 5, then 10. For a hundred particles that makes 20 pauses of 0.02
                // seconds, 0.4 in all.
                if (sent % 5 == 0)
                {
                    return YieldSeconds(1, 0.02f);
                }
            }

            return YieldSeconds(2, timeEffect);
        }
    }

    /// <summary>The player shield: a bubble round the user, who cannot be tackled for the power's time.</summary>
    private sealed class PlayerShield : RoutineSteps
    {
        private Player p = null!;
        private Blueprint? template;
        private float timeEffect;
        private Vector3 scale;
        private float posY;
        private SceneObject? shield;

        public PlayerShield For(Player player, Blueprint? bubble, float time, Vector3 size, float height)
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
                // The object is used again, so the handle is cleared first; without a template,
                // the end must not release a bubble from an earlier run.
                shield = null;
                if (template is not null)
                {
                    shield = BlueprintPool.Spawn(template, p.transform);
                    shield.name = ActivePlayerShieldName;
                    shield.transform.localScale = scale;
                    shield.transform.localPosition = new Vector3(0f, posY, 0f);
                }

                // Set outside the template test, so the protection holds even when there is no
                // bubble to show.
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
    private sealed class Teleport : RoutineSteps
    {
        private Player p = null!;
        private Blueprint? playerEffect;
        private Vector3 destination;

        public Teleport For(Player player, Blueprint? effect, Vector3 to)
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

            // The whole position is replaced, height included, and the protection ends only once
            // the player has arrived.
            p.transform.position = destination;
            p.untackable = false;
            return End();
        }
    }
}
