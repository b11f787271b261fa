using System.Collections;
using Framework;
using Framework.Sound;
using Helm;

namespace Game.Match;

/// <summary>Who has the ball and how it moves; "TEAM1" is the human team 1.</summary>
public enum BallStates
{
    FREE = 0,
    IS_PASSING_TEAM1 = 1,
    IS_PASSING_TEAM2 = 2,
    IS_SHOOTING_TEAM1 = 3,
    IS_SHOOTING_TEAM2 = 4,
    OWNED_TEAM1 = 5,
    OWNED_TEAM2 = 6,
}

/// <summary>
/// The match ball: who owns it and in which state it is, carried at the owner's feet, steered towards a pass
/// receiver, launched by shots. Every shot (and every rebound of a shot off the boards) predicts its flight,
/// which the keepers' and defenders' tasks read (<see cref="BallPrediction"/>).
/// </summary>
public sealed class Ball : Behaviour
{
    /// <summary>Height of a carried ball above the ground.</summary>
    public const float CarryHeight = 0.3f;

    /// <summary>A shot faster than this shows the shot effect and cannot be taken by a touch.</summary>
    public const float HardShotSpeed = 15f;

    /// <summary>A shot slower than this is a free ball again.</summary>
    public const float DeadShotSpeed = 2f;

    /// <summary>Height of the ball under which the glow shows.</summary>
    public const float GlowHeight = 0.75f;

    /// <summary>Opacity of the glow while the ball is on the ground.</summary>
    public const float GlowOpacity = 0.8f;

    private static Ball? instance;
    private static Player? ownerPlayer;
    private static Player? lastCandidate;

    private readonly BallPrediction prediction = new();
    private readonly ReusableRoutines<ReboundPredictionSteps> rebounds = new();
    private readonly ReusableRoutines<GlowFadeSteps> glowFades = new();
    private Routine? predictionRoutine;
    private Routine? glowRoutine;
    private BallStates ballStates;

    static Ball() => FrameworkReset.Register(ResetStatics);

    /// <summary>The ball of the scene, set on its first frame.</summary>
    public static Ball? Instance => HelmObject.IsNull(instance) ? null : instance;

    /// <summary>The player with the ball at his feet, or null.</summary>
    public static Player? owner
    {
        get => HelmObject.IsNull(ownerPlayer) ? null : ownerPlayer;
        set => ownerPlayer = value;
    }

    public static Player? Owner => owner;

    /// <summary>The last passer.</summary>
    public static Player? lastCandidatePlayer
    {
        get => HelmObject.IsNull(lastCandidate) ? null : lastCandidate;
        set => lastCandidate = value;
    }

    public BallStates GetBallStates => ballStates;

    public InputManager? inputManager { get; private set; }

    /// <summary>The pass receiver, or null.</summary>
    public Transform? targetPass { get; private set; }

    /// <summary>Speed of the current pass: the passer's pass speed.</summary>
    public float addPlayerSpeed { get; set; }

    /// <summary>Spin of the ball mesh while dribbled, degrees per second.</summary>
    public float speedRotate { get; set; } = 360f;

    public bool isPassed { get; set; }

    /// <summary>The ground glow; its colour's opacity follows the ball's height.</summary>
    public MeshRenderer? glow { get; set; }

    public bool isGrounded { get; private set; }

    /// <summary>The transform the dribble moves; the glow follows its x and z.</summary>
    public Transform? pivot { get; set; }

    /// <summary>The visible ball; the fire and super-pass effects are its children.</summary>
    public Transform? ballMesh { get; set; }

    public Blueprint? trail { get; set; }

    public Blueprint? passParticle { get; set; }

    public Blueprint? shootParticle { get; set; }

    /// <summary>Set at a kick-off, cleared once someone owns the ball.</summary>
    public bool firstPass { get; set; }

    /// <summary>A keeper holds the ball.</summary>
    public bool goalCatchIt { get; set; }

