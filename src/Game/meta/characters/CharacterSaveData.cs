using Framework.SaveManagement;
using Game.Data;
using Game.Meta.Data;

namespace Game.Meta;

/// <summary>
/// The saved state of one playable character, kept in the profile's list: unlock, level, cards towards the next
/// level, team membership, the four current stats and the four worn gear items.
/// </summary>
public sealed class CharacterSaveData : SaveData
{
    public const float MAX_BASE_VALUE = 20f;
    public const float MAX_VALUE = 100f;
    public const float MAX_LEVEL = 12f;

    private CharacterData? characterData;

    /// <summary>The position role in the match; not saved, set from the team slots.</summary>
    public PlayerType playerType { get; set; }

    public int idPlayersObject { get => GetProperty<int>(nameof(idPlayersObject)); set => SetProperty(nameof(idPlayersObject), value); }

    public int level { get => GetProperty<int>(nameof(level)); set => SetProperty(nameof(level), value); }

    public bool inTeam { get => GetProperty<bool>(nameof(inTeam)); set => SetProperty(nameof(inTeam), value); }

    public float currentSpeed { get => GetProperty<float>(nameof(currentSpeed)); set => SetProperty(nameof(currentSpeed), value); }

    public float currentDefense { get => GetProperty<float>(nameof(currentDefense)); set => SetProperty(nameof(currentDefense), value); }

    public float currentPass { get => GetProperty<float>(nameof(currentPass)); set => SetProperty(nameof(currentPass), value); }

    public float currentShoot { get => GetProperty<float>(nameof(currentShoot)); set => SetProperty(nameof(currentShoot), value); }

    public string? currentShirt { get => GetProperty<string>(nameof(currentShirt)); set => SetProperty(nameof(currentShirt), value); }

    public string? currentShort { get => GetProperty<string>(nameof(currentShort)); set => SetProperty(nameof(currentShort), value); }

    public string? currentSneakers { get => GetProperty<string>(nameof(currentSneakers)); set => SetProperty(nameof(currentSneakers), value); }

    public string? currentSocks { get => GetProperty<string>(nameof(currentSocks)); set => SetProperty(nameof(currentSocks), value); }

    public int numberCollected { get => GetProperty<int>(nameof(numberCollected)); set => SetProperty(nameof(numberCollected), value); }

    public bool unlocked { get => GetProperty<bool>(nameof(unlocked)); set => SetProperty(nameof(unlocked), value); }

    public int modifLevel { get => GetProperty<int>(nameof(modifLevel)); set => SetProperty(nameof(modifLevel), value); }

    /// <summary>The table row, looked up on first use and kept.</summary>
    public CharacterData? GetData() => characterData ??= GetPlayers();

    /// <summary>The table row, looked up afresh.</summary>
    public CharacterData? GetPlayers() => CharacterDataManager.Instance?.GetCharacterData(idPlayersObject, false);

    public void InitData(int id)
    {
        idPlayersObject = id;
        characterData = GetPlayers();
        inTeam = characterData?.baseUnlocked ?? false;
        unlocked = characterData?.baseUnlocked ?? false;
        var stats = characterData?.stats;
        currentSpeed = stats?.baseSpeed ?? 0;
        currentDefense = stats?.baseDefense ?? 0;
        currentPass = stats?.basePass ?? 0;
        currentShoot = stats?.baseShoot ?? 0;
    }

    /// <summary>A character at <paramref name="newLevel"/> (the match's generated opponents); the unlock state is left as it is.</summary>
    public void InitData(int id, int newLevel)
    {
        level = newLevel;
        idPlayersObject = id;
        characterData = GetPlayers();
        inTeam = characterData?.baseUnlocked ?? false;
        SetCurrentStats();
    }

    public void SetCurrentSpeed() => currentSpeed = GetSpeedByLevel(level);

    public void SetCurrentDefense() => currentDefense = GetDefenseByLevel(level);

    public void SetCurrentPass() => currentPass = GetPassByLevel(level);

    public void SetCurrentShoot() => currentShoot = GetShootByLevel(level);

    public float GetSpeedByLevel(int levelTest) => StatAt(GetData()?.stats?.baseSpeed ?? 0, levelTest);

    public float GetDefenseByLevel(int levelTest) => StatAt(GetData()?.stats?.baseDefense ?? 0, levelTest);

    public float GetPassByLevel(int levelTest) => StatAt(GetData()?.stats?.basePass ?? 0, levelTest);

    public float GetShootByLevel(int levelTest) => StatAt(GetData()?.stats?.baseShoot ?? 0, levelTest);

    /// <summary>Whether the character wears this item in its slot.</summary>
    public bool IsEquiped(StuffSaveData stuff) => stuff.type switch
    {
        GearType.SHIRT => currentShirt == stuff.id,
        GearType.SHORT => currentShort == stuff.id,
        GearType.SNEAKERS => currentSneakers == stuff.id,
        GearType.SOCKS => currentSocks == stuff.id,
        _ => false,
    };

    /// <summary>
    /// Once: a level of the earlier 50-level scale is brought to the 12-level scale, kept at least 1 so that the
    /// level-up tables are never read before their first entry. Then the row is looked up afresh, a row that became
    /// unlocked from the start unlocks the character, and the stats follow the level.
    /// </summary>
    public override void OnInitialized(bool fromSave)
    {
        if (modifLevel == 0)
        {
            if (level >= 2)
            {
                level = Math.Max(1, (int)(level * 12f / 50f));
            }

            modifLevel = 1;
        }

        characterData = GetPlayers();
        if (!unlocked && characterData?.baseUnlocked == true)
        {
            unlocked = true;
        }

        SetCurrentSpeed();
        SetCurrentDefense();
        SetCurrentShoot();
        SetCurrentPass();
    }

    /// <summary>B at level 0 or below, else B x c^(L-1) in single precision.</summary>
    internal static float StatAt(float baseValue, int levelTest, float coefficient) =>
        levelTest <= 0 ? baseValue : baseValue * MathF.Pow(coefficient, levelTest - 1);

    private static float StatAt(int baseValue, int levelTest) => StatAt(baseValue, levelTest, GameTuning.PlayerStats.coeffLevelUpCharas);

    private void SetCurrentStats()
    {
        SetCurrentSpeed();
        SetCurrentDefense();
        SetCurrentPass();
        SetCurrentShoot();
    }
}
