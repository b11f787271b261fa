using Helm;

namespace Game.Match;

/// <summary>
/// The field player's tree: while the match is in play and the player is neither steered nor on the ground, the
/// first branch that applies of: wait while a keeper holds the ball; carry the ball (pass, run at goal, shoot);
/// while the other side has the ball, stand and watch its pass on the way (nobody runs at a receiver before the
/// ball is at his feet, so a kick-off's receiver starts with room), else press the carrier when nearest or keep the
/// defending formation; chase a free ball when nearest to it; keep the attacking formation; watch the ball.
/// </summary>
public static class FieldPlayerTree
{
    /// <summary>How close to the carrier the press stops to tackle.</summary>
    public const float PressDistance = 2f;

    /// <summary>Within this distance of the ball the presser tackles.</summary>
    public const float TackleDistance = 2.5f;

    /// <summary>An opponent this close makes the carrier pass.</summary>
    public const float PassPressure = 3f;

    /// <summary>A mate between these offsets across the pitch is placed for a pass.</summary>
    public const float MateMin = 3f;

    public const float MateMax = 12f;

    public static TreeTask Build() => new Repeater(new Sequence(
        new GameIsEnagaging(),
        new GoalState(),
        new IsNotControlled(),
        new IsTackled(),
        new Helm.Selector(
            new Sequence(new GoalGetTheBall(), new WaitTheGoal()),
            new Sequence(
                new PlayerGetTheBall(),
                new Helm.Selector(
                    new Sequence(new CheckIfShouldPass { minDist = PassPressure, minDistAlly = MateMin, maxDistAlly = MateMax }, new DoPass()),
                    new RunToTheGoal(),
                    new Shoot())),
            new Sequence(
                new EnemyTeamGetTheBall(),
                new Helm.Selector(
                    new Sequence(new BallIsAlone(), new LookAtBall()),
                    new Sequence(new CheckIfPlayerIsTheClosest(), new MoveToThePlayerWithTheBall { minDist = PressDistance }, new CheckDistance { distanceMin = TackleDistance }, new DoTackle()),
                    new FollowTheBallDefenseMode())),
            new Sequence(new BallIsAlone(), new CheckIfPlayerIsTheClosest(), new MoveToTheBall()),
            new FollowTheBallAttackMode(),
            new LookAtBall())));

    /// <summary>Gives <paramref name="player"/> the field tree with its "lastPassTime" variable.</summary>
    public static BehaviourTree Attach(SceneObject player)
    {
        var tree = player.GetComponent<BehaviourTree>() ?? player.AddComponent<BehaviourTree>();
        if (tree.GetVariable(MatchTrees.LastPassTime) is null)
        {
            tree.AddVariable(new SharedFloat { name = MatchTrees.LastPassTime });
        }

        tree.rootTask = Build();
        return tree;
    }
}

/// <summary>
/// The goalkeeper's tree: once its keeper is found, the first branch that applies of: carry on a dive; hold a
/// caught ball; block or dive at a shot towards its goal; come out for a ball in its zone; slide along the line
/// while the ball is in its half; stand at home.
/// </summary>
public static class GoalKeeperTree
{
    /// <summary>The keeper's sideways speed when blocking and diving.</summary>
    public const float DefaultStraffSpeed = 7f;

    public static TreeTask Build() => new Repeater(new Sequence(
        new SetGoalKeeper(),
        new Helm.Selector(
            new Sequence(new GKIsJumping(), new GKJump()),
            new Sequence(new GoalGetTheBall(), new PlayerGetTheBall(), new KeepBallInHand()),
            new Sequence(new IsBallShotedInOurDirection(), new ComputeBallPositionAndTimeLeft(), new TryToStopTheBall()),
            new Sequence(new ComputeBallZone(), ZoneIs(2), new GKFollowBall()),
            new Sequence(ZoneIs(1), new GKFollowInGoal()),
            new GKIdleInGoal())));

    /// <summary>Gives <paramref name="keeper"/> the keeper tree with its shared values.</summary>
    public static BehaviourTree Attach(SceneObject keeper, float straffSpeed = DefaultStraffSpeed)
    {
        var tree = keeper.GetComponent<BehaviourTree>() ?? keeper.AddComponent<BehaviourTree>();
        if (tree.GetVariable(KeeperTreeVariables.StraffSpeed) is null)
        {
            tree.AddVariable(new SharedFloat { name = KeeperTreeVariables.StraffSpeed, Value = straffSpeed });
        }

        tree.rootTask = Build();
        return tree;
    }

    private static CompareSharedInt ZoneIs(int value) => new()
    {
        operation = IntComparison.EqualTo,
        variable = new SharedInt { name = KeeperTreeVariables.Zone },
        compareTo = value,
    };
}