    public bool GoalCatchIt => goalCatchIt;

    /// <summary>The keeper who holds the ball.</summary>
    public Player? goalCaught { get; set; }

    public bool inFire { get; set; }

    public bool inSuperPass { get; set; }

    public Rigidbody RB { get; private set; } = null!;

    public SphereCollider sphereCollider { get; private set; } = null!;

    /// <summary>The flight prediction of the last shot or rebound.</summary>
    public BallPrediction Prediction => prediction;

    public float GetVelocity => RB.velocity.Length();

    /// <summary>Puts the statics back to a match scene not yet loaded.</summary>
    public static void ResetStatics()
    {
        instance = null;
        ownerPlayer = null;
        lastCandidate = null;
    }

    public void SetPlayerSpeed(float speed) => addPlayerSpeed = speed;

    public void SetBallState(BallStates state) => ballStates = state;

    /// <summary>Starts steering a pass to <paramref name="receiver"/>.</summary>
    public void SetTargetPass(Transform receiver)
    {
        targetPass = receiver;
        isPassed = true;
    }

    public SceneObject? GetTargetPass() => HelmObject.IsNull(targetPass) ? null : targetPass!.sceneObject;

    public bool PlayerGetTheBall(Player player) => owner is { } o && o == player;

    /// <summary>A goal: the ball is free and no shot is on target any more.</summary>
    public void Reset()
    {
        ballStates = BallStates.FREE;
        prediction.isShotOnTarget = false;
    }

    /// <summary>Launches a shot of team <paramref name="teamNumber"/> with <paramref name="velocity"/>.</summary>
    public void Shoot(int teamNumber, Vector3 velocity)
    {
        owner = null;
        ActiveTrail();
        RB.isKinematic = false;
        RB.useGravity = true;
        RB.velocity = velocity;
        ballStates = teamNumber == 1 ? BallStates.IS_SHOOTING_TEAM1 : BallStates.IS_SHOOTING_TEAM2;
        if (velocity.Length() > HardShotSpeed)
        {
            Spawn(shootParticle);
        }

        ComputeShoot(false);
        SoundManager.Instance.Play("Shoot", transform.position);
    }

    /// <summary>Starts the flight prediction; after a rebound it waits two physics steps for the new velocity.</summary>
    public void ComputeShoot(bool wallImpact)
    {
        StopCoroutine(predictionRoutine);
        predictionRoutine = null;
        if (!wallImpact)
        {
            Predict(false);
            return;
        }

        var rebound = rebounds.Take();
        rebound.ball = this;
        predictionRoutine = StartCoroutine(rebound);
    }

    /// <summary>Clears the super pass and removes its effect.</summary>
    public void RemoveSuperPass()
    {
        if (inSuperPass)
        {
            inSuperPass = false;
            DestroyFirstEffect();
        }
    }

    /// <summary>Puts the fire out and removes its effect.</summary>
    public void PutOutFire()
    {
        inFire = false;
        DestroyFirstEffect();
    }

    /// <summary>Fades the ground glow in or out.</summary>
    public void ActiveGlow(bool show)
    {
        if (glow is null)
        {
            return;
        }

        StopCoroutine(glowRoutine);
        var glowFade = glowFades.Take();
        glowFade.ball = this;
        glowFade.target = show ? GlowOpacity : 0f;
        glowRoutine = StartCoroutine(glowFade);
    }

    /// <summary>A trail follows the shot: a copy of the trail template hangs under the ball.</summary>
    public void ActiveTrail()
    {
        if (trail is not null)
        {
            BlueprintPool.Spawn(trail, transform);
        }
    }

    protected override void Start()
    {
        rebounds.Prepare(this, 1);
        glowFades.Prepare(this, 1);
        transform.ReserveChildren(2);
        ballMesh?.ReserveChildren(2);
        instance = this;
        isGrounded = true;
        inputManager = InGame.Instance?.Controls;
        RB = GetComponent<Rigidbody>()!;
        sphereCollider = GetComponent<SphereCollider>()!;
        var ballVariable = new SharedBall { name = KeeperTreeVariables.Ball, Value = this };
        GlobalVariables.SetVariable(KeeperTreeVariables.Ball, ballVariable);
    }

