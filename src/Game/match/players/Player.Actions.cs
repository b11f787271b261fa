using Framework.Sound;
using Game.Meta;
using Helm;

namespace Game.Match;

/// <summary>
/// The pass with its receiver choice, the charged shot with its aim preview, the slide tackle, knock-downs and stuns;
/// the routines of the shot, the slide, the fall and the stun are the steps classes at the end (<c>...Steps</c>).
/// </summary>
public partial class Player
{
    private readonly ReusableRoutines<ChargedShotSteps> chargedShots = new();
    private readonly ReusableRoutines<SlideSteps> slides = new();
    private readonly ReusableRoutines<FallSteps> falls = new();
    private readonly ReusableRoutines<StunSteps> stuns = new();

    public const int PassToBestMate = 1;
    public const int PassCancel = 2;
    public const int PassKickOff = 3;
    public const int ShootCharged = 1;
    public const int ShootCancel = 2;
    public const int ShootAutomatic = 3;

    /// <summary>Number of dots in a charged shot's aim preview, and the seconds between two.</summary>
    public const int PreviewDots = 10;
    public const float PreviewDotInterval = 0.01f;

    /// <summary>Push of a knock-down; a keeper's is harder.</summary>
    public const float KnockDownForce = 20f;
    public const float KeeperKnockDownForce = 25f;

    /// <summary>Seconds a knocked-down player stays down after the fall.</summary>
    public const float DownTime = 1.5f;

    private readonly List<SceneObject> dots = new(PreviewDots);

    /// <summary>The slide under way was counted as one of the player's tackles and has not won the ball yet.</summary>
    private bool slideToCount;
    private SceneObject? dotHolder;

    /// <summary>Passes: to the best mate (1), cancelled (2) or the kick-off pass to the named receiver (3).</summary>
    public void OnPass(int indexAction)
    {
        timeToBeSelectable = Globals.periodToBeSelectable;
        temporallyUnselectable = true;
        isPassing = true;
        if (team is not null)
        {
            team.teamPassing = true;
        }

        var human = team is { IsHuman: true };
        ball?.SetBallState(GetTeamID == 1 ? BallStates.IS_PASSING_TEAM1 : BallStates.IS_PASSING_TEAM2);
        if (human)
        {
            inGame?.statsManager?.SetPassTried();
        }

        SetUltValue(10f);
        if (ball is not null && ball.passParticle is not null)
        {
            BlueprintPool.Spawn(ball.passParticle, ball.transform.position, Quaternion.Identity);
        }

        SoundManager.Instance.Play("Pass", false, transform, 0f);
        switch (indexAction)
        {
            case PassToBestMate:
                PassTo(ChooseReceiver());
                break;
            case PassKickOff:
                if (HasBall && inGame is { } match)
                {
                    PassTo(team == match.team2 ? match.passed_oponent : match.passed);
                }

                break;
            case PassCancel:
                animator?.ResetTrigger(PlayerAnimations.Pass);
                AddWalkAnimationValue(-1f);
                animator?.SetTrigger(PlayerAnimations.Idle);
                return;
        }

        HapticForTeamOne();
    }

    /// <summary>
    /// The best mate for a pass: the first mate ahead within 20 and within 10 sideways, replaced by one more in
    /// line; without such a mate, the one nearest the goal with a small sideways offset (tripled when behind).
    /// </summary>
    public Player? ChooseReceiver()
    {
        if (team is null)
        {
            return null;
        }

        var bestLateral = 1000f;
        var bestGoal = 1000f;
        Player? receiver = null;
        var preferred = false;
        var goal = team.goalTarget?.position ?? Vector3.Zero;
        var mates = team.players;
        for (var i = 0; i < mates.Count; i++)
        {
            var mate = mates[i];
            if (mate == this)
            {
                continue;
            }

            var local = transform.InverseTransformPoint(mate.transform.position);
            if (MathF.Abs(local.X) < bestLateral && local.Length() < Globals.distanceOtherPlayerForPass
                && MathF.Abs(local.X) < Globals.maxDistanceFromPosition && local.Z > 0f)
            {
                receiver = mate;
                preferred = true;
                bestGoal = Vector3.Distance(transform.position, goal);
                bestLateral = MathF.Abs(mate.transform.position.X - transform.position.X);
            }
            else if (!preferred)
            {
                var toGoal = Vector3.Distance(mate.transform.position, goal);
                var lateral = MathF.Abs(mate.transform.position.X - transform.position.X);
                if (local.Z < 0f)
                {
                    lateral *= 3f;
                }

                if (toGoal < bestGoal && lateral < bestLateral)
                {
                    receiver = mate;
                    bestGoal = toGoal;
                    bestLateral = lateral;
                }
            }
        }

        return receiver;
    }

