using Helm;

namespace Game.Match;

/// <summary>
/// A trigger at an end beside a goal: the ball puts the match in a corner with the nearer corner point and the
/// goal-kick point remembered; another player entering while the ball is carried is sent back.
/// </summary>
public sealed class Corner : Behaviour
{
    public Ball? ball { get; private set; }

    /// <summary>The area with a box collider where players stand for a corner.</summary>
    public Transform? correspondingArea { get; set; }

    public Transform? downPosition { get; set; }

    public GoalKeeper? goalKeeper { get; set; }

    public InGame? inGame { get; set; }

    public Transform? point_goalkick { get; set; }

    public Transform? upPosition { get; set; }

    protected override void Start() => ball = FindObjectOfType<Ball>();

    protected override void OnTriggerEnter(Collider other)
    {
        var match = inGame ?? InGame.Instance;
        if (match is null || match.state == InGameState.GOAL || match.state != InGameState.PLAYING)
        {
            return;
        }

        if (!other.sceneObject.CompareTag(MatchTags.Ball))
        {
            if (Ball.owner is { } holder && other.GetComponentInParent<Player>() is { } player && player != holder)
            {
                player.temporallyUnselectable = true;
                player.timeToBeSelectable = Globals.periodToBeSelectable;
                player.go_origin = true;
            }

            return;
        }

        Ball.owner = null;
        match.timeToChangeState = 0f;
        match.goal_kick = point_goalkick;
        match.cornerTrigger = sceneObject;
        var at = other.transform.position;
        var up = upPosition is null ? float.PositiveInfinity : Vector3.Distance(upPosition.position, at);
        var down = downPosition is null ? float.PositiveInfinity : Vector3.Distance(downPosition.position, at);
        match.cornerSource = up < down ? upPosition : downPosition;
        match.state = InGameState.CORNER;
    }
}
