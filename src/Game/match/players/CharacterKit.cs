using Helm;

namespace Game.Match;

/// <summary>A character's two kit materials: shirt, shorts and legs on the first, gloves and shoes on the second.</summary>
public sealed class CharacterKit : Behaviour
{
    public KitMaterial first { get; } = new();

    public KitMaterial second { get; } = new() { shownColour = "_01_gloves" };
}
