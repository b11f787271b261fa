using Helm;

namespace Game.Match;

/// <summary>The reference points of one end of the pitch: its corners, its keeper's zone, its posts and the bar height.</summary>
public sealed class SideInfos
{
    public Transform botCorner { get; set; } = null!;

    public Transform topCorner { get; set; } = null!;

    public Transform gkZoneBotCorner { get; set; } = null!;

    public Transform gkZoneTopCorner { get; set; } = null!;

    public Transform gkZoneBotGoal { get; set; } = null!;

    public Transform gkZoneTopGoal { get; set; } = null!;

    /// <summary>A point on the goal line at the height of the bar.</summary>
    public Transform gkHeightGoal { get; set; } = null!;
}

/// <summary>The stadium's reference points: both ends (team 1 defends the left, at negative x) and the centre spot.</summary>
public sealed class StadiumInfos : Framework.ComponentSingleton<StadiumInfos>
{
    public SideInfos leftSide { get; set; } = new();

    public SideInfos rightSide { get; set; } = new();

    public Transform? center { get; set; }
}
