using System.Collections;
using Framework.Sound;
using Game.Meta;
using Helm;

namespace Game.Match;

/// <summary>The pass with its receiver choice, the charged shot with its aim preview, the slide tackle, knock-downs and stuns.</summary>
public partial class Player
{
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
                StartCoroutine(ChargedShot());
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
        TackleLesson();

        if (moveAutomatic)
        {
            inGame?.statsManager?.SetTacklesTried();
        }

        SetUltValue(5f);
        animator?.SetTrigger(PlayerAnimations.Tackle);
        StartCoroutine(Slide());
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
        StartCoroutine(Fall(from, byKeeper ? KeeperKnockDownForce : KnockDownForce));
    }

    /// <summary>Stuns this player for <paramref name="seconds"/>: the animation stops, the player keeps its logic.</summary>
    public void StartStunAnim(float seconds) => StartCoroutine(Stun(seconds));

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

    private IEnumerator ChargedShot()
    {
        var t = 0f;
        var onTarget = false;
        Speed = 0f;
        SpeedAuto = 0f;
        var velocity = Globals.minVelocityShoot;
        var power = PowerShoot;
        animator?.SetTrigger(PlayerAnimations.Shoot);
        var charge = shootChargeParticle is null ? null : BlueprintPool.Spawn(shootChargeParticle, transform.position, Quaternion.Identity);
        var teamNumber = GetTeamID;
        var controls = inputManager;
        var initialAim = new Vector3(controls?.GetShootHorizontal(teamNumber) ?? 0f, 0f, controls?.GetShootVertical(teamNumber) ?? 0f);
        animator?.SetFloat(PlayerAnimations.AnimMultiplier, 0.05f);
        MakeDots();
        var aim = Vector3.Zero;
        var human = team is { IsHuman: true };
        var computerCharge = human ? 0f : Helm.Random.Range(0f, 1f);
        while (true)
        {
            var sh = controls?.GetShootHorizontal(teamNumber) ?? 0f;
            var sv = controls?.GetShootVertical(teamNumber) ?? 0f;
            var held = MathF.Abs(sh) > InputManager.ShotStickThreshold || MathF.Abs(sv) > InputManager.ShotStickThreshold;
            if (!((t < 1f && held) || (!human && t < computerCharge)))
            {
                break;
            }

            t += MatchTime.deltaTime;
            aim = new Vector3(sh, 0f, sv);
            var charged = Math.Clamp(t, 0f, 1f);
            velocity = Vector3.Lerp(Globals.minVelocityShoot, Globals.maxVelocityShoot, charged);
            power = PowerShoot + ((2f * PowerShoot) - PowerShoot) * charged;
            if (initialAim != Vector3.Zero)
            {
                transform.rotation = Quaternion.Slerp(transform.rotation, MatchMath.LookRotation(initialAim), Math.Clamp(t * 5f, 0f, 1f));
            }

            timeToBeSelectable = Globals.periodToBeSelectable;
            if (team?.leftGoalBar is { } left && team.rightGoalBar is { } right)
            {
                onTarget = IsAimOnTarget(transform.position, aim, left.position, right.position);
            }

            PlaceDots(velocity, power, aim, onTarget);
            if (!HasBall)
            {
                EndCharge(charge);
                yield break;
            }

            yield return null;
        }

        if (HasBall && ball is not null)
        {
            if (human)
            {
                var stats = inGame?.statsManager;
                stats?.SetShots();
                if (onTarget)
                {
                    stats?.SetShotsOnTarget();
                }

                ball.Shoot(teamNumber, new Vector3((velocity.X + power) * aim.X, velocity.Y, (power + velocity.Z) * aim.Z));
                AssistLessonShot(velocity, power, onTarget);
                ReportFirstMatchShot();
                HapticForControlled();
            }
            else
            {
                var forward = transform.forward;
                ball.Shoot(teamNumber, new Vector3(forward.X * (velocity.X + power), velocity.Y, forward.Z * (power + velocity.Z)));
                inGame?.statsManager?.SetOpponentShots();
            }
        }

        EndCharge(charge);
        yield return null;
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

    /// <summary>Shows the aim preview's dots: made at the player's first charged shot, hidden after each and shown again at the next.</summary>
    private void MakeDots()
    {
        if (trajectoryDotBlueprint is null)
        {
            return;
        }

        if (dots.Count == 0 || IsNull(dots[0]))
        {
            dots.Clear();
            for (var i = 0; i < PreviewDots; i++)
            {
                dots.Add(Instantiate(trajectoryDotBlueprint));
            }

            return;
        }

        for (var i = 0; i < dots.Count; i++)
        {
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

    private IEnumerator Slide()
    {
        if (HasBall)
        {
            yield break;
        }

        var t = 0f;
        var savedRotationSpeed = rotationSpeed;
        Speed = 0f;
        while (t < 1f)
        {
            var dt = MatchTime.deltaTime;
            t += 1.5f * dt;
            var s = Ball.SmoothStep(SpeedTackle, 0f, t);
            if (ball is not null)
            {
                var toBall = ball.transform.position - transform.position;
                toBall.Y = 0f;
                if (toBall.LengthSquared() > 0f)
                {
                    var direction = Vector3.Normalize(toBall);
                    transform.position += direction * (s * dt);
                    transform.rotation = Quaternion.Slerp(transform.rotation, MatchMath.LookRotation(direction), Math.Clamp(rotationSpeed * dt, 0f, 1f));
                }
            }

            yield return null;
        }

        playerStates = HasBall ? PlayerStates.RUN_BALL : PlayerStates.RUN;
        Speed = saveSpeed;
        rotationSpeed = savedRotationSpeed;
    }

    private IEnumerator Fall(Vector3 from, float force)
    {
        var t = 0f;
        SetUltValue(15f);
        if (capsuleCollider is not null)
        {
            capsuleCollider.enabled = false;
        }

        if (contactParticle is not null)
        {
            BlueprintPool.Spawn(contactParticle, transform.position, Quaternion.Identity);
        }

        animator?.SetTrigger(PlayerAnimations.Hit);
        var savedAuto = SpeedAuto;
        Speed = 0f;
        SpeedAuto = 0f;
        ShakeCameraOnFall();
        if (HasBall)
        {
            Ball.owner = null;
            ball?.SetBallState(BallStates.FREE);
        }

        while (t < 1f)
        {
            var dt = MatchTime.deltaTime;
            t += 3f * dt;
            var away = transform.position - from;
            away.Y = 0f;
            if (away.LengthSquared() > 0f)
            {
                transform.position += Vector3.Normalize(away) * (force * dt);
            }

            if (force > 0f)
            {
                force -= 1f;
            }

            if (PlayerOnTheBoard())
            {
                force = 0f;
            }

            yield return null;
        }

        playerStates = PlayerStates.IDLE;
        yield return Waits.Seconds(DownTime);
        Speed = saveSpeed;
        SpeedAuto = savedAuto;
        if (capsuleCollider is not null)
        {
            capsuleCollider.enabled = true;
        }

        isTackled = false;
        temporallyUnselectable = false;
        yield return null;
    }

    private IEnumerator Stun(float seconds)
    {
        stuned = true;
        var effect = stunEffect is not null && head_bone is not null ? BlueprintPool.Spawn(stunEffect, head_bone) : null;
        if (animator is not null)
        {
            animator.speed = 0f;
        }

        yield return Waits.Seconds(seconds);
        if (animator is not null)
        {
            animator.speed = 1f;
        }

        stuned = false;
        BlueprintPool.Release(effect);
    }
}
