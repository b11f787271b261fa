using Framework;
using Game.Data;
using Game.Meta;
using Helm;
using System.Runtime.Intrinsics;

namespace Game.Match;

/// <summary>What a field player is doing. PASS is never entered: a pass leaves the state as it was.</summary>
public enum PlayerStates
{
    IDLE = 0,
    RUN = 1,
    RUN_BALL = 2,
    PASS = 3,
    SHOOT = 4,
    TACKLE = 5,
}

/// <summary>
/// A character of a match: its data and speeds, its set-up from its team's role positions, the per-frame step
/// (entrance walk, kick-off, the formation swap, the pitch bounds) and its animation events. A player is either
/// its team's controlled player, moved by that team's control set through the <see cref="PlayerControl"/> on its
/// object, or driven by its behaviour tree (Player.Computer.cs); the <see cref="PlayerLessons"/> on its object holds
/// the lesson hooks. Its other jobs have a file each: passing, shooting and tackling with their steps classes
/// (Player.Actions.cs), contacts with the ball and tackles (Player.Contacts.cs), the power gauge (Player.Gauge.cs),
/// what the powers do on their user with their steps classes (Player.Powers.cs) and the calls to the match's screens
/// and feedback (Player.Feedback.cs).
/// </summary>
public partial class Player : Behaviour
{
    /// <summary>Two players of one line swap places when this close across the pitch.</summary>
    public const float FormationSwapDistance = 4f;

    /// <summary>Radius of an opposing player shield's push.</summary>
    public const float ShieldPushRadius = 2f;

    /// <summary>The name the active player-shield object bears.</summary>
    public const string ActivePlayerShieldName = "ShieldBlue(Clone)";

    private static Player? kickOfferPlayer;

    private float posYfloor;

    // The upright rotation last made and the rotation it was made from: a player standing or running straight
    // keeps its rotation from one frame to the next, and the same rotation levels to the same upright one.
    private Quaternion uprightOf;
    private Quaternion upright;
    private bool keptUpright;
    private float timerTakeBall;
    private float saveSpeed;
    private float saveSpeedAuto;
    private CharacterData? characterData;
    private BehaviourTree? tree;
    private float walkBlend;

    static Player() => FrameworkReset.Register(static () => kickOfferPlayer = null);

    /// <summary>The player who must take the next kick-off; cleared by the kick-off.</summary>
    public static Player? kickOffer
    {
        get => HelmObject.IsNull(kickOfferPlayer) ? null : kickOfferPlayer;
        set => kickOfferPlayer = value;
    }

    public PlayerStates playerStates { get; set; }

    /// <summary>Index among the team's attackers or defenders; swapped by the formation swap.</summary>
    public int idPlayer { get; set; }

    /// <summary>Formation offset from the ball while the team defends.</summary>
    public Vector3 playingDefPos { get; set; }

    /// <summary>Formation offset from the ball while the team attacks.</summary>
    public Vector3 playingAttPos { get; set; }

    public Vector3 initPos { get; set; }

    public Vector3 InitPos => initPos;

    /// <summary>The displacement of the last controlled move.</summary>
    public Vector3 actualVelocityPlayer { get; internal set; }

    public Ball? ball { get; private set; }

    public Transform? hand_bone { get; set; }

    public Transform? head_bone { get; set; }

    public InGame? inGame { get; protected set; }

    public float Speed { get; set; } = 1f;

    /// <summary>A fifth of the run speed: the factor of a controlled move.</summary>
    public float SpeedAuto { get; set; } = 2f;

    public float SpeedTackle { get; set; }

    public float SpeedPass { get; set; }

    public float PowerShoot { get; set; }

    public float stamina { get; set; } = Globals.STAMINA_DIVIDER;

    public PlayerType type { get; set; }

    public TypeUltimate ultim { get; private set; }

    public bool isTackled { get; set; }

    public bool untackable { get; set; }

    public bool isPassing { get; set; }

    public bool stuned { get; private set; }

    public bool canMove { get; set; } = true;

    public Blueprint? contactParticle { get; set; }

    public Blueprint? shootChargeParticle { get; set; }

    public Blueprint? fallParticle { get; set; }

    /// <summary>One dot of a charged shot's aim preview; its renderer's colour tells on or off target.</summary>
    public Blueprint? trajectoryDotBlueprint { get; set; }

    /// <summary>The aura shown while the gauge is full.</summary>
    public SceneObject? ultEffect { get; set; }

    public Blueprint? stunEffect { get; set; }

    /// <summary>Distance of the last controlled move; 0 while the stick is centred.</summary>
    public float currentSpeed { get; set; }

    /// <summary>The renderers that show the kit; the first takes the kit colour.</summary>
    public MeshRenderer? characterMesh { get; set; }

