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
        TackleLesson();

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

}