    /// <summary>Shoots: a charged shot (1), cancelled (2), or an automatic shot at goal (3).</summary>
    public void OnShoot(int indexAction)
    {
        if (isChargingShoot)
        {
            return;
        }

        timeToBeSelectable = Globals.periodToBeSelectable;
        temporallyUnselectable = true;
        playerStates = PlayerStates.SHOOT;
        isPassing = true;
        isChargingShoot = true;
        SetUltValue(10f);
        switch (indexAction)
        {
            case ShootCharged:
                StartCoroutine(chargedShots.Take().For(this));
                break;
            case ShootCancel:
                animator?.ResetTrigger(PlayerAnimations.Shoot);
                AddWalkAnimationValue(-1f);
                animator?.SetTrigger(PlayerAnimations.Idle);
                return;
            case ShootAutomatic:
                var goal = team?.goalTarget?.position ?? Vector3.Zero;
                var aim = new Vector3(goal.X, goal.Y, Helm.Random.Range(-4f, 4f));
                var n = Vector3.Normalize(aim - transform.position);
                isChargingShoot = false;
                untackable = false;
                ball?.Shoot(GetTeamID, AutomaticShotVelocity(n, PowerShoot));
                break;
        }

        isPassing = false;
    }

    /// <summary>The launch velocity of a charged shot after <paramref name="t"/> seconds of charge with base power <paramref name="power"/>.</summary>
    public static Vector3 ChargedShotVelocity(float t, float power, Vector3 aim)
    {
        var charge = Math.Clamp(t, 0f, 1f);
        var v = Vector3.Lerp(Globals.minVelocityShoot, Globals.maxVelocityShoot, charge);
        var p = power + ((2f * power) - power) * charge;
        return new Vector3((v.X + p) * aim.X, v.Y, (p + v.Z) * aim.Z);
    }

    /// <summary>The velocity of an automatic shot along <paramref name="n"/>: (n.x(10+2P), 5, n.z(10+2P)).</summary>
    public static Vector3 AutomaticShotVelocity(Vector3 n, float power) => new(
        n.X * (Globals.maxVelocityShoot.X + (2f * power)),
        Globals.minVelocityShoot.Y + 4f,
        n.Z * ((2f * power) + Globals.maxVelocityShoot.Z));

    /// <summary>Whether an aim from <paramref name="from"/> along <paramref name="aim"/> passes between the posts: the right post to its right, the left to its left.</summary>
    public static bool IsAimOnTarget(Vector3 from, Vector3 aim, Vector3 leftPost, Vector3 rightPost)
    {
        var toLeft = leftPost - from;
        var toRight = rightPost - from;
        var aL = MatchMath.Angle(aim, toLeft);
        var aR = MatchMath.Angle(aim, toRight);
        var cL = Vector3.Cross(aim, toLeft).Y;
        var cR = Vector3.Cross(aim, toRight).Y;
        return (cR < 0f ? -aR : aR) > 0f && (cL > 0f ? -aL : aL) > 0f;
    }

    /// <summary>Starts a slide towards the ball.</summary>
    public void OnTackle()
    {
        HapticForControlled();
        playerStates = PlayerStates.TACKLE;
        SoundManager.Instance.Play("Sliding", false, transform, 0f);
        lessons.TackleLesson();

        // The player's tackles are the slides of the human team's controlled player; a slide is won at most once.
        slideToCount = team is { IsHuman: true } && team.inputPlayer == this;
        if (slideToCount)
        {
            inGame?.statsManager?.SetTacklesTried();
        }

        SetUltValue(5f);
        animator?.SetTrigger(PlayerAnimations.Tackle);
        StartCoroutine(slides.Take().For(this));
    }

    /// <summary>Knocks this player down, away from <paramref name="from"/>; keepers stand.</summary>
    public void TacklePlayer(Vector3 from, Transform? attacker)
    {
        if (this is GoalKeeper)
        {
            return;
        }

        SoundManager.Instance.Play("Tackle", false, transform, 0f);
        SoundManager.Instance.Play(characterData?.isMale == false ? "ImpactWomen" : "ImpactMen", false, transform, 0f);
        isTackled = true;
        temporallyUnselectable = true;
        timeToBeSelectable = Globals.periodToBeSelectable;
        var byKeeper = attacker?.GetComponent<Player>() is { type: PlayerType.GOALKEEPER };
        StartCoroutine(falls.Take().For(this, from, byKeeper ? KeeperKnockDownForce : KnockDownForce));
    }

