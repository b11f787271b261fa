/*
 * Holds a chest's identity, price, timer and reward ranges as saved properties, with no logic of
 * its own. Each property reads and writes the SaveData store under its own name, so the class has
 * no backing fields. The values are independent: setting one neither checks nor updates another.
 */
using Framework;
using Framework.SaveManagement;
using Game.Data;

namespace Game.Meta;

/// <summary>A saved mirror of a chest row, with its own storage; nothing in the game creates or reads one.</summary>
[Storage(Name = "ChestSaveData", File = "ChestSaveData.dat", SaveFrequency = SaveFrequency.Seconds, Frequency = 1f)]
public sealed class ChestSaveData : SaveData
{
    /// <summary>
    /// The key is the property's name through nameof, so a rename here also changes the key and no
    /// longer finds a value stored under the old one.
    /// </summary>
    public string? id { get => GetProperty<string>(nameof(id)); set => SetProperty(nameof(id), value); }

    public ChestType chestType { get => GetProperty<ChestType>(nameof(chestType)); set => SetProperty(nameof(chestType), value); }

    public int price { get => GetProperty<int>(nameof(price)); set => SetProperty(nameof(price), value); }

    public int idChest { get => GetProperty<int>(nameof(idChest)); set => SetProperty(nameof(idChest), value); }

    public string? name { get => GetProperty<string>(nameof(name)); set => SetProperty(nameof(name), value); }

    /// <summary>
    /// Nothing here keeps this minimum at or below maxRewardSoftCurrency; code that sets the pair
    /// must do so.
    /// </summary>
    public int minRewardSoftCurrency { get => GetProperty<int>(nameof(minRewardSoftCurrency)); set => SetProperty(nameof(minRewardSoftCurrency), value); }

    public int maxRewardSoftCurrency { get => GetProperty<int>(nameof(maxRewardSoftCurrency)); set => SetProperty(nameof(maxRewardSoftCurrency), value); }

    public int rewardsCharactersNumber { get => GetProperty<int>(nameof(rewardsCharactersNumber)); set => SetProperty(nameof(rewardsCharactersNumber), value); }

    /// <summary>
    /// The spelling is part of the stored key and matches the member of the same name in ChestData.
    /// </summary>
    public int minRewarCharacterOccurences { get => GetProperty<int>(nameof(minRewarCharacterOccurences)); set => SetProperty(nameof(minRewarCharacterOccurences), value); }

    public int maxRewardCharacterOccurences { get => GetProperty<int>(nameof(maxRewardCharacterOccurences)); set => SetProperty(nameof(maxRewardCharacterOccurences), value); }

    public int rewardsObjectsNumber { get => GetProperty<int>(nameof(rewardsObjectsNumber)); set => SetProperty(nameof(rewardsObjectsNumber), value); }

    public int minRewardObjectOccurences { get => GetProperty<int>(nameof(minRewardObjectOccurences)); set => SetProperty(nameof(minRewardObjectOccurences), value); }

    public int maxRewardObjectOccurences { get => GetProperty<int>(nameof(maxRewardObjectOccurences)); set => SetProperty(nameof(maxRewardObjectOccurences), value); }

    public int timer { get => GetProperty<int>(nameof(timer)); set => SetProperty(nameof(timer), value); }
}
