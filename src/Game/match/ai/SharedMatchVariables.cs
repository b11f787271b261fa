using Helm;

namespace Game.Match;

/// <summary>A tree variable holding the match ball (the global "ball" is one).</summary>
public sealed class SharedBall : SharedVariable<Ball?>
{
    public static implicit operator SharedBall(Ball? value) => new() { Value = value };
}

/// <summary>A tree variable holding a goalkeeper.</summary>
public sealed class SharedGoalKeeper : SharedVariable<GoalKeeper?>
{
    public static implicit operator SharedGoalKeeper(GoalKeeper? value) => new() { Value = value };
}

/// <summary>The names of the keeper tree's variables.</summary>
public static class KeeperTreeVariables
{
    public const string Ball = "ball";
    public const string GoalKeeper = "goalKeeper";
    public const string InitPos = "initPos";
    public const string Team = "team";
    public const string Zone = "zone";
    public const string TimeLeft = "timeLeft";
    public const string TargetPosition = "targetPosition";
    public const string BallNegativeDirection = "ballNegativeDirection";
    public const string StraffSpeed = "straffSpeed";
}