    /// <summary>Stuns this player for <paramref name="seconds"/>: the animation stops, the player keeps its logic.</summary>
    public void StartStunAnim(float seconds) => StartCoroutine(stuns.Take().For(this, seconds));

    /// <summary>The ball's position after <paramref name="time"/> on a gravity parabola from where it is now.</summary>
    public Vector3 CalculatePos(float time, Vector3 initialVelocity)
    {
        var from = ball?.transform.position ?? transform.position;
        return from + (initialVelocity * time) + (Physics.gravity * (0.5f * time * time));
    }

    private void PassTo(Player? receiver)
    {
        if (!HasBall)
        {
            return;
        }

        if (receiver is not null && team is { IsHuman: true } && !HelmObject.IsNull(receiver))
        {
            team.SetInputPlayer(receiver);
            moveAutomatic = false;
        }

        if (receiver is not null && ball is not null)
        {
            ball.SetTargetPass(receiver.transform);
            ball.addPlayerSpeed = SpeedPass;
        }

        Ball.owner = null;
        Ball.lastCandidatePlayer = this;
    }

    private void EndCharge(SceneObject? charge)
    {
        if (charge is not null)
        {
            BlueprintPool.Release(charge);
        }

        isChargingShoot = false;
        animator?.SetFloat(PlayerAnimations.AnimMultiplier, 3f);
        for (var i = 0; i < dots.Count; i++)
        {
            dots[i].SetActive(false);
        }
    }

    /// <summary>
    /// Makes the aim preview's dots with the player, so a shot makes none: they wait under a hidden holder of their
    /// own until the player's first charged shot takes them into the scene.
    /// </summary>
    private void PrepareDots()
    {
        if (trajectoryDotBlueprint is null || (dots.Count > 0 && !IsNull(dots[0])))
        {
            return;
        }

        dots.Clear();
        Destroy(dotHolder);
        dotHolder = new SceneObject("AimPreview");
        dotHolder.SetActive(false);
        for (var i = 0; i < PreviewDots; i++)
        {
            dots.Add(Instantiate(trajectoryDotBlueprint, dotHolder.transform));
        }
    }

    /// <summary>Shows the aim preview's dots at a charged shot; they are hidden after each and shown again at the next.</summary>
    private void MakeDots()
    {
        PrepareDots();
        for (var i = 0; i < dots.Count; i++)
        {
            if (dots[i].transform.parent is not null)
            {
                dots[i].transform.SetParent(null, false);
            }

            dots[i].SetActive(true);
        }
    }

    /// <summary>The aim preview's dots go with the player.</summary>
    private void DestroyDots()
    {
        for (var i = 0; i < dots.Count; i++)
        {
            Destroy(dots[i]);
        }

        dots.Clear();
        Destroy(dotHolder);
        dotHolder = null;
    }

    private void PlaceDots(Vector3 velocity, float power, Vector3 aim, bool onTarget)
    {
        var launch = new Vector3((velocity.X + power) * aim.X, velocity.Y, (power + velocity.Z) * aim.Z);
        var colour = onTarget ? team?.goodDotsColor ?? Color.green : team?.badDotsColor ?? Color.red;
        for (var i = 0; i < dots.Count; i++)
        {
            dots[i].transform.position = CalculatePos(i * PreviewDotInterval, launch);
            if (dots[i].GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.color = colour;
            }
        }
    }

    /// <summary>
    /// The charged shot: the player stands and charges while the shot stick is held (the computer for a random
    /// time up to a second), turning to the first aim and placing the aim preview; the ball leaves on release with
    /// the charge's velocity and power, unless the player lost it meanwhile.
    /// </summary>
    private sealed class ChargedShotSteps : RoutineSteps
    {
        private Player p = null!;
        private float t;
        private bool onTarget;
        private Vector3 velocity;
        private float power;
        private SceneObject? charge;
        private int teamNumber;
        private InputManager? controls;
        private Vector3 initialAim;
        private Vector3 aim;
        private bool human;
        private float computerCharge;

