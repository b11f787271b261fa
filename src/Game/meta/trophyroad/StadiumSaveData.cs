/*
 * Saves a stadium's index and unlock flag, and finds the matching data row through the stadium
 * data manager.
 */
using Framework;
using Framework.SaveManagement;
using Game.Data;
using Game.Meta.Data;

namespace Game.Meta;

/// <summary>The unlock state of one stadium, kept in the profile's list.</summary>
[Storage(Name = "StadiumSaveData", File = "StadiumSaveData.dat", SaveFrequency = SaveFrequency.Seconds, Frequency = 1f)]
public sealed class StadiumSaveData : SaveData
{
    private StadiumData? stadiumData;

    public int idStadium { get => GetProperty<int>(nameof(idStadium)); set => SetProperty(nameof(idStadium), value); }

    public bool unlocked { get => GetProperty<bool>(nameof(unlocked)); set => SetProperty(nameof(unlocked), value); }

    public StadiumData? GetSectionData() => StadiumDataManager.Instance?.GetStadiumByIndex(idStadium);

    /// <summary>
    /// Keeps the first row found, so idStadium must be set beforehand; a null result isn't kept and
    /// the lookup runs again.
    /// </summary>
    public StadiumData? GetData() => stadiumData ??= GetSectionData();
}
