using Helm;

namespace Game.Match;

/// <summary>A character's two kit materials: shirt, shorts and legs on the first, gloves and shoes on the second.</summary>
public sealed class CharacterKit : Behaviour
{
    public KitMaterial first { get; } = new();

    public KitMaterial second { get; } = new();

    /// <summary>
    /// Puts the kit on a figure: the shirt's and the shorts' first colours on its shirt and shorts, the third
    /// colour of the socks slot (the second material's "_03_gloves", light in the default kit) on its socks and the
    /// shoes' second colour on its shoes.
    /// </summary>
    public void Dress(FigureMotion figure)
    {
        first.Show("_01_tshirt", figure.shirt);
        first.Show("_01_short", figure.shorts);
        second.Show("_03_gloves", figure.socks);
        second.Show("_02_leg_shoes", figure.shoes);
    }
}
