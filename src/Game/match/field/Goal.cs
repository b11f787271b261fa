using Framework.Sound;
using Helm;

namespace Game.Match;

/// <summary>
/// The trigger inside a goal: a ball entering it during play scores for <see cref="teamNumber"/>, counts a
/// change of lead against the lead this goal last saw, and puts the match in its goal pause. A ball that enters
/// outside play (after the whistle, during the pause) scores nothing and pays nothing.
/// </summary>
public sealed class Goal : Behaviour
{
    private string? scoredTeamName;
    private string? scoredText;

    public enum MatchState
    {
        DRAW = 0,
        LOCAL_LEAD = 1,
        VISIT_LEAD = 2,
    }

    public GoalKeeper? goalKeeper { get; set; }

    public InGame? inGame { get; set; }

    /// <summary>1 counts for team 1 (the local score), 2 for team 2.</summary>
    public int teamNumber { get; set; } = 1;

    /// <summary>The scoring team, whose name the banner shows.</summary>
    public Team? goalTeam { get; set; }

    public Blueprint? particleEffect { get; set; }

    public MatchState matchState { get; private set; }

    public MatchState oldMatchState { get; private set; }

    /// <summary>A new match starts with no lead remembered.</summary>
    public void ResetLeadMemory()
    {
        matchState = MatchState.DRAW;
        oldMatchState = MatchState.DRAW;
    }

    /// <summary>The lead at <paramref name="local"/> - <paramref name="visit"/>; a draw keeps <paramref name="remembered"/>.</summary>
    public static MatchState Lead(int local, int visit, MatchState remembered) =>
        local > visit ? MatchState.LOCAL_LEAD : visit > local ? MatchState.VISIT_LEAD : remembered;

    /// <summary>The goal banner's text, made once per team name rather than at every goal.</summary>
    private string ScoredText(string teamName)
    {
        if (!ReferenceEquals(teamName, scoredTeamName))
        {
            scoredTeamName = teamName;
            scoredText = teamName + " scored!";
        }

        return scoredText!;
    }

    /// <summary>Room for the goal's confetti and its banner's text made and laid out, so a goal allocates nothing.</summary>
    protected override void Start()
    {
        transform.ReserveChildren(2);
        (inGame ?? InGame.Instance)?.Screens.PrepareBanners(ScoredText(goalTeam?.teamName ?? string.Empty));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var match = inGame ?? InGame.Instance;
        if (!other.sceneObject.CompareTag(MatchTags.Ball) || match is null || match.state != InGameState.PLAYING)
        {
            return;
        }

        matchState = Lead(match.scoreLocal, match.scoreVisiting, matchState);
        oldMatchState = matchState;
        var ball = match.ball;
        Ball.owner = null;
        if (ball is not null)
        {
            ball.SetBallState(BallStates.FREE);
            if (ball.inFire)
            {
                ball.PutOutFire();
            }
        }

        match.AddGoal(teamNumber);

        matchState = Lead(match.scoreLocal, match.scoreVisiting, matchState);
        if (matchState != oldMatchState)
        {
            match.statsManager?.SetChangeOfLead();
        }

        match.Screens.SetGoalText(ScoredText(goalTeam?.teamName ?? string.Empty));
        match.timeToChangeState = 0f;
        match.state = InGameState.GOAL;
        ball?.Reset();
        if (particleEffect is not null)
        {
            var effect = BlueprintPool.Spawn(particleEffect, transform);
            effect.transform.localScale = Vector3.One;
            effect.transform.localPosition = new Vector3(0f, 0f, -1.7f);
        }

        FeedbackManager.Instance?.MultipleHaptic(5);
        SoundManager.Instance.Play("Goal", Camera.main?.transform);
    }
}