    protected override void Update()
    {
        var dt = MatchTime.deltaTime;
        if (inFire && GetVelocity < HardShotSpeed && ballStates == BallStates.FREE)
        {
            PutOutFire();
        }

        var match = InGame.Instance;
        if (match is not null && match.state == InGameState.GOAL)
        {
            owner = null;
        }

        WithdrawTackleLesson(match);

        if (owner is { } o)
        {
            Carry(o, dt);
        }
        else
        {
            ResetPivot();
            RB.useGravity = true;
            if (ballStates is BallStates.IS_SHOOTING_TEAM1 or BallStates.IS_SHOOTING_TEAM2 && GetVelocity < DeadShotSpeed)
            {
                ballStates = BallStates.FREE;
            }
        }

        if (ballStates is BallStates.IS_PASSING_TEAM1 or BallStates.IS_PASSING_TEAM2)
        {
            MoveTheBall();
        }

        GlowGestion();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.sceneObject;
        if (other.CompareTag(MatchTags.Goal))
        {
            RB.velocity = Vector3.Zero;
        }

        if (inFire && other.GetComponentInParent<GoalKeeper>() is not null)
        {
            RB.velocity *= 0.5f;
        }

        var isPlayer = other.tag.Contains(MatchTags.Player, StringComparison.Ordinal);
        if (owner is null && !isPlayer && !other.CompareTag(MatchTags.Ground) && !other.CompareTag(MatchTags.StadiumSide))
        {
            ballStates = BallStates.FREE;
        }

        if (ballStates is BallStates.IS_SHOOTING_TEAM1 or BallStates.IS_SHOOTING_TEAM2 && other.CompareTag(MatchTags.StadiumSide))
        {
            ComputeShoot(true);
        }
    }

    /// <summary>The pass steering: towards a point ahead of the receiver, at the pass speed.</summary>
    private void MoveTheBall()
    {
        if (HelmObject.IsNull(targetPass))
        {
            return;
        }

        var receiver = targetPass!;
        var position = transform.position;
        var distance = Vector3.Distance(position, receiver.position);
        var aim = new Vector3(receiver.position.X, 0f, receiver.position.Z) + (receiver.forward * (distance / 5f));
        var toAim = aim - position;
        if (toAim.LengthSquared() > 0f)
        {
            RB.velocity = Vector3.Normalize(toAim) * addPlayerSpeed;
        }
    }

    /// <summary>In the second lesson, the computer holding the ball opens the tackle lesson, once its opening is over.</summary>
    private static void OfferTackleLesson(Player o)
    {
        if (o.team is { IsHuman: false } && o.inGame is { Tutorial: { } tuto } match && tuto.GetTutoMatch() == 1
            && !tuto.tutoTackle && !tuto.IsTacklePanelShown && !tuto.lessonAnimationIsPlaying)
        {
            tuto.ShowTackleTutoPanel();
            match.Screens.HighlightPassButton();
        }
    }

    /// <summary>
    /// The tackle lesson's hint says the computer has the ball: it goes during a goal pause, when nobody has it, and
    /// once the player's side has it; the computer's next ball opens it again until the player has slid.
    /// </summary>
    private void WithdrawTackleLesson(InGame? match)
    {
        if (match is { Tutorial: { IsTacklePanelShown: true, tutoTackle: false } tuto }
            && (match.state == InGameState.GOAL || owner?.team is { IsHuman: true }))
        {
            tuto.WithdrawTackleTutoPanel();
            match.Screens.StopHightlighPassButton();
        }
    }

