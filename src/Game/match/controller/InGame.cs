using System.Collections;
using Framework;
using Framework.Sound;
using Game.Meta;
using Game.Meta.Data;
using Helm;

namespace Game.Match;

/// <summary>The match controller's states.</summary>
public enum InGameState
{
    PLAYING = 0,
    PREPARE_TO_KICK_OFF = 1,
    KICK_OFF = 2,
    GOAL = 3,
    THROW_IN = 4,
    THROW_IN_CHASING = 5,
    THROW_IN_DONE = 6,
    CORNER = 7,
    CORNER_CHASING = 8,
    CORNER_DONE = 9,
    GOAL_KICK = 10,
    END_GAME = 11,
    MAIN_MENU = 12,
    ANIMATION_START_MATCH = 13,
}

/// <summary>
/// The match controller: both teams, the ball, the clock and the match state, from the kick-off preparation
/// through goals and their pause to the end of the match and back to the main menu. The set-up of a match is in
/// InGame.Setup.cs; the score, the golden goal and the end of a match (streaks, end screen, report) in
/// InGame.Score.cs.
/// A ball that leaves the pitch (throw-in, corner) is put back in play at once: a throw-in restarts from the
/// centre spot, a corner from the goal-kick point, so the match never stays in those states.
/// </summary>
public sealed partial class InGame : Behaviour
{
    public const string SceneName = "Football_Match";

    /// <summary>The ball's drag after a restart from the centre spot.</summary>
    public const float RestartDrag = 0.5f;

    private static InGame? instance;
    private IMatchScreens screens = NoMatchScreens.Instance;
    private Func<UserData?> profileSource = static () => null;

    static InGame() => FrameworkReset.Register(static () => instance = null);

    public static InGame? Instance => HelmObject.IsNull(instance) ? null : instance;

    /// <summary>The player's profile as this match reads and writes it; none until the scene's builder says where it is.</summary>
    public UserData? Profile => profileSource();

    /// <summary>The one reader of the match's input, which every player, the ball and the kick-off read.</summary>
    public InputManager? Controls { get; set; }

    /// <summary>The scene's screens, camera and music; none by default.</summary>
    public IMatchScreens Screens
    {
        get => screens;
        set => screens = value ?? NoMatchScreens.Instance;
    }

    public UltimateManager? powerPanel { get; set; }

    public Ball? ball { get; set; }

    public Camera? cameraGame { get; set; }

    /// <summary>The centre spot: kick-off and restart position of the ball.</summary>
    public Transform? center { get; set; }

    public Transform? cornerSource { get; set; }

    public SceneObject? cornerTrigger { get; set; }

    public Transform? goal_kick { get; set; }

    public InputManager? inputManagerTeam1 { get; set; }

    public InputManager? inputManagerTeam2 { get; set; }

    /// <summary>The last player to touch the ball.</summary>
    public Player? lastTouched { get; set; }

    /// <summary>The kick-off receivers of team 1 and team 2.</summary>
    public Player? passed { get; set; }

    public Player? passed_oponent { get; set; }

    /// <summary>The kick-off takers of team 1 and team 2.</summary>
    public Player? passer { get; set; }

    public Player? passer_oponent { get; set; }

    public Vector3 positionSide { get; set; }

    /// <summary>The clock on screen; it runs <see cref="Clock"/>.</summary>
    public ScorerTimeHUD? scorerTime { get; set; }

    /// <summary>The match clock: time left, possession, the end of the match at zero.</summary>
    public MatchClock Clock { get; } = new();

    public int cupPointsEarned { get; set; }

    public int cupPointsLost { get; set; }

    public int coinsEarned { get; set; }

    public InGameState state { get; set; } = InGameState.MAIN_MENU;

    public Team? team1 { get; set; }

    public Team? team2 { get; set; }

    /// <summary>Delay before the state handler runs; nothing sets it above 0, so the handler runs every frame.</summary>
    public float timeToChangeState { get; set; }

    public string currentOpponentName { get; set; } = string.Empty;

    /// <summary>The team that last had the ball.</summary>
    public Team? teamPossession { get; set; }

    public Transform? StadiumParent { get; set; }

    public Transform? bottomSide { get; set; }

    public Transform? topSide { get; set; }

    public Transform? leftSide { get; set; }

    public Transform? rightSide { get; set; }

    public SceneObject? rainEffect { get; set; }

    /// <summary>Pause between a goal and the next kick-off preparation.</summary>
    public float timeToKickOff { get; set; } = Globals.perdiodToKickOff;

    public int firstHalf { get; private set; }

    private int TutoMatchs => Profile?.tutoMatchs ?? 2;

    /// <summary>The tutorial screen while the profile is still in the tutorial; none once it is done or without one.</summary>
    public IMatchTutorial? Tutorial => Profile is { tutoDone: 0 } ? Screens.Tutorial : null;

    /// <summary>The kick-off receiver's index in the kicking team: 1 for a draw below 50, else 2.</summary>
    public static int KickOffReceiverIndex(int draw) => draw < 50 ? 1 : 2;

