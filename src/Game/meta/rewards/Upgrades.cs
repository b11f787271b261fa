using Game.Match;

namespace Game.Meta;

/// <summary>
/// Level-ups paid with cards and coins. A character at level L needs entry L-1 of the card and coin tables to
/// reach L+1, up to the top level; a gear item at level L needs entry L of both while below its top level.
/// </summary>
public static class Upgrades
{
    private static PlayerStats Stats => GameTuning.PlayerStats;

    public static int CharacterPrice(CharacterSaveData character) => PlayerStats.Cost(Stats.coinsCostByLevel, character.level - 1);

    public static int CharacterCards(CharacterSaveData character) => PlayerStats.Cost(Stats.cardsCostByLevel, character.level - 1);

    /// <summary>Whether the level-up button is offered: below the top level with enough cards.</summary>
    public static bool CanLevelUp(CharacterSaveData character) =>
        character.level < Stats.maxLevel && character.numberCollected >= CharacterCards(character);

    /// <summary>
    /// Pays and raises the level when the coins suffice (the event describes the state before); false, with the
    /// event's failure, when they do not. The cards are taken as the button promised.
    /// </summary>
    public static bool LevelUpCharacter(UserData profile, CharacterSaveData character)
    {
        var price = CharacterPrice(character);
        var success = price <= profile.coins;
        GameEvents.LevelUp(character.GetData()?.name, character.level, price, success);
        if (!success)
        {
            return false;
        }

        profile.coins -= price;
        character.numberCollected -= CharacterCards(character);
        character.level += 1;
        character.SetCurrentSpeed();
        character.SetCurrentPass();
        character.SetCurrentDefense();
        character.SetCurrentShoot();
        return true;
    }

    public static int GearPrice(StuffSaveData item) => PlayerStats.Cost(Stats.coinsCostByLevel, item.level);

    /// <summary>Whether an owned item below the top level has the coins and cards for its next level.</summary>
    public static bool CanUpgradeGear(UserData profile, StuffSaveData item) =>
        item.level >= 0 && item.level < Stats.maxLevel && profile.coins >= GearPrice(item) && item.CanBeUpgrade();

    public static bool UpgradeGear(UserData profile, StuffSaveData item)
    {
        if (!CanUpgradeGear(profile, item))
        {
            return false;
        }

        var price = GearPrice(item);
        GameEvents.StuffLevelUp(item.Data?.name ?? item.id, item.level, price);
        profile.coins -= price;
        item.numberCollected -= PlayerStats.Cost(Stats.cardsCostByLevel, item.level);
        item.level += 1;
        return true;
    }

    /// <summary>Puts an owned item on the character; an item not owned (level -1) cannot be worn.</summary>
    public static bool Equip(CharacterSaveData character, StuffSaveData item)
    {
        if (item.level < 0)
        {
            return false;
        }

        switch (item.type)
        {
            case Game.Data.GearType.SHIRT:
                character.currentShirt = item.id;
                break;
            case Game.Data.GearType.SHORT:
                character.currentShort = item.id;
                break;
            case Game.Data.GearType.SNEAKERS:
                character.currentSneakers = item.id;
                break;
            case Game.Data.GearType.SOCKS:
                character.currentSocks = item.id;
                break;
            default:
                return false;
        }

        GameEvents.StuffEquiped(item.Data?.name ?? item.id, item.level, character.GetData()?.name);
        return true;
    }
}
