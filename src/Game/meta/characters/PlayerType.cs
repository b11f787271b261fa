namespace Game.Meta;

/// <summary>The position role handed to a match player.</summary>
public enum PlayerType
{
    ATTACKER = 0,
    MIDDLER = 1,
    DEFENSER = 2,
    GOALKEEPER = 3,
}
