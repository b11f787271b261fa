using Framework.SaveManagement;
using Game.Data;
using Game.Meta.Data;

namespace Game.Meta;

/// <summary>The saved state of one gear item: its id and slot, its level (-1 for an item not owned) and cards.</summary>
public sealed class StuffSaveData : SaveData
{
    public const int MAX_LEVEL = 10;

    private StuffData? data;

    /// <summary>For the save system's reads.</summary>
    public StuffSaveData()
    {
    }

    public StuffSaveData(GearType type, string? id)
    {
        data = GearDataManager.Instance?.GetSpecificStuff(type, id);
        this.id = id;
        this.type = type;
    }

    public string? id { get => GetProperty<string>(nameof(id)); set => SetProperty(nameof(id), value); }

    public GearType type { get => GetProperty<GearType>(nameof(type)); set => SetProperty(nameof(type), value); }

    public int level { get => GetProperty<int>(nameof(level)); set => SetProperty(nameof(level), value); }

    public int numberCollected { get => GetProperty<int>(nameof(numberCollected)); set => SetProperty(nameof(numberCollected), value); }

    public bool isNew { get => GetProperty<bool>(nameof(isNew)); set => SetProperty(nameof(isNew), value); }

    /// <summary>The item's row in the gear table.</summary>
    public StuffData? Data => data;

    public float GetSpeed() => CalculSpeedByLevel(level);

    public float GetDefense() => CalculDefenseByLevel(level);

    public float GetPass() => CalculPassByLevel(level);

    public float GetShoot() => CalculShootByLevel(level);

    public float CalculSpeedByLevel(int levelTest) => BonusAt(data?.stats?.baseMovement ?? 0f, levelTest);

    public float CalculDefenseByLevel(int levelTest) => BonusAt(data?.stats?.baseDefense ?? 0f, levelTest);

    public float CalculPassByLevel(int levelTest) => BonusAt(data?.stats?.basePass ?? 0f, levelTest);

    public float CalculShootByLevel(int levelTest) => BonusAt(data?.stats?.baseShoot ?? 0f, levelTest);

    /// <summary>Whether the cards reach the cost of the next level; never for an item not owned.</summary>
    public bool CanBeUpgrade() =>
        level >= 0 && numberCollected >= Match.PlayerStats.Cost(GameTuning.PlayerStats.cardsCostByLevel, level);

    public override void OnInitialized(bool fromSave) => data = GearDataManager.Instance?.GetSpecificStuff(type, id);

    private static float BonusAt(float baseValue, int levelTest) =>
        CharacterSaveData.StatAt(baseValue, levelTest, GameTuning.PlayerStats.coeffLevelUpStuffs);
}