        public ChargedShotSteps For(Player player)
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
                    return Charge();
                case 1:
                    return Charge();
                default:
                    return End();
            }
        }

        private bool Charge()
        {
            var sh = controls?.GetShootHorizontal(teamNumber) ?? 0f;
            var sv = controls?.GetShootVertical(teamNumber) ?? 0f;
            var held = MathF.Abs(sh) > InputManager.ShotStickThreshold || MathF.Abs(sv) > InputManager.ShotStickThreshold;
            if (!((t < 1f && held) || (!human && t < computerCharge)))
            {
                return Release();
            }

            t += MatchTime.deltaTime;
            aim = new Vector3(sh, 0f, sv);
            var charged = Math.Clamp(t, 0f, 1f);
            velocity = Vector3.Lerp(Globals.minVelocityShoot, Globals.maxVelocityShoot, charged);
            power = p.PowerShoot + ((2f * p.PowerShoot) - p.PowerShoot) * charged;
            if (initialAim != Vector3.Zero)
            {
                p.transform.rotation = Quaternion.Slerp(p.transform.rotation, MatchMath.LookRotation(initialAim), Math.Clamp(t * 5f, 0f, 1f));
            }

            p.timeToBeSelectable = Globals.periodToBeSelectable;
            if (p.team?.leftGoalBar is { } left && p.team.rightGoalBar is { } right)
            {
                onTarget = IsAimOnTarget(p.transform.position, aim, left.position, right.position);
            }

            p.PlaceDots(velocity, power, aim, onTarget);
            if (!p.HasBall)
            {
                p.EndCharge(charge);
                return End();
            }

            return Yield(1);
        }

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

                    ball.Shoot(teamNumber, new Vector3((velocity.X + power) * aim.X, velocity.Y, (power + velocity.Z) * aim.Z));
                    p.lessons.AssistLessonShot(velocity, power, onTarget);
                    p.lessons.ReportFirstMatchShot();
                    p.HapticForControlled();
                }
                else
                {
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
    private sealed class SlideSteps : RoutineSteps
    {
        private Player p = null!;
        private float t;
        private float savedRotationSpeed;

        public SlideSteps For(Player player)
        {
            p = player;
            return this;
        }

        public override bool MoveNext()
        {
            if (step == 0)
            {
                if (p.HasBall)
                {
                    p.slideToCount = false;
                    return End();
                }

                t = 0f;
                savedRotationSpeed = p.rotationSpeed;
                p.Speed = 0f;
            }

            if (t < 1f)
            {
                var dt = MatchTime.deltaTime;
                t += 1.5f * dt;
                var s = Ball.SmoothStep(p.SpeedTackle, 0f, t);
                if (p.ball is { } ball)
                {
                    var toBall = ball.transform.position - p.transform.position;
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

            p.playerStates = p.HasBall ? PlayerStates.RUN_BALL : PlayerStates.RUN;
            p.Speed = p.saveSpeed;
            p.rotationSpeed = savedRotationSpeed;
            p.slideToCount = false;
            return End();
        }
    }

    /// <summary>
    /// A knock-down: the player loses the ball and is pushed away from <see cref="from"/> over a third of a second
    /// (less hard each frame, not at all once at the boards), stays down for <see cref="DownTime"/>, then gets up.
    /// </summary>
    private sealed class FallSteps : RoutineSteps
    {
        private Player p = null!;
        private Vector3 from;
        private float force;
        private float t;
        private float savedAuto;

        public FallSteps For(Player player, Vector3 pushedFrom, float push)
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
                    if (p.capsuleCollider is not null)
                    {
                        p.capsuleCollider.enabled = false;
                    }

                    if (p.contactParticle is not null)
                    {
                        BlueprintPool.Spawn(p.contactParticle, p.transform.position, Quaternion.Identity);
                    }

                    p.animator?.SetTrigger(PlayerAnimations.Hit);
                    savedAuto = p.SpeedAuto;
                    p.Speed = 0f;
                    p.SpeedAuto = 0f;
                    p.ShakeCameraOnFall();
                    if (p.HasBall)
                    {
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
                    return Yield(3);
                default:
                    return End();
            }
        }

        private bool Pushed()
        {
            if (t >= 1f)
            {
                p.playerStates = PlayerStates.IDLE;
                return YieldSeconds(2, DownTime);
            }

            var dt = MatchTime.deltaTime;
            t += 3f * dt;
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
                force = 0f;
            }

            return Yield(1);
        }
    }

    /// <summary>A stun: the animation holds and stars turn over the head for the stun's seconds.</summary>
    private sealed class StunSteps : RoutineSteps
    {
        private Player p = null!;
        private float seconds;
        private SceneObject? effect;

        public StunSteps For(Player player, float length)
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
                effect = p.stunEffect is not null && p.head_bone is not null ? BlueprintPool.Spawn(p.stunEffect, p.head_bone) : null;
                if (p.animator is not null)
                {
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
}