    public float ultimateMaxCharge { get; private set; } = 100f;

    public Vector3 resetPosition { get; set; }

    public bool canReleaseBall { get; set; }

    public Vector3 initialPosition { get; set; }

    public bool temporallyUnselectable { get; set; } = true;

    public float timeToBeSelectable { get; set; } = 1f;

    public InputManager? inputManager { get; private set; }

    public Team? team { get; private set; }

    public Vector3 oldVelocityPlayer { get; internal set; }

    /// <summary>True while this player is the controlled player of a human team (steered by the keys, its tree off).</summary>
    public bool moveAutomatic { get; set; }

    /// <summary>Corner direction for the corner behaviours.</summary>
    public int dirCorner { get; set; }

    public Animator? animator { get; private set; }

    public CapsuleCollider? capsuleCollider { get; private set; }

    /// <summary>Sent back to its place (the keeper behaviours read it).</summary>
    public bool go_origin { get; set; }

    /// <summary>Turn rate; a slide turns by a spherical interpolation with this times the frame time.</summary>
    public float rotationSpeed { get; set; } = 10f;

    public float timeToPass { get; set; } = Globals.periodToPass;

    public float timeToRemove { get; set; } = Globals.periodToRemove;

    /// <summary>The walk blend 0..1, written to the animator float "Speed".</summary>
    public float walkAnimationSpeed => walkBlend;

    public bool isChargingShoot { get; private set; }

    /// <summary>The controlled play of this player: the component on its object that moves it while its team controls it.</summary>
    internal PlayerControl control { get; private set; } = null!;

    /// <summary>The lesson hooks of this player, the component on its object.</summary>
    internal PlayerLessons lessons { get; private set; } = null!;

    /// <summary>The behaviour tree on the player's object, which drives it while its team does not control it.</summary>
    internal BehaviourTree? behaviourTree => tree;

    public bool CanMove => canMove;

    public bool IsStuned => stuned;

    public int GetTeamID => team?.teamNumber ?? 0;

    public bool HasBall => Ball.owner == this;

    public CharacterData? GetPlayerDatas => characterData;

    /// <summary>The saved speeds a fall or a freeze restores.</summary>
    public float SavedSpeed => saveSpeed;

    public void SetPlayerDatas(CharacterData data)
    {
        characterData = data;
        ultim = data.ultimate?.type ?? TypeUltimate.FIRE_BALL;
        var panel = InGame.Instance?.powerPanel;
        ultimateMaxCharge = panel is null ? 100f : panel.GetUltimateMaxCharge(ultim);
    }

    /// <summary>Takes the team's role positions, places the player at its start and replaces its aura by the team's.</summary>
    public void SetPlayer(Vector3 newPos)
    {
        inGame = InGame.Instance;
        ball = inGame?.ball;
        canMove = true;
        team = GetComponentInParent<Team>(true);
        lessons.StartGauge();
        inputManager = inGame?.Controls;
        capsuleCollider = GetComponentInChildren<CapsuleCollider>(true);
        if (team is not null)
        {
            Vector3 start;
            switch (type)
            {
                case PlayerType.ATTACKER:
                    playingAttPos = team.atkPositionAtkMod;
                    playingDefPos = team.atkPositionDefMod;
                    start = team.atkInitPos;
                    break;
                case PlayerType.MIDDLER:
                    playingAttPos = team.midPositionAtkMod;
                    playingDefPos = team.midPositionDefMod;
                    start = team.midInitPos;
                    break;
                case PlayerType.DEFENSER:
                    playingAttPos = team.defPositionAtkMod;
                    playingDefPos = team.defPositionDefMod;
                    start = team.defInitPos;
                    break;
                default:
                    start = team.goalInitPos;
                    break;
            }

            initPos = start;
            initialPosition = start;
            resetPosition = start;
        }

        AddWalkAnimationValue(-1f);
        resetPosition = transform.position;
        TakeTeamAura();
    }

    public void SetSpeed(float value)
    {
        Speed = GameTuning.PlayerStats.minSpeed + value;
        saveSpeed = Speed;
        SpeedAuto = Speed / 5f;
        saveSpeedAuto = SpeedAuto;
    }

    public void SetSpeedTackle(float value) => SpeedTackle = GameTuning.PlayerStats.minTackle + value;

    public void SetSpeedPass(float value) => SpeedPass = GameTuning.PlayerStats.minPass + value;

    public void SetPowerShoot(float value) => PowerShoot = GameTuning.PlayerStats.minShoot + value;

    /// <summary>Back to the kick-off position, standing still, its tree started over.</summary>
    public void ResetPlayer()
    {
        transform.position = initPos;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = Vector3.Zero;
        }

