namespace Game.Match;

/// <summary>The tags the match's colliders carry and the reactions test.</summary>
public static class MatchTags
{
    public const string Ball = "Ball";
    public const string Goal = "Goal";
    public const string Ground = "Ground";
    public const string StadiumSide = "StadiumSide";

    /// <summary>Contained in the tag of every player's body collider ("Player1", "Player2").</summary>
    public const string Player = "Player";

    /// <summary>Contained in the tag of every tackle trigger ("Team1", "Team2").</summary>
    public const string Team = "Team";

    public const string GoalKeeperJumpLeft = "GoalKeeper_Jump_Left";
    public const string GoalKeeperJumpRight = "GoalKeeper_Jump_Right";

    /// <summary>The layer of the boards.</summary>
    public const int StadiumSideLayer = 9;
}
