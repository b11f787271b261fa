/*
 * Keeps the player's gear in four saved lists, one per slot, and answers questions about it by
 * joining those lists with the gear table. Items are drawn or listed through GetStuff, which hands
 * out the stored object when it is owned and a detached one at level -1 otherwise; only
 * AddNewStuff puts such an object into a list. Lookups, counts and new marks go through ListOf,
 * which maps a slot to its list. Initialize must have run before the lists can be relied on to
 * exist, though readers treat a missing list as empty.
 */
using Framework;
using Framework.SaveManagement;
using Game.Data;
using Game.Meta.Data;
using Helm;

namespace Game.Meta;

/// <summary>The owned gear items per slot, in the order they were won; new marks and the bonus of worn items.</summary>
[Storage(Name = "GearManager", File = "GearManager.dat", SaveFrequency = SaveFrequency.Seconds, Frequency = 1f)]
public sealed class GearManager : SaveObject, IGameLogic
{
    public static GearManager? Instance => GameLogicProvider.Instance.GetLogic<GearManager>();

    /// <summary>
    /// The property's own name is its storage key, so renaming one of these four lists changes the
    /// key its items are kept under.
    /// </summary>
    public ObservableList<StuffSaveData>? allShirts { get => GetProperty<ObservableList<StuffSaveData>>(nameof(allShirts)); set => SetProperty(nameof(allShirts), value); }

    public ObservableList<StuffSaveData>? allShorts { get => GetProperty<ObservableList<StuffSaveData>>(nameof(allShorts)); set => SetProperty(nameof(allShorts), value); }

    public ObservableList<StuffSaveData>? allSneakers { get => GetProperty<ObservableList<StuffSaveData>>(nameof(allSneakers)); set => SetProperty(nameof(allSneakers), value); }

    public ObservableList<StuffSaveData>? allSocks { get => GetProperty<ObservableList<StuffSaveData>>(nameof(allSocks)); set => SetProperty(nameof(allSocks), value); }

    /// <summary>Restores each stored item's row, then makes the four lists that are missing.</summary>
    public override void Initialize()
    {
        base.Initialize();
        // Only a list still null after the base call is created, so items already present are
        // kept.
        allShirts ??= [];
        allShorts ??= [];
        allSneakers ??= [];
        allSocks ??= [];
    }

    public void OnDataUpdated()
    {
    }

    /// <summary>A won item or its cards: cards go to the stored item of that id, or the item is stored new at level 0.</summary>
    public void AddNewStuff(StuffSaveData stuff, int number)
    {
        // The list is made on demand here, so a win is not lost when the slot has none yet; null
        // is left only for a type outside the four slots.
        var list = ListOf(stuff.type, create: true);
        if (list is null)
        {
            return;
        }

        foreach (var stored in list)
        {
            if (stored.id == stuff.id)
            {
                // Only the card count changes: level and new mark stay as they are, and the passed
                // object is dropped unless it is the stored one.
                stored.numberCollected += number;
                return;
            }
        }

        // An item from GetStuff arrives at level -1, which CanBeUpgrade refuses, so it is raised
        // to 0 on becoming owned. Winning it with 5 cards and then 3 more adds 8 in total, still
        // at level 0.
        stuff.level = 0;
        list.Add(stuff);
        stuff.numberCollected += number;
        stuff.isNew = true;
    }

    public StuffSaveData? GetStoredStuff(GearType type, string? id)
    {
        foreach (var stored in ListOf(type, create: false) ?? [])
        {
            if (stored.id == id)
            {
                return stored;
            }
        }

        return null;
    }

    /// <summary>The owned item, or an unsaved one at level -1 for an item not owned.</summary>
    public StuffSaveData GetStuff(GearType type, string? id) => GetStoredStuff(type, id) ?? new StuffSaveData(type, id) { level = -1 };

