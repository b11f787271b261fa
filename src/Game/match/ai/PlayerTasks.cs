using Helm;

namespace Game.Match;

/// <summary>An action of a computer player's tree, on the <see cref="Match.Player"/> of the tree's object.</summary>
public abstract class PlayerAction : ActionTask
{
    protected Player player = null!;

    /// <summary>The match ball; null before the ball's first frame.</summary>
    protected static Ball? ball => Ball.Instance;

    public override void OnAwake() => player = GetComponent<Player>()!;
}

/// <summary>A test of a computer player's tree, on the <see cref="Match.Player"/> of the tree's object.</summary>
public abstract class PlayerCondition : ConditionTask
{
    protected Player player = null!;

    protected static Ball? ball => Ball.Instance;

    public override void OnAwake() => player = GetComponent<Player>()!;

    protected static TreeStatus When(bool holds) => holds ? TreeStatus.Success : TreeStatus.Failure;
}