    /// <summary>The match reads the profile <paramref name="source"/> gives at each use, so a profile replaced meanwhile is the one it sees.</summary>
    public void UseProfile(Func<UserData?> source) => profileSource = source;

    /// <summary>Back to the main menu: its screen, team and music, and both teams' field players removed.</summary>
    public void SetMainMenu(bool fromMatch)
    {
        state = InGameState.MAIN_MENU;
        Screens.SetMainMenu(fromMatch && scoreLocal > scoreVisiting);
        Screens.PlayMusic(BGMController.AudioState.MainMenu);
        ResetTeams();
    }

    /// <summary>Destroys the field players of both teams and empties their lists; the keepers stay.</summary>
    public void ResetTeams()
    {
        ClearTeam(team1);
        ClearTeam(team2);
    }

    public void GetCoins(int reward)
    {
        if (Profile is { } profile)
        {
            profile.coins += reward;
        }

        Screens.SetCurrenciesText();
    }

    public void BuyObject(int price)
    {
        if (Profile is { } profile)
        {
            profile.coins -= price;
        }

        Screens.SetCurrenciesText();
    }

    /// <summary>The inner face of the wall at low x; the wall's local z scale is its thickness.</summary>
    public float GetLeftCoord() => leftSide is null ? float.NegativeInfinity : leftSide.position.X + (0.5f * leftSide.localScale.Z);

    public float GetRightCoord() => rightSide is null ? float.PositiveInfinity : rightSide.position.X - (0.5f * rightSide.localScale.Z);

    public float GetTopCoord() => topSide is null ? float.PositiveInfinity : topSide.position.Z - (0.5f * topSide.localScale.Z);

    public float GetBotCoord() => bottomSide is null ? float.NegativeInfinity : bottomSide.position.Z + (0.5f * bottomSide.localScale.Z);

