/*
 * Defines the rows of the game's tables and the enums they use. The records hold data without
 * logic; the table managers scan them and compare key properties such as idPlayer, chestType,
 * stuffType, idCup and idSection. Those scans take the first match, so a repeated key hides the
 * later row, except in gear, where item searches continue through rows of the same type. Reference
 * properties are nullable, and readers must allow for absent values.
 */
using Framework;
using Framework.Data;
using VelmData;

namespace Game.Data;

/// <summary>
/// The numbers are written out so that reordering the names changes no value; renumbering would
/// alter the meaning of any number already stored.
/// </summary>
public enum TypeUltimate { FIRE_BALL = 0, SUPER_SPEED = 1, SHIELD = 2, PLAYER_SHIELD = 3, FREEZE_AREA = 4, TELEPORT = 5, SUPER_PASS = 6, MINE = 7, FURY_JUMP = 8, CHARGED_TACKLE = 9 }

/// <summary>
/// FREE is zero, so a row whose chestType is never set reads as FREE.
/// </summary>
public enum ChestType { FREE = 0, KICK = 1 }

/// <summary>
/// Selects the gear row: each GearData carries one of these, and gear lookups compare it before
/// looking at items.
/// </summary>
public enum GearType { SHIRT = 0, SHORT = 1, SNEAKERS = 2, SOCKS = 3 }

public enum RewardType { FREE_CHEST = 0, KICK_CHEST = 1, CHARACTER = 2, STADIUM = 3, COINS = 4, STUFF_POINTS = 5, CHARACTER_POINTS = 6 }

/// <summary>A playable character or one of the computer's roster; looked up by (idPlayer, isAI).</summary>
public class CharacterData : GameData
{
    /// <summary>
    /// Filters the character count only; fetching by id returns a row even when this is false.
    /// </summary>
    public bool isAvailable { get; set; }
    public bool isAI { get; set; }
    /// <summary>
    /// Unique only within one value of isAI: a playable 3 and a computer 3 can coexist, and a
    /// lookup must give both parts to tell them apart.
    /// </summary>
    public int idPlayer { get; set; }
    public string? name { get; set; }
    public string? spritePath { get; set; }
    public string? blueprintUIPath { get; set; }
    public string? blueprintPath { get; set; }
    public CharacterStats? stats { get; set; }
    public UltimateInfos? ultimate { get; set; }
    public bool baseUnlocked { get; set; }
    public bool isMale { get; set; }
}

/// <summary>
/// Whole-number stats, unlike the float values in GearStats, so arithmetic mixing the two is
/// carried out in float.
/// </summary>
public class CharacterStats
{
    public int baseSpeed { get; set; }
    public int baseDefense { get; set; }
    public int basePass { get; set; }
    public int baseShoot { get; set; }
}

/// <summary>A character's ultimate power.</summary>
public class UltimateInfos
{
    public string? name { get; set; }
    public string? spriteOffPath { get; set; }
    public string? spriteOnPath { get; set; }
    public string? description { get; set; }
    public TypeUltimate type { get; set; }
}

/// <summary>A kind of chest and what it gives.</summary>
public class ChestData : GameData
{
    public int idChest { get; set; }
    /// <summary>
    /// The key that chest lookups compare; idChest plays no part in them.
    /// </summary>
    public ChestType chestType { get; set; }
    public int price { get; set; }
    public string? name { get; set; }
    public string? iconPathBot { get; set; }
    public string? iconPathTop { get; set; }
    public int minRewardSoftCurrency { get; set; }
    public int maxRewardSoftCurrency { get; set; }
    public int rewardsCharactersNumber { get; set; }
    public int minRewarCharacterOccurences { get; set; }
    public int maxRewardCharacterOccurences { get; set; }
    public int rewardsObjectsNumber { get; set; }
    public int minRewardObjectOccurences { get; set; }
    public int maxRewardObjectOccurences { get; set; }
    public int timer { get; set; }
}

/// <summary>One gear slot with the items that can fill it.</summary>
public class GearData : GameData
{
    /// <summary>
    /// Null counts as an empty slot: item searches find nothing in it and the available count gains
    /// nothing.
    /// </summary>
    public ObservableList<StuffData>? stuffList { get; set; }
    public GearType stuffType { get; set; }
}

/// <summary>One gear item.</summary>
public class StuffData
{
    /// <summary>
    /// Decides whether the item enters its type's count; a search by name ignores it.
    /// </summary>
    public bool isAvailable { get; set; }
    /// <summary>
    /// Serves as the item's id within its gear type. The comparison is exact and case-sensitive,
    /// and the first match wins, so names should be unique per type but may repeat across types.
    /// </summary>
    public string? name { get; set; }
    public GearStats? stats { get; set; }
    public string? iconPath { get; set; }
    public string? textureMalePath { get; set; }
    public string? textureMaleSecondPath { get; set; }
    public string? primaryColor { get; set; }
    public string? secondaryColor { get; set; }
    public string? thirdColor { get; set; }
    public int stadiumRequired { get; set; }
}

public class GearStats
{
    public float baseMovement { get; set; }
    public float movementMultiplicatorPerLevel { get; set; }
    public float baseDefense { get; set; }
    public float defenseMultiplicatorPerLevel { get; set; }
    public float basePass { get; set; }
    public float passMultiplicatorPerLevel { get; set; }
    public float baseShoot { get; set; }
    public float shootMultiplicatorPerLevel { get; set; }
}

/// <summary>A row of the template table.</summary>
public class SampleData : GameData
{
    public string? Name { get; set; }
    public string? Path { get; set; }
    public TimeData? ExpirationDate { get; set; }
}

/// <summary>A stadium and its city cup.</summary>
public class StadiumData : GameData
{
    public bool isAvailable { get; set; }
    /// <summary>
    /// The number callers pass to find a stadium. It is matched by value, so moving rows within the
    /// table does not change which stadium a number finds.
    /// </summary>
    public int idCup { get; set; }
    public string? cupName { get; set; }
    public string? iconImagePath { get; set; }
    public int unlockLevel { get; set; }
    public int coinsReward { get; set; }
    public int cupReward { get; set; }
    public int cupLost { get; set; }
    public int unlockReward { get; set; }
    public string? difficultyString { get; set; }
    public string? difficultyColor { get; set; }
    public bool isRainy { get; set; }
    public string? stadiumMaterialColor { get; set; }
    public string? stadiumPath { get; set; }
}

/// <summary>One section of the trophy road: completed at endValue cup points, with its reward.</summary>
public class TrophyRoadData : GameData
{
    /// <summary>
    /// Matched by value, not by position in the table, whereas the section total is simply the
    /// number of rows.
    /// </summary>
    public int idSection { get; set; }
    /// <summary>
    /// Also returned as the cup points needed to unlock a character. That lookup uses 0 for no
    /// match, so a real threshold of 0 could not be told apart from none.
    /// </summary>
    public int endValue { get; set; }
    public RewardType rewardType { get; set; }
    /// <summary>
    /// Compared with a character's id to find where that character unlocks; with sections ending at
    /// 100 and 250 both naming id 4, the one earlier in the table decides.
    /// </summary>
    public int idReward { get; set; }
    public int rewardNumber { get; set; }
}
