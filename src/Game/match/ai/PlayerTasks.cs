using Helm;

namespace Game.Match;

/// <summary>An action of a computer player's tree, on the <see cref="Match.Player"/> of the tree's object.</summary>
public abstract class PlayerAction : ActionTask
{
    protected Player player = null!;

    /// <summary>The match ball; null before the ball's first frame.</summary>
    protected static Ball? ball => Ball.Instance;

    public override void OnAwake() => player = GetComponent<Player>()!;

    /// <summary>
    /// The start of a running task: false when the player cannot move or there is no ball; else the player's
    /// gauge grows by <paramref name="gaugePerSecond"/> for this frame.
    /// </summary>
    protected bool StartRun(float gaugePerSecond, out Ball b)
    {
        if (!player.canMove || ball is not { } found)
        {
            b = null!;
            return false;
        }

        b = found;
        player.SetUltValue(gaugePerSecond * MatchTime.deltaTime);
        return true;
    }
}

/// <summary>A test of a computer player's tree, on the <see cref="Match.Player"/> of the tree's object.</summary>
public abstract class PlayerCondition : ConditionTask
{
    protected Player player = null!;

    protected static Ball? ball => Ball.Instance;

    public override void OnAwake() => player = GetComponent<Player>()!;

    protected static TreeStatus When(bool holds) => holds ? TreeStatus.Success : TreeStatus.Failure;
}