    /// <summary>
    /// Follows the gear table's order, not the order of winning, and leaves out rows that are not
    /// available. Owned entries are the live stored objects, so changing one changes the save.
    /// </summary>
    public List<StuffSaveData> GetAllStuff(GearType type)
    {
        var result = new List<StuffSaveData>();
        foreach (var item in GearDataManager.Instance?.GetGearData(type)?.stuffList ?? [])
        {
            if (item.isAvailable)
            {
                result.Add(GetStuff(type, item.name));
            }
        }

        return result;
    }

    /// <summary>An item of the slot that the highest unlocked cup allows, owned or not; null when the slot offers none.</summary>
    public StuffSaveData? GetRandomStuffAvailable(GearType type)
    {
        var cupUnlocked = UserData.Instance?.cupUnlocked ?? 0;
        var candidates = new List<StuffSaveData>();
        foreach (var item in GearDataManager.Instance?.GetGearData(type)?.stuffList ?? [])
        {
            // The cup bound is inclusive: with cup 2 unlocked, rows requiring 0, 1 or 2 qualify
            // and 3 does not.
            if (item.isAvailable && item.stadiumRequired <= cupUnlocked)
            {
                candidates.Add(GetStuff(type, item.name));
            }
        }

        if (candidates.Count == 0)
        {
            Log.Error("No gear of type {0} can be drawn at cup {1}", type, cupUnlocked);
            return null;
        }

        return candidates[Helm.Random.Range(0, candidates.Count)];
    }

    public StatsAdded GetStatsAddedByGear(CharacterSaveData character)
    {
        var total = new StatsAdded();
        // GetStoredStuff rather than GetStuff, so a slot whose id matches no owned item yields
        // null and adds nothing, instead of a bonus computed at level -1.
        Add(total, GetStoredStuff(GearType.SHIRT, character.currentShirt));
        Add(total, GetStoredStuff(GearType.SHORT, character.currentShort));
        Add(total, GetStoredStuff(GearType.SNEAKERS, character.currentSneakers));
        Add(total, GetStoredStuff(GearType.SOCKS, character.currentSocks));
        return total;
    }

    /// <summary>
    /// Counts items, not levels: one holding enough cards for several upgrades still counts once.
    /// </summary>
    public int GetNumberOfStuffUpgradable(GearType type)
    {
        var count = 0;
        foreach (var stored in ListOf(type, create: false) ?? [])
        {
            if (stored.CanBeUpgrade())
            {
                count++;
            }
        }

        return count;
    }

    public bool IsNewGear(GearType type)
    {
        foreach (var stored in ListOf(type, create: false) ?? [])
        {
            if (stored.isNew)
            {
                return true;
            }
        }

        return false;
    }

    public bool HasNewGear() =>
        IsNewGear(GearType.SHIRT) || IsNewGear(GearType.SHORT) || IsNewGear(GearType.SNEAKERS) || IsNewGear(GearType.SOCKS);

    /// <summary>
    /// Adds into the caller's object, which works because StatsAdded is a class; as a struct the
    /// sums would be lost.
    /// </summary>
    private static void Add(StatsAdded total, StuffSaveData? item)
    {
        if (item is null)
        {
            return;
        }

        total.speed += item.GetSpeed();
        total.defense += item.GetDefense();
        total.pass += item.GetPass();
        total.shoot += item.GetShoot();
    }

    /// <summary>
    /// With create false a missing list stays null and nothing is written; with create true the new
    /// list is assigned through the property, so it is stored as well as returned.
    /// </summary>
    private ObservableList<StuffSaveData>? ListOf(GearType type, bool create)
    {
        switch (type)
        {
            case GearType.SHIRT:
                return create ? allShirts ??= [] : allShirts;
            case GearType.SHORT:
                return create ? allShorts ??= [] : allShorts;
            case GearType.SNEAKERS:
                return create ? allSneakers ??= [] : allSneakers;
            case GearType.SOCKS:
                return create ? allSocks ??= [] : allSocks;
            default:
                return null;
        }
    }
}
