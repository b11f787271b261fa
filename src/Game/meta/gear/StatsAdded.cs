namespace Game.Meta;

/// <summary>A bonus in the four stats.</summary>
public sealed class StatsAdded
{
    public float speed;
    public float defense;
    public float pass;
    public float shoot;
}
