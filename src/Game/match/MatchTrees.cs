using Helm;

namespace Game.Match;

/// <summary>The tree variables the match code writes for the computer players' tasks.</summary>
public static class MatchTrees
{
    /// <summary>Game time of the player's last take of the ball, read by the pass timing of its tasks.</summary>
    public const string LastPassTime = "lastPassTime";

    /// <summary>Writes "lastPassTime" on a tree that has it; a tree without it is left alone.</summary>
    public static void SetLastPassTime(BehaviourTree? tree, float time)
    {
        if (tree?.GetVariable(LastPassTime) is SharedFloat variable)
        {
            variable.Value = time;
        }
    }
}