    protected override void Awake()
    {
        if (Instance is not null && instance != this)
        {
            Destroy(sceneObject);
            Application.targetFrameRate = 60;
            return;
        }

        instance = this;
        Application.targetFrameRate = 60;
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    protected override void Update()
    {
        if (state == InGameState.MAIN_MENU)
        {
            return;
        }

        var dt = MatchTime.deltaTime;
        timeToChangeState -= dt;
        if (timeToChangeState >= 0f)
        {
            return;
        }

        switch (state)
        {
            case InGameState.PLAYING:
                Screens.SetPlayMenu();
                break;
            case InGameState.PREPARE_TO_KICK_OFF:
                PrepareKickOff();
                break;
            case InGameState.GOAL:
                GoalPause(dt);
                break;
            case InGameState.THROW_IN:
                RestartFromCentre();
                break;
            case InGameState.CORNER:
                RestartFromGoalKick();
                break;
        }
    }

    private IEnumerator StartRoutine()
    {
        yield return Main.EnsureFrameworkIsLoaded(true);
        firstHalf = 0;
        Screens.CreateTeamNamesList();
        var tutoDone = Profile?.tutoDone ?? 1;
        if (Screens.IsActive && tutoDone > 0)
        {
            SetMainMenu(false);
        }
        else if (!Screens.IsActive || tutoDone != 0)
        {
            StartMatch();
        }
        else
        {
            Screens.OpenTutorial();
        }
    }

    /// <summary>Every frame until the kick-off pass: ball on the spot, players at their places, the kicker with the ball.</summary>
    private void PrepareKickOff()
    {
        if (ball is null || center is null || team1 is null || team2 is null)
        {
            return;
        }

        ball.transform.position = center.position;
        ball.RB.velocity = Vector3.Zero;
        ball.firstPass = true;
        var ballPosition = ball.transform.position;
        ResetTeamForKickOff(team1, ballPosition);
        ResetTeamForKickOff(team2, ballPosition);
        var tutoMatchs = TutoMatchs;
        if ((scoredbyvisiting || !scoredbylocal) && tutoMatchs != 1 && passer is { } kicker)
        {
            PlaceKicker(kicker, ballPosition, -1f);
            if (team1.inputPlayer is null || team1.inputPlayer != kicker)
            {
                if (Screens.IsActive)
                {
                    Screens.StartCountKickOff();
                }

                team1.SetInputPlayer(kicker);
                passed = Receiver(team1);
                if (team2.IsHuman && passer_oponent is not null)
                {
                    team2.SetInputPlayer(passer_oponent);
                }
            }

            if (!Screens.IsKickOffCountDownShowing || !Screens.IsActive || tutoMatchs == 0)
            {
                Player.kickOffer = kicker;
                Ball.owner = kicker;
                ball.SetBallState(BallStates.OWNED_TEAM1);
                inputManagerTeam1 = kicker.inputManager;
                Screens.HighlightPassButton();
            }
        }

        if ((scoredbylocal || tutoMatchs == 1) && passer_oponent is { } opponent)
        {
            PlaceKicker(opponent, ballPosition, 1f);
            var countDownStarted = false;
            if (team2.IsHuman && (team2.inputPlayer is null || team2.inputPlayer != opponent))
            {
                if (Screens.IsActive)
                {
                    Screens.StartCountKickOff();
                    countDownStarted = true;
                }

                team2.SetInputPlayer(opponent);
            }

            if (Ball.owner is not null || (Screens.IsKickOffCountDownShowing && Screens.IsActive && tutoMatchs != 1))
            {
                return;
            }

            if (!countDownStarted && Screens.IsActive)
            {
                Screens.StartCountKickOff();
            }

            if (team2.IsHuman)
            {
                inputManagerTeam2 = opponent.inputManager;
            }

            passed_oponent = Receiver(team2);
            Player.kickOffer = opponent;
            Ball.owner = opponent;
            ball.SetBallState(BallStates.OWNED_TEAM2);
            if (team1.inputPlayer is null && passer is not null)
            {
                team1.SetInputPlayer(passer);
            }
        }
    }

    /// <summary>
    /// The pause after a goal: the goal screen, everybody idle, then after 4 s the next kick-off and a whistle. The
    /// goal that wins a golden goal gets the same pause, so its banner and new score show, and the match then ends
    /// instead of kicking off. The goal of the first lesson ends the lesson at once.
    /// </summary>
    private void GoalPause(float dt)
    {
        if (TutoMatchs == 0)
        {
            SetEndGame();
            return;
        }

        Screens.SetGoalMenu();
        IdleTeam(team1);
        IdleTeam(team2);
        Ball.owner = null;
        ball?.SetBallState(BallStates.FREE);
        timeToKickOff -= dt;
        if (timeToKickOff >= 0f)
        {
            return;
        }

        timeToKickOff = Globals.perdiodToKickOff;
        if (playGoldenGoal)
        {
            SetEndGame();
            return;
        }

        state = InGameState.PREPARE_TO_KICK_OFF;
        Whistle();
    }

    /// <summary>A throw-in: everybody back at his place, the ball free on the centre spot, play goes on.</summary>
    private void RestartFromCentre()
    {
        RestartPlayers(team1);
        RestartPlayers(team2);
        if (ball is not null && center is not null)
        {
            Ball.owner = null;
            ball.transform.position = center.position;
            ball.RB.velocity = Vector3.Zero;
            ball.RB.drag = RestartDrag;
            ball.SetBallState(BallStates.FREE);
        }

        state = InGameState.PLAYING;
    }

    /// <summary>A corner: the ball free on the goal-kick point of that end, play goes on.</summary>
    private void RestartFromGoalKick()
    {
        IdleTeam(team1);
        IdleTeam(team2);
        if (ball is not null)
        {
            Ball.owner = null;
            if (goal_kick is not null)
            {
                ball.transform.position = goal_kick.position;
            }

            ball.RB.velocity = Vector3.Zero;
            ball.SetBallState(BallStates.FREE);
        }

        state = InGameState.PLAYING;
    }

    private void ResetTeamForKickOff(Team team, Vector3 ballPosition)
    {
        var players = team.players;
        for (var i = 0; i < players.Count; i++)
        {
            var p = players[i];
            LookAtFlat(p.transform, ballPosition);
            p.ResetPlayer();
        }
    }

    private static void PlaceKicker(Player kicker, Vector3 ballPosition, float side)
    {
        var own = kicker.transform.position.Y;
        kicker.transform.position = new Vector3(ballPosition.X + side, own, ballPosition.Z);
        LookAtFlat(kicker.transform, new Vector3(ballPosition.X, own, ballPosition.Z));
    }

    private static Player? Receiver(Team team)
    {
        var index = KickOffReceiverIndex(Helm.Random.Range(0, 100));
        return index < team.players.Count ? team.players[index] : team.players.Count > 0 ? team.players[^1] : null;
    }

    private static void LookAtFlat(Transform t, Vector3 target)
    {
        var direction = target - t.position;
        direction.Y = 0f;
        if (direction.LengthSquared() > 0f)
        {
            t.rotation = MatchMath.LookRotation(direction);
        }
    }

    private static void IdleTeam(Team? team)
    {
        if (team is null)
        {
            return;
        }

        var players = team.players;
        for (var i = 0; i < players.Count; i++)
        {
            players[i].animator?.Play(PlayerAnimations.Idle);
        }

        if (players.Count > 0)
        {
            players[0].animator?.SetTrigger(PlayerAnimations.Idle);
        }
    }

    private static void RestartPlayers(Team? team)
    {
        if (team is null)
        {
            return;
        }

        var players = team.players;
        for (var i = 0; i < players.Count; i++)
        {
            players[i].transform.position = players[i].initialPosition;
        }

        if (players.Count > 0)
        {
            players[0].animator?.Play(PlayerAnimations.Idle);
        }
    }

    private static void ClearTeam(Team? team)
    {
        if (team is null)
        {
            return;
        }

        var players = team.players;
        for (var i = 0; i < players.Count; i++)
        {
            // Off the team at once, so a match built in the same frame does not count it while it waits to be destroyed.
            players[i].transform.SetParent(null, false);
            Destroy(players[i].sceneObject);
        }

        team.ClearPlayers();
    }

    private static void Whistle() => SoundManager.Instance.Play("Whistle", Camera.main?.transform);
}