        playerStates = PlayerStates.IDLE;
        AddWalkAnimationValue(-1f);
        animator?.SetTrigger(PlayerAnimations.Idle);
        tree?.Restart();
    }

    public void StopSpeed() => Speed = 0f;

    public void ResetSpeed() => Speed = saveSpeed;

    /// <summary>Changes the walk blend, clamped to 0..1, and gives it to the animator.</summary>
    public void AddWalkAnimationValue(float value)
    {
        if ((value < 0f && walkBlend == 0f) || (value > 0f && walkBlend == 1f))
        {
            return;
        }

        walkBlend = Math.Clamp(walkBlend + value, 0f, 1f);
        animator?.SetFloat(PlayerAnimations.Speed, walkBlend);
    }

    /// <summary>Strictly outside the pitch bounds.</summary>
    public bool PlayerOnTheBoard()
    {
        if (inGame is not { } match)
        {
            return false;
        }

        var p = transform.position;
        return p.X < match.GetLeftCoord() || p.X > match.GetRightCoord() || p.Z < match.GetBotCoord() || p.Z > match.GetTopCoord();
    }

    /// <summary>An animation event: dust where the player falls.</summary>
    public void CreateFallParticle()
    {
        if (fallParticle is not null && team is not null)
        {
            var copy = BlueprintPool.Spawn(fallParticle, team.transform);
            copy.transform.localPosition = team.transform.InverseTransformPoint(transform.position) + transform.forward;
        }
    }

    /// <summary>An animation event: the fall is over.</summary>
    public void EndIsTackled()
    {
        isTackled = false;
        temporallyUnselectable = false;
    }

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        control = GetComponent<PlayerControl>() ?? sceneObject.AddComponent<PlayerControl>();
        control.Bind(this);
        lessons = GetComponent<PlayerLessons>() ?? sceneObject.AddComponent<PlayerLessons>();
        lessons.Bind(this);
    }

    protected override void OnDestroy() => DestroyDots();

    protected override void Start()
    {
        posYfloor = transform.position.Y;
        saveSpeed = Speed;
        saveSpeedAuto = SpeedAuto;
        stadiumInfos = StadiumInfos.Instance;
        team = GetComponentInParent<Team>(true);
        inGame ??= InGame.Instance;
        inputManager = inGame?.Controls;
        capsuleCollider ??= GetComponentInChildren<CapsuleCollider>(true);
        ball ??= inGame?.ball;
        resetPosition = transform.position;
        if (inGame is not null && team is not null && (team == inGame.team1 || team == inGame.team2))
        {
            initialPosition = transform.position;
        }

        tree = GetComponent<BehaviourTree>();
        PrepareDots();
        PrepareRoutines();

        // Room for the effects a power or a stun attaches, so attaching them allocates nothing.
        transform.ReserveChildren(4);
        head_bone?.ReserveChildren(2);
        team?.transform.ReserveChildren(4);
    }

    protected override void Update()
    {
        var match = inGame ??= InGame.Instance;
        if (match is null)
        {
            return;
        }

        var dt = MatchTime.deltaTime;
        if (match.state == InGameState.ANIMATION_START_MATCH)
        {
            if (sceneObject.activeInHierarchy)
            {
                AddWalkAnimationValue(Globals.speedAnimationRunIncrease * dt);
                transform.position += transform.forward * dt;
            }

            return;
        }

        if (match.state == InGameState.END_GAME)
        {
            return;
        }

        var tutoMatchs = match.Profile?.tutoMatchs ?? 2;
        lessons.ShowPowerButtonInLesson(match, tutoMatchs);

        if (isTackled)
        {
            return;
        }

        if (Speed == 0f && !HasBall && tutoMatchs >= 2)
        {
            Speed = saveSpeed;
        }

        if (SpeedAuto == 0f && !HasBall)
        {
            SpeedAuto = saveSpeedAuto;
        }

        CheckPos();
        PressPowerButtonOnPowerKey(match);
        EnableTreeWhileNotControlled();

        timeToBeSelectable -= dt;
        moveAutomatic = team is { IsHuman: true } && team.inputPlayer == this;
        temporallyUnselectable = timeToBeSelectable >= 0f;
        if (playerStates == PlayerStates.IDLE)
        {
            OnIdle();
        }

        if (match.state == InGameState.PLAYING && playerStates != PlayerStates.TACKLE)
        {
            if (HasBall)
            {
                control.RunningWithBall(dt);
            }
            else
            {
                control.OnRun(dt);
            }
        }

        CheckPlayerCoord(dt);
    }

    /// <summary>
    /// Makes the routines' steps and handles with the player, so its first shot, tackle or fall allocates nothing
    /// either; two falls, since a player can be knocked down again in the frame his last fall ends, and two slides,
    /// since the behaviour tree can start a tackle while his last slide still runs.
    /// </summary>
    protected virtual void PrepareRoutines()
    {
        chargedShots.Prepare(this, 1);
        slides.Prepare(this, 2);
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

    /// <summary>After the animation: back on the floor, upright, only the heading kept.</summary>
    protected override void LateUpdate()
    {
        if (!canMove)
        {
            return;
        }

        var p = transform.position;
        transform.position = new Vector3(p.X, posYfloor, p.Z);
        var turned = transform.rotation;
        if (!keptUpright || !SameBits(turned, uprightOf))
        {
            uprightOf = turned;
            upright = HelmMath.Euler(0f, HelmMath.ToEulerAngles(turned).Y, 0f);
            keptUpright = true;
        }

        transform.rotation = upright;
    }

    private static bool SameBits(Quaternion a, Quaternion b) => Vector128.AsVector128(a).AsInt32() == Vector128.AsVector128(b).AsInt32();

    /// <summary>The kick-off: the controlled kicker passes on its pass button, a computer kicker once the count-down is over.</summary>
    private void OnIdle()
    {
        playerStates = PlayerStates.IDLE;
        var match = inGame!;
        if (match.state != InGameState.PREPARE_TO_KICK_OFF || kickOffer != this || team is null)
        {
            return;
        }

        var human = team.IsHuman && team.inputPlayer == this && inputManager is { } controls && controls.GetPassButton(team.teamNumber);
        var computer = !team.IsHuman && !match.Screens.IsKickOffCountDownShowing && match.Tutorial?.lessonAnimationIsPlaying != true;
        if (!human && !computer)
        {
            return;
        }

        // The kicker's side holds the ball from the kick-off, so the first ball the other side takes is a change.
        match.teamPossession = team;
        kickOffer = null;
        animator?.SetTrigger(PlayerAnimations.Pass);
        OnPass(PassKickOff);
        timeToBeSelectable = Globals.periodToBeSelectable;
        match.state = InGameState.PLAYING;
        Log.Debug("Start playing");
        match.Screens.StopHightlighPassButton();
        PlayerLessons.KickOffLesson(match);
    }

    /// <summary>The carrier of a line swaps places with a mate that runs too close across the pitch.</summary>
    private void CheckPos()
    {
        if (!HasBall || team is null)
        {
            return;
        }

        var line = type == PlayerType.ATTACKER ? team.attPlayers : team.defPlayers;
        if (line.Count < 2)
        {
            return;
        }

        for (var i = 0; i < line.Count; i++)
        {
            var other = line[i];
            if (other == this)
            {
                continue;
            }

            if (MathF.Abs(transform.position.Z - other.playingAttPos.Z) < FormationSwapDistance)
            {
                line.Remove(other);
                line.Remove(this);
                (idPlayer, other.idPlayer) = (other.idPlayer, idPlayer);
                var (first, second) = idPlayer < other.idPlayer ? (this, other) : (other, this);
                line.Insert(Math.Min(first.idPlayer, line.Count), first);
                line.Insert(Math.Min(second.idPlayer, line.Count), second);
                team.SetPos();
            }
        }
    }

    /// <summary>Keeps the player on the pitch and pushes it away from an opposing player shield.</summary>
    private void CheckPlayerCoord(float dt)
    {
        var match = inGame!;
        var p = transform.position;
        p.X = Math.Clamp(p.X, match.GetLeftCoord(), match.GetRightCoord());
        p.Z = Math.Clamp(p.Z, match.GetBotCoord(), match.GetTopCoord());
        transform.position = p;
        if (team?.otherTeam is not { } others)
        {
            return;
        }

        var opponents = others.players;
        for (var i = 0; i < opponents.Count; i++)
        {
            var o = opponents[i];
            if (o.ultim != TypeUltimate.PLAYER_SHIELD || o.transform.Find(ActivePlayerShieldName) is null)
            {
                continue;
            }

            var away = o.transform.position - transform.position;
            away.Y = 0f;
            if (away.Length() < ShieldPushRadius && away.LengthSquared() > 0f)
            {
                transform.position -= Vector3.Normalize(away) * (SpeedTackle * dt);
            }
        }
    }

    private void TakeTeamAura()
    {
        if (team?.ultEffect is not { } teamAura)
        {
            return;
        }

        var own = ultEffect;
        var parent = own?.transform.parent ?? transform;
        var copy = Instantiate(teamAura, parent);
        if (own is not null)
        {
            copy.transform.localPosition = own.transform.localPosition;
            copy.transform.localScale = own.transform.localScale;
            own.SetActive(false);
        }

        copy.SetActive(false);
        ultEffect = copy;
    }
}