    /// <summary>The ball at the owner's feet; it carries no velocity of its own while held.</summary>
    private void Carry(Player o, float dt)
    {
        RB.useGravity = false;
        RB.velocity = Vector3.Zero;
        targetPass = null;
        firstPass = false;
        isPassed = false;
        OfferTackleLesson(o);
        var feet = o.transform.position;
        transform.position = new Vector3(feet.X, CarryHeight, feet.Z) + (o.transform.forward / 1.5f);
        if (o.team is { IsHuman: true } team && inputManager is { } controls
            && controls.GetFHorizontalAxis(team.teamNumber) == 0f && controls.GetFVerticalAxis(team.teamNumber) == 0f)
        {
            RB.angularVelocity = Vector3.Zero;
        }

        if (o.animator is { } animator && animator.GetCurrentAnimatorStateInfo(0).IsName(PlayerAnimations.RunningBallState) && ballMesh is not null)
        {
            ballMesh.rotation = Quaternion.CreateFromAxisAngle(o.transform.forward, speedRotate * dt * HelmMath.Deg2Rad) * ballMesh.rotation;
        }
        else
        {
            ResetPivot();
        }

        transform.rotation = o.transform.rotation;
    }

    private void ResetPivot()
    {
        if (pivot is not null)
        {
            pivot.localPosition = Vector3.Zero;
        }
    }

    private void GlowGestion()
    {
        if (glow is null)
        {
            return;
        }

        var glowTransform = glow.transform;
        var follow = pivot ?? transform;
        glowTransform.position = new Vector3(follow.position.X, glowTransform.position.Y, follow.position.Z);
        var height = transform.position.Y;
        if (height < GlowHeight && !isGrounded)
        {
            isGrounded = true;
            ActiveGlow(true);
        }
        else if (height > GlowHeight && isGrounded)
        {
            isGrounded = false;
            ActiveGlow(false);
        }
    }

    /// <summary>The glow's fade from its opacity to <see cref="target"/>, smoothed over a quarter of a second, a step a frame.</summary>
    private sealed class GlowFadeSteps : RoutineSteps
    {
        public Ball? ball;
        public float target;
        private float start;
        private float t;

        public override bool MoveNext()
        {
            var glow = ball!.glow!;
            if (step == 0)
            {
                start = glow.color.a;
                t = 0f;
            }

            if (t >= 1f)
            {
                return End();
            }

            t += 4f * MatchTime.deltaTime;
            var eased = SmoothStep(start, target, t);
            var colour = glow.color;
            glow.color = new Color(colour.r, colour.g, colour.b, eased);
            return Yield(1);
        }
    }

    /// <summary>After a rebound: two physics steps for the new velocity, then the flight prediction.</summary>
    private sealed class ReboundPredictionSteps : RoutineSteps
    {
        public Ball? ball;

        public override bool MoveNext()
        {
            if (step < 2)
            {
                return Yield(step + 1, Waits.FixedUpdate);
            }

            ball!.Predict(true);
            return End();
        }
    }

    private void Predict(bool wallImpact)
    {
        var infos = StadiumInfos.Instance;
        prediction.Compute(
            transform.position,
            RB.velocity,
            Physics.gravity.Y,
            sphereCollider.worldRadius,
            RB.drag,
            wallImpact,
            infos?.leftSide,
            infos?.rightSide,
            Time.time);
    }

    private void Spawn(Blueprint? effect)
    {
        if (effect is not null)
        {
            BlueprintPool.Spawn(effect, transform.position, Quaternion.Identity);
        }
    }

    private void DestroyFirstEffect()
    {
        if (ballMesh is not null && ballMesh.childCount > 0)
        {
            BlueprintPool.Release(ballMesh.GetChild(0).sceneObject);
        }
    }

    /// <summary>Smooth step from <paramref name="from"/> to <paramref name="to"/> at <paramref name="t"/> (clamped to 0..1).</summary>
    internal static float SmoothStep(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        t = (t * t * 3f) - (2f * t * t * t);
        return from + ((to - from) * t);
    }
}
