using System.Collections;
using System.Numerics;
using Helm;

namespace Game.Match;

/// <summary>
/// The match camera: follows the ball along the pitch within its x limits, running ahead of it in team 1's
/// attacking half while team 1 has or passes the ball (further ahead while shooting); plays the stadium zoom
/// before a match, whose events walk the teams in, and starts the match on a tap or a skip.
/// </summary>
public sealed class Camera_Game : Behaviour
{
    public const string StartMatchTrigger = "StartMatch";

    public Vector3 startMatchPosition { get; set; }

    public Vector3 startMatchEulerAngles { get; set; }

    public Animator? animator { get; set; }

    /// <summary>The followed object (the ball).</summary>
    public Transform? target { get; set; }

    public float minXPos { get; set; } = -12f;

    public float maxXPos { get; set; } = 12f;

    /// <summary>Follow rate: the interpolation factor per second.</summary>
    public float camSpeed { get; set; } = 3f;

    /// <summary>Lead divisor while team 1 has the ball: the camera heads for x + x / divisor.</summary>
    public float maxDecalXBallOwner { get; set; } = 5f;

    /// <summary>Lead divisor while team 1 shoots.</summary>
    public float maxDecalXShooting { get; set; } = 3f;

    public float deltaY { get; private set; }

    /// <summary>The lead divisor chosen this frame.</summary>
    public float newTargetPosX { get; private set; }

    /// <summary>The x the camera heads for with the ball at <paramref name="tx"/>; <paramref name="divisor"/> 0 means no lead.</summary>
    public static float LeadX(float tx, float divisor) => divisor != 0f && tx >= 0f ? tx + (tx / divisor) : tx;

    /// <summary>Plays the stadium zoom.</summary>
    public void ZoomStadium() => animator?.SetTrigger(StartMatchTrigger);

    /// <summary>An event of the zoom: team 1 walks in.</summary>
    public void StartTeam1() => InGame.Instance?.AnimFirstTeamEntrance();

    /// <summary>An event of the zoom: team 2 walks in.</summary>
    public void StartTeam2() => InGame.Instance?.AnimSecondTeamEntrance();

    /// <summary>Ends the entrance: the teams take their places and the camera its play pose.</summary>
    public void StartMatch()
    {
        InGame.Instance?.SetMatch();
        if (animator is not null)
        {
            animator.enabled = false;
        }

        StartCoroutine(ResetCam());
    }

    public void SkipIntro() => StartMatch();

    protected override void Start()
    {
        if (target is not null)
        {
            deltaY = transform.position.Y - target.position.Y;
        }
    }

    protected override void Update()
    {
        var match = InGame.Instance;
        if (target is not null && match is not null)
        {
            var tx = target.position.X;
            newTargetPosX = match.state == InGameState.PLAYING && tx >= 0f ? Divisor(match.ball) : 0f;
            tx = LeadX(tx, newTargetPosX);
            var p = transform.position;
            if ((p.X > minXPos && tx < p.X) || (tx < maxXPos && tx > p.X))
            {
                transform.position = Vector3.Lerp(p, new Vector3(tx, p.Y, p.Z), camSpeed * MatchTime.deltaTime);
            }
        }

        if (match is { state: InGameState.ANIMATION_START_MATCH } && Input.GetMouseButtonDown(0))
        {
            StartMatch();
        }
    }

    /// <summary>The lead divisor while team 1 has or passes the ball; 0 otherwise.</summary>
    private float Divisor(Ball? ball)
    {
        var owner = Ball.owner;
        var team1 = InGame.Instance?.team1;
        var state = ball?.GetBallStates ?? BallStates.FREE;
        if (owner is not null ? owner.team != team1 : state != BallStates.IS_PASSING_TEAM1)
        {
            return 0f;
        }

        return owner is { isChargingShoot: true } || state == BallStates.IS_SHOOTING_TEAM1 ? maxDecalXShooting : maxDecalXBallOwner;
    }

    private IEnumerator ResetCam()
    {
        yield return Waits.EndOfFrame;
        transform.position = startMatchPosition;
        transform.eulerAngles = startMatchEulerAngles;
    }
}
